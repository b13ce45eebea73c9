/*
 * Simulates failing saves around upgrades and rocket unlocks, then compares the live preferences
 * with the content of the last successful save. Buy and PurchasedKey turn a purchase name into the
 * call to make and the key it should set, so the same checks cover every kind. The base class
 * supplies the store, whose FailSave hook picks the saves that fail, and the record of balance
 * announcements.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Progression;

/// <summary>
/// What a save file holds if the process dies right after any one save fails: spent coins must never be
/// on disk without what they bought.
/// </summary>
public sealed class PurchaseDurabilityTests : ProgressionTestBase
{
    private const string CreditsKey = "Kestrovane.Progression.Credits";

    /// <summary>
    /// Five purchases with three failing positions give 15 cases. Where a purchase makes fewer
    /// saves than the position asks for, nothing fails and both halves must be on disk.
    /// </summary>
    public static TheoryData<string, int> Purchases()
    {
        var data = new TheoryData<string, int>();
        foreach (var purchase in new[] { "EnginePower", "FuelCapacity", "Hull", "LateralControl", "Unlock" })
        {
            for (var failingSave = 1; failingSave <= 3; failingSave++)
            {
                data.Add(purchase, failingSave);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void The_saved_file_holds_both_the_spending_and_the_purchase_or_neither(string purchase, int failingSave)
    {
        // The engine migration has not run yet, so an engine purchase saves once more before spending.
        Preferences.SetInt(CreditsKey, 3000);
        Preferences.SetFloat("Kestrovane.Progression.BestAltitudeMeters", 3000f);
        Assert.True(Preferences.Save());
        // The setup save above is the first, so the offset of one makes failingSave 1 hit the
        // first save made by the purchase itself.
        Store.FailSave = n => n == failingSave + 1;
        var key = PurchasedKey(purchase);

        Assert.True(Buy(purchase));

        var spent = SavedInt(CreditsKey) != 3000;
        var bought = SavedInt(key) == 1;
        // Comparing the two flags accepts both or neither, and rejects coins spent without the
        // item as well as an item gained for free.
        Assert.Equal(spent, bought);
    }

    [Theory]
    [InlineData("Hull")]
    [InlineData("Unlock")]
    public void A_failed_save_is_logged_and_the_purchase_stands_in_memory_until_a_later_save(string purchase)
    {
        Preferences.SetInt(CreditsKey, 3000);
        Preferences.SetFloat("Kestrovane.Progression.BestAltitudeMeters", 3000f);
        Store.FailSave = _ => true;
        var key = PurchasedKey(purchase);

        Assert.True(Buy(purchase));

        Assert.Single(Logs.Messages(LogLevel.Error));
        Assert.False(Store.Saved.ContainsKey(key));
        Assert.Equal(1, Preferences.GetInt(key));
        var balance = CreditsWallet.LoadCredits();
        Assert.True(balance < 3000);
        // The balance is announced even though the save failed; null shows that no balance had
        // reached the saved copy by then.
        Assert.Equal([(balance, null)], BalanceEvents);

        Store.FailSave = null;
        Assert.True(Preferences.Save());
        Assert.Equal(balance, SavedInt(CreditsKey));
        Assert.Equal(1, SavedInt(key));
    }

    [Theory]
    [InlineData("EnginePower", 3000 - 34)]
    [InlineData("LateralControl", 3000 - 14)]
    [InlineData("Unlock", 3000 - 600)]
    public void The_balance_is_announced_once_after_the_save(string purchase, int balance)
    {
        Preferences.SetInt(CreditsKey, 3000);
        Preferences.SetFloat("Kestrovane.Progression.BestAltitudeMeters", 3000f);

        Assert.True(Buy(purchase));

        // The handler reads the saved balance while it runs, so equal numbers prove the save came
        // before the announcement, for example 2966 and 2966 for the engine.
        Assert.Equal([(balance, balance)], BalanceEvents);
        Assert.Empty(Logs.Entries);
    }

    /// <summary>
    /// The unlock targets MK3 while upgrades target MK2, and this must match the tiers used in Buy.
    /// </summary>
    private static string PurchasedKey(string purchase) =>
        purchase == "Unlock" ? "Kestrovane.Rocket.MK3.Unlocked" : $"Kestrovane.{purchase}.MK2.Level";

    private static bool Buy(string purchase) => purchase switch
    {
        "Unlock" => RocketUnlockProgression.TryUnlock(RocketTier.MK3),
        _ => UpgradeLevelTests.TryPurchase(Enum.Parse<UpgradeType>(purchase), RocketTier.MK2),
    };
}
