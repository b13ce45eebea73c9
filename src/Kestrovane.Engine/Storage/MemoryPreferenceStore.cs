namespace Kestrovane.Engine.Storage;

/// <summary>A store that never touches the disk: tests, and the fallback before a host installs the file store.</summary>
public sealed class MemoryPreferenceStore : PreferenceTable
{
    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <summary>The values as of the last successful save, as a file would hold them.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Saved { get; private set; } = new Dictionary<string, PreferenceValue>();

    /// <summary>Makes saves fail from then on (a full disk, a read-only folder) for tests of failure paths.</summary>
    public Func<int, bool>? FailSave { get; set; }

    public override bool Save()
    {
        SaveCount++;
        if (FailSave?.Invoke(SaveCount) == true)
        {
            Diagnostics.Log.Error($"Preferences could not be saved (save {SaveCount} refused by the test store).");
            return false;
        }

        Saved = new Dictionary<string, PreferenceValue>(Values, StringComparer.Ordinal);
        return true;
    }
}
