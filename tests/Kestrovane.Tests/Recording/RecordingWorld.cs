using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Recording;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;
using Kestrovane.Tests.Presentation.UI;

namespace Kestrovane.Tests.Recording;

/// <summary>
/// The shipped flight scene in a headless world whose frames a <see cref="FlightRecorder"/> records, flown through a
/// scripted device of its own; the real encounter settings and the start-up hooks that add the obstacle field and
/// the pickups, so both are the game's.
/// </summary>
public sealed class RecordingWorld : IDisposable
{
    public RecordingWorld(bool fixedSpatialWorld, Action<MemoryPreferenceStore>? seed = null, bool record = true)
    {
        TestRuntime.Ensure();
        Screen.Reset();
        Screen.SetSize(540, 960);
        TextMeasure.Current = new HeadlessTextMeasurer();
        World = new FlightTestWorld(fixedSpatialWorld: fixedSpatialWorld);
        Resources.Unregister(FlightEncounterSettings.ResourcePath);
        FlightWorldScale.FixedSpatialWorldOverride = fixedSpatialWorld;
        FlightWorldScale.ResetForTests();
        FlightWorldScale.Initialize();
        seed?.Invoke((MemoryPreferenceStore)Preferences.Store);

        // A known field and cosmetic sequence, so each test flies the same flight every time (the recording keeps
        // them like any other seed; the fixture's dispose lets go of the field's).
        ObstacleManager.SeedOverride = FieldSeed;
        GlobalRandom.InitState(FieldSeed);
        var runtime = World.Host.Runtime;
        Recorder = new FlightRecorder(runtime, "test") { KeepFlights = true };

        // A second input frame system, after the host's: its input is the one the game reads, polled through the recorder.
        if (record)
        {
            runtime.AddSystem(Recorder);
        }

        runtime.AddSystem(new InputFrameSystem(new InputSystem(), record ? Recorder.Wrap(Input) : Input));
        // Every hook the game runs before its first scene, the models too: without them the field and the pickups
        // build nothing, and the flight would fly one way alone and another after any test that left them registered.
        ObstacleModels.Register();
        PickupModels.Register();
        ObstacleManager.Register();
        AirbornePickupManager.Register();
        GameScenes.RegisterAll();
        World.Host.LoadScene(GameScenes.LaunchPrototype);
    }

    public const int FieldSeed = 29;

    public FlightTestWorld World { get; }

    public FlightRecorder Recorder { get; }

    public ScriptedInput Input { get; } = new();

    public RocketThrustController Thrust => GameObject.FindFirstObjectByType<RocketThrustController>()!;

    public RocketCrashController Crash => Thrust.GetComponent<RocketCrashController>()!;

    /// <summary>Runs frames of varying length, as a window's clock gives them, until <paramref name="done"/> or the cap.</summary>
    public void RunUntil(Func<bool> done, int maximumFrames = 20_000)
    {
        for (var i = 0; i < maximumFrames && !done(); i++)
        {
            Frame(i);
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(i);
        }
    }

    public void Tap(Key key)
    {
        Input.HoldKey(key);
        Frames(2);
        Input.ReleaseKey(key);
        Frames(2);
    }

    public void Click(GameObject target)
    {
        Input.MoveMouse(MenuWorld.Centre(target));
        Frames(1);
        Input.PressMouse(MouseButton.Left);
        Frames(2);
        Input.ReleaseMouse(MouseButton.Left);
        Frames(2);
    }

    /// <summary>The flight so far, ended as the run would end it.</summary>
    public FlightRecording Finish()
    {
        Recorder.FinishRun();
        return Recorder.Flights[^1];
    }

    // 16.6 ms give or take a little, the way wall-clock frames come: every step boundary lands differently.
    private void Frame(int i) => World.Host.RunFrame((1.0 / 60.0) + ((i * 7919) % 13 - 6) * 0.0003);

    public void Dispose()
    {
        // Left registered, the hooks would add obstacles and pickups to every later test's flight.
        ObstacleManager.Unregister();
        AirbornePickupManager.Unregister();
        World.Dispose();
        Screen.Reset();
    }
}
