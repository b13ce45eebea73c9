/*
 * Flies the same climb in pairs, without and then with the obstacle manager, and takes the
 * difference as the cost of the field. Run switches the manager by unhooking and rehooking its
 * scene-load handler, then gives each world mode two Flight objects that gather results over the
 * rounds. Flight.Fly keeps the fastest time of each frame and derives the obstacle events from
 * changes in the manager's counters. Report compares the two flights frame by frame, which needs
 * frame n to mean the same moment in both, and fails the run if quiet frames allocated.
 */
using System.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Obstacles;

/// <summary>
/// What the obstacle field costs: a 40 s headless climb of an upgraded MK5 (thrust held, no banking) through
/// the field, flown with and without the obstacle manager, in both world modes. Reports the median frame
/// time both ways, the cost of field-pass frames, bytes on quiet frames (nothing generated or activated)
/// and bytes per activation, and the first frame (which builds the pool).
/// </summary>
public static class ObstacleBench
{
    private const int Frames = 2_400;
    /// <summary>
    /// The first 300 frames, 5 s, stay out of all medians and byte counts; the very first frame is
    /// reported separately.
    /// </summary>
    private const int SteadyFrom = 300;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3;
        Preferences.Store = BenchPreferences.ReturningPlayer();
        BenchPreferences.SelectUpgradedMk5(Preferences.Store);
        StartupHooks.RunOnce(GameStartupHooks.AddTo);
        GameScenes.RegisterAll();
        var failed = false;
        foreach (var spatial in new[] { true, false })
        {
            FlightWorldScale.FixedSpatialWorldOverride = spatial;
            FlightWorldScale.Initialize();
            var with = new Flight();
            var without = new Flight();
            for (var round = 0; round < rounds; round++)
            {
                // Must happen before Fly, which loads the scene and would otherwise raise the
                // handler. One subscription is removed here and one added back below, so they
                // don't pile up over the rounds.
                SceneManager.SceneLoaded -= ObstacleManager.OnSceneLoaded;
                without.Fly(obstacles: false);
                SceneManager.SceneLoaded += ObstacleManager.OnSceneLoaded;
                with.Fly(obstacles: true);
            }

            // The |= operator doesn't short-circuit, so the second mode is still reported when the
            // first has failed.
            failed |= !Report(spatial ? "spatial world" : "classic world", with, without);
        }

        return failed ? 1 : 0;
    }

    /// <summary>
    /// Sorts the steady frames by what happened in them, so that bytes and time can be charged to
    /// one kind of event. Returns true only if the quiet frames allocated nothing at all.
    /// </summary>
    private static bool Report(string mode, Flight with, Flight without)
    {
        var steady = Enumerable.Range(SteadyFrom, Frames - SteadyFrom).ToArray();
        var quiet = steady.Where(f => with.Generated[f] == 0 && with.Activated[f] == 0 && with.Recycled[f] == 0).ToArray();
        // Frames with recycling alone; one that also activated or generated would add those bytes
        // to the recycling figure.
        var recycleFrames = steady.Where(f => with.Recycled[f] > 0 && with.Activated[f] == 0 && with.Generated[f] == 0).ToArray();
        var recycles = recycleFrames.Sum(f => with.Recycled[f]);
        var passes = steady.Where(f => with.Pass[f]).ToArray();
        var baseline = Median(steady.Select(f => without.Best[f]));
        var medianWith = Median(steady.Select(f => with.Best[f]));
        var passMedian = Median(passes.Select(f => with.Best[f])) - baseline;
        // Pairs each pass frame with the same frame of the flight without obstacles, unlike the
        // median above, which is set against the overall baseline. With no pass frames it is 0,
        // where Max alone would throw.
        var passWorst = passes.Select(f => with.Best[f] - without.Best[f]).DefaultIfEmpty().Max();
        var quietBytes = quiet.Sum(f => with.Bytes[f]);
        // Frames that generated something are left out, since their bytes would inflate the cost
        // per activation.
        var activationFrames = steady.Where(f => with.Activated[f] > 0 && with.Generated[f] == 0).ToArray();
        var activations = activationFrames.Sum(f => with.Activated[f]);
        var allActivations = steady.Sum(f => with.Activated[f]);
        var activationBytes = activationFrames.Sum(f => with.Bytes[f]);
        Console.WriteLine($"obstacles, {mode}: {Frames} frames of 1/60 s, best of the rounds per frame, climb to {with.MaxAltitude:F0} m, {with.Hits} hits");
        Console.WriteLine($"  median frame {medianWith * 1000:F1} µs with obstacles, {baseline * 1000:F1} µs without: obstacles add {(medianWith - baseline) * 1000:F1} µs");
        Console.WriteLine($"  field-pass frames ({passes.Length}): median {passMedian * 1000:F1} µs over the baseline, worst {passWorst * 1000:F1} µs");
        Console.WriteLine($"  quiet frames ({quiet.Length}, nothing generated, activated or recycled): {quietBytes} bytes in all");
        Console.WriteLine($"  {allActivations} activations in all; {activations} on {activationFrames.Length} frames that generated nothing: {(activations > 0 ? activationBytes / (double)activations : 0):F0} bytes each; "
            + $"{recycles} recycles on {recycleFrames.Length} frames: {(recycles > 0 ? recycleFrames.Sum(f => with.Bytes[f]) / (double)recycles : 0):F0} bytes each");
        Console.WriteLine($"  first frame (builds the pool of {with.PoolSize}): {with.First:F2} ms with, {without.First:F2} ms without");
        return quietBytes == 0;
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even: 2100 steady frames give
    /// index 1050. An empty sequence gives 0.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Results of one variant over all its rounds, indexed by frame. Times keep the minimum and
    /// altitude the maximum, while events, bytes and hits are overwritten, so they describe the
    /// latest round.
    /// </summary>
    private sealed class Flight
    {
        /// <summary>
        /// Starts at the largest double so that the first round's time always replaces it.
        /// </summary>
        public double[] Best { get; } = Enumerable.Repeat(double.MaxValue, Frames).ToArray();

        public long[] Bytes { get; } = new long[Frames];

        public int[] Generated { get; } = new int[Frames];

        public int[] Activated { get; } = new int[Frames];

        public bool[] Pass { get; } = new bool[Frames];

        public int[] Recycled { get; } = new int[Frames];

        public double First { get; private set; } = double.MaxValue;

        public float MaxAltitude { get; private set; }

        public int Hits { get; private set; }

        public int PoolSize { get; private set; }

        public void Fly(bool obstacles)
        {
            var host = new HeadlessHost();
            host.Runtime.MakeCurrent();
            host.LoadScene(GameScenes.LaunchPrototype);
            host.Input.HoldKey(Key.Space);
            var manager = GameObject.FindFirstObjectByType<ObstacleManager>();
            var ticksPerMs = Stopwatch.Frequency / 1000.0;
            // Totals as of the previous frame. They start at 0, so frame 0 is also charged with
            // whatever the counters gained while the scene loaded.
            int generated = 0, activated = 0, passes = 0, active = 0;
            for (var frame = 0; frame < Frames; frame++)
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                var ms = (Stopwatch.GetTimestamp() - start) / ticksPerMs;
                // Read before the manager's counters are examined, so the bookkeeping below adds
                // nothing to the frame's bytes.
                var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
                if (frame == 0)
                {
                    First = Math.Min(First, ms);
                }

                // Noise from the machine only ever adds time, so the minimum over the rounds comes
                // closest to the frame's own cost.
                Best[frame] = Math.Min(Best[frame], ms);
                if (obstacles && manager is not null)
                {
                    var g = manager.GeneratedChunkCount + (manager.Field?.GeneratedSectorCount ?? 0);
                    // The pool's generations are summed, and the rise since the last frame is
                    // taken as the number of activations.
                    var a = manager.Pool.Sum(o => o.Generation);
                    Generated[frame] = g - generated;
                    Activated[frame] = a - activated;
                    Pass[frame] = manager.FieldPassCount != passes;
                    // What was active plus what was activated, less what is active now, must have
                    // been recycled: 10 active, 3 activated and 11 left make 2.
                    Recycled[frame] = active + Activated[frame] - manager.ActiveObstacleCount;
                    Bytes[frame] = bytes;
                    (generated, activated, passes, active) = (g, a, manager.FieldPassCount, manager.ActiveObstacleCount);
                    PoolSize = manager.Pool.Count;
                    Hits = manager.ImpactCount;
                    MaxAltitude = Math.Max(MaxAltitude, manager.Altitude);
                }
            }

            host.Input.ReleaseAllKeys();
        }
    }
}
