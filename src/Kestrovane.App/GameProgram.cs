using System.Globalization;
using Kestrovane.App.Flight;
using Kestrovane.App.Showcases;
using Kestrovane.Desktop;
using Kestrovane.Desktop.Audio;
using Kestrovane.Desktop.Input;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Desktop.UI;
using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression.Daily;
using Kestrovane.Recording;
using Kestrovane.Scenes;

namespace Kestrovane.App;

/// <summary>Start-up: options, log, preferences, start-up hooks, scenes, then a host runs the frames.</summary>
public static class GameProgram
{
    public const int ExitUsage = 2;
    public const int ExitFailure = 1;
    private const int AutopilotWindSeed = 29;
    private const int AutopilotFieldSeed = 29;
    private const int AutopilotCosmeticSeed = 29;

    /// <summary>Runs the game with the command line <paramref name="args"/>; returns the process's exit code.</summary>
    public static int Run(string[] args)
    {
        // Printing must never end the game: a full or closed stream is noted, and a lost output fails the run at its end.
        var output = new GuardedConsoleWriter(Console.Out);
        Console.SetOut(output);
        Console.SetError(new GuardedConsoleWriter(Console.Error));
        var ending = new RunEnding(output);
        return ending.Exit(Run(args, ending));
    }

    private static int Run(string[] args, RunEnding ending)
    {
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Kestrovane: {error} (see --help)");
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine($"Kestrovane {AppVersion.Text}");
            return 0;
        }

        var screen = (Width: 0, Height: 0);
        if (options.ReplayPath is not null && !options.Headless && !DisplayProbe.TryFindDisplay(out _, out screen))
        {
            // Without a display a replay is checked headless, as --headless asks.
            options = options with { Headless = true };
        }

        IReadOnlyList<FlightRecording> replay = [];
        string? unreplayable = null;
        if (options.ReplayPath is { } replayPath && !FlightRecordingFiles.TryReadFile(replayPath, out replay, out var unreadable))
        {
            unreplayable = $"cannot replay \"{replayPath}\": {unreadable}";
            Console.Error.WriteLine($"Kestrovane: {unreplayable}");
            if (options.Headless)
            {
                return ExitFailure;
            }

            // In a window the game says so and opens on its menu, as after a replay.
            options = options with { ReplayPath = null, Scene = GameScenes.MainMenu };
        }

        if (!options.Headless && !DisplayProbe.TryFindDisplay(out var reason, out screen))
        {
            Console.Error.WriteLine($"Kestrovane: {reason}");
            return ExitFailure;
        }

        if (options.ScreenshotPath is { } shot && Directory.Exists(shot))
        {
            Console.Error.WriteLine($"Kestrovane: cannot write the screenshot to \"{Path.GetFullPath(shot)}\": it is a directory");
            return ExitFailure;
        }

        Log.AddSink(new StandardErrorLogSink());
        using var logFile = FileLogSink.TryOpen(DataPaths.LogFilePath, out var logFailure);
        if (logFile is not null)
        {
            Log.AddSink(logFile);
        }
        else
        {
            Log.Warning($"The log file \"{DataPaths.LogFilePath}\" cannot be written ({logFailure}); logging to standard error only.");
        }

        Log.Info(RunMarker());

        // The runtime first: the preference store and the development switches below are its state.
        var runtime = new EngineRuntime();

        // A headless replay plays on the recording's own progress and has no use for the player's.
        if (options.ReplayPath is null || !options.Headless)
        {
            Preferences.Store = JsonFilePreferenceStore.Open(DataPaths.ResolvePreferencesPath(options.PreferencesPath));
        }

        if (options.ClassicWorld)
        {
            FlightWorldScale.FixedSpatialWorldOverride = false;
        }

        if (replay.Count > 0)
        {
            FlightWorldScale.FixedSpatialWorldOverride = replay[0].Setup.FixedSpatialWorld;
        }

        RocketAtmosphereController.PinnedVisualAltitude = options.VisualAltitude;
        World3DV1.DevelopmentSwitchOff = options.NoGeneratedWorld;
        LaunchPrototypeScene.PanoramicSkyEnabled = !options.NoSkyBlend;

        DailySky.DateSource = new SystemUtcDate();
        if (unreplayable is not null)
        {
            MenuNotice.Of(runtime).Post(unreplayable);
        }

        StartupHooks.RunOnce(GameStartupHooks.AddTo);
        GameScenes.RegisterAll();
        RenderShowcase.Register();
        UiShowcase.Register();
        ObstacleShowcase.Register();
        PickupShowcase.Register();
        if (!SceneManager.HasScene(options.Scene))
        {
            Console.Error.WriteLine($"Kestrovane: unknown scene \"{options.Scene}\" (see --help)");
            return ExitUsage;
        }

        if (options.TelemetryPath is { } telemetryPath)
        {
            if (!TryOpenTelemetry(telemetryPath, out var telemetry, out var telemetryFailure))
            {
                Console.Error.WriteLine($"Kestrovane: cannot write the telemetry file \"{telemetryPath}\": {telemetryFailure}");
                return ExitFailure;
            }

            runtime.AddSystem(telemetry!);
            ending.Telemetry = telemetry;
            ending.TelemetryPath = telemetryPath;
        }

        // A window records every flight (its best is kept beside the progress); other runs only when asked.
        RecordingSession? recording = null;
        if (options.RecordPath is not null || (options.ReplayPath is null && !options.Headless))
        {
            recording = new RecordingSession(runtime, options.RecordPath, keepBestFlights: true);
            ending.Finishing = recording.Finish;
        }

        using var signals = new CloseSignals(runtime);
        string? failure = null;
        try
        {
            if (options.ReplayPath is { } replayFile && options.Headless)
            {
                failure = FlightReplayCommand.Run(replayFile, replay);
            }
            else if (options.Autopilot)
            {
                RunAutopilot(runtime, options, recording);
            }
            else if (options.Headless)
            {
                RunHeadless(runtime, options, recording);
            }
            else
            {
                failure = RunDesktop(runtime, options, screen, ending, recording, replay);
            }
        }
        catch (Exception e)
        {
            // Keep the details in the log file, tell the player where, and still save what the flight earned.
            Log.Exception(e);
            failure = $"stopped by an unexpected error; the details are in \"{DataPaths.LogFilePath}\".";
        }

        return ending.End(failure);
    }

    /// <summary>The log's first line of a run, so runs that follow one another in the file can be told apart.</summary>
    private static string RunMarker()
    {
        return string.Create(CultureInfo.InvariantCulture, $"Kestrovane {AppVersion.Text} started {DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss zzz}");
    }

    /// <summary>Opens the telemetry file and writes its header through at once, so a full or unwritable device fails here and not mid-flight.</summary>
    private static bool TryOpenTelemetry(string path, out FlightTelemetry? telemetry, out string failure)
    {
        telemetry = null;
        StreamWriter? writer = null;
        try
        {
            // An empty path would raise ArgumentException, which the filter below does not catch;
            // AppOptions already refuses empty file names.
            writer = new StreamWriter(path);
            var opened = new FlightTelemetry(writer);
            writer.Flush();
            // Assigned only after the flush has worked, so the caller gets null whenever the
            // method returns false.
            telemetry = opened;
            failure = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The writer is still null when the constructor itself threw, for example for a
            // missing folder. Otherwise the file is open and has to be closed, and closing tries
            // the buffered header again, which may throw a second time.
            if (writer is not null)
            {
                DiscardQuietly(writer);
            }

            failure = e.Message;
            return false;
        }
    }

    private static void DiscardQuietly(StreamWriter writer)
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // Its buffer could not be written either; the open failure is what we report.
        }
    }

    private static IInputSource Recorded(IInputSource source, RecordingSession? recording) => recording?.Wrap(source) ?? source;

    private static void RunHeadless(EngineRuntime runtime, AppOptions options, RecordingSession? recording)
    {
        var input = new InputSystem();
        runtime.AddSystem(new InputFrameSystem(input, Recorded(new ScriptedInput(), recording)));
        runtime.LoadSceneNow(options.Scene);
        var frames = options.Frames ?? 0;
        for (var i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            runtime.RunFrame(HeadlessHost.DefaultFrameSeconds);
        }

        if (options.Statistics)
        {
            Console.WriteLine($"headless: {runtime.Clock.FrameCount} frames, {runtime.Clock.GameTime:F2} s of game time");
        }
    }

    private static void RunAutopilot(EngineRuntime runtime, AppOptions options, RecordingSession? recording)
    {
        var input = new ScriptedInput();
        var actions = new InputSystem();

        runtime.AddSystem(new InputFrameSystem(actions, Recorded(input, recording)));

        // The coasting wind and the obstacle field (with the pickups' stream drawn from it) are fresh for every
        // flight; fixed seeds make one autopilot flight the same in every run and every build, so its summary can be
        // compared byte for byte.
        RocketCoastWind.SeedOverride = AutopilotWindSeed;
        ObstacleManager.SeedOverride = AutopilotFieldSeed;

        // The cosmetic generator also picks the side a wreck tips to.
        GlobalRandom.InitState(AutopilotCosmeticSeed);
        runtime.LoadSceneNow(GameScenes.LaunchPrototype);
        var pilot = new FlightAutopilot(runtime, input)
        {
            TimeCapSeconds = options.Frames is { } frames ? frames * HeadlessHost.DefaultFrameSeconds : FlightAutopilot.DefaultTimeCapSeconds,
            CardPassed = recording is null ? null : recording.Note,
        };
        var sounds = new SoundTrail();
        AudioSystem.For(runtime).Output = sounds;
        Console.WriteLine(pilot.Fly());
        Console.WriteLine(sounds);
    }

    /// <summary>Runs the window; the failure line when the run ended badly.</summary>
    private static string? RunDesktop(EngineRuntime runtime, AppOptions options, (int Width, int Height) screen, RunEnding ending, RecordingSession? recording, IReadOnlyList<FlightRecording> replay)
    {
        var input = new InputSystem();
        var replaySource = new ReplayInputSource(new RaylibInputSource());
        runtime.AddSystem(new InputFrameSystem(input, replay.Count > 0 ? replaySource : Recorded(new RaylibInputSource(), recording)));
        using var audio = RaylibAudioOutput.Open();
        AudioSystem.For(runtime).Output = audio;
        var requested = new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ShowStatistics = options.Statistics,
            Uncapped = options.Uncapped,
        };
        var fitted = requested.FitToScreen(screen.Width, screen.Height);
        if (fitted != requested)
        {
            Console.Error.WriteLine($"Kestrovane: a {requested.Width}×{requested.Height} window does not fit the {screen.Width}×{screen.Height} screen; opening it at {fitted.Width}×{fitted.Height}.");
        }

        using var host = new DesktopHost(runtime, fitted);

        // The first physics step would otherwise wait for the compiler; a worker compiles it once the first frame
        // is on screen, so it does not slow that frame down.
        host.FirstFramePresented += _ => PhysicsCodeWarmUp.Start();
        if (options.Statistics)
        {
            ending.Statistics = host.Statistics.Summary;
        }

        // The window was taken away or the display failed: the run ends here, as a closed window ends it, and
        // the process exits right after.
        host.DisplayLost = failure => ending.End(failure is null ? null : $"{failure}; progress saved.");
        host.AddPass(new SceneRenderPass());
        host.WindowOpened += h => h.AddPass(new UiRenderPass());
        if (replay.Count > 0)
        {
            var replaying = new WindowedReplay(runtime, input, replaySource, options.ReplayPath!, replay);
            host.BeforeFrame = replaying.BeforeFrame;
            host.Run(replaying.Begin);
        }
        else
        {
            host.Run(() => runtime.LoadSceneNow(options.Scene));
        }

        return host.Failure;
    }
}
