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

    /// <summary>Lifts the frame-rate cap and vertical sync, for measuring.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Shows the frame time in a corner and prints frame statistics at exit.</summary>
    public bool ShowStatistics { get; init; }
}
