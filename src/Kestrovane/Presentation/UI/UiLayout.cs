using System.Numerics;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>Layout steps the HUD, the tutorial and the authored scenes' interfaces share.</summary>
internal static class UiLayout
{
    /// <summary>Anchors <paramref name="rect"/> to its parent's corners with no offsets, so it covers the parent whole.</summary>
    public static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }
}
