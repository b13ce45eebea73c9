namespace Kestrovane.Engine.Rendering;

/// <summary>The size in pixels of the surface the game is drawn to. Hosts set it; headless it is a portrait 540 × 960.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Called by the host when the window (or the virtual screen) changes size. Sizes below 1 are raised to 1.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
