using System.Text;

namespace Kestrovane.Engine.Diagnostics;

/// <summary>
/// Appends every message to a log file, one unbuffered write per line, so a crash keeps what came before it
/// and nothing is left over to fail at exit. A line that would take the file past <see cref="MaximumBytes"/>
/// first moves it to the same name with ".1" (replacing the one there) and starts a new one, so the log stays
/// bounded. The first write that fails (a full disk, say) is logged once as a warning, for the other sinks to
/// show, and the file gets nothing more.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>1 MB: weeks of ordinary play, and little enough that nobody minds the two files.</summary>
    public const int MaximumBytes = 1024 * 1024;

    public const string PreviousSuffix = ".1";

    private FileStream stream;
    private long length;
    private bool failed;

    private FileLogSink(FileStream stream)
    {
        this.stream = stream;
        length = LengthOf(stream);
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

            failure = null;
            return new FileLogSink(OpenStream(path)) { Path = path };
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
            if (length > 0 && length + line.Length > MaximumBytes)
            {
                RollOver();
            }

            stream.Write(line);
            length += line.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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

    private static FileStream OpenStream(string path) =>
        new(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    /// <summary>A device or a pipe has no length and never rolls over.</summary>
    private static long LengthOf(FileStream stream) => stream.CanSeek ? stream.Length : long.MinValue;

    private void RollOver()
    {
        stream.Dispose();
        try
        {
            File.Move(Path, Path + PreviousSuffix, overwrite: true);
        }
        catch (FileNotFoundException)
        {
            // Someone removed the log meanwhile: there is nothing to keep, and a new file starts all the same.
        }

        stream = OpenStream(Path);
        length = LengthOf(stream);
    }
}
