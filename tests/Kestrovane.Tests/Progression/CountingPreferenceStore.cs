/*
 * Wraps a MemoryPreferenceStore so that tests can see which keys the code under test uses and how
 * often it reads them. Lookups pass through Read, which records the key and adds one to its count,
 * while writes and deletes of a key only add it to Touched before they reach the inner store.
 */
using Kestrovane.Engine.Storage;

namespace Kestrovane.Tests.Progression;

/// <summary>A store in memory that counts, per key, how often it was read (asked whether it exists included) and written.</summary>
public sealed class CountingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore inner;
    private readonly Dictionary<string, int> reads = new(StringComparer.Ordinal);
    private readonly HashSet<string> touched = new(StringComparer.Ordinal);

    /// <summary>
    /// Pass a store in to count over data it already holds; with null the counter starts on an
    /// empty one.
    /// </summary>
    public CountingPreferenceStore(MemoryPreferenceStore? inner = null) => this.inner = inner ?? new MemoryPreferenceStore();

    /// <summary>Every key read or written so far.</summary>
    public IReadOnlyCollection<string> Touched => touched;

    public int ReadsOf(string key) => reads.GetValueOrDefault(key);

    /// <summary>
    /// Clears the counts only, so Touched still lists the keys used before the call.
    /// </summary>
    public void ForgetCounts() => reads.Clear();

    public bool HasKey(string key) => Read(key, inner.HasKey(key));

    public int GetInt(string key, int defaultValue = 0) => Read(key, inner.GetInt(key, defaultValue));

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, inner.GetFloat(key, defaultValue));

    public string GetString(string key, string defaultValue = "") => Read(key, inner.GetString(key, defaultValue));

    public void SetInt(string key, int value, PreferenceMerge merge = PreferenceMerge.Replace)
    {
        touched.Add(key);
        inner.SetInt(key, value, merge);
    }

    public void SetFloat(string key, float value, PreferenceMerge merge = PreferenceMerge.Replace)
    {
        touched.Add(key);
        inner.SetFloat(key, value, merge);
    }

    public void SetString(string key, string value)
    {
        touched.Add(key);
        inner.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        touched.Add(key);
        inner.DeleteKey(key);
    }

    public void DeleteAll() => inner.DeleteAll();

    public bool Save() => inner.Save();

    /// <summary>
    /// The inner lookup is an argument, so it has already run when the count goes up. HasKey
    /// followed by GetInt on one key therefore counts as two.
    /// </summary>
    private T Read<T>(string key, T value)
    {
        touched.Add(key);
        reads[key] = reads.GetValueOrDefault(key) + 1;
        return value;
    }
}
