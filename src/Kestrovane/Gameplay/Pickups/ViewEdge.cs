using Kestrovane.Engine.Rendering;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// One edge of the gameplay view: a vertical edge (left or right, x axis) or a horizontal one (bottom or top,
/// y axis), on the side of <paramref name="Sign"/> (+1: right or top, −1: left or bottom). Viewport units.
/// </summary>
internal readonly record struct ViewEdge(bool Vertical, int Sign)
{
    /// <summary>The rectangle's near side along the edge's axis, mirrored so the edge is always at 1 (beyond it above 1).</summary>
    public float Lead(Rect rect) => Vertical
        ? (Sign > 0 ? rect.XMin : 1f - rect.XMax)
        : (Sign > 0 ? rect.YMin : 1f - rect.YMax);

    /// <summary>Whether the rectangle lies strictly inside 0.03–0.97 along the edge (its y range for a vertical edge, x for a horizontal one).</summary>
    public bool InsideAcross(Rect rect) => Vertical
        ? rect.YMin > 0.03f && rect.YMax < 0.97f
        : rect.XMin > 0.03f && rect.XMax < 0.97f;
}
