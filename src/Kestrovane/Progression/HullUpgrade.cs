
/*
 * Ties the shared level, cost and purchase helpers to one saved hull level per rocket, and turns
 * that level into a health multiplier.
 */
namespace Kestrovane.Progression;

/// <summary>Per-rocket hull level: raises maximum health.</summary>
public static class HullUpgrade
{
    public const int MaximumLevel = UpgradeLevels.MaximumLevel;
    public const float HealthBonusPerLevel = 0.1f;

    public static int LoadLevel(RocketTier tier) => UpgradeLevels.Load(LevelKey(tier));

    public static float GetHealthMultiplier(RocketTier tier) => GetHealthMultiplierForLevel(LoadLevel(tier));

    public static float GetHealthMultiplierForLevel(int level) => UpgradeLevels.Multiplier(HealthBonusPerLevel, level);

    public static bool TryGetNextLevelCost(RocketTier tier, int currentLevel, out int cost) =>
        UpgradeCostCalculator.TryGetUpgradeCost(tier, UpgradeType.Hull, currentLevel, out cost);

    public static bool TryPurchaseNextLevel(RocketTier tier) =>
        UpgradeLevels.TryPurchaseNextLevel(LevelKey(tier), LoadLevel(tier), tier, UpgradeType.Hull);

    /// <summary>
    /// The ! holds because the hull family creates a key for each model, and a tier outside MK1 to
    /// MK5 gets MK1's key.
    /// </summary>
    private static SavedInt LevelKey(RocketTier tier) => SavedKeys.HullLevels.For(tier)!;
}
