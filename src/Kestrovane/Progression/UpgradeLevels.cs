using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression;

/// <summary>What the four upgrade tracks share: clamped level reads and the purchase of the next level.</summary>
internal static class UpgradeLevels
{
    public const int MaximumLevel = 5;

    /// <summary>A track's level keys by rocket, "{prefix}.MK1.Level" to "{prefix}.MK5.Level".</summary>
    public static string[] TierLevelKeys(string trackPrefix) =>
    [
        $"{trackPrefix}.MK1.Level",
        $"{trackPrefix}.MK2.Level",
        $"{trackPrefix}.MK3.Level",
        $"{trackPrefix}.MK4.Level",
        $"{trackPrefix}.MK5.Level",
    ];

    /// <summary>The rocket's key from <see cref="TierLevelKeys"/>; a value outside the five models reads MK1's.</summary>
    public static string LevelKey(string[] tierLevelKeys, RocketTier tier) =>
        tierLevelKeys[(uint)tier < (uint)tierLevelKeys.Length ? (int)tier : 0];

    public static int Clamp(int level) => Math.Clamp(level, 0, MaximumLevel);

    /// <summary>Corrupted levels degrade to the nearest valid one instead of failing.</summary>
    public static int Load(string levelKey) => Clamp(Preferences.GetInt(levelKey, 0));

    public static float Multiplier(float bonusPerLevel, int level) => 1f + bonusPerLevel * Clamp(level);

    /// <summary>Spends the next level's price and writes the new level in the same save.</summary>
    public static bool TryPurchaseNextLevel(string levelKey, int currentLevel, RocketTier tier, UpgradeType upgradeType)
    {
        if (!UpgradeCostCalculator.TryGetUpgradeCost(tier, upgradeType, currentLevel, out var cost))
        {
            return false;
        }

        return CreditsWallet.TrySpendCredits(cost, () => Preferences.SetInt(levelKey, currentLevel + 1));
    }
}
