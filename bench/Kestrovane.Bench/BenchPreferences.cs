using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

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

    /// <summary>A returning player with every rocket unlocked and an MK5 of all upgrades selected.</summary>
    public static MemoryPreferenceStore UpgradedMk5()
    {
        var store = ReturningPlayer();
        SelectUpgradedMk5(store);
        return store;
    }

    /// <summary>Unlocks every rocket in <paramref name="store"/> and selects an MK5 with every upgrade at its top level.</summary>
    public static void SelectUpgradedMk5(IPreferenceStore store)
    {
        foreach (var model in new[] { "MK2", "MK3", "MK4", "MK5" })
        {
            store.SetInt($"Kestrovane.Rocket.{model}.Unlocked", 1);
        }

        store.SetInt("Kestrovane.RocketTier.Selected", (int)RocketTier.MK5);
        store.SetInt("Kestrovane.EnginePower.PerRocketMigrationComplete", 1);
        foreach (var track in new[] { "EnginePower", "FuelCapacity", "Hull", "LateralControl" })
        {
            store.SetInt($"Kestrovane.{track}.MK5.Level", 5);
        }
    }
}
