namespace Kestrovane.Engine.Storage;

/// <summary>The in-memory values every store keeps; stores differ only in how they save.</summary>
public abstract class PreferenceTable : IPreferenceStore
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive and independent of culture.
    /// </summary>
    protected Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Every value the store holds now, with its kind.</summary>
    public IReadOnlyDictionary<string, PreferenceValue> Entries => Values;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        // NaN is kept away from the cast because it fails both range checks in TruncateToInt.
        // Infinities pass and saturate.
        return v.Kind switch
        {
            PreferenceKind.Int => v.IntValue,
            PreferenceKind.Float when !float.IsNaN(v.FloatValue) => TruncateToInt(v.FloatValue),
            _ => defaultValue,
        };
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }

        return v.Kind switch
        {
            PreferenceKind.Float => v.FloatValue,
            PreferenceKind.Int => v.IntValue,
            _ => defaultValue,
        };
    }

    /// <summary>
    /// Numbers are not turned into text here, and a stored null also gives the default.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.StringValue ?? defaultValue : defaultValue;

    public void SetInt(string key, int value, PreferenceMerge merge = PreferenceMerge.Replace) => Write(key, PreferenceValue.Of(value), merge);

    public void SetFloat(string key, float value, PreferenceMerge merge = PreferenceMerge.Replace) => Write(key, PreferenceValue.Of(value), merge);

    public void SetString(string key, string value) => Write(key, PreferenceValue.Of(value), PreferenceMerge.Replace);

    public void DeleteKey(string key)
    {
        Values.Remove(key);
        OnKeyWritten(key, PreferenceMerge.Replace);
    }

    public void DeleteAll()
    {
        Values.Clear();
        OnAllDeleted();
    }

    public abstract bool Save();

    /// <summary>Toward zero, saturating at the ends of the int range: 12.5 reads as 12, 1e20 as int.MaxValue.</summary>
    internal static int TruncateToInt(double value)
    {
        var whole = Math.Truncate(value);
        // Both bounds are tested before the cast, since casting an out-of-range double gives no
        // dependable int.
        return whole >= int.MaxValue ? int.MaxValue : whole <= int.MinValue ? int.MinValue : (int)whole;
    }

    /// <summary>Called after the game set or deleted <paramref name="key"/>, with how that write merges.</summary>
    protected virtual void OnKeyWritten(string key, PreferenceMerge merge)
    {
    }

    /// <summary>Called after <see cref="DeleteAll"/>.</summary>
    protected virtual void OnAllDeleted()
    {
    }

    private void Write(string key, PreferenceValue value, PreferenceMerge merge)
    {
        Values[key] = value;
        OnKeyWritten(key, merge);
    }
}
