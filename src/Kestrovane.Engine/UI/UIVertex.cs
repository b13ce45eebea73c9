using System.Numerics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.UI;

/// <summary>One vertex of a UI mesh: a position in the element's local units, an 8-bit colour, a texture coordinate.</summary>
public record struct UIVertex(Vector3 Position, Color32 Color, Vector2 Uv0);
