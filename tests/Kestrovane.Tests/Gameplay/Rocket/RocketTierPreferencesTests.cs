/*
 * Checks how a stored tier selection is reconciled with the per-model unlock keys. Each test
 * writes raw integers into the preferences, calls the load or save routine, then compares the
 * returned tiers, the saved integers and the number of saves. Tiers are stored zero-based, MK1 as
 * 0 up to MK5 as 4. The unlock keys decide the highest tier; the stored highest value and the
 * caller's argument must have no influence.
 */
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;
using Kestrovane.Tests.Progression;

namespace Kestrovane.Tests.Gameplay.Rocket;

public sealed class RocketTierPreferencesTests : ProgressionTestBase
{
    private const string SelectedKey = "Kestrovane.RocketTier.Selected";
    private const string HighestKey = "Kestrovane.RocketTier.HighestUnlocked";

    private static void Unlock(params RocketTier[] tiers)
    {
        foreach (var tier in tiers)
        {
            // The value has to be exactly 1; a key holding 2 does not count as an unlock.
            Preferences.SetInt($"Kestrovane.Rocket.{tier}.Unlocked", 1);
        }
    }

    [Theory]
    // stored selection (null = missing), unlocked models, default → selection, highest, repaired
    [InlineData(null, new RocketTier[0], RocketTier.MK1, RocketTier.MK1, RocketTier.MK1, false)]
    [InlineData(null, new[] { RocketTier.MK3 }, RocketTier.MK3, RocketTier.MK3, RocketTier.MK3, false)]
    [InlineData(null, new RocketTier[0], RocketTier.MK3, RocketTier.MK1, RocketTier.MK1, true)]
    [InlineData(2, new[] { RocketTier.MK2, RocketTier.MK3 }, RocketTier.MK1, RocketTier.MK3, RocketTier.MK3, false)]
    [InlineData(7, new[] { RocketTier.MK5 }, RocketTier.MK1, RocketTier.MK5, RocketTier.MK5, false)]
    [InlineData(7, new[] { RocketTier.MK2 }, RocketTier.MK1, RocketTier.MK1, RocketTier.MK2, true)]
    [InlineData(-3, new[] { RocketTier.MK4 }, RocketTier.MK4, RocketTier.MK1, RocketTier.MK4, false)]
    [InlineData(3, new[] { RocketTier.MK2, RocketTier.MK3, RocketTier.MK5 }, RocketTier.MK1, RocketTier.MK1, RocketTier.MK5, true)]
    public void Load_clamps_the_selection_and_repairs_a_locked_one_at_once(
        int? stored, RocketTier[] unlocked, RocketTier defaultSelected, RocketTier expectedSelected, RocketTier expectedHighest, bool repaired)
    {
        // Null leaves the key absent, which is the case where the default selection comes into
        // play.
        if (stored is { } value)
        {
            Preferences.SetInt(SelectedKey, value);
        }

        Unlock(unlocked);
        // A stale highest key must not matter.
        Preferences.SetInt(HighestKey, 4);

        // MK5 is passed as the second argument in each row, yet most rows expect a lower highest
        // tier, so the result has to come from the unlock keys.
        RocketTierPreferences.Load(defaultSelected, RocketTier.MK5, out var selected, out var highest);

        Assert.Equal(expectedSelected, selected);
        Assert.Equal(expectedHighest, highest);
        // A stored 7 clamps to 4 (MK5). With only MK2 unlocked that tier is locked, so the
        // selection drops to MK1 and 0 and 1 are written in a single save.
        if (repaired)
        {
            Assert.Equal(0, SavedInt(SelectedKey));
            Assert.Equal((int)expectedHighest, SavedInt(HighestKey));
            Assert.Equal(1, Store.SaveCount);
        }
        else
        {
            Assert.Equal(0, Store.SaveCount);
            // An accepted load writes nothing back: a stored 7 with MK5 unlocked returns MK5 but
            // stays 7, and a missing key stays missing.
            Assert.Equal(stored, Preferences.HasKey(SelectedKey) ? Preferences.GetInt(SelectedKey) : null);
        }
    }

    [Fact]
    public void An_unlock_key_that_is_not_exactly_one_does_not_keep_a_selection()
    {
        // 1 is MK2, the tier whose unlock key gets the invalid value next.
        Preferences.SetInt(SelectedKey, 1);
        Preferences.SetInt("Kestrovane.Rocket.MK2.Unlocked", 2);

        RocketTierPreferences.Load(RocketTier.MK1, RocketTier.MK1, out var selected, out var highest);

        Assert.Equal(RocketTier.MK1, selected);
        Assert.Equal(RocketTier.MK1, highest);
        Assert.Equal(0, SavedInt(SelectedKey));
    }

    [Theory]
    // selection to save, unlocked models → saved selection, saved highest
    [InlineData(RocketTier.MK3, new[] { RocketTier.MK3 }, 2, 2)]
    [InlineData(RocketTier.MK4, new[] { RocketTier.MK2 }, 0, 1)]
    [InlineData(RocketTier.MK1, new[] { RocketTier.MK2, RocketTier.MK5 }, 0, 4)]
    [InlineData((RocketTier)7, new[] { RocketTier.MK5 }, 0, 4)]
    public void Save_writes_only_an_unlocked_selection_and_the_highest_unlock_the_keys_give(
        RocketTier tier, RocketTier[] unlocked, int expectedSelected, int expectedHighest)
    {
        Unlock(unlocked);

        // The caller's idea of the highest unlock is ignored.
        RocketTierPreferences.Save(tier, RocketTier.MK1);

        // Saving does not clamp as loading does: tier 7 with MK5 unlocked is stored as 0, not 4. A
        // locked tier such as MK4 also becomes 0, while the highest value still follows the unlock
        // keys.
        Assert.Equal(expectedSelected, SavedInt(SelectedKey));
        Assert.Equal(expectedHighest, SavedInt(HighestKey));
        Assert.Equal(1, Store.SaveCount);
    }

    /// <summary>
    /// Values below 0 become MK1 and values above 4 become MK5; int.MinValue covers the extreme
    /// end, where arithmetic on the input could overflow.
    /// </summary>
    [Theory]
    [InlineData(-1, RocketTier.MK1)]
    [InlineData(0, RocketTier.MK1)]
    [InlineData(3, RocketTier.MK4)]
    [InlineData(7, RocketTier.MK5)]
    [InlineData(int.MinValue, RocketTier.MK1)]
    public void ClampTier_keeps_values_within_the_models(int value, RocketTier expected) =>
        Assert.Equal(expected, RocketTierPreferences.ClampTier(value));
}
