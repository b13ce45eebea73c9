using System.Diagnostics;
using System.Globalization;
using Kestrovane.Content;
using Kestrovane.Desktop;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Desktop.UI;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Scenery;

/// <summary>
/// The sky, backdrop and cloud cards of the flight scene, with the rocket on the pad:
/// "sky-shot METERS FILE [backdrop|sky] [YAW] [PITCH] [SECONDS]" writes one 540 × 960 frame with the visual
/// altitude pinned and the stand-in ground hidden (backdrop: the panoramic sky off, so the backdrop shows alone;
/// YAW and PITCH in degrees aim the camera instead of the flight camera; SECONDS of game time pass first);
/// "sky-cost [FRAMES]" alternates, every 30 frames of an uncapped window with the HUD on, between the full sky
/// (sky blend and cards), neither (a plain clear) and the backdrop alone, and prints each one's median frame;
/// "sky-headless [after-menu]" prints the nine textures' generation time (as the process's first work, or once
/// the menu has run as in the game) and the three components' cost and allocation per frame;
/// "sky-reload [FLIGHTS]" times the first flight's load (which makes the textures) and then FLIGHTS more loads
/// of the flight, each with its first frame, which reuse them.
/// </summary>
public static class SkyBench
{
    private const int BlockFrames = 30;

    public static int Run(string[] args)
    {
        // The sky, backdrop and cards as they are before the generated world takes them over.
        World3DV1.DevelopmentSwitchOff = true;
        return args[0] switch
        {
            "sky-shot" when args.Length >= 3 => Shot(args),
            "sky-cost" => Cost(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1800),
            "sky-headless" => Headless(warm: args.Length > 1 && args[1] == "after-menu"),
            "sky-reload" => Reload(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("sky-shot METERS FILE [backdrop|sky] [YAW] [PITCH] [SECONDS] | sky-cost [FRAMES] | sky-headless [after-menu] | sky-reload [FLIGHTS]");
        return 2;
    }

    private static HeadlessHost LoadFlight(bool panoramicSky)
    {
        Preferences.Store = new MemoryPreferenceStore();
        LaunchPrototypeScene.PanoramicSkyEnabled = panoramicSky;
        var host = new HeadlessHost();
        FlightWorldScale.Initialize();
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.LaunchPrototype);
        return host;
    }

    private static int Shot(string[] args)
    {
        var meters = float.Parse(args[1], CultureInfo.InvariantCulture);
        var backdrop = args.Length > 3 && args[3] == "backdrop";
        var yaw = args.Length > 4 ? float.Parse(args[4], CultureInfo.InvariantCulture) : float.NaN;
        var pitch = args.Length > 5 ? float.Parse(args[5], CultureInfo.InvariantCulture) : 2f;
        var seconds = args.Length > 6 ? double.Parse(args[6], CultureInfo.InvariantCulture) : 1.0;
        RocketAtmosphereController.PinnedVisualAltitude = meters;
        var host = LoadFlight(!backdrop);
        // The flat stand-in ground would cover everything below the horizon; the sky is what is looked at here.
        GameObject.Find("GroundVisual")!.SetActive(false);

        var camera = Camera.Main!;
        if (float.IsFinite(yaw))
        {
            camera.GetComponent<VerticalCameraFollow>()!.Enabled = false;
            camera.Transform.Rotation = Rotations.Euler(pitch, yaw, 0f);
        }

        host.RunSeconds(seconds);
        using var window = new DesktopHost(host.Runtime, new DesktopHostOptions { Frames = 2, ScreenshotPath = args[2], Title = "Kestrovane sky" });
        window.AddPass(new SceneRenderPass());
        window.Run();
        Console.WriteLine(FormattableString.Invariant($"{meters} m{(backdrop ? ", backdrop alone" : "")}: {window.Statistics.LastRenderCounts.DrawCalls} draw calls, {window.Statistics.LastRenderCounts.Triangles} triangles"));
        return 0;
    }

    private static int Cost(int frames)
    {
        Preferences.Store = new MemoryPreferenceStore();
        FlightWorldScale.Initialize();
        GameScenes.RegisterAll();
        var runtime = new EngineRuntime { VSyncCount = 0, TargetFrameRate = -1 };
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960, Frames = frames, Title = "Kestrovane bench", Uncapped = true });
        var pass = new AlternatingSkyPass(new SceneRenderPass(), warmupFrames: 120);
        host.AddPass(pass);
        host.WindowOpened += h => h.AddPass(new UiRenderPass());
        host.Run(() =>
        {
            runtime.LoadSceneNow(GameScenes.LaunchPrototype);

            // The countdown never starts: the rocket stays on the pad for the whole run.
            GameObject.FindFirstObjectByType<RocketThrustController>()!.Enabled = false;
        });
        var full = Median(pass.Times[0]);
        var plain = Median(pass.Times[1]);
        var backdrop = Median(pass.Times[2]);
        Console.WriteLine(FormattableString.Invariant(
            $"flight at the pad, HUD on, 540x960: sky blend + cards median {full:F3} ms ({pass.DrawCalls[0]} draw calls), plain clear {plain:F3} ms ({pass.DrawCalls[1]}), backdrop alone {backdrop:F3} ms ({pass.DrawCalls[2]}); sky blend + cards add {full - plain:F3} ms, the backdrop {backdrop - plain:F3} ms ({pass.Times[0].Count}/{pass.Times[1].Count}/{pass.Times[2].Count} frames)"));
        return 0;
    }

    private static int Headless(bool warm)
    {
        if (warm)
        {
            // As in the game: the menu has been up a moment (and the runtime has settled) before the first flight.
            Preferences.Store = new MemoryPreferenceStore();
            GameScenes.RegisterAll();
            var menu = new HeadlessHost();
            menu.LoadScene(GameScenes.MainMenu);
            menu.RunFrames(120);
            Thread.Sleep(1000);
        }

        var generation = Stopwatch.StartNew();
        Func<Texture2D>[] makers =
        [
            () => SkyPanoramas.Ground, () => SkyPanoramas.UpperAtmosphere, () => SkyPanoramas.CloudOcean,
            () => CloudCardTextures.NearOne, () => CloudCardTextures.NearTwo, () => CloudCardTextures.MidOne,
            () => CloudCardTextures.MidTwo, () => CloudCardTextures.FarOne, () => CloudCardTextures.FarTwo,
        ];
        var textures = new Texture2D[makers.Length];
        var each = new double[makers.Length];
        for (var i = 0; i < makers.Length; i++)
        {
            var start = generation.Elapsed.TotalMilliseconds;
            textures[i] = makers[i]();
            each[i] = generation.Elapsed.TotalMilliseconds - start;
        }

        generation.Stop();
        var texels = textures.Sum(t => (long)t.Width * t.Height);
        Console.WriteLine(FormattableString.Invariant(
            $"nine textures (3 panoramas {SkyPanoramas.Width}x{SkyPanoramas.Height}, 6 cards {CloudCardTextures.Width}x{CloudCardTextures.Height}; {texels} texels, {texels * 4 / 1024} KiB): generated in {generation.Elapsed.TotalMilliseconds:F0} ms{(warm ? " after the menu" : " as the first work of the process")}, once per process ({string.Join(", ", each.Select(ms => ms.ToString("F0", CultureInfo.InvariantCulture)))} ms each)"));

        var host = LoadFlight(panoramicSky: true);
        var camera = Camera.Main!;
        Behaviour[] components =
        [
            GameObject.FindFirstObjectByType<RocketAtmosphereController>()!,
            camera.GetComponent<World360EnvironmentController>()!,
            camera.GetComponent<TerrestrialEnvironmentVisuals>()!,
        ];
        host.RunFrames(300);
        foreach (var meters in new[] { 0f, 5500f, 12_000f, 40_000f })
        {
            RocketAtmosphereController.PinnedVisualAltitude = meters;
            const int Iterations = 20_000;
            for (var i = 0; i < 2000; i++)
            {
                RunAll(components);
            }

            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Iterations; i++)
            {
                RunAll(components);
            }

            clock.Stop();
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Iterations;
            Console.WriteLine(FormattableString.Invariant(
                $"at {meters} m: atmosphere + sky blend + cards {clock.Elapsed.TotalMilliseconds * 1000.0 / Iterations:F2} µs per frame, {bytes:F1} bytes per frame"));
        }

        return 0;
    }

    private static int Reload(int flights)
    {
        var clock = Stopwatch.StartNew();
        var host = LoadFlight(panoramicSky: true);
        host.RunFrame();
        var first = clock.Elapsed.TotalMilliseconds;

        var times = new List<double>();
        for (var i = 0; i < flights; i++)
        {
            clock.Restart();
            host.LoadScene(GameScenes.LaunchPrototype);
            host.RunFrame();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine(FormattableString.Invariant(
            $"first flight (makes the nine textures): {first:F0} ms; each later flight, textures reused: median {Median(times):F1} ms, slowest {times.Max():F1} ms over {flights} loads (load and first frame)"));
        return 0;
    }

    private static void RunAll(Behaviour[] components)
    {
        foreach (var component in components)
        {
            component.CallLateUpdate();
        }
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>Switches between the full sky, a plain clear and the backdrop alone every 30 frames, timing each frame.</summary>
    private sealed class AlternatingSkyPass(SceneRenderPass inner, int warmupFrames) : IRenderPass
    {
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double last = double.NaN;
        private int frame;
        private int mode;

        public int Order => inner.Order;

        public List<double>[] Times { get; } = [[], [], []];

        public int[] DrawCalls { get; } = new int[3];

        public void Render(EngineRuntime runtime, GameArea area)
        {
            var now = clock.Elapsed.TotalMilliseconds;
            if (!double.IsNaN(last) && frame > warmupFrames && (frame - 1) % BlockFrames != 0)
            {
                Times[mode].Add(now - last);
            }

            mode = frame / BlockFrames % 3;
            Apply(mode);
            inner.Render(runtime, area);
            DrawCalls[mode] = inner.DrawCalls;
            frame++;
            last = now;
        }

        public void Dispose() => inner.Dispose();

        // 0: the panoramic sky and the cards; 1: neither (a solid clear); 2: the backdrop alone.
        private static void Apply(int mode)
        {
            if (Camera.Main is not { } camera || camera.GetComponent<TerrestrialEnvironmentVisuals>() is not { } clouds)
            {
                return;
            }

            camera.ClearFlags = mode == 0 ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
            foreach (var card in clouds.CloudLayers)
            {
                card.Renderer.Enabled = mode == 0;
            }

            GameObject.Find(LaunchPrototypeScene.AtmosphereBackdropName)!.GetComponent<MeshRenderer>()!.Enabled = mode == 2;
        }
    }
}
