namespace Kestrovane.Engine.Diagnostics;

/// <summary>Warnings and errors to standard error; informational messages only when asked for.</summary>
public sealed class StandardErrorLogSink(LogLevel minimumLevel = LogLevel.Warning) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimumLevel)
        {
            return;
        }

        Console.Error.WriteLine($"[{Label(entry.Level)}] {entry.Message}");
    }

    internal static string Label(LogLevel level) => level switch
    {
        LogLevel.Error => "error",
        LogLevel.Warning => "warning",
        _ => "info",
    };
}
