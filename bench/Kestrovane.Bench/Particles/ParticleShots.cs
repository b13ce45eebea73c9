using System.Globalization;
using Kestrovane.Desktop;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Desktop.UI;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Particles;

/// <summary>
/// "particle-shots thrust|release|damaged FILE": flies the shipped flight scene headless at 60 fps with thrust
/// held to one second into player control, then opens a 540 × 960 window for one frame and writes it to FILE:
/// "thrust" at that moment, "release" 0.3 s after letting go there, "damaged" with health at 30 % from the pad
/// on (taken on a fresh spark burst). Prints the scene pass's particle draw calls. Needs a display (Xvfb).
/// </summary>
public static class ParticleShots
{
    private const double Step = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        if (args.Length < 3 || args[1] is not ("thrust" or "release" or "damaged"))
        {
            Console.Error.WriteLine("particle-shots thrust|release|damaged FILE");
            return 2;
        }

        var moment = args[1];
        // The effects against the plain sky, where the pixel checks can tell flame from scenery.
        World3DV1.DevelopmentSwitchOff = true;
        Preferences.Store = BenchPreferences.ReturningPlayer();
        Preferences.SetInt("Kestrovane.Tutorial.Intro.v1", 1);
        var host = new HeadlessHost(Step);
        FlightWorldScale.Initialize();
        GameScenes.RegisterAll();
        LaunchPrototypeScene.PanoramicSkyEnabled = false;
        host.LoadScene(GameScenes.LaunchPrototype);
        ShowPlainSky();
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        var thrust = rocket.GetComponent<RocketThrustController>()!;
        var crash = rocket.GetComponent<RocketCrashController>()!;
        var damage = rocket.GetComponent<RocketDamageVisuals>()!;
        if (moment == "damaged")
        {
            crash.ApplyObstacleDamage(crash.MaxHealth * 0.7f);
        }

        host.Input.HoldKey(Key.Space);
        var frames = 0;
        while (frames < 2000 && thrust.LaunchState != RocketLaunchState.PlayerControl)
        {
            host.RunFrame();
            frames++;
        }

        host.RunFrames(60);
        if (moment == "release")
        {
            host.Input.ReleaseKey(Key.Space);
            host.RunFrames(18);
        }
        else if (moment == "damaged")
        {
            // Wait for a fresh burst so the shot shows sparks as well as smoke.
            var sparks = damage.SparksSystem!;
            for (var i = 0; i < 120 && !(sparks.ParticleCount >= 3 && sparks.Particles[^1].Age is > 0.07f and < 0.14f); i++)
            {
                host.RunFrame();
            }
        }

        var visuals = rocket.GetComponent<RocketEngineVisuals>()!;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{moment}: health {crash.HealthPercentage:F0} %, firing {thrust.IsApplyingThrust}, flame {visuals.FlameSystem!.ParticleCount}, core {visuals.CoreFlameSystem!.ParticleCount}, glow {visuals.GlowSystem!.ParticleCount}, trail {visuals.ExhaustSystem!.ParticleCount}, smoke {visuals.SmokeSystem!.ParticleCount}, damage smoke {damage.SmokeSystem!.ParticleCount}, sparks {damage.SparksSystem!.ParticleCount}"));
        var scene = new SceneRenderPass();
        using var window = new DesktopHost(host.Runtime, new DesktopHostOptions { Frames = 1, ScreenshotPath = args[2], Title = "Kestrovane particles" });
        window.AddPass(scene);
        window.WindowOpened += h => h.AddPass(new UiRenderPass());
        window.Run();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"particle draw calls {scene.ParticleDrawCalls}, scene draw calls {scene.DrawCalls}"));
        return 0;
    }

    // A plain blue sky and no clouds behind the rocket, so the pixel checks see only the effects.
    private static void ShowPlainSky()
    {
        GameObject.Find(LaunchPrototypeScene.AtmosphereBackdropName)?.SetActive(false);
        var camera = Camera.Main!;
        if (camera.GetComponent<TerrestrialEnvironmentVisuals>() is { } clouds)
        {
            clouds.Enabled = false;
        }

        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.52f, 0.72f, 0.93f);
    }
}
