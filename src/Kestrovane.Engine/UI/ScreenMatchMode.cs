namespace Kestrovane.Engine.UI;

public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width and the height (logarithmically) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The canvas is never smaller than the reference on either axis.</summary>
    Expand = 1,

    /// <summary>The canvas is never larger than the reference on either axis.</summary>
    Shrink = 2,
}
