using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Scenes;

namespace Kestrovane.Bench;

/// <summary>
/// "camera [FRAMES]": the flight camera's late update in the shipped flight scene, headless, thrust held,
/// in both world modes. Two probes at priorities 19 and 21 bracket the camera (the only late-update
/// component at 20) and record its time and allocated bytes per frame.
/// </summary>
public static class CameraBench
{
    internal const string SceneName = "LaunchPrototype";

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var n) ? n : 1500;
        Preferences.Store = BenchPreferences.ReturningPlayer();
        Preferences.SetInt("Kestrovane.Tutorial.Intro.v1", 1);
        foreach (var spatial in new[] { true, false })
        {
            var (median, p95, allocated) = Measure(spatial, frames);
            Console.WriteLine(FormattableString.Invariant(
                $"camera late update, {(spatial ? "spatial world" : "classic world")}, {frames} frames after warm-up: median {median * 1000:F2} µs, p95 {p95 * 1000:F2} µs, allocated {allocated} bytes"));
        }

        return 0;
    }

    private static (double Median, double P95, long Allocated) Measure(bool spatialWorld, int frames)
    {
        FlightWorldScale.FixedSpatialWorldOverride = spatialWorld;
        var host = new HeadlessHost(0.02);
        FlightWorldScale.Initialize();
        SceneManager.RegisterScene(SceneName, BuildScene);
        host.LoadScene(SceneName);
        host.Input.HoldKey(Key.Space);
        // Warm up past the countdown, then give the tiered JIT time to finish its optimised code
        // (it promotes a method after its first calls, then again after counting calls at tier 0).
        host.RunFrames(120);
        Thread.Sleep(300);
        host.RunFrames(60);
        Thread.Sleep(300);

        var before = GameObject.FindFirstObjectByType<BeforeCamera>()!;
        var after = GameObject.FindFirstObjectByType<AfterCamera>()!;
        var times = new double[frames];
        long allocated = 0;
        for (var i = 0; i < frames; i++)
        {
            // Bank taps now and then so the framing has sideways work to do.
            if (i % 200 < 10)
            {
                host.Input.HoldKey(Key.D);
            }
            else
            {
                host.Input.ReleaseKey(Key.D);
            }

            host.RunFrame();
            times[i] = (after.Timestamp - before.Timestamp) * 1000.0 / Stopwatch.Frequency;
            allocated += after.Allocated - before.Allocated;
        }

        Array.Sort(times);
        return (times[frames / 2], times[frames * 95 / 100], allocated);
    }

    /// <summary>The shipped flight scene with the flight camera follow in place of its stand-in camera.</summary>
    internal static void BuildScene()
    {
        LaunchPrototypeScene.Build();
        var cameraObject = GameObject.Find("Main Camera")!;
        if (cameraObject.GetComponent<VerticalCameraFollow>() is null)
        {
            // The scene's stand-in follow also runs late at priority 20; the flight camera replaces it.
            foreach (var component in cameraObject.Components.ToArray())
            {
                if (component is Behaviour and not Engine.Rendering.Camera)
                {
                    EngineObject.DestroyImmediate(component);
                }
            }

            var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!.Transform;
            cameraObject.Transform.SetPositionAndRotation(rocket.Position + new Vector3(0f, 6f, -14f), Rotations.Euler(12f, 0f, 0f));
            cameraObject.AddComponent<VerticalCameraFollow>(follow =>
            {
                follow.target = rocket;
                follow.spatialHullRoot = rocket.Find(LaunchPrototypeScene.VisualRootName);
            });
        }

        var probes = new GameObject("Camera Bench Probes");
        probes.AddComponent<BeforeCamera>();
        probes.AddComponent<AfterCamera>();
    }

    [UpdatePriority(19)]
    internal sealed class BeforeCamera : Behaviour
    {
        public long Timestamp { get; private set; }

        public long Allocated { get; private set; }

        protected override void LateUpdate()
        {
            Allocated = GC.GetAllocatedBytesForCurrentThread();
            Timestamp = Stopwatch.GetTimestamp();
        }
    }

    [UpdatePriority(21)]
    internal sealed class AfterCamera : Behaviour
    {
        public long Timestamp { get; private set; }

        public long Allocated { get; private set; }

        protected override void LateUpdate()
        {
            Timestamp = Stopwatch.GetTimestamp();
            Allocated = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
