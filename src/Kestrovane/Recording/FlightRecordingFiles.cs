namespace Kestrovane.Recording;

/// <summary>Recording files on disk: read whole with one line for any problem, written atomically.</summary>
public static class FlightRecordingFiles
{
    private const string TemporarySuffix = ".tmp";

    public static bool TryReadFile(string path, out IReadOnlyList<FlightRecording> flights, out string problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        flights = [];
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a directory";
                return false;
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "there is no such file";
                return false;
            }

            if (info.Length > BestFlightRecordings.MaximumFileBytes)
            {
                problem = "it is too large to be a flight recording";
                return false;
            }

            var bytes = File.ReadAllBytes(path);
            return FlightRecordingFile.TryRead(bytes, out flights, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"it cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Writes the flights to a temporary file beside <paramref name="path"/> (named by the process, so two games on one
    /// folder never share one), flushes it to the disk and renames it
    /// over <paramref name="path"/>, so a reader sees the old file or the new one, never half of one.
    /// </summary>
    public static bool TryWriteFile(string path, IReadOnlyList<FlightRecording> flights, out string problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        var temporary = Path.Combine(Path.GetDirectoryName(full) ?? ".", $".{Path.GetFileName(full)}.{Environment.ProcessId}{TemporarySuffix}");
        try
        {
            if (Directory.Exists(full))
            {
                problem = "it is a directory";
                return false;
            }

            var bytes = FlightRecordingFile.Write(flights);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, full, overwrite: true);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temporary);
            problem = e.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind as a hidden temporary file; the recording itself is as it was.
        }
    }
}
