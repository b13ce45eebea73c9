namespace Kestrovane.Engine.Diagnostics;

/// <summary>
/// Collects the messages logged in the flow of execution it was created in while it lives; tests use it to assert
/// what they logged.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly IDisposable listening;

    public LogCapture()
    {
        listening = Log.Listen(this);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                // Copied under the lock that Write takes, so a caller can enumerate the result
                // while other threads log; later messages do not appear in it.
                return entries.ToArray();
            }
        }
    }

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Write(in LogEntry entry)
    {
        lock (entries)
        {
            entries.Add(entry);
        }
    }

    public void Dispose() => listening.Dispose();
}
