namespace Kestrovane.Desktop;

/// <summary>How the desktop host opens its window and when it stops.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Kestrovane";

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Written from the last presented frame (PNG), when set.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// These options with a window no larger than the screen, its shape kept; unchanged when it fits or the
    /// screen's size is unknown (0).
    /// </summary>
    public DesktopHostOptions FitToScreen(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (Width <= screenWidth && Height <= screenHeight))
        {
            return this;
        }

        var scale = Math.Min((double)screenWidth / Width, (double)screenHeight / Height);
        return this with
        {
            Width = Math.Clamp((int)Math.Floor(Width * scale), 1, screenWidth),
            Height = Math.Clamp((int)Math.Floor(Height * scale), 1, screenHeight),
        };
    }

    /// <summary>Lifts the frame-rate cap and vertical sync, for measuring.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Shows the frame time in a corner and prints frame statistics at exit.</summary>
    public bool ShowStatistics { get; init; }
}
