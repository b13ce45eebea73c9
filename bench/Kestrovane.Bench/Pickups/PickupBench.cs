/*
 * Measures the cost of pickups by flying two Flight objects in turn for each world mode, one with
 * the pickup manager and one without. Run decides which kind a flight is by changing the
 * SceneLoaded subscription before Fly loads the scene. Fly fills arrays indexed by frame number,
 * so frame f on one side can be set against frame f on the other, and a flight that has a manager
 * ends by timing its sweep and placement queries on their own. Report reads only what the two
 * objects have gathered. Times are held in milliseconds and multiplied by 1000 for printing in µs.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Pickups;

/// <summary>
/// What the airborne pickups cost: a headless climb of an upgraded MK5 with ten fuel cans and a shield pickup
/// in play and the shield on, flown with and without the pickup manager, in both world modes. Reports the
/// median frame time both ways, bytes on steady frames, the bytes a newly grown can costs, and the medians of
/// one fuel sweep whose broad phase passes and of one fuel placement.
/// </summary>
public static class PickupBench
{
    private const int Frames = 1_800;
    /// <summary>
    /// The figures cover frames 600 to 1799, 1,200 in all. The cans go in at frame 590, so creating
    /// them stays out of those figures.
    /// </summary>
    private const int SteadyFrom = 600;
    private const int Cans = 10;

    public static int Run(string[] args)
    {
        // A missing or unreadable count falls back to 3 rounds.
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
                // Has to happen before Fly, which loads the scene. Each round takes one handler
                // off and puts one back, so subscriptions do not pile up, and alternating the two
                // kinds spreads any slow drift of the machine over both.
                SceneManager.SceneLoaded -= AirbornePickupManager.SceneLoaded;
                without.Fly(pickups: false);
                SceneManager.SceneLoaded += AirbornePickupManager.SceneLoaded;
                with.Fly(pickups: true);
            }

            failed |= !Report(spatial ? "spatial world" : "classic world", with, without);
        }

        return failed ? 1 : 0;
    }

    private static bool Report(string mode, Flight with, Flight without)
    {
        var steady = Enumerable.Range(SteadyFrom, Frames - SteadyFrom).ToArray();
        // Both medians take in all steady frames, including those with activations or obstacle
        // streaming; only the byte counts below are narrowed to quiet frames.
        var baseline = Median(steady.Select(f => without.Best[f]));
        var medianWith = Median(steady.Select(f => with.Best[f]));
        // The obstacle field streams the same way with the pickups or without them: leave out its frames too.
        var quiet = steady.Where(f => !with.Reactivated[f] && !with.FieldChanged[f] && !without.FieldChanged[f]).ToArray();
        var reactivations = steady.Count(f => with.Reactivated[f]);
        // Bytes come from the last round alone, while a frame is dropped from quiet if the
        // obstacle field changed on it in any round of either side.
        var bytes = quiet.Sum(f => with.Bytes[f]);
        var baselineBytes = quiet.Sum(f => without.Bytes[f]);
        var allocating = quiet.Count(f => with.Bytes[f] > 0);
        var baselineAllocating = quiet.Count(f => without.Bytes[f] > 0);
        Console.WriteLine($"pickups, {mode}: {Frames} frames of 1/60 s, best of the rounds per frame, {Cans} cans and a shield pickup in play, shield on");
        Console.WriteLine($"  median frame {medianWith * 1000:F1} µs with pickups, {baseline * 1000:F1} µs without: pickups add {(medianWith - baseline) * 1000:F1} µs");
        // The activation average uses all steady frames, not just quiet ones, and Math.Max keeps
        // the division valid when no activation took place.
        Console.WriteLine($"  steady frames ({quiet.Length}, no pickup activated, no obstacle generated or activated): {bytes} bytes in all on {allocating} frames with pickups, {baselineBytes} bytes on {baselineAllocating} frames without; "
            + $"{reactivations} shield pickup activations: {steady.Where(f => with.Reactivated[f]).Sum(f => with.Bytes[f]) / (double)Math.Max(1, reactivations):F0} bytes a frame");
        Console.WriteLine($"  a newly grown can: {with.GrowBytes} bytes once");
        Console.WriteLine($"  FuelSweepTouches, broad phase passing: median {with.Sweep * 1000:F2} µs ({with.SweepEvaluations} evaluations)");
        Console.WriteLine($"  TryFuelPosition: median {with.Placement * 1000:F1} µs a call ({with.Placed} of {Flight.PlacementCalls} calls found a spot)");
        return true;
    }

    /// <summary>
    /// With an even count this takes the upper of the two middle values: 200 calls give
    /// sorted[100]. An empty sequence gives 0.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Gathers one side's results over all rounds, by differing rules: times keep their minimum,
    /// GrowBytes its maximum, FieldChanged stays set once true, and Bytes, Reactivated,
    /// SweepEvaluations and Placed hold the latest round.
    /// </summary>
    private sealed class Flight
    {
        public const int PlacementCalls = 200;

        public double[] Best { get; } = Enumerable.Repeat(double.MaxValue, Frames).ToArray();

        public long[] Bytes { get; } = new long[Frames];

        public bool[] Reactivated { get; } = new bool[Frames];

        public bool[] FieldChanged { get; } = new bool[Frames];

        public long GrowBytes { get; private set; }

        public double Sweep { get; private set; } = double.MaxValue;

        public int SweepEvaluations { get; private set; }

        public double Placement { get; private set; } = double.MaxValue;

        public int Placed { get; private set; }

        /// <summary>
        /// The flag does not itself switch the pickups on; it only lets Fly look for the manager.
        /// While manager is null, nothing is populated, kept in play or queried.
        /// </summary>
        public void Fly(bool pickups)
        {
            var host = new HeadlessHost();
            host.Runtime.MakeCurrent();
            host.LoadScene(GameScenes.LaunchPrototype);
            host.Input.HoldKey(Key.Space);
            var ticksPerMs = Stopwatch.Frequency / 1000.0;
            AirbornePickupManager? manager = null;
            var field = GameObject.FindFirstObjectByType<ObstacleManager>();
            var streamed = 0;
            for (var frame = 0; frame < Frames; frame++)
            {
                if (pickups && frame == SteadyFrom - 10)
                {
                    manager = GameObject.FindFirstObjectByType<AirbornePickupManager>();
                    if (manager is not null)
                    {
                        Populate(manager);
                    }
                }

                // Runs before the counters are read, so the activation call itself is not charged
                // to the frame, only the work RunFrame does after it.
                if (manager is not null && frame >= SteadyFrom)
                {
                    Reactivated[frame] = KeepInPlay(manager);
                }

                // The byte counter is read outside the two timestamps, so reading it adds nothing
                // to the measured time.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                var ms = (Stopwatch.GetTimestamp() - start) / ticksPerMs;
                Bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - allocated;
                Best[frame] = Math.Min(Best[frame], ms);
                // Adds up the field's counters as a cheap fingerprint: a different sum from the
                // frame before marks the frame as streamed. It is worked out after time and bytes
                // are stored, so the Sum over the pool is not measured.
                var now = field is null ? 0 : field.GeneratedChunkCount + (field.Field?.GeneratedSectorCount ?? 0) + field.Pool.Sum(o => o.Generation) + field.ActiveObstacleCount;
                FieldChanged[frame] |= now != streamed;
                streamed = now;
            }

            if (manager is not null)
            {
                MeasureQueries(manager);
            }

            host.Input.ReleaseAllKeys();
        }

        // Ten cans far off to the side, where they cost their full step and frame but are never collected.
        private void Populate(AirbornePickupManager manager)
        {
            var rocket = manager.RocketBody!.Position;
            for (var i = 0; i < Cans; i++)
            {
                // Only AvailableFuel lies between the two byte readings, so GrowBytes leaves out
                // Activate. The second request is the one measured, made once the first can has
                // been activated.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var can = manager.AvailableFuel()!;
                if (i == 1)
                {
                    GrowBytes = Math.Max(GrowBytes, GC.GetAllocatedBytesForCurrentThread() - before);
                }

                can.Activate(rocket + new Vector3(400f + 3f * i, 0f, 0f));
            }

            manager.Shield!.Activate();
        }

        // The shield pickup flies beside the rocket and the shield stays on, re-armed before they run out.
        private static bool KeepInPlay(AirbornePickupManager manager)
        {
            var pickup = manager.TutorialShieldPickup!;
            var reactivated = false;
            if (!pickup.GameObject.ActiveSelf && pickup.Ready)
            {
                pickup.Activate(manager.Encounters!.RocketBounds.Center + new Vector3(2.5f, 1f, 0f));
                reactivated = true;
            }

            // Renewing the shield with under a second left does not count as a reactivation; only
            // bringing the pickup back does.
            if (manager.Shield!.ExpiresAt - Kestrovane.Engine.Timing.Time.GameTime < 1f)
            {
                manager.Shield.Activate();
            }

            return reactivated;
        }

        private void MeasureQueries(AirbornePickupManager manager)
        {
            var can = manager.TutorialFuelPickups[0];
            var body = manager.RocketBody!;
            // The sweep is given body positions, so taking off this offset makes the centre of
            // mass, not the body's origin, follow the path around the can. With the anchor at (0,
            // 0), it runs from (-0.9, -12) to (-0.9, 12): straight up, passing 0.9 to one side,
            // while the rotation turns from q0 to q1.
            var offset = body.WorldCenterOfMass - body.Position;
            var anchor = can.WorldAnchor;
            var from = anchor - offset - new Vector3(0.9f, 12f, 0f);
            var to = anchor - offset + new Vector3(-0.9f, 12f, 0f);
            var q0 = body.Rotation;
            var q1 = q0 * Kestrovane.Engine.Mathematics.Rotations.AngleAxis(8f, Vector3.UnitZ);
            var samples = new double[501];
            var ticksPerMs = Stopwatch.Frequency / 1000.0;
            for (var s = 0; s < samples.Length; s++)
            {
                var start = Stopwatch.GetTimestamp();
                // One sweep is too short to time well, so each sample times 100 and divides by
                // 100; the median is then taken over 501 samples.
                for (var i = 0; i < 100; i++)
                {
                    can.FuelSweepTouches(from, q0, to, q1);
                }

                samples[s] = (Stopwatch.GetTimestamp() - start) / ticksPerMs / 100.0;
            }

            Sweep = Math.Min(Sweep, Median(samples));
            SweepEvaluations = can.LastSweepEvaluations;

            // Uses can 0 when the manager has no free can to offer.
            var spare = manager.AvailableFuel() ?? can;
            var velocity = body.Velocity;
            // Placement is timed at a slow climb with little sideways speed, whatever the flight
            // ended with. The real velocity is put back after the loop.
            body.Velocity = new Vector3(velocity.X * 0.05f, 3f, 0f);
            var calls = new double[PlacementCalls];
            var placed = 0;
            for (var i = 0; i < calls.Length; i++)
            {
                var start = Stopwatch.GetTimestamp();
                placed += manager.TryFuelPosition(spare, out _) ? 1 : 0;
                calls[i] = (Stopwatch.GetTimestamp() - start) / ticksPerMs;
            }

            body.Velocity = velocity;
            Placement = Math.Min(Placement, Median(calls));
            Placed = placed;
        }
    }
}
