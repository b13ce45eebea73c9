namespace Kestrovane.Desktop;

/// <summary>
/// Where the portrait game sits in the window: the largest 9:16 rectangle that fits, centred, in window
/// pixels with the origin at the top-left. The rest of the window is plain bars. Valid for windows of at
/// least 1 × 1 pixel; the area is never smaller than that either.
/// </summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height, int WindowWidth, int WindowHeight)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The area's lower edge counted from the window's bottom, as GL viewports and scissors want it.</summary>
    public int Bottom => WindowHeight - Y - Height;

    public static GameArea Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);

        // Compare in integers so 540 × 960 and its multiples fill the window exactly.
        int width, height;
        if ((long)windowWidth * AspectHeight > (long)windowHeight * AspectWidth)
        {
            height = windowHeight;
            width = Math.Clamp((int)Math.Round(windowHeight * (double)AspectWidth / AspectHeight), 1, windowWidth);
        }
        else
        {
            width = windowWidth;
            height = Math.Clamp((int)Math.Round(windowWidth * (double)AspectHeight / AspectWidth), 1, windowHeight);
        }

        return new GameArea((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, windowWidth, windowHeight);
    }

    /// <summary>A window point (top-left origin) in the area's pixels with the origin at its bottom-left, as the engine's pointer wants it.</summary>
    public System.Numerics.Vector2 ToScreen(System.Numerics.Vector2 windowPoint) =>
        new(windowPoint.X - X, Y + Height - windowPoint.Y);
}
