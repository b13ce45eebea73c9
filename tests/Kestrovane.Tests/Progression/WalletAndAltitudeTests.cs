/*
 * Pins how the credit balance and the best altitude are read from and written to the preference
 * store. Most tests put a raw value in the store, call the wallet or the altitude record, then
 * check the returned value, the saved value, the number of saves and the balance events. The last
 * test swaps in a store backed by a file, to show that two games saving to it keep both rewards.
 */
using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Progression;

public sealed class WalletAndAltitudeTests : ProgressionTestBase
{
    private const string CreditsKey = "Kestrovane.Progression.Credits";
    private const string BestAltitudeKey = "Kestrovane.Progression.BestAltitudeMeters";

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(1234, 1234)]
    public void Stored_balances_are_floored_at_zero(int stored, int expected)
    {
        // Written past the wallet, so the floor has to be applied when the balance is read.
        Preferences.SetInt(CreditsKey, stored);
        Assert.Equal(expected, CreditsWallet.LoadCredits());
    }

    [Fact]
    public void A_negative_stored_balance_spends_as_zero()
    {
        Preferences.SetInt(CreditsKey, -5);

        Assert.False(CreditsWallet.TrySpendCredits(1));
        Assert.True(CreditsWallet.TrySpendCredits(0));

        // Spending 0 is covered by the floored balance of 0, and it leaves 0 saved where -5 was.
        // The balance the game sees did not change, so no event goes out.
        Assert.Equal(0, SavedInt(CreditsKey));
        Assert.Empty(BalanceEvents);
    }

    [Fact]
    public void Adding_saves_then_announces_the_new_balance()
    {
        Preferences.SetInt(CreditsKey, 30);

        Assert.Equal(42, CreditsWallet.AddCredits(12));

        Assert.Equal(42, SavedInt(CreditsKey));
        Assert.Equal([(42, 42)], BalanceEvents);
    }

    [Theory]
    [InlineData(-10)]
    [InlineData(0)]
    public void Adding_nothing_writes_and_raises_nothing(int amount)
    {
        Preferences.SetInt(CreditsKey, 30);

        Assert.Equal(30, CreditsWallet.AddCredits(amount));

        // The set-up write above does not count as a save, so 0 here means the wallet itself saved
        // nothing.
        Assert.Equal(0, Store.SaveCount);
        Assert.Empty(BalanceEvents);
    }

    [Fact]
    public void The_balance_stops_at_the_largest_int()
    {
        Preferences.SetInt(CreditsKey, int.MaxValue - 47);

        // The balance starts at 2147483600, so adding 100 would pass the largest int, 2147483647,
        // by 53. A plain int sum would wrap to a negative balance, which then reads as zero.
        Assert.Equal(int.MaxValue, CreditsWallet.AddCredits(100));
        Assert.Equal(int.MaxValue, CreditsWallet.AddCredits(int.MaxValue));

        Assert.Equal(int.MaxValue, SavedInt(CreditsKey));
        // The second add finds the balance already at the top and changes nothing, so only the
        // first one saves and announces.
        Assert.Equal(1, Store.SaveCount);
        Assert.Equal([(int.MaxValue, int.MaxValue)], BalanceEvents);
    }

    [Fact]
    public void Spending_the_whole_balance_leaves_zero_and_one_more_coin_fails()
    {
        Preferences.SetInt(CreditsKey, 75);

        // The refusal comes first, so the spend of 75 that follows also proves that a failed
        // attempt took nothing.
        Assert.False(CreditsWallet.TrySpendCredits(76));
        Assert.Equal(0, Store.SaveCount);

        Assert.True(CreditsWallet.TrySpendCredits(75));
        Assert.Equal(0, SavedInt(CreditsKey));
        Assert.Equal([(0, 0)], BalanceEvents);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void Negative_spending_is_refused(int amount)
    {
        Preferences.SetInt(CreditsKey, 75);

        // Subtracting a negative amount would add credits, and int.MinValue has no positive
        // counterpart to negate to, so both are refused before any arithmetic matters.
        Assert.False(CreditsWallet.TrySpendCredits(amount));

        Assert.Equal(75, CreditsWallet.LoadCredits());
        Assert.Equal(0, Store.SaveCount);
    }

    [Fact]
    public void Spending_zero_succeeds_silently()
    {
        Preferences.SetInt(CreditsKey, 75);

        Assert.True(CreditsWallet.TrySpendCredits(0));

        Assert.Equal(75, SavedInt(CreditsKey));
        Assert.Empty(BalanceEvents);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(512.5f, 512.5f)]
    public void Stored_best_altitudes_that_are_not_finite_and_positive_read_as_zero(float stored, float expected)
    {
        Preferences.SetFloat(BestAltitudeKey, stored);
        Assert.Equal(expected, BestAltitudeProgression.LoadBestAltitudeMeters());
    }

    [Theory]
    [InlineData(400f)]
    [InlineData(512.5f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Recording_no_better_altitude_keeps_the_best_unwritten(float altitude)
    {
        Preferences.SetFloat(BestAltitudeKey, 512.5f);

        // 512.5 is an equal height and must not count as better. Positive infinity would win a
        // plain comparison, so it has to be turned down for not being finite.
        Assert.Equal(512.5f, BestAltitudeProgression.RecordBestAltitude(altitude));

        Assert.Equal(0, Store.SaveCount);
    }

    [Fact]
    public void A_higher_altitude_is_saved_even_over_a_corrupted_best()
    {
        // A comparison with NaN is false, so 901.25 could not beat the stored value directly; it
        // wins because the damaged best reads as zero.
        Preferences.SetFloat(BestAltitudeKey, float.NaN);

        Assert.Equal(901.25f, BestAltitudeProgression.RecordBestAltitude(901.25f));

        Assert.Equal(901.25f, SavedFloat(BestAltitudeKey));
    }

    [Fact]
    public void A_reward_saved_after_another_game_saved_its_own_shows_both()
    {
        var folder = Directory.CreateTempSubdirectory("kestrovane-wallet-").FullName;
        try
        {
            var path = Path.Combine(folder, "preferences.json");
            var seed = JsonFilePreferenceStore.Open(path);
            seed.SetInt(CreditsKey, 500);
            seed.SetFloat(BestAltitudeKey, 100.5f);
            Assert.True(seed.Save());
            var otherGame = JsonFilePreferenceStore.Open(path);
            // Both stores open while the file still holds 500, so this one does not know of the
            // other game's reward until it saves.
            Preferences.Store = JsonFilePreferenceStore.Open(path);

            otherGame.SetInt(CreditsKey, 561, PreferenceMerge.Add);
            otherGame.SetFloat(BestAltitudeKey, 617.56f, PreferenceMerge.Highest);
            Assert.True(otherGame.Save());

            // The other game's 561 is merged as a gain of 61 on its starting 500. This reward adds
            // another 61 to what the file then holds: 500 + 61 + 61 = 622.
            Assert.Equal(622, CreditsWallet.AddCredits(61));
            Assert.Equal([622], BalanceEvents.Select(e => e.Balance));
            // 610.1 beats the 100.5 this store opened with, but the save just above brought in the
            // other game's 617.56, which stays the best.
            Assert.Equal(617.56f, BestAltitudeProgression.RecordBestAltitude(610.1f));
            Assert.True(CreditsWallet.TrySpendCredits(100));
            Assert.Equal([622, 522], BalanceEvents.Select(e => e.Balance));

            // A fresh store reads what reached the disk, not what the wallet's store holds in
            // memory.
            var file = JsonFilePreferenceStore.Open(path);
            Assert.Equal(522, file.GetInt(CreditsKey));
            Assert.Equal(617.56f, file.GetFloat(BestAltitudeKey));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
