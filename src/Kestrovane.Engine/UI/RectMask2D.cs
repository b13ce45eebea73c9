using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>Clips everything drawn on and under its object to its rectangle; pointer hits outside it miss too.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => UIObjects.EnsureRectTransform(GameObject);

    /// <summary>The clip rectangle in world units (screen pixels on screen-space canvases).</summary>
    public Rect WorldClipRect => RectTransform.GetWorldBounds();

    protected override void Awake() => _ = RectTransform;
}
