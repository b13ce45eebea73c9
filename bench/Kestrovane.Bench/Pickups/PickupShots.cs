using System.Globalization;
using System.Numerics;
using Kestrovane.Desktop;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Pickups;

/// <summary>
/// "pickup-shot spatial|classic can|shield|shell ALTITUDE FILE": climbs an upgraded MK5 straight up the shipped
/// flight headless to ALTITUDE meters, then places a fuel can (or drops a shield pickup) the way the pickup
/// manager does and flies on until it has come well into view, or switches the shield on; then opens a
/// 540 × 960 window for one frame and writes it to FILE. Needs a display (Xvfb).
/// </summary>
public static class PickupShots
{
    private const double Step = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        if (args.Length < 5 || !float.TryParse(args[3], CultureInfo.InvariantCulture, out var altitude))
        {
            Console.Error.WriteLine("pickup-shot spatial|classic can|shield|shell ALTITUDE FILE");
            return 2;
        }

        Preferences.Store = BenchPreferences.UpgradedMk5();

        FlightWorldScale.FixedSpatialWorldOverride = args[1] == "spatial";
        var host = new HeadlessHost(Step);
        StartupHooks.RunOnce(GameStartupHooks.AddTo);
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.LaunchPrototype);
        host.Input.HoldKey(Key.Space);
        var manager = GameObject.FindFirstObjectByType<AirbornePickupManager>(includeInactive: true)!;
        var frames = 0;
        host.RunFrame();
        while (frames++ < 60 * 200 && manager.Encounters is { } encounters && encounters.Altitude < altitude && !encounters.Crashed)
        {
            host.RunFrame();
        }

        var shown = args[2] switch
        {
            "can" => BringIn(host, manager, AirbornePickup.FuelKind),
            "shield" => BringIn(host, manager, AirbornePickup.ShieldKind),
            _ => ShieldOn(host, manager),
        };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{args[1]} {args[2]}: {manager.Encounters?.Altitude:F0} m after {frames} frames, {(shown ? "shown" : "NOT shown")}"));
        using var window = new DesktopHost(host.Runtime, new DesktopHostOptions { Frames = 1, ScreenshotPath = args[4], Title = "Kestrovane pickups" });
        window.AddPass(new SceneRenderPass());
        window.Run();
        return shown ? 0 : 1;
    }

    // Places the pickup as the manager would (retrying each frame until a spot is found), then flies until it is well inside the view.
    private static bool BringIn(HeadlessHost host, AirbornePickupManager manager, int kind)
    {
        var encounters = manager.Encounters!;
        AirbornePickup? pickup = null;
        for (var i = 0; i < 60 * 30 && pickup is null; i++)
        {
            var candidate = kind == AirbornePickup.FuelKind ? manager.AvailableFuel() : manager.TutorialShieldPickup;
            var motion = default(FuelCanMotion);
            var position = default(Vector3);
            var found = candidate is not null && candidate.Ready && (kind == AirbornePickup.FuelKind
                ? manager.TryFuelPosition(candidate, out position, out motion)
                : manager.TryPosition(candidate, out position));
            if (found && encounters.IsOutsideRenderedView(candidate!.EnvelopeAt(position), 0.04f))
            {
                candidate.Activate(position, motion);
                pickup = candidate;
            }
            else
            {
                host.RunFrame();
            }
        }

        for (var i = 0; pickup is not null && i < 60 * 10; i++)
        {
            host.RunFrame();
            if (!pickup.GameObject.ActiveSelf)
            {
                return false;
            }

            if (encounters.ProjectBounds(pickup.VisibleBounds, out var rect) && rect.XMin > 0.05f && rect.XMax < 0.95f && rect.YMin > 0.55f && rect.YMax < 0.9f)
            {
                return true;
            }
        }

        return false;
    }

    private static bool ShieldOn(HeadlessHost host, AirbornePickupManager manager)
    {
        manager.Collect(AirbornePickup.ShieldKind);
        host.RunFrame();
        return manager.Shield is { Active: true };
    }
}
