using Kestrovane.Desktop;
using Kestrovane.Desktop.Input;
using Kestrovane.Desktop.Rendering;
using Kestrovane.App.Showcases;
using Kestrovane.Desktop.UI;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.App.Flight;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Scenes;

namespace Kestrovane.App;

/// <summary>Start-up: options, log, preferences, start-up hooks, scenes, then a host runs the frames.</summary>
public static class GameProgram
{
    public const int ExitUsage = 2;
    public const int ExitFailure = 1;

    public static int Run(string[] args)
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

        if (!options.Headless && !DisplayProbe.TryFindDisplay(out var reason))
        {
            Console.Error.WriteLine($"Kestrovane: {reason}");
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

        Preferences.Store = JsonFilePreferenceStore.Open(DataPaths.ResolvePreferencesPath(options.PreferencesPath));

        if (options.ClassicWorld)
        {
            FlightWorldScale.FixedSpatialWorldOverride = false;
        }

        RocketAtmosphereController.PinnedVisualAltitude = options.VisualAltitude;
        LaunchPrototypeScene.PanoramicSkyEnabled = !options.NoSkyBlend;

        var runtime = new EngineRuntime();
        StartupHooks.RunOnce(typeof(GameScenes).Assembly);
        GameScenes.RegisterAll();
        RenderShowcase.Register();
        UiShowcase.Register();
        if (!SceneManager.HasScene(options.Scene))
        {
            Console.Error.WriteLine($"Kestrovane: unknown scene \"{options.Scene}\" (see --help)");
            return ExitUsage;
        }

        StreamWriter? telemetryWriter = null;
        if (options.TelemetryPath is not null)
        {
            try
            {
                telemetryWriter = new StreamWriter(options.TelemetryPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Kestrovane: cannot write the telemetry file \"{options.TelemetryPath}\": {e.Message}");
                return ExitFailure;
            }
        }

        using var telemetry = telemetryWriter is null ? null : runtime.AddSystem(new FlightTelemetry(telemetryWriter));
        try
        {
            if (options.Autopilot)
            {
                RunAutopilot(runtime, options);
            }
            else if (options.Headless)
            {
                RunHeadless(runtime, options);
            }
            else
            {
                RunDesktop(runtime, options);
            }
        }
        catch (Exception e)
        {
            // Keep the details in the log file, tell the player where, and still save what the flight earned.
            Log.Exception(e);
            Console.Error.WriteLine($"Kestrovane: stopped by an unexpected error; the details are in \"{DataPaths.LogFilePath}\".");
            return ExitFailure;
        }
        finally
        {
            Preferences.Save();
        }

        return 0;
    }

    private static void RunHeadless(EngineRuntime runtime, AppOptions options)
    {
        var input = new InputSystem();
        runtime.AddSystem(new InputFrameSystem(input, new ScriptedInput()));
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

    private static void RunAutopilot(EngineRuntime runtime, AppOptions options)
    {
        var input = new ScriptedInput();
        var actions = new InputSystem();

        runtime.AddSystem(new InputFrameSystem(actions, input));
        runtime.LoadSceneNow(GameScenes.LaunchPrototype);
        var pilot = new FlightAutopilot(runtime, input)
        {
            TimeCapSeconds = options.Frames is { } frames ? frames * HeadlessHost.DefaultFrameSeconds : FlightAutopilot.DefaultTimeCapSeconds,
        };
        Console.WriteLine(pilot.Fly());
    }

    private static void RunDesktop(EngineRuntime runtime, AppOptions options)
    {
        var input = new InputSystem();
        runtime.AddSystem(new InputFrameSystem(input, new RaylibInputSource()));
        using var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ShowStatistics = options.Statistics,
            Uncapped = options.Uncapped,
        });
        host.AddPass(new SceneRenderPass());
        host.WindowOpened += h => h.AddPass(new UiRenderPass());
        host.Run(() => runtime.LoadSceneNow(options.Scene));
        if (options.Statistics)
        {
            Console.WriteLine(host.Statistics.Summary());
        }
    }
}
