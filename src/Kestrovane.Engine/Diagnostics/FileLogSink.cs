namespace Kestrovane.Engine.Diagnostics;

/// <summary>Appends every message to a log file, flushed per line so a crash keeps what came before it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    private FileLogSink(StreamWriter writer)
    {
        this.writer = writer;
    }

    public string Path { get; private init; } = "";

    /// <summary>Opens the file for appending, or returns null (with the reason) when it cannot be written.</summary>
    public static FileLogSink? TryOpen(string path, out string? failure)
    {
        try
        {
            var directory = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            failure = null;
            return new FileLogSink(new StreamWriter(stream) { AutoFlush = true }) { Path = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{StandardErrorLogSink.Label(entry.Level)}] {entry.Message}");
    }

    /// <summary>Leaves the log first, so no later message is written to the closed file.</summary>
    public void Dispose()
    {
        Log.RemoveSink(this);
        writer.Dispose();
    }
}
