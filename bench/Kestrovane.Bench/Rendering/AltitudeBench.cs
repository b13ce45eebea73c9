using System.Diagnostics;
using System.Globalization;
using Kestrovane.Desktop;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Desktop.UI;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Rendering;

/// <summary>
/// "render-altitudes [FRAMES]": the flight in a 540 × 960 uncapped window, the rocket held on the pad and the
/// scenery pinned at each altitude preset in turn (pad, 2,000, 10,000 and 20,000 m). For each, after a warm-up it
/// records one frame's scene draws and copies them into a bare replay (<see cref="DrawListReplay"/>), then
/// alternates, in <see cref="Rounds"/> rounds, blocks of the game's frame, the game's frame without its UI pass
/// and the replay, FRAMES frames of each in all, so load on the machine falls on all three alike. Prints per
/// preset the game's median and p95 frame (wall time, loop to loop), the UI pass's share, the replay's median,
/// the ratio, and the scene's draws and triangles.
/// </summary>
public static class AltitudeBench
{
    private const int Rounds = 5;
    private const int WarmupFrames = 120;
    private const double FrameSeconds = 1.0 / 60.0;

    private static readonly (string Name, float Meters)[] presets = [("pad", 0f), ("2,000 m", 2000f), ("10,000 m", 10_000f), ("20,000 m", 20_000f)];

    public static int Run(string[] args)
    {
        if (args[0] == "render-ui-shot")
        {
            return UiShot.Run(args);
        }

        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        var block = Math.Max(2, frames / Rounds);
        Preferences.Store = new MemoryPreferenceStore();
        StartupHooks.RunOnce(GameStartupHooks.AddTo);
        GameScenes.RegisterAll();
        var runtime = new EngineRuntime { VSyncCount = 0, TargetFrameRate = -1 };
        var scene = new SceneRenderPass();
        UiSwitchPass? ui = null;
        var results = new List<string>();
        using (var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960, Title = "Kestrovane bench", Uncapped = true }))
        {
            host.AddPass(scene);
            host.WindowOpened += h =>
            {
                ui = new UiSwitchPass(new UiRenderPass());
                h.AddPass(ui);
            };
            var steps = Steps(runtime, scene, () => ui!, block, results).GetEnumerator();
            host.BeforeFrame = _ =>
            {
                if (!steps.MoveNext())
                {
                    runtime.QuitRequested = true;
                }

                // The game advances by a steady step, whatever time a replay block took in between.
                return FrameSeconds;
            };
            host.Run();
        }

        RocketAtmosphereController.PinnedVisualAltitude = null;
        Console.WriteLine(FormattableString.Invariant($"flight scene 540x960 uncapped, rocket on the pad, {Rounds} rounds of {block} frames each of game, game without UI and replay:"));
        foreach (var line in results)
        {
            Console.WriteLine(line);
        }

        return 0;
    }

    /// <summary>One step per host frame, taken just before the game's frame; replay blocks run inside a step.</summary>
    private static IEnumerable<int> Steps(EngineRuntime runtime, SceneRenderPass scene, Func<UiSwitchPass> ui, int block, List<string> results)
    {
        var clock = Stopwatch.StartNew();
        foreach (var (name, meters) in presets)
        {
            RocketAtmosphereController.PinnedVisualAltitude = meters;
            runtime.LoadSceneNow(GameScenes.LaunchPrototype);

            // The countdown never starts: the rocket stays on the pad for the whole run.
            GameObject.FindFirstObjectByType<RocketThrustController>()!.Enabled = false;
            for (var i = 0; i < WarmupFrames; i++)
            {
                yield return 0;
            }

            var recorder = new DrawListRecorder();
            scene.Observer = recorder;
            yield return 0;
            scene.Observer = null;
            using var replay = new DrawListReplay(recorder.Cameras);
            for (var i = 0; i < WarmupFrames; i++)
            {
                replay.DrawFrame();
            }

            var withUi = new List<double>();
            var withoutUi = new List<double>();
            var replayed = new List<double>();
            var draws = new List<double>();
            var triangles = new List<double>();
            ui().CallMilliseconds.Clear();
            for (var round = 0; round < Rounds; round++)
            {
                for (var pass = 0; pass < 2; pass++)
                {
                    var uiOn = pass == 0;
                    ui().On = uiOn;
                    var times = uiOn ? withUi : withoutUi;

                    // The first frame of a block starts after the block before it; its interval is not timed.
                    yield return 0;
                    var last = clock.Elapsed.TotalMilliseconds;
                    for (var i = 0; i < block; i++)
                    {
                        yield return 0;
                        var now = clock.Elapsed.TotalMilliseconds;
                        times.Add(now - last);
                        last = now;
                        if (uiOn)
                        {
                            draws.Add(scene.DrawCalls);
                            triangles.Add(scene.Triangles);
                        }
                    }
                }

                ui().On = true;
                replay.DrawFrame();
                var start = clock.Elapsed.TotalMilliseconds;
                for (var i = 0; i < block; i++)
                {
                    replay.DrawFrame();
                    var now = clock.Elapsed.TotalMilliseconds;
                    replayed.Add(now - start);
                    start = now;
                }
            }

            var game = Percentile(withUi, 0.5);
            var bare = Percentile(withoutUi, 0.5);
            var floor = Percentile(replayed, 0.5);
            results.Add(FormattableString.Invariant(
                $"{name,-9} game {game:F2} ms (p95 {Percentile(withUi, 0.95):F2}), without UI {bare:F2} ms (UI {game - bare:F2} ms, {game / bare:F2}x; its call {Percentile(ui().CallMilliseconds, 0.5):F2} ms), replay {floor:F2} ms (p95 {Percentile(replayed, 0.95):F2}), ratio {game / floor:F2}; {Percentile(draws, 0.5):F0} draws, {Percentile(triangles, 0.5):N0} triangles (replayed {replay.DrawCount} draws, {replay.Triangles:N0} triangles, {recorder.Cameras.Count} camera(s))"));
        }
    }

    private static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Clamp(Math.Round(fraction * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }
}
