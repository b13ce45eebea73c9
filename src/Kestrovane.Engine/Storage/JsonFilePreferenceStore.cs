using System.Globalization;
using System.Text.Json;
using Kestrovane.Engine.Diagnostics;

namespace Kestrovane.Engine.Storage;

/// <summary>
/// The preference store on disk: one JSON file, replaced atomically on every save (temporary file in the
/// same folder, flushed to the device, then renamed over the old one), so a crash or a kill mid-save leaves
/// either the old file or the new one, never half of one.
/// </summary>
public sealed class JsonFilePreferenceStore : PreferenceTable
{
    private const string TemporarySuffix = ".tmp";

    private readonly Action<string, string> moveFile;

    /// <summary>Set while an unreadable file could not be moved aside: saving would destroy it, so saves refuse until it can be.</summary>
    private string? unreadableReason;

    private JsonFilePreferenceStore(string filePath, Action<string, string> moveFile)
    {
        FilePath = filePath;
        this.moveFile = moveFile;
    }

    /// <summary>The full path of the preference file.</summary>
    public string FilePath { get; }

    /// <summary>Runs after the temporary file is flushed and before it replaces the real one; tests throw here to play a kill.</summary>
    internal Action<string>? AfterTemporaryFileFlushed { get; set; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A missing file gives an empty store. A file that cannot be
    /// read or parsed is moved aside to "&lt;name&gt;.corrupt-&lt;UTC time&gt;" with a warning, and the store starts empty.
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
        if (unreadableReason is not null && !TrySetAsideBeforeSave())
        {
            return false;
        }

        string? temporary = null;
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            Directory.CreateDirectory(folder);
            var bytes = PreferenceFileFormat.Write(Values);
            temporary = Path.Combine(folder, $".{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}{TemporarySuffix}");
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            AfterTemporaryFileFlushed?.Invoke(temporary);
            File.Move(temporary, FilePath, overwrite: true);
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

    private void Load()
    {
        string reason;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            foreach (var (key, value) in PreferenceFileFormat.Read(bytes))
            {
                Values[key] = value;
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
