namespace Kestrovane.Recording;

/// <summary>
/// What one recorded frame ran with besides its input: the frame's time in seconds (as the runtime took it), the
/// screen in pixels, and whether the window had the focus or was minimised.
/// </summary>
public readonly record struct RecordedFrame(float DeltaSeconds, int Width, int Height, bool Focused, bool Paused);
