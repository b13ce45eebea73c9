namespace Kestrovane.Engine.Storage;

/// <summary>
/// A persistent key-value store of ints, floats and strings. Writes live in memory until
/// <see cref="Save"/> makes them durable. The two numeric kinds read as each other: an int read as a float
/// converts, a float read as an int is cut toward zero and saturates at the ends of the int range (NaN reads
/// as the default). Strings and numbers never read as each other: the default is returned.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    /// <summary>Writes an int; <paramref name="merge"/> says how it meets another instance's save of the same file.</summary>
    void SetInt(string key, int value, PreferenceMerge merge = PreferenceMerge.Replace);

    /// <summary>Writes a float; <paramref name="merge"/> says how it meets another instance's save of the same file.</summary>
    void SetFloat(string key, float value, PreferenceMerge merge = PreferenceMerge.Replace);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Makes every write so far durable. False when that failed; the failure is logged (the same failure once,
    /// until a save succeeds) and the values stay in memory.
    /// </summary>
    bool Save();
}
