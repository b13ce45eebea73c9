/*
 * Collects one sample per Add or AddRenderCounts call in growing lists, and sorts copies of them
 * only when Summary asks for percentiles and medians. Frame times and render counts are separate
 * series, so a run without render counts still gets its summary, minus the scene part.
 */
namespace Kestrovane.Desktop;

/// <summary>Frame times of a run, for the statistics line printed at exit.</summary>
public sealed class FrameStatistics
{
    private readonly List<double> frameMilliseconds = new(4096);
    private readonly List<int> drawCalls = new(4096);
    private readonly List<int> triangles = new(4096);

    public int Count => frameMilliseconds.Count;

    public double? FirstFrameSeconds { get; set; }

    /// <summary>The 3D scene's draw calls and triangles of the last frame.</summary>
    public (int DrawCalls, int Triangles) LastRenderCounts => drawCalls.Count == 0 ? (0, 0) : (drawCalls[^1], triangles[^1]);

    public void Add(double milliseconds) => frameMilliseconds.Add(milliseconds);

    public void AddRenderCounts(int frameDrawCalls, int frameTriangles)
    {
        drawCalls.Add(frameDrawCalls);
        triangles.Add(frameTriangles);
    }

    /// <summary>
    /// Looks up the nearest rank in a sorted copy: with 100 samples, 0.95 gives index round(94.05)
    /// = 94. A fraction of 1 gives the maximum, and an empty run gives 0.
    /// </summary>
    public double Percentile(double fraction)
    {
        if (frameMilliseconds.Count == 0)
        {
            return 0;
        }

        var sorted = frameMilliseconds.ToArray();
        Array.Sort(sorted);
        var index = (int)Math.Clamp(Math.Round(fraction * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[index];
    }

    public string Summary() =>
        FormattableString.Invariant(
            $"frames {Count}, frame time median {Percentile(0.5):F3} ms, p95 {Percentile(0.95):F3} ms, max {Percentile(1):F3} ms, first frame presented {FirstFrameSeconds ?? 0:F3} s after process start")
        + (drawCalls.Count == 0 ? "" : FormattableString.Invariant($", scene draw calls median {Median(drawCalls)}, triangles median {Median(triangles)}"));

    /// <summary>
    /// An even count takes the upper middle value: 4 values give index 2. Needs at least one value,
    /// which Summary checks first.
    /// </summary>
    private static int Median(List<int> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
