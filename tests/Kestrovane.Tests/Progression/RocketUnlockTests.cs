/*
 * Covers when a rocket counts as unlocked, what each one requires, and what an attempt to unlock
 * changes. Tests seed best altitude and credits as plain preferences, call
 * RocketUnlockProgression, and read the result from the saved copy or the live balance. Refused
 * attempts are also checked for a save count of 0, so a refusal must leave the store unsaved as
 * well as the coins unspent.
 */
using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Progression;

public sealed class RocketUnlockTests : ProgressionTestBase
{
    private const string CreditsKey = "Kestrovane.Progression.Credits";
    private const string BestAltitudeKey = "Kestrovane.Progression.BestAltitudeMeters";

    [Theory]
    [InlineData(RocketTier.MK2, "Kestrovane.Rocket.MK2.Unlocked")]
    [InlineData(RocketTier.MK3, "Kestrovane.Rocket.MK3.Unlocked")]
    [InlineData(RocketTier.MK4, "Kestrovane.Rocket.MK4.Unlocked")]
    [InlineData(RocketTier.MK5, "Kestrovane.Rocket.MK5.Unlocked")]
    public void A_rocket_is_unlocked_exactly_when_its_key_holds_1(RocketTier tier, string key)
    {
        Assert.False(RocketUnlockProgression.IsUnlocked(tier));
        // Neither 2 nor -1 counts as unlocked, so the stored value is compared with 1 and not
        // merely tested for being nonzero or positive.
        Preferences.SetInt(key, 2);
        Assert.False(RocketUnlockProgression.IsUnlocked(tier));
        Preferences.SetInt(key, -1);
        Assert.False(RocketUnlockProgression.IsUnlocked(tier));
        Preferences.SetInt(key, 1);
        Assert.True(RocketUnlockProgression.IsUnlocked(tier));
        // No lower rocket besides MK1 is unlocked here, so the highest tier is found without
        // needing an unbroken chain.
        Assert.Equal(tier, RocketUnlockProgression.GetHighestUnlockedTier());
    }

    [Fact]
    public void MK1_is_always_unlocked_and_is_the_highest_on_a_fresh_install()
    {
        Assert.True(RocketUnlockProgression.IsUnlocked(RocketTier.MK1));
        Assert.Equal(RocketTier.MK1, RocketUnlockProgression.GetHighestUnlockedTier());
    }

    /// <summary>
    /// MK1 and the undefined tier 7 both ask for nothing, so an unknown tier yields a zero
    /// requirement instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(RocketTier.MK1, 0f, 0)]
    [InlineData(RocketTier.MK2, 900f, 250)]
    [InlineData(RocketTier.MK3, 2400f, 600)]
    [InlineData(RocketTier.MK4, 5500f, 1200)]
    [InlineData(RocketTier.MK5, 11000f, 2500)]
    [InlineData((RocketTier)7, 0f, 0)]
    public void Requirements(RocketTier tier, float altitude, int cost)
    {
        var requirement = RocketUnlockProgression.GetRequirement(tier);
        Assert.Equal(altitude, requirement.RequiredBestAltitudeMeters);
        Assert.Equal(cost, requirement.CreditCost);
    }

    [Fact]
    public void Exactly_meeting_the_requirement_unlocks_and_spends_everything()
    {
        // Both values equal the MK2 requirement, which shows that the limits are inclusive: 250
        // coins minus 250 leaves 0.
        Preferences.SetFloat(BestAltitudeKey, 900f);
        Preferences.SetInt(CreditsKey, 250);

        Assert.True(RocketUnlockProgression.TryUnlock(RocketTier.MK2));

        Assert.Equal(0, SavedInt(CreditsKey));
        Assert.Equal(1, SavedInt("Kestrovane.Rocket.MK2.Unlocked"));
        // Unlocking does not select the rocket; the selection key stays absent.
        Assert.False(Preferences.HasKey("Kestrovane.RocketTier.Selected"));
    }

    /// <summary>
    /// The first two rows miss one requirement by a little. Positive infinity would pass a plain
    /// comparison with 900, so the last two rows show that a best altitude that is not finite
    /// counts as falling short.
    /// </summary>
    [Theory]
    [InlineData(899.9f, 1_000_000)]
    [InlineData(900f, 249)]
    [InlineData(float.PositiveInfinity, 1_000_000)]
    [InlineData(float.NaN, 1_000_000)]
    public void Falling_short_on_either_requirement_spends_nothing(float best, int credits)
    {
        Preferences.SetFloat(BestAltitudeKey, best);
        Preferences.SetInt(CreditsKey, credits);

        Assert.False(RocketUnlockProgression.CanUnlock(RocketTier.MK2));
        Assert.False(RocketUnlockProgression.TryUnlock(RocketTier.MK2));

        // The balance is read live because nothing was saved, so the saved copy holds no credits
        // to compare.
        Assert.Equal(credits, CreditsWallet.LoadCredits());
        Assert.False(RocketUnlockProgression.IsUnlocked(RocketTier.MK2));
        Assert.Equal(0, Store.SaveCount);
    }

    [Fact]
    public void MK5_unlocks_on_its_own_and_becomes_the_highest()
    {
        Preferences.SetFloat(BestAltitudeKey, 11000f);
        // The price of 2500 leaves 100 of these coins, and the locked MK2 to MK4 do not stand in
        // the way.
        Preferences.SetInt(CreditsKey, 2600);

        Assert.True(RocketUnlockProgression.TryUnlock(RocketTier.MK5));

        Assert.False(RocketUnlockProgression.IsUnlocked(RocketTier.MK2));
        Assert.False(RocketUnlockProgression.IsUnlocked(RocketTier.MK3));
        Assert.False(RocketUnlockProgression.IsUnlocked(RocketTier.MK4));
        Assert.Equal(RocketTier.MK5, RocketUnlockProgression.GetHighestUnlockedTier());
        Assert.Equal(100, SavedInt(CreditsKey));
    }

    [Theory]
    [InlineData(RocketTier.MK3)]
    [InlineData(RocketTier.MK1)]
    [InlineData((RocketTier)(-1))]
    [InlineData((RocketTier)5)]
    public void Rockets_that_are_already_available_cannot_be_bought_again(RocketTier tier)
    {
        Preferences.SetInt("Kestrovane.Rocket.MK3.Unlocked", 1);
        // Altitude and coins exceed even the MK5 requirement of 11000 m and 2500, so a refusal can
        // only come from the tier itself: MK3 through its key, MK1 by default, and -1 and 5 as
        // values that are not for sale.
        Preferences.SetFloat(BestAltitudeKey, 20000f);
        Preferences.SetInt(CreditsKey, 5000);

        Assert.False(RocketUnlockProgression.CanUnlock(tier));
        Assert.False(RocketUnlockProgression.TryUnlock(tier));

        Assert.Equal(5000, CreditsWallet.LoadCredits());
        Assert.Equal(0, Store.SaveCount);
    }
}
