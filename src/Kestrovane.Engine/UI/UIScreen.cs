namespace Kestrovane.Engine.UI;

/// <summary>
/// The screen the UI lays out on, in pixels with the origin at the bottom-left. Hosts set the size each
/// frame; the safe area is the whole screen unless a test or a platform overrides it.
/// </summary>
public static class UIScreen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private static Rect? safeAreaOverride;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Bumped whenever the size or safe area changes; canvases re-fit when it moves.</summary>
    public static int Version { get; private set; }

    public static Rect SafeArea => safeAreaOverride ?? new Rect(0f, 0f, Width, Height);

    public static void SetSize(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Pins the safe area to a rectangle in pixels (a notch, a test); null returns to the whole screen.</summary>
    public static void SetSafeArea(Rect? area)
    {
        if (area == safeAreaOverride)
        {
            return;
        }

        safeAreaOverride = area;
        Version++;
    }

    /// <summary>Back to 540 × 960 with no safe-area override.</summary>
    public static void Reset()
    {
        SetSize(DefaultWidth, DefaultHeight);
        SetSafeArea(null);
    }
}
