/*
 * Fills a scene with counting components, warms the frame loop up, then runs it twice: once timing
 * each frame and once measuring allocation. The counts are summed at the end to check that every
 * phase ran as often as expected, and a mismatch turns the exit code into 1.
 */
using System.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Bench.Scenes;

/// <summary>
/// Cost of the frame loop itself: 2,000 objects, each with one component doing trivial work in every
/// phase, one fixed step per frame.
/// </summary>
public static class SceneFrameBenchmark
{
    private const int ObjectCount = 2_000;
    // Long enough for tiered compilation to promote the loop to optimised code before measuring.
    private const int WarmUpFrames = 3_000;
    /// <summary>
    /// Used for both the timing pass and the allocation pass, hence the factor 2 in the expected
    /// count.
    /// </summary>
    private const int MeasuredFrames = 1_000;
    private const double FrameSeconds = 0.02;

    /// <summary>
    /// The phases add 1, 2 and 3, so a frame with exactly one fixed step adds 6; a skipped or
    /// doubled fixed step shows up in the total.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public int Ticks;

        protected override void FixedUpdate() => Ticks++;

        protected override void Update() => Ticks += 2;

        protected override void LateUpdate() => Ticks += 3;
    }

    public static int Run()
    {
        var host = new HeadlessHost(FrameSeconds);
        var spinners = new Spinner[ObjectCount];
        // The builder fills the array while the scene loads, so spinners must not be read before
        // LoadScene.
        SceneManager.RegisterScene("bench-frame", () =>
        {
            for (var i = 0; i < ObjectCount; i++)
            {
                spinners[i] = new GameObject($"spinner {i}").AddComponent<Spinner>();
            }
        });
        host.LoadScene("bench-frame");
        host.RunFrames(WarmUpFrames);

        var samples = new double[MeasuredFrames];
        var ticksPerSecond = (double)Stopwatch.Frequency;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            samples[i] = (Stopwatch.GetTimestamp() - start) / ticksPerSecond * 1000.0;
        }

        // Allocation gets its own pass, which leaves the timed frames free of this bookkeeping.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(MeasuredFrames);
        var allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)MeasuredFrames;

        Array.Sort(samples);
        var median = samples[MeasuredFrames / 2];
        // Index 950 of the 1,000 sorted samples.
        var p95 = samples[(int)(MeasuredFrames * 0.95)];
        // 2,000 objects × (3,000 + 2 × 1,000) frames × 6 = 60,000,000. The cast makes the product
        // a long, so larger constants do not overflow an int.
        var expectedTicks = (long)ObjectCount * (WarmUpFrames + 2 * MeasuredFrames) * 6;
        var ticks = spinners.Sum(s => (long)s.Ticks);

        Console.WriteLine($"scene frame: {ObjectCount} objects, {MeasuredFrames} frames of {FrameSeconds} s (one fixed step each)");
        Console.WriteLine($"  median {median:F4} ms, p95 {p95:F4} ms, min {samples[0]:F4} ms");
        Console.WriteLine($"  allocated {allocatedPerFrame:F1} bytes per frame");
        if (ticks != expectedTicks)
        {
            Console.WriteLine($"  wrong work count: {ticks}, expected {expectedTicks}");
            return 1;
        }

        return 0;
    }
}
