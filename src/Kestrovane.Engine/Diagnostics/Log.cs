namespace Kestrovane.Engine.Diagnostics;

/// <summary>
/// The engine's log. Messages keep the exact text they were given; sinks decide where they go
/// (standard error, a log file, a test's capture).
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = [];
    private static readonly object gate = new();

    /// <summary>Raised after every message; tests and the desktop overlay listen here.</summary>
    public static event Action<LogEntry>? MessageLogged;

    public static void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Remove(sink);
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Caught exceptions are logged at error level.</summary>
    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A full disk or a closed stream must not take the game down with it; the other sinks still get the message.
                }
            }
        }

        MessageLogged?.Invoke(entry);
    }
}
