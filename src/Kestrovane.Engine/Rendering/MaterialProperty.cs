using System.Numerics;

namespace Kestrovane.Engine.Rendering;

/// <summary>One stored property value: floats in X, colours and vectors in all four, textures by reference.</summary>
public readonly record struct MaterialProperty(MaterialPropertyKind Kind, Vector4 Value, Texture? Texture);
