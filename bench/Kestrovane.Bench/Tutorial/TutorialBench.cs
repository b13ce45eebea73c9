/*
 * Measures what one tutorial update costs in time and allocated bytes, without a window. Run calls
 * Measure once per state, and each call builds a new store, host and flight scene, then steers the
 * scene into that state through its three flags. The host's frames only prepare the scene: the
 * measured loop calls the controller's Tick directly, so the rest of the scene's work stays out of
 * the figures.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Tutorial;

/// <summary>
/// "tutorial": the flight scene headless at 540 × 960; times the tutorial controller's own frame work alone and
/// counts its bytes, in four states: hints on with nothing due, the fuel hint due but waiting for room, the first
/// opening card with its outlines, and the fuel hint on screen.
/// </summary>
public static class TutorialBench
{
    private const int Ticks = 20_000;

    public static int Run()
    {
        StartupHooks.RunOnce(GameStartupHooks.AddTo);
        Measure("no card, hints on, none due", opening: false, thrust: false, hideRocket: false);
        Measure("no card, fuel hint due, no room", opening: false, thrust: true, hideRocket: false);
        Measure("opening card 1 with its outline", opening: true, thrust: false, hideRocket: false);
        Measure("fuel hint on screen", opening: false, thrust: true, hideRocket: true);
        return 0;
    }

    private static void Measure(string what, bool opening, bool thrust, bool hideRocket)
    {
        var store = new MemoryPreferenceStore();
        if (!opening)
        {
            // Marks the intro as seen before the scene loads, which keeps the opening cards away
            // from the hint states.
            store.SetInt("Kestrovane.Tutorial.Intro.v1", 1);
        }

        Preferences.Store = store;
        Screen.Reset();
        Screen.SetSize(540, 960);
        TextMeasure.Current = new HeadlessTextMeasurer();
        GameScenes.RegisterAll();
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        host.LoadScene(GameScenes.LaunchPrototype);
        host.RunFrames(3);
        var rocket = GameObject.FindFirstObjectByType<RocketThrustController>()!;
        if (!opening)
        {
            // Runs frames until the player has control; the limit of 2000 keeps the bench from
            // hanging if that state never comes.
            for (var i = 0; i < 2000 && rocket.LaunchState != RocketLaunchState.PlayerControl; i++)
            {
                host.RunFrame();
            }
        }

        if (hideRocket)
        {
            // Only the mesh renderers go off, so the rocket object stays active and flying while
            // the hint gets its room.
            foreach (var renderer in rocket.Transform.Find(LaunchPrototypeScene.VisualRootName)!.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                renderer.Enabled = false;
            }
        }

        if (thrust)
        {
            // Space stays held through the measurement, and 120 frames of thrust make the fuel
            // hint due.
            host.Input.HoldKey(Key.Space);
            host.RunFrames(120);
        }

        var tutorial = TutorialController.Current!;
        // Unrecorded ticks first, so that JIT compilation and first-use work don't land in the
        // samples.
        for (var i = 0; i < 2000; i++)
        {
            tutorial.Tick();
        }

        // Allocated before the byte counter is read, so this array's 160,000 bytes are not charged
        // to the controller.
        var samples = new long[Ticks];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Ticks; i++)
        {
            var start = Stopwatch.GetTimestamp();
            tutorial.Tick();
            samples[i] = Stopwatch.GetTimestamp() - start;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorted ascending, the median is entry 10,000 and the 99th percentile entry 19,800 of
        // 20,000.
        Array.Sort(samples);
        // With a Frequency of 10,000,000 per second, 25 ticks give 0.0025 ms.
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"tutorial, {what} (hint \"{tutorial.CurrentHintId}\"): median {Ms(samples[Ticks / 2]):F4} ms, 99th {Ms(samples[Ticks * 99 / 100]):F4} ms per frame, {(double)bytes / Ticks:F1} bytes per frame"));
        host.Input.ReleaseAllKeys();
    }
}
