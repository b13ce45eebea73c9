/*
 * Times the synthesiser alone, then puts the clips from its first, cold call into a headless
 * powered flight and measures the audio work there. Preferences, scenes and clips are registered
 * before the controller boots and the scene loads. In each frame the host runs the whole game, and
 * then the controller's update and the audio system's advance are called once more by hand, with a
 * timestamp on each side. Report turns the collected ticks into milliseconds, and the exit code
 * tells whether the flight was still powered at the end.
 */
using System.Diagnostics;
using System.Reflection;
using Kestrovane.Audio;
using Kestrovane.Content;
using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Audio;

/// <summary>
/// The sound side of a frame, headless: how long the clips take to synthesise (first time, as at start-up, and
/// warm), and what the flight audio controller's frame and the audio model's advance cost during a powered flight,
/// button searches (as after a scene load) included, with the bytes they allocate.
/// </summary>
public static class AudioBench
{
    private const int Frames = 3_000;
    private const int WarmUpFrames = 600;

    public static int Run()
    {
        var cold = Stopwatch.StartNew();
        var clips = FlightSoundSynthesizer.CreateClips();
        var coldMs = cold.Elapsed.TotalMilliseconds;
        // Five runs, sorted below, make index 2 the exact median, so one slow run can't shift the
        // figure.
        var warm = new double[5];
        for (var i = 0; i < warm.Length; i++)
        {
            var watch = Stopwatch.StartNew();
            FlightSoundSynthesizer.CreateClips();
            warm[i] = watch.Elapsed.TotalMilliseconds;
        }

        Array.Sort(warm);
        var seconds = new[] { clips.engine, clips.liftoff, clips.impact, clips.fatal, clips.fuel, clips.coin, clips.click, clips.upgrade }.Sum(c => c!.Length);
        Console.WriteLine($"synthesis: 8 clips, {seconds:F2} s of sound; first {coldMs:F1} ms (with JIT, as at start-up), warm median {warm[2]:F1} ms");

        Preferences.Store = BenchPreferences.ReturningPlayer();
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        GameScenes.RegisterAll();
        Resources.Register(FlightAudioClips.ResourcePath, clips);
        FlightAudioController.ResetStatic();
        FlightAudioController.Boot();
        host.LoadScene(GameScenes.LaunchPrototype);
        var controller = FlightAudioController.Instance!;
        // Update is not public, so reflection finds it once and binds it to this controller as a
        // delegate. The loop then pays for a plain delegate call, without the time and allocations
        // of a reflective invoke.
        var update = (Action)Delegate.CreateDelegate(typeof(Action), controller, typeof(FlightAudioController).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic)!);
        var nextScan = typeof(FlightAudioController).GetField("nextButtonScan", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var audio = AudioSystem.For(host.Runtime);
        var thrust = GameObject.FindFirstObjectByType<RocketThrustController>()!;
        host.Input.HoldKey(Key.Space);

        var updateTicks = new long[Frames];
        var advanceTicks = new long[Frames];
        var bytes = 0L;
        // Frames -600 to -1 do the same work but are not stored, so that the code is warm by frame
        // 0, which is also the first array index.
        for (var frame = -WarmUpFrames; frame < Frames; frame++)
        {
            // Topped up every frame: the engine loop plays throughout.
            thrust.RestoreFuelFraction(1f);
            host.RunFrame();

            // The frame's own call already ran; one more, timed, every 30th with the search a scene load makes.
            if (frame % 30 == 0)
            {
                // Zeroing the field makes the next update search again. Frames 0, 30, ... 2970 do
                // so, which is 100 of the 3000 measured.
                nextScan.SetValue(controller, 0f);
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            update();
            var middle = Stopwatch.GetTimestamp();
            audio.Advance(0f);
            var end = Stopwatch.GetTimestamp();
            var used = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (frame >= 0)
            {
                updateTicks[frame] = middle - start;
                advanceTicks[frame] = end - middle;
                bytes += used;
            }
        }

        var engine = controller.EngineSource!;
        Console.WriteLine($"flight audio: {Frames} powered frames (engine loop {(engine.IsPlaying ? "on" : "off")} at volume {engine.Volume:F2}), {controller.Buttons.Count} buttons among {host.Runtime.ObjectCount} objects, a load's button search every 30 frames");
        Report("controller frame", updateTicks);
        Report("audio model advance", advanceTicks);
        Console.WriteLine($"  allocated {bytes} bytes in {Frames} frames ({bytes / (double)Frames:F2} per frame)");
        // A run in which the thrust or the engine loop had stopped by the end returns 1, since its
        // figures would not describe a powered flight.
        return thrust.IsApplyingThrust && engine.IsPlaying ? 0 : 1;
    }

    private static void Report(string what, long[] ticks)
    {
        var ms = ticks.Select(t => t * 1000.0 / Stopwatch.Frequency).ToArray();
        var mean = ms.Average();
        Array.Sort(ms);
        // The percentiles index the sorted array: for 3000 samples the median is at 1500 and p99
        // at 2970, with 29 slower samples above it.
        Console.WriteLine($"  {what}: mean {mean:F4} ms, median {ms[ms.Length / 2]:F4} ms, p99 {ms[(int)(ms.Length * 0.99)]:F4} ms, max {ms[^1]:F4} ms");
    }
}
