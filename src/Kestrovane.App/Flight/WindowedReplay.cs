using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Presentation.UI;
using Kestrovane.Recording;
using Kestrovane.Scenes;

namespace Kestrovane.App.Flight;

/// <summary>
/// --replay in a window: the recorded flights one after another with the normal camera and HUD, each frame run with
/// its recorded time, screen and input; then the main menu with the player's own devices and progress, which tells
/// the player when a flight could not be replayed or did not end as recorded.
/// </summary>
public sealed class WindowedReplay(EngineRuntime runtime, InputSystem input, ReplayInputSource source, string path, IReadOnlyList<FlightRecording> flights)
{
    private int next;
    private FlightReplayer? current;
    private bool ranFrame;

    /// <summary>Loads the first flight (or the menu, with one line, when this build cannot replay it).</summary>
    public void Begin() => StartNext();

    /// <summary>The host's hook before each frame: the replay's frame time while a flight runs, the wall time after.</summary>
    public double BeforeFrame(double wallSeconds)
    {
        if (ranFrame)
        {
            // The host has no hook after a frame; the one before the next serves, as nothing runs between.
            current?.AfterFrame();
            ranFrame = false;
        }

        while (current is not null)
        {
            if (current.TryNextFrame(out var delta))
            {
                ranFrame = true;
                return delta;
            }

            Report(current);
            StartNext();
        }

        return wallSeconds;
    }

    private void StartNext()
    {
        current = null;
        while (next < flights.Count)
        {
            var flight = flights[next++];
            if (FlightReplayer.Incompatibility(flight, AppVersion.Text) is { } problem)
            {
                Tell($"cannot replay \"{path}\": {problem}");
                break;
            }

            current = FlightReplayer.Start(flight, runtime, input, source);
            return;
        }

        runtime.LoadSceneNow(GameScenes.MainMenu);
    }

    private void Report(FlightReplayer replayer)
    {
        var recorded = flights[next - 1];
        var difference = replayer.FramesRun != recorded.FrameCount
            ? $"it ended after {replayer.FramesRun} of its {recorded.FrameCount} frames"
            : replayer.Outcome!.DifferenceFrom(recorded.Outcome);
        Console.WriteLine(FlightReplayCommand.Summary(replayer.Outcome!));
        if (difference is not null)
        {
            Tell($"the replay of \"{path}\" differs from the recording: {difference}");
        }
    }

    /// <summary>One line on standard error and in the log, and on the menu the replay returns to.</summary>
    private void Tell(string line)
    {
        Console.Error.WriteLine($"Kestrovane: {line}");
        Log.Info($"Kestrovane: {line}");
        MenuNotice.Of(runtime).Post(line);
    }
}
