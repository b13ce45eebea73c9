using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;

namespace Kestrovane.Recording;

/// <summary>
/// Records every flight of one runtime: the state the flight scene loaded into (clocks, cosmetic generator, saved
/// progress, the frame before), then each frame's time, screen, focus and raw device input as the host's source
/// polled it, and at its end the seeds it drew and how it ended. Watching only: nothing the flight reads changes.
/// Add it to the runtime and give the input frame system <see cref="Wrap"/>'s source, both before the first scene loads.
/// </summary>
public sealed class FlightRecorder : IEngineSystem
{
    private readonly EngineRuntime runtime;
    private readonly string gameVersion;
    private readonly List<FlightRecording> flights = [];
    private readonly InputDeviceState lastPolled = new();
    private RecordedFrame lastFrame;
    private bool anyPolled;
    private Scene? polledScene;

    private (ClockState Clock, SeededRandomState Cosmetic, RecordedFrame Frame, byte[]? Input, KeyValuePair<string, PreferenceValue>[] Preferences)? loading;
    private FlightSetup? setup;
    private FrameEncoder? encoder;
    private FlightObserver? observer;
    private List<(int Frame, FlightCommand Command)> commands = [];

    public FlightRecorder(EngineRuntime runtime, string gameVersion)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        this.gameVersion = gameVersion;
    }

    public int Order => 1100;

    /// <summary>Keeps every recorded flight in <see cref="Flights"/> (for writing them to a file).</summary>
    public bool KeepFlights { get; init; }

    /// <summary>Keeps a flight that beats its rocket's best beside the saved progress (<see cref="BestFlightRecordings"/>).</summary>
    public bool KeepBestFlights { get; init; }

    /// <summary>The flights recorded so far, when <see cref="KeepFlights"/> is set.</summary>
    public IReadOnlyList<FlightRecording> Flights => flights;

    /// <summary>A flight is being recorded now.</summary>
    public bool Recording => encoder is not null;

    /// <summary>Raised as each flight ends, with its recording.</summary>
    public event Action<FlightRecording>? FlightRecorded;

    /// <summary>The host's source, with this recorder reading every frame it polls.</summary>
    public IInputSource Wrap(IInputSource inner) => new RecordingInputSource(inner, this);

    /// <summary>Ends the flight in progress as the run ends (it ended with the run, not with a scene load).</summary>
    public void FinishRun()
    {
        if (encoder is not null)
        {
            Complete(endedWithSceneLoad: false);
        }
    }

    /// <summary>Notes a scripted pilot's command, done between frames before the next one.</summary>
    public void Note(FlightCommand command)
    {
        if (encoder is not null)
        {
            commands.Add((encoder.FrameCount, command));
        }
    }

    void IEngineSystem.OnSceneUnloading()
    {
        if (encoder is not null)
        {
            Complete(endedWithSceneLoad: true);
        }

        // The next scene starts from here: nothing else moves the clock or draws cosmetic numbers before its first frame
        // but the frame counter's step and the scene's own creation hooks, which a replay runs again.
        var store = Preferences.Store;
        var entries = store is PreferenceTable table ? table.Entries.ToArray() : [];
        byte[]? input = null;
        if (anyPolled)
        {
            var whole = new FrameChunks();
            FrameEncoder.WriteWhole(whole, lastFrame, lastPolled);
            input = whole.ToArray();
        }

        loading = (runtime.Clock.CaptureState(), GlobalRandom.Of(runtime).State, CurrentFrame(), input, entries);
    }

    void IEngineSystem.OnAfterLateUpdate() => observer?.Observe();

    internal void OnPolled(InputDeviceState state)
    {
        var frame = CurrentFrame();
        if (!ReferenceEquals(polledScene, runtime.ActiveScene))
        {
            polledScene = runtime.ActiveScene;
            if (loading is { } start && string.Equals(polledScene.Name, FlightWorldScale.FlightSceneName, StringComparison.Ordinal))
            {
                Begin(start);
            }

            loading = null;
        }

        encoder?.Append(frame, state);
        lastPolled.CopyFrom(state);
        lastFrame = frame;
        anyPolled = true;
    }

    private RecordedFrame CurrentFrame() =>
        new(runtime.Clock.UnscaledDeltaTime, Screen.Width, Screen.Height, runtime.IsFocused, runtime.IsPaused);

    private void Begin((ClockState Clock, SeededRandomState Cosmetic, RecordedFrame Frame, byte[]? Input, KeyValuePair<string, PreferenceValue>[] Preferences) start)
    {
        observer = new FlightObserver();
        observer.Bind();
        var tier = observer.Thrust.IsAlive() && observer.Thrust.GetComponent<RocketTierController>() is { } tiers ? tiers.SelectedTier : RocketTier.MK1;

        // The frame counter steps once between the load and this frame; the rest of the clock is as the load found it.
        var clock = start.Clock with { FrameCount = runtime.Clock.FrameCount };
        setup = new FlightSetup
        {
            GameVersion = gameVersion,
            SceneName = runtime.ActiveScene.Name,
            FixedSpatialWorld = FlightWorldScale.ConfiguredFixedSpatialWorld,
            UnitsPerMeter = FlightWorldScale.ConfiguredUnitsPerMeter,
            DesktopPlatform = runtime.IsDesktopPlatform,
            Tier = tier,
            UpgradeLevels = [EnginePowerUpgrade.LoadLevel(tier), FuelCapacityUpgrade.LoadLevel(tier), HullUpgrade.LoadLevel(tier), LateralControlUpgrade.LoadLevel(tier)],
            ControlMode = ControlModePreferences.Load(),
            RunSeed = null,
            WindSeed = null,
            Cosmetic = start.Cosmetic,
            Clock = clock,
            PreviousFrame = start.Frame,
            PreviousInput = start.Input,
            Preferences = start.Preferences,
        };
        encoder = new FrameEncoder();
    }

    private void Complete(bool endedWithSceneLoad)
    {
        var recording = new FlightRecording
        {
            Setup = setup! with { RunSeed = observer!.RunSeed, WindSeed = observer.WindSeed },
            FrameCount = encoder!.FrameCount,
            Frames = encoder.Finish(),
            EndedWithSceneLoad = endedWithSceneLoad,
            Outcome = observer.Outcome(endedWithSceneLoad),
            Commands = commands,
        };
        commands = [];
        encoder = null;
        observer = null;
        setup = null;
        if (KeepFlights)
        {
            flights.Add(recording);
        }

        if (KeepBestFlights)
        {
            BestFlightRecordings.KeepIfBest(recording);
        }

        FlightRecorded?.Invoke(recording);
    }
}
