/*
 * Draws a hollow outline as four quads; changing the thickness only marks the mesh dirty, and the
 * bars are laid out at the next mesh update.
 */
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.UI;

/// <summary>A hollow rectangle: four bars of <see cref="Thickness"/> along the inside of its rectangle.</summary>
public sealed class FocusFrame : Graphic
{
    private float thickness = 4f;

    public float Thickness
    {
        get => thickness;
        set
        {
            thickness = MathF.Max(0f, value);
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        var r = RectTransform.Rect;
        // Capped at half the shorter side so opposite bars never overlap: thickness 4 in a 100 by
        // 6 rectangle becomes 3.
        var t = MathF.Min(thickness, MathF.Min(r.Width, r.Height) * 0.5f);
        if (t <= 0f)
        {
            return;
        }

        var uv = new Rect(0f, 0f, 1f, 1f);
        UIQuads.Add(vertexHelper, r.XMin, r.YMax - t, r.XMax, r.YMax, Color, uv);
        UIQuads.Add(vertexHelper, r.XMin, r.YMin, r.XMax, r.YMin + t, Color, uv);
        // Side bars fit between the horizontal ones, so a translucent colour isn't blended twice
        // at the corners.
        UIQuads.Add(vertexHelper, r.XMin, r.YMin + t, r.XMin + t, r.YMax - t, Color, uv);
        UIQuads.Add(vertexHelper, r.XMax - t, r.YMin + t, r.XMax, r.YMax - t, Color, uv);
    }
}
