/*
 * These tests cover the move from one shared engine power level to a level per rocket. The first
 * call to EnginePowerUpgrade for a rocket hands the shared level to that rocket, deletes the old
 * key and sets a flag, after which other rockets start from 0. The tests seed keys through
 * Preferences, make one such call, then check the stored keys and the number of saves.
 */
using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Progression;

public sealed class EnginePowerMigrationTests : ProgressionTestBase
{
    private const string LegacyKey = "Kestrovane.Progression.EnginePowerLevel";
    private const string FlagKey = "Kestrovane.EnginePower.PerRocketMigrationComplete";

    [Fact]
    public void The_first_rocket_asked_inherits_the_shared_level_clamped_and_no_other_does()
    {
        Preferences.SetInt(LegacyKey, 9);

        // The stored 9 is above the top level, so it comes back, and is written, as 5.
        Assert.Equal(5, EnginePowerUpgrade.LoadLevel(RocketTier.MK3));

        Assert.Equal(5, SavedInt("Kestrovane.EnginePower.MK3.Level"));
        Assert.Equal(1, SavedInt(FlagKey));
        Assert.False(Store.Saved.ContainsKey(LegacyKey));
        Assert.False(Preferences.HasKey(LegacyKey));
        Assert.Equal(1, Store.SaveCount);

        // MK2 and MK1 find the shared level already spent, and the save count below stays at 1
        // because later loads write nothing.
        Assert.Equal(0, EnginePowerUpgrade.LoadLevel(RocketTier.MK2));
        Assert.Equal(0, EnginePowerUpgrade.LoadLevel(RocketTier.MK1));
        Assert.Equal(5, EnginePowerUpgrade.LoadLevel(RocketTier.MK3));
        Assert.Equal(1, Store.SaveCount);
    }

    [Fact]
    public void A_rocket_that_already_has_its_own_level_keeps_it()
    {
        Preferences.SetInt(LegacyKey, 4);
        Preferences.SetInt("Kestrovane.EnginePower.MK2.Level", 1);

        EnginePowerUpgrade.MigrateLegacyLevelIfNeeded(RocketTier.MK2);

        // The rocket's own 1 wins even though the shared 4 is higher, and the shared level is
        // still deleted rather than left for another rocket.
        Assert.Equal(1, EnginePowerUpgrade.LoadLevel(RocketTier.MK2));
        Assert.False(Preferences.HasKey(LegacyKey));
        Assert.Equal(1, SavedInt(FlagKey));
    }

    [Fact]
    public void Without_a_shared_level_only_the_flag_is_set()
    {
        Assert.Equal(0, EnginePowerUpgrade.LoadLevel(RocketTier.MK4));

        Assert.Equal(1, SavedInt(FlagKey));
        // No level of 0 is written for the rocket; its 0 comes from the key being absent.
        Assert.False(Preferences.HasKey("Kestrovane.EnginePower.MK4.Level"));
    }

    [Fact]
    public void Once_the_flag_is_set_a_shared_level_is_left_alone()
    {
        // The value 7 instead of 1 shows that the flag need not be exactly 1 to count as set.
        Preferences.SetInt(FlagKey, 7);
        Preferences.SetInt(LegacyKey, 3);

        Assert.Equal(0, EnginePowerUpgrade.LoadLevel(RocketTier.MK1));

        Assert.Equal(3, Preferences.GetInt(LegacyKey));
        Assert.Equal(0, Store.SaveCount);
    }

    [Fact]
    public void A_purchase_migrates_first_and_buys_on_top_of_the_inherited_level()
    {
        Preferences.SetInt(LegacyKey, 2);
        Preferences.SetInt("Kestrovane.Progression.Credits", 140);

        // The inherited 2 becomes 3 and the 140 credits are used up. If the purchase ran before
        // the migration, it would start from 0 instead of 2.
        Assert.True(EnginePowerUpgrade.TryPurchaseNextLevel(RocketTier.MK1));

        Assert.Equal(3, SavedInt("Kestrovane.EnginePower.MK1.Level"));
        Assert.Equal(0, SavedInt("Kestrovane.Progression.Credits"));
    }

    [Fact]
    public void The_flag_is_read_once_per_store_however_many_levels_are_read()
    {
        var counting = new CountingPreferenceStore(Store);
        // The counter wraps the fixture's own store, so the reads are counted from here on.
        Preferences.Store = counting;

        EnginePowerUpgrade.MigrateLegacyLevelIfNeeded(RocketTier.MK2);
        foreach (var tier in Enum.GetValues<RocketTier>())
        {
            EnginePowerUpgrade.LoadLevel(tier);
            EnginePowerUpgrade.GetMaxAscentSpeedMultiplier(tier);
        }

        // HasKey counts as a read too, so the whole loop over the tiers must add no lookup of
        // either key, not even an existence check.
        Assert.Equal(1, counting.ReadsOf(FlagKey));
        Assert.Equal(1, counting.ReadsOf(LegacyKey));

        // Another store is another install: its flag is read again.
        var other = new CountingPreferenceStore();
        Preferences.Store = other;
        other.SetInt(LegacyKey, 2);
        // Getting 2 proves the migration ran again for this store; a result remembered from the
        // first store would give 0.
        Assert.Equal(2, EnginePowerUpgrade.LoadLevel(RocketTier.MK4));
        Assert.Equal(1, other.ReadsOf(FlagKey));
    }
}
