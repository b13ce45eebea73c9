using System.Text;

namespace Kestrovane.Engine.Diagnostics;

/// <summary>
/// Appends every message to a log file, one unbuffered write per line, so a crash keeps what came before it
/// and nothing is left over to fail at exit. The first write that fails (a full disk, say) is logged once as a
/// warning, for the other sinks to show, and the file gets nothing more.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly FileStream stream;
    private bool failed;

    private FileLogSink(FileStream stream)
    {
        this.stream = stream;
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

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            failure = null;
            return new FileLogSink(stream) { Path = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        if (failed)
        {
            return;
        }

        var line = Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{StandardErrorLogSink.Label(entry.Level)}] {entry.Message}\n");
        try
        {
            stream.Write(line);
        }
        catch (IOException e)
        {
            // Before the warning, so the warning itself is not written here.
            failed = true;
            Log.Warning($"The log file \"{Path}\" cannot be written ({e.Message}); logging to standard error only.");
        }
    }

    /// <summary>Leaves the log first, so no later message is written to the closed file.</summary>
    public void Dispose()
    {
        Log.RemoveSink(this);
        stream.Dispose();
    }
}
