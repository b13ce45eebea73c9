using System.Globalization;
using System.Numerics;
using Kestrovane.Desktop;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Scenes;

namespace Kestrovane.Bench;

/// <summary>
/// "camera-shot spatial|classic pad|climb|crash|tree FILE": flies the shipped flight scene with the flight camera
/// headless (thrust until dry, bank taps every 4 s) up to the moment, then opens a 540 × 960 window for one
/// frame and writes it to FILE. "tree" is the crash, once the camera has settled too, with the generated world
/// moved so that the largest tree of the launch area stands between the camera and the wreck. Needs a display (Xvfb).
/// </summary>
public static class CameraShots
{
    /// <summary>
    /// Seconds per frame, given to the host and added to elapsed alike, so that elapsed follows
    /// simulated time.
    /// </summary>
    private const double Step = 0.02;

    public static int Run(string[] args)
    {
        if (args.Length < 4)
        {
            Console.Error.WriteLine("camera-shot spatial|classic pad|climb|crash|tree FILE");
            return 2;
        }

        Preferences.Store = BenchPreferences.ReturningPlayer();
        Preferences.SetInt("Kestrovane.Tutorial.Intro.v1", 1);
        FlightWorldScale.FixedSpatialWorldOverride = args[1] == "spatial";
        var host = new HeadlessHost(Step);
        FlightWorldScale.Initialize();
        SceneManager.RegisterScene(CameraBench.SceneName, CameraBench.BuildScene);
        host.LoadScene(CameraBench.SceneName);
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        var thrust = rocket.GetComponent<RocketThrustController>()!;
        var crash = rocket.GetComponent<RocketCrashController>()!;
        var body = rocket.GetComponent<Rigidbody>()!;

        var elapsed = 0.0;
        double? control = null;
        double? settled = null;
        while (elapsed < 150 && !Reached(args[2], elapsed, control, settled))
        {
            if (thrust.LaunchState == RocketLaunchState.PlayerControl)
            {
                control ??= elapsed;
            }

            var phase = (elapsed - (control ?? elapsed)) % 4.0;
            Hold(host.Input, Key.Space, thrust.CurrentFuel > 0f);
            Hold(host.Input, Key.D, control is not null && (phase < 0.1 || phase is >= 2.0 and < 2.1));
            Hold(host.Input, Key.A, control is not null && phase is >= 1.0 and < 1.2);
            host.RunFrame();
            elapsed += Step;
            if (settled is null && crash.ResultsReady && body.Constraints == RigidbodyConstraints.FreezeAll)
            {
                settled = elapsed;
            }
        }

        if (args[2] == "tree")
        {
            PlantTreeBeforeTheWreck(rocket);
            host.RunFrames(10);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{args[1]} {args[2]}: {elapsed:F2} s, rocket at {rocket.Transform.Position}, crashed {crash.IsCrashed}, camera at {Camera.Main!.Transform.Position}"));
        using var window = new DesktopHost(host.Runtime, new DesktopHostOptions { Frames = 1, ScreenshotPath = args[3], Title = "Kestrovane camera" });
        window.AddPass(new SceneRenderPass());
        window.Run();
        return 0;
    }

    // Moves the generated world sideways so the largest launch-area tree stands a third of the way from the camera to the wreck.
    private static void PlantTreeBeforeTheWreck(GameObject rocket)
    {
        var world = GameObject.FindFirstObjectByType<World3DV1>();
        if (world?.Root is not { } root)
        {
            return;
        }

        var wreck = rocket.GetComponentsInChildren<MeshRenderer>().Select(r => r.Bounds.Center).Aggregate(Vector3.Zero, (sum, c) => sum + c)
            / MathF.Max(1, rocket.GetComponentsInChildren<MeshRenderer>().Length);
        var eye = Camera.Main!.Transform.Position;
        var tree = World3DV1.PlanVegetation().Where(p => p.IsTree).MaxBy(p => p.Size);
        var foot = root.Transform.TransformPoint(tree.Foot);
        var place = Vector3.Lerp(eye, wreck, 1f / 3f);
        world.Transform.Position += new Vector3(place.X - foot.X, 0f, place.Z - foot.Z);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tree of size {tree.Size:F2} at {place} between the camera at {eye} and the wreck at {wreck}"));
    }

    private static bool Reached(string moment, double elapsed, double? control, double? settled) => moment switch
    {
        "pad" => elapsed >= 1.5,
        "climb" => control is not null && elapsed - control.Value >= 6.0,
        "tree" => settled is not null && elapsed - settled.Value >= 4.0,
        _ => settled is not null && elapsed - settled.Value >= 1.0,
    };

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
