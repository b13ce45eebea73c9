namespace Kestrovane.Desktop;

/// <summary>
/// Turns the wall clock into the host's frame deltas. While the window is minimised no frame runs, as a
/// phone stops a background app; the first frame, and the first after a minimise, claim no time, so the
/// game resumes where it stopped instead of catching up on the time it was away. Nor does the frame after
/// one of those claim the time it took to draw: the first frame carries the scene's start-up work, which is
/// not play the game should catch up on.
/// </summary>
internal sealed class FramePacer
{
    private double? previous;
    private bool restarted;

    /// <summary>The delta in seconds for a frame at <paramref name="now"/>, or null when no frame should run.</summary>
    public double? Next(double now, bool minimised)
    {
        if (minimised)
        {
            previous = null;
            return null;
        }

        restarted = previous is null;
        var delta = previous is { } last ? Math.Max(0.0, now - last) : 0.0;
        previous = now;
        return delta;
    }

    /// <summary>The frame last paced is on screen at <paramref name="now"/>; after a frame that claimed no time, the next counts from here.</summary>
    public void Presented(double now)
    {
        if (restarted)
        {
            previous = now;
            restarted = false;
        }
    }
}
