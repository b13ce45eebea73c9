/*
 * Flies a scripted flight repeatedly and reports what its frames cost. Run sets up preferences,
 * start-up hooks and scenes once, then either measures one flight after some warm-up flights or,
 * given "record", hands over to CompareRecording. Both go through Fly, which builds a new host for
 * each flight, overwrites the caller's sample and byte arrays and returns the frames at which
 * control, an empty tank and the crash were first seen. Samples may be sorted after a flight, but
 * bytes must stay in frame order because Sum reads stretches of it.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Recording;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Flight;

/// <summary>
/// A 60 s headless flight of the real flight scene, flown as the App's autopilot flies it: thrust held
/// while there is fuel, bank taps in a 4 s pattern, frames of 1/60 s. Reports wall time per frame over the
/// whole flight and bytes allocated per frame over a steady stretch after lift-off.
/// </summary>
public static class FlightBench
{
    private const int Frames = 3_600;
    /// <summary>
    /// The steady stretch is half-open, frames 600 to 2999, or 10 s to 50 s of flight. It leaves
    /// out the start, where loading and launch would blur the bytes per frame.
    /// </summary>
    private const int SteadyFrom = 600;
    private const int SteadyTo = 3_000;
    private const double PatternSeconds = 4.0;
    /// <summary>
    /// Frames after the crash whose bytes are charged to the impact itself and not to the lying
    /// wreck.
    /// </summary>
    private const int ImpactFrames = 10;

    public static int Run(string[] args)
    {
        // An argument that is not a number leaves the default of 3, so "record" can stand in this
        // place too.
        var warmUpFlights = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 3;
        Preferences.Store = BenchPreferences.ReturningPlayer();
        StartupHooks.RunOnce(GameStartupHooks.AddTo);
        GameScenes.RegisterAll();
        if (args.Contains("record"))
        {
            return CompareRecording(warmUpFlights);
        }

        var samples = new double[Frames];
        var bytes = new long[Frames];

        // Whole flights first so tiered compilation has promoted the loop before the measured one.
        for (var i = 0; i < warmUpFlights; i++)
        {
            // Warm-up results land in the same arrays and are overwritten by the next flight, so
            // nothing is allocated for them here.
            Fly(samples, bytes);
        }

        // Generation 0 is also collected by every higher collection, so this count covers
        // collections of all generations.
        var gcBefore = GC.CollectionCount(0);
        var flight = Fly(samples, bytes);
        var collections = GC.CollectionCount(0) - gcBefore;
        var total = samples.Sum();
        var mean = total / Frames;
        // Sorting loses the link between sample and frame, which is fine from here on: only
        // percentiles and the maximum are still read from samples.
        Array.Sort(samples);
        var median = samples[Frames / 2];
        var p99 = samples[(int)(Frames * 0.99)];

        Console.WriteLine($"flight: {Frames} frames of 1/60 s ({Frames / 60} s), real flight scene, scripted autopilot, {warmUpFlights} warm-up flights");
        Console.WriteLine($"  median {median:F4} ms, mean {mean:F4} ms, p99 {p99:F4} ms, max {samples[^1]:F4} ms");
        // The total is in milliseconds, so 3600 frames that took 1800 ms give 2000 frames per
        // second.
        Console.WriteLine($"  {Frames / (total / 1000.0):F0} frames per second of wall time, gen0 collections {collections}");
        Console.WriteLine($"  control from frame {flight.ControlFrame}, tank dry at {flight.DryFrame}, ground impact at {flight.CrashFrame}");
        var steady = Sum(bytes, SteadyFrom, SteadyTo);
        Console.WriteLine($"  frames {SteadyFrom}-{SteadyTo}: {steady / (double)(SteadyTo - SteadyFrom):F2} bytes per frame ({steady} in all)");
        // CrashFrame is -1 when the rocket never crashed, which fails this test as well. A crash
        // at 2000 splits the stretch into flying 600-2000, impact 2000-2010 and wreck 2010-3000;
        // the ends are exclusive, so no frame is counted twice.
        if (flight.CrashFrame is > SteadyFrom and < SteadyTo)
        {
            // The impact rebuilds the body as a wreck box: a one-off, reported apart from flight.
            var impactTo = flight.CrashFrame + ImpactFrames;
            Console.WriteLine($"    flying {SteadyFrom}-{flight.CrashFrame}: {Sum(bytes, SteadyFrom, flight.CrashFrame)} bytes; "
                + $"impact {flight.CrashFrame}-{impactTo}: {Sum(bytes, flight.CrashFrame, impactTo)} bytes; "
                + $"wreck {impactTo}-{SteadyTo}: {Sum(bytes, impactTo, SteadyTo)} bytes");
        }

        // Looks at all frames, not just the steady ones, so that a stray allocation can be traced
        // to its frame. The count is complete, though only the first 20 are printed.
        var allocating = Enumerable.Range(0, Frames).Where(f => bytes[f] != 0).Select(f => $"{f}: {bytes[f]}").ToArray();
        Console.WriteLine($"  frames that allocated ({allocating.Length}): {string.Join(", ", allocating.Take(20))}");
        // A flight that never reached player control or never ran dry did not follow the script,
        // so it returns 1.
        return flight.ControlFrame >= 0 && flight.DryFrame >= 0 ? 0 : 1;
    }

    /// <summary>
    /// Adds up the half-open range from..to. The end is clipped to the array, and a range that
    /// starts at or past its end gives 0.
    /// </summary>
    private static long Sum(long[] bytes, int from, int to)
    {
        var sum = 0L;
        for (var i = from; i < Math.Min(to, bytes.Length); i++)
        {
            sum += bytes[i];
        }

        return sum;
    }

    /// <summary>
    /// The same flight with and without a flight recorder, alternating so drift hits both alike: frame time, bytes per
    /// steady frame and the recording's size.
    /// </summary>
    private static int CompareRecording(int warmUpFlights)
    {
        var samples = new double[Frames];
        var bytes = new long[Frames];
        for (var i = 0; i < warmUpFlights; i++)
        {
            // Both ways are warmed up, so that neither enters the measured rounds with less
            // optimised code.
            Fly(samples, bytes, record: false, secondInput: true);
            Fly(samples, bytes, record: true, secondInput: true);
        }

        const int Rounds = 5;
        // Index 0 holds the flights without the recorder and index 1 those with it, matching mode
        // in the loops.
        var medians = new List<double>[] { [], [] };
        var steadyBytes = new long[2];
        var recordingBytes = 0;
        for (var round = 0; round < Rounds; round++)
        {
            for (var mode = 0; mode < 2; mode++)
            {
                var marks = Fly(samples, bytes, record: mode == 1, secondInput: true);
                steadyBytes[mode] += Sum(bytes, SteadyFrom, SteadyTo);
                // Flights without a recorder report 0 bytes, so the maximum is the largest
                // recording of the rounds.
                recordingBytes = Math.Max(recordingBytes, marks.RecordingBytes);
                Array.Sort(samples);
                medians[mode].Add(samples[Frames / 2]);
            }
        }

        Console.WriteLine($"flight record: {Frames} frames of 1/60 s, {Rounds} flights each way, alternating, {warmUpFlights} warm-up pairs");
        for (var mode = 0; mode < 2; mode++)
        {
            medians[mode].Sort();
            // Five rounds of 2400 steady frames make the divisor 12000.
            var perFrame = steadyBytes[mode] / (double)(Rounds * (SteadyTo - SteadyFrom));
            // The medians were sorted just above, so the list runs from fastest to slowest flight
            // and index 2 is the median of the five.
            Console.WriteLine($"  {(mode == 0 ? "recording off" : "recording on ")}: median frame {medians[mode][Rounds / 2]:F4} ms (flights {string.Join(", ", medians[mode].Select(m => m.ToString("F4", CultureInfo.InvariantCulture)))}), frames {SteadyFrom}-{SteadyTo}: {perFrame:F2} bytes per frame");
        }

        Console.WriteLine($"  recording file: {recordingBytes} bytes");
        return 0;
    }

    /// <summary>
    /// Flies one whole flight in a fresh host and fills both arrays frame by frame; each must hold
    /// at least Frames entries. Asking for record has an effect only together with secondInput, as
    /// the recorder is created in that branch.
    /// </summary>
    private static FlightMarks Fly(double[] samples, long[] bytes, bool record = false, bool secondInput = false)
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        var input = host.Input;
        FlightRecorder? recorder = null;
        if (secondInput)
        {
            // A second frame system after the host's, whose input the game reads; with recording on, polled through
            // the recorder. Both ways have it, so the comparison sees only the recorder.
            input = new ScriptedInput();
            // The recorder is added before the input system that polls through it. Without
            // recording it is null and the input is used unwrapped.
            recorder = record ? host.Runtime.AddSystem(new FlightRecorder(host.Runtime, "bench") { KeepFlights = true }) : null;
            host.Runtime.AddSystem(new InputFrameSystem(new InputSystem(), recorder?.Wrap(input) ?? input));
        }

        host.LoadScene(GameScenes.LaunchPrototype);
        var thrust = GameObject.FindFirstObjectByType<RocketThrustController>()!;
        var crash = thrust.GetComponent<RocketCrashController>()!;
        var ticksPerMs = Stopwatch.Frequency / 1000.0;
        var marks = new FlightMarks();
        var controlAt = -1.0;
        for (var frame = 0; frame < Frames; frame++)
        {
            var elapsed = frame * host.FrameSeconds;
            if (controlAt < 0 && thrust.LaunchState == RocketLaunchState.PlayerControl)
            {
                controlAt = elapsed;
                marks.ControlFrame = frame;
            }

            var steering = controlAt >= 0;
            // The pattern is counted from the moment control is gained, not from frame 0, so the
            // length of the launch phase doesn't shift it. With control at 5.0 s, an elapsed 11.05
            // s gives phase 2.05 and D is held.
            var phase = steering ? (elapsed - controlAt) % PatternSeconds : 0.0;
            Hold(input, Key.Space, thrust.CurrentFuel > 0f);
            // D is held in two taps of 0.1 s and A in one of 0.2 s, so both sides get equal time
            // in each 4 s and the banking roughly evens out.
            Hold(input, Key.D, steering && (phase < 0.1 || phase is >= 2.0 and < 2.1));
            Hold(input, Key.A, steering && phase is >= 1.0 and < 1.2);

            // The keys are set before the readings start, so the script's own work stays out of
            // the frame's time and bytes.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.RunFrame();
            samples[frame] = (Stopwatch.GetTimestamp() - start) / ticksPerMs;
            bytes[frame] = GC.GetAllocatedBytesForCurrentThread() - allocated;

            // Counts only once control has been seen, and keeps the first such frame because
            // DryFrame is no longer negative afterwards.
            if (marks.DryFrame < 0 && steering && thrust.CurrentFuel <= 0f)
            {
                marks.DryFrame = frame;
            }

            if (marks.CrashFrame < 0 && crash.IsCrashed)
            {
                marks.CrashFrame = frame;
            }
        }

        input.ReleaseAllKeys();
        if (recorder is not null)
        {
            // The run is finished before the flights are written, and after the loop, so writing
            // the file costs no measured frame.
            recorder.FinishRun();
            marks.RecordingBytes = FlightRecordingFile.Write(recorder.Flights).Length;
        }

        return marks;
    }

    /// <summary>
    /// Frame numbers of the flight's events, with -1 for an event that never came; Run's exit code
    /// and its crash report rely on that.
    /// </summary>
    private sealed class FlightMarks
    {
        public int ControlFrame { get; set; } = -1;

        public int DryFrame { get; set; } = -1;

        public int CrashFrame { get; set; } = -1;

        public int RecordingBytes { get; set; }
    }

    private static void Hold(ScriptedInput input, Key key, bool held)
    {
        if (held)
        {
            input.HoldKey(key);
        }
        else
        {
            input.ReleaseKey(key);
        }
    }
}
