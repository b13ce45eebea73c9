using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Kestrovane.Engine.Diagnostics;

namespace Kestrovane.Engine.Storage;

/// <summary>
/// The preference store on disk: one JSON file, replaced atomically on every save (temporary file beside it,
/// flushed to the device, then renamed over the old one), so a crash or a kill mid-save leaves either the old
/// file or the new one, never half of one. A symbolic link at the path stays: the file it points at is replaced.
/// <para>
/// Reading goes entry by entry: an entry that cannot be used reads as missing, is named once in the log and is
/// written back unchanged until the game writes its key, so no save ever loses what the file held.
/// </para>
/// <para>
/// Several instances of the game may run on one file. A save holds a lock beside the file, reads the file as it
/// is now and writes back only the keys this instance changed since it last read or wrote it, each by the
/// <see cref="PreferenceMerge"/> it was written with; the instance then holds the file as saved.
/// </para>
/// </summary>
public sealed class JsonFilePreferenceStore : PreferenceTable
{
    /// <summary>The largest file read or written, in bytes: far above any real save, which holds a few kilobytes.</summary>
    public const int MaximumFileBytes = 4 * 1024 * 1024;

    private const string TemporarySuffix = ".tmp";

    private const string LockSuffix = ".lock";

    private const int NotesNamedOneByOne = 5;

    private readonly Action<string, string> moveFile;

    /// <summary>Entries written back exactly as read, by key, until the game writes that key.</summary>
    private readonly Dictionary<string, KeptEntry> kept = new(StringComparer.Ordinal);

    /// <summary>Entries whose name is not valid text: the game can never write them, so they stay.</summary>
    private readonly List<KeptEntry> keptUnnamed = [];

    /// <summary>The values as this instance last read or wrote the file: a key that differs from here was changed by this instance.</summary>
    private readonly Dictionary<string, PreferenceValue> synced = new(StringComparer.Ordinal);

    /// <summary>Keys whose entry was kept as read at that moment: writing one replaces that entry even with the value it read as.</summary>
    private readonly HashSet<string> syncedKept = new(StringComparer.Ordinal);

    /// <summary>Keys the game set or deleted since then, with how each write merges.</summary>
    private readonly Dictionary<string, PreferenceMerge> written = new(StringComparer.Ordinal);

    /// <summary>Set by <see cref="PreferenceTable.DeleteAll"/>: the next save replaces the whole file.</summary>
    private bool replaceWholeFile;

    /// <summary>What the last failed save reported; the same failure again is not reported again until a save succeeds.</summary>
    private string? reportedFailure;

    private JsonFilePreferenceStore(string filePath, Action<string, string> moveFile)
    {
        FilePath = filePath;
        this.moveFile = moveFile;
    }

    private enum FileState
    {
        Missing = 0,
        Read = 1,

        /// <summary>Not a preference file at all (a folder, a pipe, a device, a huge file): left alone, never saved over.</summary>
        Obstructed = 2,

        /// <summary>A file that is not a preference file this build reads: set aside before anything is saved.</summary>
        Unreadable = 3,
    }

    /// <summary>The full path of the preference file.</summary>
    public string FilePath { get; }

    /// <summary>Runs after the temporary file is flushed and before it replaces the real one; tests throw or kill here.</summary>
    internal Action<string>? AfterTemporaryFileFlushed { get; set; }

    /// <summary>How long a save waits for another instance's save to finish before it saves without the lock.</summary>
    internal TimeSpan LockPatience { get; set; } = TimeSpan.FromSeconds(5);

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
        var target = Target();
        if (Obstruction(target) is { } obstruction)
        {
            return Failed(NotSaved(obstruction));
        }

        string? temporary = null;
        try
        {
            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            using var saveLock = SaveLock.Acquire(Path.Combine(folder, $".{Path.GetFileName(target)}{LockSuffix}"), LockPatience);
            if (saveLock.WaitedOut)
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Preferences file \"{FilePath}\": another instance of the game has held its save lock for {LockPatience.TotalSeconds:0.#} s, so it is saved without it."));
            }

            if (ContentsToSave(target) is not { } contents)
            {
                return false;
            }

            var bytes = PreferenceFileFormat.Write(contents.Values, contents.Kept, contents.KeptUnnamed);
            if (bytes.Length > MaximumFileBytes)
            {
                // The next start would refuse it: the file that is there, which it reads, stays.
                return Failed(NotSaved($"would grow larger than {MaximumFileBytes / (1024 * 1024)} MB with this save, more than the game reads, so it is left as it is"));
            }

            temporary = Path.Combine(folder, $".{Path.GetFileName(target)}.{Guid.NewGuid():N}{TemporarySuffix}");
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            AfterTemporaryFileFlushed?.Invoke(temporary);
            File.Move(temporary, target, overwrite: true);
            AfterFileReplaced?.Invoke();
            RemoveLeftoverTemporaryFiles(folder, target);
            Hold(contents);
            reportedFailure = null;
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            if (temporary is not null)
            {
                TryDelete(temporary);
            }

            // A full disk fails every save alike, each naming its own temporary file: one report is enough.
            return Failed($"Preferences could not be saved to \"{FilePath}\": {e.Message}", $"{e.GetType().FullName} {e.HResult}");
        }
    }

    protected override void OnKeyWritten(string key, PreferenceMerge merge)
    {
        kept.Remove(key);
        written[key] = merge;
    }

    protected override void OnAllDeleted()
    {
        kept.Clear();
        keptUnnamed.Clear();
        replaceWholeFile = true;
    }

    private void Load()
    {
        var target = Target();
        var (state, contents, reason) = Read(target);
        switch (state)
        {
            case FileState.Read:
                Hold(contents!);
                LogNotes(contents!.Notes);

                break;
            case FileState.Obstructed:
                Log.Error($"Preferences file \"{FilePath}\" {reason}. It is left as it is; the game starts from default settings and does not save progress while it is there.");
                break;
            case FileState.Unreadable:
                if (TrySetAside(target, out var aside, out var moveFailure))
                {
                    Log.Warning($"Preferences file \"{FilePath}\" could not be read ({reason}). It was moved to \"{aside}\" and the game starts from default settings.");
                    break;
                }

                Log.Warning($"Preferences file \"{FilePath}\" could not be read ({reason}) and could not be moved aside ({moveFailure}). The game starts from default settings and will not save over that file.");
                break;
        }
    }

    /// <summary>A few odd entries are named one by one; more would flood the log at every start, so they are counted and the first named.</summary>
    private void LogNotes(List<string> notes)
    {
        if (notes.Count > NotesNamedOneByOne)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Preferences file \"{FilePath}\": {notes.Count:N0} unusable entries, first: {notes[0]}."));
            return;
        }

        foreach (var note in notes)
        {
            Log.Warning($"Preferences file \"{FilePath}\": {note}.");
        }
    }

    /// <summary>What this save writes: the file as it is now with this instance's changes, or all this instance holds when there is no file to keep; null when the save must not go ahead (reported).</summary>
    private PreferenceFileContents? ContentsToSave(string target)
    {
        var (state, onDisk, reason) = Read(target);
        switch (state)
        {
            case FileState.Read when !replaceWholeFile:
                return PreferenceFileMerge.Apply(onDisk!, synced, syncedKept, Values, written);
            case FileState.Obstructed:
                Failed(NotSaved(reason));
                return null;
            case FileState.Unreadable:
                if (!TrySetAside(target, out var aside, out var moveFailure))
                {
                    Failed($"Preferences could not be saved to \"{FilePath}\": the unreadable file there could not be moved aside ({moveFailure}) and is left untouched.");
                    return null;
                }

                Log.Warning($"Preferences file \"{FilePath}\" could not be read ({reason}). It was moved to \"{aside}\" before saving.");
                break;
        }

        var everything = new PreferenceFileContents();
        foreach (var (key, value) in Values)
        {
            everything.Values[key] = value;
        }

        foreach (var (key, entry) in kept)
        {
            everything.Kept[key] = entry;
        }

        everything.KeptUnnamed.AddRange(keptUnnamed);
        return everything;
    }

    /// <summary>Takes <paramref name="contents"/> as what this instance holds and what the file holds.</summary>
    private void Hold(PreferenceFileContents contents)
    {
        Values.Clear();
        foreach (var (key, value) in contents.Values)
        {
            Values[key] = value;
        }

        kept.Clear();
        foreach (var (key, entry) in contents.Kept)
        {
            kept[key] = entry;
        }

        keptUnnamed.Clear();
        keptUnnamed.AddRange(contents.KeptUnnamed);

        synced.Clear();
        foreach (var (key, value) in Values)
        {
            synced[key] = value;
        }

        syncedKept.Clear();
        syncedKept.UnionWith(kept.Keys);
        written.Clear();
        replaceWholeFile = false;
    }

    private (FileState State, PreferenceFileContents? Contents, string Reason) Read(string path)
    {
        if (Obstruction(path) is { } obstruction)
        {
            return (FileState.Obstructed, null, obstruction);
        }

        try
        {
            return ReadAtMost(path, MaximumFileBytes) is { } bytes
                ? (FileState.Read, PreferenceFileFormat.Read(bytes), "")
                : (FileState.Obstructed, null, TooLarge());
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (FileState.Missing, null, "");
        }
        catch (JsonException e)
        {
            return (FileState.Unreadable, null, e.LineNumber is { } line
                ? string.Create(CultureInfo.InvariantCulture, $"it is not valid JSON at line {line + 1}, position {e.BytePositionInLine + 1}")
                : "it is not valid JSON");
        }
        catch (FormatException e)
        {
            return (FileState.Unreadable, null, e.Message);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            return (FileState.Unreadable, null, e.Message);
        }
    }

    /// <summary>What the path holds when it is not a file to read or replace (a folder, a pipe, a device, a huge file); null otherwise.</summary>
    private string? Obstruction(string path)
    {
        var (kind, size) = FileProbe.Probe(path);
        switch (kind)
        {
            case PathKind.Missing or PathKind.Unprobed:
                return null;
            case PathKind.RegularFile:
                return size > MaximumFileBytes ? TooLarge() : null;
            default:
                var link = new FileInfo(FilePath).LinkTarget;
                return link is null
                    ? $"is {FileProbe.Describe(kind)}, not a preference file"
                    : $"is a link to \"{link}\", which is {FileProbe.Describe(kind)}, not a preference file";
        }
    }

    /// <summary>
    /// The file a save replaces and an unreadable one sets aside: the final target when the path is a symbolic
    /// link, so the link stays and keeps pointing at the progress.
    /// </summary>
    private string Target()
    {
        try
        {
            return new FileInfo(FilePath).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? FilePath;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // Nothing there yet, or a loop of links, which reading then reports.
            return FilePath;
        }
    }

    private string NotSaved(string what) => $"Preferences are not saved: \"{FilePath}\" {what}.";

    /// <summary>Reports a failed save unless the failure is the one reported last (<paramref name="failure"/>, else the message itself); always false.</summary>
    private bool Failed(string message, string? failure = null)
    {
        failure ??= message;
        if (failure != reportedFailure)
        {
            Log.Error(message);
            reportedFailure = failure;
        }

        return false;
    }

    /// <summary>The whole file, or null when it holds more than <paramref name="limit"/> bytes (a file may grow after it was looked at).</summary>
    private static byte[]? ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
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

    private bool TrySetAside(string path, out string aside, out string failure)
    {
        var stem = $"{path}.corrupt-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        aside = stem;
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{stem}-{n}";
        }

        try
        {
            moveFile(path, aside);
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
    private static void RemoveLeftoverTemporaryFiles(string folder, string target)
    {
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, $".{Path.GetFileName(target)}.*{TemporarySuffix}"))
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
