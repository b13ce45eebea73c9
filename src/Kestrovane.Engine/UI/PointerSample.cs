using System.Numerics;

namespace Kestrovane.Engine.UI;

/// <summary>One pointer's state this frame, as a pointer source reports it: id, button, position in pixels (bottom-left origin), held or not.</summary>
public readonly record struct PointerSample(int PointerId, PointerButton Button, Vector2 Position, bool IsDown);
