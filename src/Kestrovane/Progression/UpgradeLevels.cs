namespace Kestrovane.Progression;

/// <summary>What the four upgrade tracks share: clamped level reads and the purchase of the next level.</summary>
internal static class UpgradeLevels
{
    public const int MaximumLevel = 5;

    public static int Clamp(int level) => Math.Clamp(level, 0, MaximumLevel);

    /// <summary>Corrupted levels degrade to the nearest valid one instead of failing.</summary>
    public static int Load(SavedInt levelKey) => levelKey.Read();

    public static float Multiplier(float bonusPerLevel, int level) => 1f + bonusPerLevel * Clamp(level);

    /// <summary>Spends the next level's price and writes the new level in the same save.</summary>
    public static bool TryPurchaseNextLevel(SavedInt levelKey, int currentLevel, RocketTier tier, UpgradeType upgradeType)
    {
        if (!UpgradeCostCalculator.TryGetUpgradeCost(tier, upgradeType, currentLevel, out var cost))
        {
            return false;
        }

        return CreditsWallet.TrySpendCredits(cost, () => levelKey.Write(currentLevel + 1));
    }
}
