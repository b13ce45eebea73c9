namespace Kestrovane.Engine.Storage;

/// <summary>What a preference file holds: its usable values, the entries to write back as they were, and one note per odd entry.</summary>
internal sealed class PreferenceFileContents
{
    public Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries with a readable name, by name; a name may also have a usable value in <see cref="Values"/>.</summary>
    public Dictionary<string, KeptEntry> Kept { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries whose name is not valid text, in file order.</summary>
    public List<KeptEntry> KeptUnnamed { get; } = [];

    /// <summary>One line per entry that could not be used or reads as a nearby value.</summary>
    public List<string> Notes { get; } = [];
}
