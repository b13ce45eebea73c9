
/*
 * Turns a rocket's saved fuel tank level into a capacity multiplier, a next-level price and a
 * purchase. The tier picks the saved key and the bonus; UpgradeLevels and UpgradeCostCalculator do
 * the rest.
 */
namespace Kestrovane.Progression;

/// <summary>Per-rocket fuel tank level: enlarges the tank.</summary>
public static class FuelCapacityUpgrade
{
    public const int MaximumLevel = UpgradeLevels.MaximumLevel;
    public const float DefaultCapacityBonusPerLevel = 0.15f;
    public const float Mk2CapacityBonusPerLevel = 0.2f;
    public const float Mk3CapacityBonusPerLevel = 0.22f;
    public const float Mk4CapacityBonusPerLevel = 0.23f;
    public const float Mk5CapacityBonusPerLevel = 0.24f;

    public static int LoadLevel(RocketTier tier) => UpgradeLevels.Load(LevelKey(tier));

    public static float GetCapacityMultiplier(RocketTier tier) => GetCapacityMultiplierForLevel(tier, LoadLevel(tier));

    public static float GetCapacityMultiplierForLevel(RocketTier tier, int level) =>
        UpgradeLevels.Multiplier(BonusPerLevel(tier), level);

    /// <summary>
    /// Knows no tier, so it applies the 0.15 default even where a rocket has its own bonus, such as
    /// 0.24 for MK5.
    /// </summary>
    public static float GetCapacityMultiplierForLevel(int level) =>
        UpgradeLevels.Multiplier(DefaultCapacityBonusPerLevel, level);

    /// <summary>
    /// Prices from the caller's level; the saved one is not read.
    /// </summary>
    public static bool TryGetNextLevelCost(RocketTier tier, int currentLevel, out int cost) =>
        UpgradeCostCalculator.TryGetUpgradeCost(tier, UpgradeType.FuelCapacity, currentLevel, out cost);

    /// <summary>
    /// Reloads the saved level, so a caller's outdated copy cannot enter the purchase.
    /// </summary>
    public static bool TryPurchaseNextLevel(RocketTier tier) =>
        UpgradeLevels.TryPurchaseNextLevel(LevelKey(tier), LoadLevel(tier), tier, UpgradeType.FuelCapacity);

    private static float BonusPerLevel(RocketTier tier) => tier switch
    {
        RocketTier.MK2 => Mk2CapacityBonusPerLevel,
        RocketTier.MK3 => Mk3CapacityBonusPerLevel,
        RocketTier.MK4 => Mk4CapacityBonusPerLevel,
        RocketTier.MK5 => Mk5CapacityBonusPerLevel,
        _ => DefaultCapacityBonusPerLevel,
    };

    /// <summary>
    /// The null-forgiving operator checks nothing at run time: each tier passed in needs a key.
    /// </summary>
    private static SavedInt LevelKey(RocketTier tier) => SavedKeys.FuelCapacityLevels.For(tier)!;
}
