
/*
 * Keeps a lateral control level per rocket through the shared upgrade helpers, and turns the
 * multiplier it gives into sideways acceleration and speed.
 */
namespace Kestrovane.Progression;

/// <summary>Per-rocket lateral control level: sharper banking and heading response.</summary>
public static class LateralControlUpgrade
{
    public const int MaximumLevel = UpgradeLevels.MaximumLevel;
    public const float ControlBonusPerLevel = 0.08f;
    public const float BaseLateralAcceleration = 60f;
    public const float BaseLateralSpeed = 65f;

    public static int LoadLevel(RocketTier tier) => UpgradeLevels.Load(LevelKey(tier));

    public static float GetControlMultiplier(RocketTier tier) => GetControlMultiplierForLevel(LoadLevel(tier));

    public static float GetControlMultiplierForLevel(int level) => UpgradeLevels.Multiplier(ControlBonusPerLevel, level);

    /// <summary>Acceleration grows with the square of the control multiplier, speed linearly.</summary>
    public static float AccelerationForMultiplier(float c) => BaseLateralAcceleration * c * c;

    /// <summary>
    /// At c = 1.4 this gives 65 * 1.4 = 91 while acceleration becomes 60 * 1.96 = 117.6, so speed
    /// divided by acceleration falls from about 1.08 to 0.77.
    /// </summary>
    public static float SpeedForMultiplier(float c) => BaseLateralSpeed * c;

    public static bool TryGetNextLevelCost(RocketTier tier, int currentLevel, out int cost) =>
        UpgradeCostCalculator.TryGetUpgradeCost(tier, UpgradeType.LateralControl, currentLevel, out cost);

    /// <summary>
    /// Passes the level just read from the store, whereas the cost query above relies on the level
    /// its caller hands in.
    /// </summary>
    public static bool TryPurchaseNextLevel(RocketTier tier) =>
        UpgradeLevels.TryPurchaseNextLevel(LevelKey(tier), LoadLevel(tier), tier, UpgradeType.LateralControl);

    private static SavedInt LevelKey(RocketTier tier) => SavedKeys.LateralControlLevels.For(tier)!;
}
