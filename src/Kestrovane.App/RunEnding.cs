using Kestrovane.App.Flight;
using Kestrovane.Engine.Storage;

namespace Kestrovane.App;

/// <summary>
/// The end every run shares, whichever way it comes (the window closed or taken away by the display, a quit,
/// a signal, the frame budget, an unexpected error), done once: progress saved, the telemetry file flushed
/// and closed, the frame statistics printed, one line for what failed, and the exit code.
/// </summary>
internal sealed class RunEnding(GuardedConsoleWriter output)
{
    private int? exitCode;
    private bool outputLossTold;

    public FlightTelemetry? Telemetry { get; set; }

    public string? TelemetryPath { get; set; }

    /// <summary>The statistics line printed at the end, when the run was asked for one.</summary>
    public Func<string>? Statistics { get; set; }

    /// <summary>Runs first when the run ends, before the save (the flight recording is finished there); returns a failure line or null.</summary>
    public Func<string?>? Finishing { get; set; }

    /// <summary>Ends the run; <paramref name="failure"/> is why it ended badly, or null. Returns the exit code.</summary>
    public int End(string? failure)
    {
        if (exitCode is { } ended)
        {
            return ended;
        }

        exitCode = GameProgram.ExitFailure;
        if (Finishing is { } finishing)
        {
            Finishing = null;
            failure ??= finishing();
        }

        Preferences.Save();
        failure = CloseTelemetry() ?? failure;
        if (Statistics is { } statistics)
        {
            Console.WriteLine(statistics());
        }

        if (failure is not null)
        {
            Console.Error.WriteLine($"Kestrovane: {failure}");
        }

        exitCode = Exit(failure is null ? 0 : GameProgram.ExitFailure);
        return exitCode.Value;
    }

    /// <summary>
    /// <paramref name="code"/>, unless what the App meant to print was lost: then that is said in one line (on
    /// standard error, if it takes text) and the run fails.
    /// </summary>
    public int Exit(int code)
    {
        Console.Out.Flush();
        if (output.Failure is not { } lost)
        {
            return code;
        }

        if (!outputLossTold)
        {
            outputLossTold = true;
            Console.Error.WriteLine($"Kestrovane: cannot write to standard output: {lost}");
        }

        return Math.Max(code, GameProgram.ExitFailure);
    }

    /// <summary>Flushes and closes the telemetry file; the failure line when its end could not be written.</summary>
    private string? CloseTelemetry()
    {
        try
        {
            Telemetry?.Dispose();
            return null;
        }
        catch (IOException e)
        {
            return $"cannot write the telemetry file \"{TelemetryPath}\": {e.Message}";
        }
        finally
        {
            Telemetry = null;
        }
    }
}
