namespace Kestrovane.Engine.Diagnostics;

/// <summary>
/// The engine's log. Messages keep the exact text they were given; sinks decide where they go (standard error, a log
/// file, a test's capture). Sinks added with <see cref="AddSink"/> hear the whole process (the program's own log);
/// listeners added with <see cref="Listen"/>, and <see cref="MessageLogged"/>, hear only what is logged in the flow of
/// execution they were added in (a test and the tasks it starts), so tests running side by side each hear their own.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = [];
    private static readonly Lock gate = new();
    private static readonly AsyncLocal<FlowListeners?> flow = new();

    /// <summary>Raised after every message logged in the flow it was subscribed in; tests listen here.</summary>
    public static event Action<LogEntry>? MessageLogged
    {
        add => flow.Value = Listeners with { Logged = Listeners.Logged + value };
        remove => flow.Value = Listeners with { Logged = Listeners.Logged - value };
    }

    private static FlowListeners Listeners => flow.Value ?? FlowListeners.None;

    /// <summary>Adds a sink that hears every message of the process.</summary>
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

    /// <summary>Lets <paramref name="sink"/> hear the messages logged in this flow of execution until the result is disposed.</summary>
    public static IDisposable Listen(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        flow.Value = Listeners with { Sinks = [.. Listeners.Sinks, sink] };
        return new Listening(sink);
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
                WriteTo(sink, entry);
            }
        }

        if (flow.Value is { } listeners)
        {
            foreach (var sink in listeners.Sinks)
            {
                WriteTo(sink, entry);
            }

            listeners.Logged?.Invoke(entry);
        }
    }

    private static void WriteTo(ILogSink sink, in LogEntry entry)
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

    private sealed record FlowListeners(ILogSink[] Sinks, Action<LogEntry>? Logged)
    {
        public static readonly FlowListeners None = new([], null);
    }

    private sealed class Listening(ILogSink sink) : IDisposable
    {
        public void Dispose()
        {
            var listeners = Listeners;
            flow.Value = listeners with { Sinks = [.. listeners.Sinks.Where(s => !ReferenceEquals(s, sink))] };
        }
    }
}
