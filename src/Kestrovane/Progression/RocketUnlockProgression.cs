namespace Kestrovane.Progression;

/// <summary>
/// Rocket unlocks: MK1 is always available, each higher model is unlocked for good by reaching its best
/// altitude and paying its price. Models unlock independently of each other.
/// </summary>
public static class RocketUnlockProgression
{
    // Anything but exactly 1 is a corrupted or foreign value and counts as locked.
    private const int UnlockedValue = 1;

    /// <summary>True for MK1 and for values outside MK2..MK5, which have no unlock of their own.</summary>
    public static bool IsUnlocked(RocketTier tier)
    {
        var key = UnlockedKey(tier);
        return key is null || key.Read() == UnlockedValue;
    }

    public static RocketUnlockRequirement GetRequirement(RocketTier tier) => tier switch
    {
        RocketTier.MK2 => new RocketUnlockRequirement(900f, 250),
        RocketTier.MK3 => new RocketUnlockRequirement(2400f, 600),
        RocketTier.MK4 => new RocketUnlockRequirement(5500f, 1200),
        RocketTier.MK5 => new RocketUnlockRequirement(11000f, 2500),
        _ => new RocketUnlockRequirement(0f, 0),
    };

    public static bool CanUnlock(RocketTier tier)
    {
        if (IsUnlocked(tier))
        {
            return false;
        }

        var requirement = GetRequirement(tier);
        return requirement.RequiredBestAltitudeMeters <= BestAltitudeProgression.LoadBestAltitudeMeters()
            && CreditsWallet.LoadCredits() >= requirement.CreditCost;
    }

    /// <summary>Pays the price and sets the unlock in one save. The saved selection is left alone.</summary>
    public static bool TryUnlock(RocketTier tier)
    {
        if (!CanUnlock(tier) || UnlockedKey(tier) is not { } key)
        {
            return false;
        }

        return CreditsWallet.TrySpendCredits(GetRequirement(tier).CreditCost, () => key.Write(UnlockedValue));
    }

    public static RocketTier GetHighestUnlockedTier()
    {
        foreach (var tier in (ReadOnlySpan<RocketTier>)[RocketTier.MK5, RocketTier.MK4, RocketTier.MK3, RocketTier.MK2])
        {
            if (IsUnlocked(tier))
            {
                return tier;
            }
        }

        return RocketTier.MK1;
    }

    private static SavedInt? UnlockedKey(RocketTier tier) => SavedKeys.Unlocks.For(tier);
}
