/*
 * Checks the table of saved preference keys from two sides: the list holds no duplicates, and a
 * flight played through the scene touches no key outside it. Keys that start with the tutorial
 * prefix are the exception: they stay out of the list and are matched by that prefix instead.
 */
using Kestrovane.Engine.Storage;
using Kestrovane.Progression;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Progression;

public class SavedKeysTests
{
    [Fact]
    public void Every_key_is_listed_once()
    {
        var keys = SavedKeys.All.ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.DoesNotContain(keys, key => key.StartsWith(SavedKeys.TutorialSeenPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void A_flight_touches_only_listed_keys_and_its_tier_reads_the_engine_level_once()
    {
        using var world = new FlightTestWorld();
        var store = new CountingPreferenceStore();
        // Swapped in after the world is built and before the scene loads, so the counts cover the
        // load and the frames but not the world's own construction.
        Preferences.Store = store;
        store.SetInt("Kestrovane.EnginePower.PerRocketMigrationComplete", 1);
        store.SetInt("Kestrovane.EnginePower.MK1.Level", 3);

        world.Load(LaunchPrototypeScene.Build);

        Assert.Equal(1, store.ReadsOf("Kestrovane.EnginePower.MK1.Level"));
        Assert.Equal(1, store.ReadsOf("Kestrovane.EnginePower.PerRocketMigrationComplete"));

        world.Host.RunFrames(120);

        var listed = SavedKeys.All.ToHashSet(StringComparer.Ordinal);
        Assert.All(store.Touched, key => Assert.True(
            listed.Contains(key) || key.StartsWith(SavedKeys.TutorialSeenPrefix, StringComparison.Ordinal), $"\"{key}\" is not in the table"));
    }
}
