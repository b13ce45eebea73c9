using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Progression;

/// <summary>Per-rocket hull level: raises maximum health.</summary>
public static class HullUpgrade
{
    public const int MaximumLevel = UpgradeLevels.MaximumLevel;
    public const float HealthBonusPerLevel = 0.1f;

    private const string Mk1LevelKey = "Kestrovane.Hull.MK1.Level";
    private const string Mk2LevelKey = "Kestrovane.Hull.MK2.Level";
    private const string Mk3LevelKey = "Kestrovane.Hull.MK3.Level";
    private const string Mk4LevelKey = "Kestrovane.Hull.MK4.Level";
    private const string Mk5LevelKey = "Kestrovane.Hull.MK5.Level";

    public static int LoadLevel(RocketTier tier) => UpgradeLevels.Load(LevelKey(tier));

    public static float GetHealthMultiplier(RocketTier tier) => GetHealthMultiplierForLevel(LoadLevel(tier));

    public static float GetHealthMultiplierForLevel(int level) => UpgradeLevels.Multiplier(HealthBonusPerLevel, level);

    public static bool TryGetNextLevelCost(RocketTier tier, int currentLevel, out int cost) =>
        UpgradeCostCalculator.TryGetUpgradeCost(tier, UpgradeType.Hull, currentLevel, out cost);

    public static bool TryPurchaseNextLevel(RocketTier tier) =>
        UpgradeLevels.TryPurchaseNextLevel(LevelKey(tier), LoadLevel(tier), tier, UpgradeType.Hull);

    private static string LevelKey(RocketTier tier) => tier switch
    {
        RocketTier.MK2 => Mk2LevelKey,
        RocketTier.MK3 => Mk3LevelKey,
        RocketTier.MK4 => Mk4LevelKey,
        RocketTier.MK5 => Mk5LevelKey,
        _ => Mk1LevelKey,
    };
}
