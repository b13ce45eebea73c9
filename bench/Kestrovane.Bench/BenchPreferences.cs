using Kestrovane.Engine.Storage;

namespace Kestrovane.Bench;

/// <summary>Preference stores for benchmarks that fly: no opening cards hold the rocket and no hint pauses it.</summary>
public static class BenchPreferences
{
    public static MemoryPreferenceStore ReturningPlayer()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Kestrovane.Tutorial.Intro.v1", 1);
        store.SetInt("Kestrovane.Tutorial.Automatic", 0);
        return store;
    }
}
