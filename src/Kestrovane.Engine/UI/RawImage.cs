namespace Kestrovane.Engine.UI;

/// <summary>
/// A texture (a texture asset or a camera's render texture) stretched over the rectangle and tinted by the
/// colour. The host resolves <see cref="Texture"/> to something it can draw; without one it draws the colour.
/// </summary>
public sealed class RawImage : Graphic
{
    private object? texture;
    private Rect uvRect = new(0f, 0f, 1f, 1f);

    public object? Texture
    {
        get => texture;
        set
        {
            texture = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates (origin bottom-left).</summary>
    public Rect UvRect
    {
        get => uvRect;
        set
        {
            uvRect = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        var r = RectTransform.Rect;
        UIQuads.Add(vertexHelper, r.XMin, r.YMin, r.XMax, r.YMax, Color, uvRect);
    }
}
