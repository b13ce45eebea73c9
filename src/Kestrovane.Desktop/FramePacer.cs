namespace Kestrovane.Desktop;

/// <summary>
/// Turns the wall clock into the host's frame deltas. While the window is minimised no frame runs, as a
/// phone stops a background app; the first frame, and the first after a minimise, claim no time, so the
/// game resumes where it stopped instead of catching up on the time it was away.
/// </summary>
internal sealed class FramePacer
{
    private double? previous;

    /// <summary>The delta in seconds for a frame at <paramref name="now"/>, or null when no frame should run.</summary>
    public double? Next(double now, bool minimised)
    {
        if (minimised)
        {
            previous = null;
            return null;
        }

        var delta = previous is { } last ? Math.Max(0.0, now - last) : 0.0;
        previous = now;
        return delta;
    }
}
