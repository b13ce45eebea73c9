using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Kestrovane.Engine.Diagnostics;

namespace Kestrovane.Engine.Storage;

/// <summary>
/// The preference store on disk: one JSON file, replaced atomically on every save (temporary file in the
/// same folder, flushed to the device, then renamed over the old one), so a crash or a kill mid-save leaves
/// either the old file or the new one, never half of one.
/// <para>
/// Reading goes entry by entry: an entry that cannot be used reads as missing, is named once in the log and is
/// written back unchanged until the game writes its key, so no save ever loses what the file held.
/// </para>
/// </summary>
public sealed class JsonFilePreferenceStore : PreferenceTable
{
    /// <summary>The largest file read, in bytes: far above any real save, which holds a few kilobytes.</summary>
    public const int MaximumFileBytes = 4 * 1024 * 1024;

    private const string TemporarySuffix = ".tmp";

    private readonly Action<string, string> moveFile;

    /// <summary>Entries written back exactly as read, by key, until the game writes that key.</summary>
    private readonly Dictionary<string, KeptEntry> kept = new(StringComparer.Ordinal);

    /// <summary>Entries whose name is not valid text: the game can never write them, so they stay.</summary>
    private readonly List<KeptEntry> keptUnnamed = [];

    /// <summary>Set while an unreadable file could not be moved aside: saving would destroy it, so saves refuse until it can be.</summary>
    private string? unreadableReason;

    /// <summary>Set while the path holds something that is not a preference file (a folder, a pipe, a device, a huge file): saves refuse while it is there.</summary>
    private string? obstruction;

    private JsonFilePreferenceStore(string filePath, Action<string, string> moveFile)
    {
        FilePath = filePath;
        this.moveFile = moveFile;
    }

    /// <summary>The full path of the preference file.</summary>
    public string FilePath { get; }

    /// <summary>Runs after the temporary file is flushed and before it replaces the real one; tests throw or kill here.</summary>
    internal Action<string>? AfterTemporaryFileFlushed { get; set; }

    /// <summary>Runs right after the new file replaced the old one; tests kill here.</summary>
    internal Action? AfterFileReplaced { get; set; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A missing file gives an empty store. A file that is not a
    /// preference file at all, or one from a newer version of the game, is moved aside to
    /// "&lt;name&gt;.corrupt-&lt;UTC time&gt;" with a warning, and the store starts empty. A folder, a pipe, a device
    /// or a file larger than <see cref="MaximumFileBytes"/> at the path is left alone with an error, and the
    /// store starts empty and refuses to save while it is there.
    /// </summary>
    public static JsonFilePreferenceStore Open(string path) => Open(path, (from, to) => File.Move(from, to));

    internal static JsonFilePreferenceStore Open(string path, Action<string, string> moveFile)
    {
        var store = new JsonFilePreferenceStore(Path.GetFullPath(path), moveFile);
        store.Load();
        return store;
    }

    public override bool Save()
    {
        if (obstruction is not null && !ObstructionCleared())
        {
            Log.Error($"Preferences are not saved: \"{FilePath}\" {obstruction}.");
            return false;
        }

        if (unreadableReason is not null && !TrySetAsideBeforeSave())
        {
            return false;
        }

        string? temporary = null;
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(folder);
            var bytes = PreferenceFileFormat.Write(Values, kept, keptUnnamed);
            temporary = Path.Combine(folder, $".{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}{TemporarySuffix}");
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            AfterTemporaryFileFlushed?.Invoke(temporary);
            File.Move(temporary, FilePath, overwrite: true);
            AfterFileReplaced?.Invoke();
            RemoveLeftoverTemporaryFiles(folder);
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Error($"Preferences could not be saved to \"{FilePath}\": {e.Message}");
            if (temporary is not null)
            {
                TryDelete(temporary);
            }

            return false;
        }
    }

    protected override void OnKeyWritten(string key) => kept.Remove(key);

    protected override void OnAllDeleted()
    {
        kept.Clear();
        keptUnnamed.Clear();
    }

    private void Load()
    {
        var (kind, size) = FileProbe.Probe(FilePath);
        switch (kind)
        {
            case PathKind.Missing:
                return;
            case PathKind.RegularFile or PathKind.Unprobed:
                break;
            default:
                var link = new FileInfo(FilePath).LinkTarget;
                Obstruct(link is null
                    ? $"is {FileProbe.Describe(kind)}, not a preference file"
                    : $"is a link to \"{link}\", which is {FileProbe.Describe(kind)}, not a preference file");
                return;
        }

        string reason;
        try
        {
            if (size > MaximumFileBytes || ReadAtMost(MaximumFileBytes) is not { } bytes)
            {
                Obstruct(TooLarge());
                return;
            }

            var contents = PreferenceFileFormat.Read(bytes);
            foreach (var (key, value) in contents.Values)
            {
                Values[key] = value;
            }

            foreach (var (key, entry) in contents.Kept)
            {
                kept[key] = entry;
            }

            keptUnnamed.AddRange(contents.KeptUnnamed);
            foreach (var note in contents.Notes)
            {
                Log.Warning($"Preferences file \"{FilePath}\": {note}.");
            }

            return;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (JsonException e)
        {
            reason = e.LineNumber is { } line
                ? string.Create(CultureInfo.InvariantCulture, $"it is not valid JSON at line {line + 1}, position {e.BytePositionInLine + 1}")
                : "it is not valid JSON";
        }
        catch (FormatException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            reason = e.Message;
        }

        Values.Clear();
        if (TrySetAside(out var aside, out var moveFailure))
        {
            Log.Warning($"Preferences file \"{FilePath}\" could not be read ({reason}). It was moved to \"{aside}\" and the game starts from default settings.");
        }
        else
        {
            unreadableReason = reason;
            Log.Warning($"Preferences file \"{FilePath}\" could not be read ({reason}) and could not be moved aside ({moveFailure}). The game starts from default settings and will not save over that file.");
        }
    }

    /// <summary>The whole file, or null when it holds more than <paramref name="limit"/> bytes (a file may grow after it was looked at).</summary>
    private byte[]? ReadAtMost(int limit)
    {
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        var content = new ArrayBufferWriter<byte>();
        while (true)
        {
            var read = stream.Read(content.GetSpan(16 * 1024));
            if (read == 0)
            {
                return content.WrittenSpan.ToArray();
            }

            content.Advance(read);
            if (content.WrittenCount > limit)
            {
                return null;
            }
        }
    }

    private static string TooLarge() =>
        $"is larger than {MaximumFileBytes / (1024 * 1024)} MB, far more than any save holds, so it is not a preference file";

    private void Obstruct(string what)
    {
        obstruction = what;
        Log.Error($"Preferences file \"{FilePath}\" {what}. It is left as it is; the game starts from default settings and does not save progress while it is there.");
    }

    /// <summary>True once the obstruction is gone: nothing of anyone's is at the path any more.</summary>
    private bool ObstructionCleared()
    {
        if (FileProbe.Probe(FilePath).Kind != PathKind.Missing)
        {
            return false;
        }

        obstruction = null;
        return true;
    }

    private bool TrySetAsideBeforeSave()
    {
        if (!File.Exists(FilePath))
        {
            // Someone removed or fixed it by hand: nothing of theirs is at risk any more.
            unreadableReason = null;
            return true;
        }

        if (TrySetAside(out var aside, out var moveFailure))
        {
            Log.Warning($"Preferences file \"{FilePath}\" could not be read ({unreadableReason}). It was moved to \"{aside}\" before saving.");
            unreadableReason = null;
            return true;
        }

        Log.Error($"Preferences could not be saved to \"{FilePath}\": the unreadable file there could not be moved aside ({moveFailure}) and is left untouched.");
        return false;
    }

    private bool TrySetAside(out string aside, out string failure)
    {
        var stem = $"{FilePath}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        aside = stem;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{stem}-{n}";
        }

        try
        {
            moveFile(FilePath, aside);
            failure = "";
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            failure = e.Message;
            return false;
        }
    }

    /// <summary>Temporary files of saves that were killed before their rename; ours by name, so safe to drop.</summary>
    private void RemoveLeftoverTemporaryFiles(string folder)
    {
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, $".{Path.GetFileName(FilePath)}.*{TemporarySuffix}"))
            {
                TryDelete(leftover);
            }
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // Tidying up is a courtesy; the save itself already succeeded.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // Best effort: a leftover temporary file is removed by the next successful save.
        }
    }

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
