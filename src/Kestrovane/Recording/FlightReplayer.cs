using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Recording;

/// <summary>
/// Flies one recorded flight again: puts the runtime where the recorded one stood as the flight scene loaded (clocks,
/// screen, cosmetic generator, seeds, saved progress on an in-memory store, the frame before), loads the flight and
/// hands out the recorded frames one by one; the host runs each with its recorded time. At the end it tells how the
/// replayed flight ended. The player's own store is never written: it is put back when the replay finishes.
/// </summary>
public sealed class FlightReplayer : IEngineSystem
{
    private readonly FlightRecording recording;
    private readonly EngineRuntime runtime;
    private readonly ReplayInputSource source;
    private readonly FrameDecoder decoder;
    private readonly FlightObserver observer = new();
    private IPreferenceStore? playerStore;
    private int? previousRunSeed;
    private int? previousWindSeed;

    // The recording's platform decides the menus' buttons only while it flies: a headless recording replayed in the
    // window must leave the menu it returns to with its QUIT.
    private (EngineRuntime Runtime, bool DesktopPlatform)? previousPlatform;
    private bool seedsOverridden;
    private int framesRun;
    private int nextCommand;
    private bool loaded;

    private FlightReplayer(FlightRecording recording, EngineRuntime runtime, ReplayInputSource source)
    {
        this.recording = recording;
        this.runtime = runtime;
        this.source = source;
        decoder = new FrameDecoder(recording.Frames);
    }

    public int Order => 1100;

    /// <summary>How the replayed flight ended, once it has (null before).</summary>
    public FlightOutcome? Outcome { get; private set; }

    /// <summary>Every recorded frame has been handed out and the flight's end has been read.</summary>
    public bool Finished => Outcome is not null;

    /// <summary>Why this build cannot replay <paramref name="recording"/> exactly, or null when it can.</summary>
    public static string? Incompatibility(FlightRecording recording, string gameVersion)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var setup = recording.Setup;
        if (!string.Equals(setup.GameVersion, gameVersion, StringComparison.Ordinal))
        {
            return $"it was recorded by Kestrovane {setup.GameVersion}, and this is {gameVersion}";
        }

        if (setup.FixedSpatialWorld != FlightWorldScale.ConfiguredFixedSpatialWorld)
        {
            return setup.FixedSpatialWorld ? "it was flown in the fixed spatial world, and this run flies the classic one" : "it was flown in the classic world, and this run flies the fixed spatial one";
        }

        if (BitConverter.SingleToUInt32Bits(setup.UnitsPerMeter) != BitConverter.SingleToUInt32Bits(FlightWorldScale.ConfiguredUnitsPerMeter))
        {
            return FormattableString.Invariant($"it was flown at {setup.UnitsPerMeter} world units per meter, and this run flies at {FlightWorldScale.ConfiguredUnitsPerMeter}");
        }

        return null;
    }

    /// <summary>
    /// Starts replaying <paramref name="recording"/> in <paramref name="runtime"/>, whose input frame system polls
    /// <paramref name="source"/> and reads <paramref name="input"/>: the flight scene is loaded when this returns.
    /// </summary>
    public static FlightReplayer Start(FlightRecording recording, EngineRuntime runtime, InputSystem input, ReplayInputSource source)
    {
        ArgumentNullException.ThrowIfNull(recording);
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(source);
        var replayer = runtime.AddSystem(new FlightReplayer(recording, runtime, source));
        replayer.Load(input);
        return replayer;
    }

    /// <summary>Frames run so far.</summary>
    public int FramesRun => framesRun;

    /// <summary>
    /// Runs the whole recording headless in a runtime of its own; returns how the replayed flight ended, with the
    /// frames it ran (fewer than recorded when it left the flight scene early).
    /// </summary>
    public static FlightOutcome ReplayHeadless(FlightRecording recording, out int framesRun)
    {
        ArgumentNullException.ThrowIfNull(recording);
        var previous = EngineRuntime.Current;
        var runtime = new EngineRuntime();
        var input = new InputSystem();
        var source = new ReplayInputSource();
        runtime.AddSystem(new InputFrameSystem(input, source));
        try
        {
            var replayer = Start(recording, runtime, input, source);
            while (replayer.TryNextFrame(out var delta))
            {
                runtime.RunFrame(delta);
                replayer.AfterFrame();
            }

            framesRun = replayer.FramesRun;
            return replayer.Outcome!;
        }
        finally
        {
            previous.MakeCurrent();
        }
    }

    /// <summary>
    /// Sets the runtime up for the next recorded frame (screen, focus) and gives the time to run it with; false once
    /// the frames are done, when <see cref="Outcome"/> holds the end.
    /// </summary>
    public bool TryNextFrame(out double deltaSeconds)
    {
        deltaSeconds = 0;
        if (Finished)
        {
            return false;
        }

        if (!decoder.TryNext(out var frame))
        {
            End();
            return false;
        }

        RunCommands();
        Screen.SetSize(frame.Width, frame.Height);
        runtime.SetFocus(frame.Focused);
        runtime.SetPaused(frame.Paused);
        deltaSeconds = frame.DeltaSeconds;
        return true;
    }

    /// <summary>Called after each replayed frame.</summary>
    public void AfterFrame()
    {
        framesRun++;
        if (seedsOverridden && framesRun == 1)
        {
            // The field draws its seed in its first frame and the wind at creation: both are taken by now.
            RestoreSeeds();
        }
    }

    void IEngineSystem.OnAfterLateUpdate()
    {
        if (!Finished)
        {
            observer.Observe();
        }
    }

    void IEngineSystem.OnSceneUnloading()
    {
        if (!Finished && loaded && source.Replaying is not null)
        {
            Outcome = observer.Outcome(endedWithSceneLoad: true);
            Release();
        }
    }

    private void Load(InputSystem input)
    {
        var setup = recording.Setup;
        playerStore = Preferences.Store;
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in setup.Preferences)
        {
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    store.SetInt(key, value.IntValue);
                    break;
                case PreferenceKind.Float:
                    store.SetFloat(key, value.FloatValue);
                    break;
                default:
                    store.SetString(key, value.StringValue ?? "");
                    break;
            }
        }

        runtime.MakeCurrent();
        Preferences.Store = store;
        previousPlatform ??= (runtime, runtime.IsDesktopPlatform);
        runtime.IsDesktopPlatform = setup.DesktopPlatform;
        Screen.SetSize(setup.PreviousFrame.Width, setup.PreviousFrame.Height);
        runtime.SetFocus(setup.PreviousFrame.Focused);
        runtime.SetPaused(setup.PreviousFrame.Paused);

        // The frame before the flight, with the keys the saved settings bind, so the first frame sees the same edges.
        InputSystem.Current = input;
        GameSettingsApplier.Apply();
        if (setup.PreviousInput is { } previous)
        {
            var before = new FrameDecoder(previous);
            before.ReadWhole();
            input.BeginFrame(new PrimedInputSource(before.State));
        }

        previousRunSeed = ObstacleManager.SeedOverride;
        previousWindSeed = RocketCoastWind.SeedOverride;
        ObstacleManager.SeedOverride = setup.RunSeed;
        RocketCoastWind.SeedOverride = setup.WindSeed;
        seedsOverridden = true;

        runtime.Clock.RestoreState(setup.Clock);
        GlobalRandom.Of(runtime).State = setup.Cosmetic;
        source.Replaying = decoder.State;
        runtime.LoadSceneNow(setup.SceneName);
        loaded = true;
        observer.Bind();
    }

    private void RunCommands()
    {
        var commands = recording.Commands;
        while (nextCommand < commands.Count && commands[nextCommand].Frame == framesRun)
        {
            if (TutorialController.Current is { } tutorial)
            {
                if (commands[nextCommand].Command == FlightCommand.SkipOpeningCards)
                {
                    tutorial.BeginClose(skip: true);
                }
                else
                {
                    tutorial.SkipHint();
                }
            }

            nextCommand++;
        }
    }

    private void End()
    {
        if (!Finished)
        {
            Outcome = observer.Outcome(recording.EndedWithSceneLoad);
            Release();
        }
    }

    private void Release()
    {
        source.Replaying = null;
        RestoreSeeds();
        if (previousPlatform is var (platformRuntime, desktopPlatform))
        {
            platformRuntime.IsDesktopPlatform = desktopPlatform;
            previousPlatform = null;
        }

        if (playerStore is not null)
        {
            Preferences.Store = playerStore;
            playerStore = null;
        }
    }

    private void RestoreSeeds()
    {
        if (!seedsOverridden)
        {
            return;
        }

        ObstacleManager.SeedOverride = previousRunSeed;
        RocketCoastWind.SeedOverride = previousWindSeed;
        seedsOverridden = false;
    }
}
