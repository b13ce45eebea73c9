using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// The surface the game is drawn to, in pixels with the origin at the bottom-left. Hosts set the size each
/// frame (headless it is a portrait 540 × 960); the safe area is the whole screen unless a test or a
/// platform overrides it. Held by the current runtime; a new runtime starts from the one before.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width => Current.Width;

    public static int Height => Current.Height;

    /// <summary>Bumped whenever the size or safe area changes; canvases re-fit when it moves.</summary>
    public static int Version => Current.Version;

    public static Rect SafeArea => Current.SafeAreaOverride ?? new Rect(0f, 0f, Width, Height);

    private static Surface Current => EngineRuntime.Current.State<Surface>();

    /// <summary>Called by the host when the window (or the virtual screen) changes size. Sizes below 1 are raised to 1.</summary>
    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var surface = Current;
        if (width == surface.Width && height == surface.Height)
        {
            return;
        }

        surface.Width = width;
        surface.Height = height;
        surface.Version++;
    }

    /// <summary>Pins the safe area to a rectangle in pixels (a notch, a test); null returns to the whole screen.</summary>
    public static void SetSafeArea(Rect? area)
    {
        var surface = Current;
        if (area == surface.SafeAreaOverride)
        {
            return;
        }

        surface.SafeAreaOverride = area;
        surface.Version++;
    }

    /// <summary>Back to 540 × 960 with no safe-area override.</summary>
    public static void Reset()
    {
        SetSize(DefaultWidth, DefaultHeight);
        SetSafeArea(null);
    }

    private sealed class Surface : ICarriedState
    {
        public int Width { get; set; } = DefaultWidth;

        public int Height { get; set; } = DefaultHeight;

        public int Version { get; set; }

        public Rect? SafeAreaOverride { get; set; }

        public object CarryOver() => MemberwiseClone();
    }
}
