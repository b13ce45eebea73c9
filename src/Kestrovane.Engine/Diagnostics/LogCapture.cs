/*
 * Joins the static Log on construction and gathers each entry passed to Write until Dispose takes
 * it out again.
 */
namespace Kestrovane.Engine.Diagnostics;

/// <summary>Collects log messages while it lives; tests use it to assert what was logged.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = [];

    public LogCapture()
    {
        Log.AddSink(this);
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

    /// <summary>
    /// Ends collection only; entries already gathered stay readable.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}
