/*
 * Builds a complete launch flight for the obstacle tests on the headless runtime and hands out the
 * components they read or drive. The constructor works in a fixed order: runtime and screen, then
 * the settings under their resource path, then the rocket's preferences, and only after that the
 * scene, so that it starts with all of them in place. Tests then advance time with Frame, Frames
 * or FlyToPlayerControl. The settings and the obstacle hook are registered outside the instance,
 * so each flight has to be disposed.
 */
using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Progression;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Obstacles;

/// <summary>
/// The shipped flight scene with the shipped encounter settings (changed as the test says), the obstacle
/// models and the start-up hook that adds the obstacle manager; one physics step per frame.
/// </summary>
public sealed class ObstacleFlight : IDisposable
{
    /// <summary>
    /// Seconds per frame: 50 frames make one second, which is how the frame counts in the tests are
    /// to be read.
    /// </summary>
    public const double Step = 0.02;

    public ObstacleFlight(bool fixedSpatialWorld = false, Action<FlightEncounterSettings>? configure = null, bool strongRocket = false)
    {
        TestRuntime.Ensure();
        Screen.Reset();
        Screen.SetSize(540, 960);
        TextMeasure.Current = new HeadlessTextMeasurer();
        World = new FlightTestWorld(fixedSpatialWorld: fixedSpatialWorld);
        World.Host.FrameSeconds = Step;
        // Dropped first, so that Load does not pick up settings that an earlier flight registered
        // and changed.
        Resources.Unregister(FlightEncounterSettings.ResourcePath);
        Settings = FlightEncounterSettings.Load()!;
        Settings.useFixedSpatialWorld = fixedSpatialWorld;
        // Runs before the settings are registered, so whatever loads them from here on sees the
        // test's changes.
        configure?.Invoke(Settings);
        Resources.Register(FlightEncounterSettings.ResourcePath, Settings);
        FlightWorldScale.ResetForTests();
        FlightWorldScale.Initialize();
        if (strongRocket)
        {
            SelectUpgradedMk5();
        }

        ObstacleModels.Register();
        ObstacleManager.Register();
        World.Load(LaunchPrototypeScene.Build);
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        Thrust = rocket.GetComponent<RocketThrustController>()!;
        Crash = rocket.GetComponent<RocketCrashController>()!;
        Body = rocket.GetComponent<Rigidbody>()!;
        Manager = GameObject.FindFirstObjectByType<ObstacleManager>(includeInactive: true)!;
        Camera = GameObject.FindFirstObjectByType<VerticalCameraFollow>()!;
    }

    public FlightTestWorld World { get; }

    public FlightEncounterSettings Settings { get; }

    public RocketThrustController Thrust { get; }

    public RocketCrashController Crash { get; }

    public Rigidbody Body { get; }

    public ObstacleManager Manager { get; }

    public VerticalCameraFollow Camera { get; }

    public void Frame() => World.Host.RunFrame();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Holds thrust through the launch until the pilot has control.</summary>
    public void FlyToPlayerControl()
    {
        World.Host.Input.HoldKey(Engine.Input.Key.Space);
        // The limit of 1000 frames, 20 seconds of flight, turns a launch that never hands over
        // control into a failed assertion instead of an endless loop. Space is still held on
        // return; a test that wants no thrust has to release it.
        for (var i = 0; i < 1000 && Thrust.LaunchState != RocketLaunchState.PlayerControl; i++)
        {
            Frame();
        }

        Assert.Equal(RocketLaunchState.PlayerControl, Thrust.LaunchState);
    }

    public void Dispose()
    {
        // The settings may be spoiled on purpose: a runtime created after this one must not start from them.
        Resources.Unregister(FlightEncounterSettings.ResourcePath);
        ObstacleManager.Unregister();
        World.Dispose();
    }

    /// <summary>
    /// Has to run before the scene is loaded, because the choice of rocket and its upgrade levels
    /// reach the flight only through the stored preferences.
    /// </summary>
    private static void SelectUpgradedMk5()
    {
        foreach (var model in new[] { "MK2", "MK3", "MK4", "MK5" })
        {
            Preferences.SetInt($"Kestrovane.Rocket.{model}.Unlocked", 1);
        }

        Preferences.SetInt("Kestrovane.RocketTier.Selected", (int)RocketTier.MK5);
        Preferences.SetInt("Kestrovane.EnginePower.PerRocketMigrationComplete", 1);
        foreach (var track in new[] { "EnginePower", "FuelCapacity", "Hull", "LateralControl" })
        {
            Preferences.SetInt($"Kestrovane.{track}.MK5.Level", 5);
        }
    }
}
