using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression;

/// <summary>Per-rocket engine level: raises thrust and the ascent speed limit alike.</summary>
public static class EnginePowerUpgrade
{
    public const int MaximumLevel = UpgradeLevels.MaximumLevel;
    public const float DefaultEngineBonusPerLevel = 0.1f;
    public const float Mk3EngineBonusPerLevel = 0.13f;
    public const float Mk4EngineBonusPerLevel = 0.14f;
    public const float Mk5EngineBonusPerLevel = 0.15f;

    public static int LoadLevel(RocketTier tier)
    {
        MigrateLegacyLevelIfNeeded(tier);
        return UpgradeLevels.Load(LevelKey(tier));
    }

    public static float GetThrustMultiplier(RocketTier tier) => GetThrustMultiplierForLevel(tier, LoadLevel(tier));

    public static float GetMaxAscentSpeedMultiplier(RocketTier tier) => GetThrustMultiplier(tier);

    public static float GetThrustMultiplierForLevel(RocketTier tier, int level) =>
        UpgradeLevels.Multiplier(BonusPerLevel(tier), level);

    public static float GetMaxAscentSpeedMultiplierForLevel(RocketTier tier, int level) =>
        GetThrustMultiplierForLevel(tier, level);

    public static float GetThrustMultiplierForLevel(int level) =>
        UpgradeLevels.Multiplier(DefaultEngineBonusPerLevel, level);

    public static float GetMaxAscentSpeedMultiplierForLevel(int level) => GetThrustMultiplierForLevel(level);

    public static bool TryGetNextLevelCost(RocketTier tier, int currentLevel, out int cost) =>
        UpgradeCostCalculator.TryGetUpgradeCost(tier, UpgradeType.EnginePower, currentLevel, out cost);

    public static bool TryPurchaseNextLevel(RocketTier tier) =>
        UpgradeLevels.TryPurchaseNextLevel(LevelKey(tier), LoadLevel(tier), tier, UpgradeType.EnginePower);

    /// <summary>
    /// Once per install: the rocket asked first inherits the old shared engine level (unless it already has
    /// its own), the shared key goes away and the completion flag is set, all in one save. The flag is read
    /// once per store the game uses; every later call, and every level read, leaves the store alone.
    /// </summary>
    public static void MigrateLegacyLevelIfNeeded(RocketTier selectedTier)
    {
        var store = Preferences.Store;
        var check = EngineRuntime.Current.State<MigrationCheck>();
        if (ReferenceEquals(check.Store, store))
        {
            return;
        }

        check.Store = store;
        if (SavedKeys.EnginePowerMigrationComplete.Read())
        {
            return;
        }

        // Before levels were kept per rocket, one engine level was shared by all of them.
        var legacy = SavedKeys.LegacyEnginePowerLevel;
        if (legacy.Exists)
        {
            var levelKey = LevelKey(selectedTier);
            if (!levelKey.Exists)
            {
                levelKey.Write(legacy.Read());
            }

            legacy.Delete();
        }

        SavedKeys.EnginePowerMigrationComplete.Write(true);
        Preferences.Save();
    }

    private static float BonusPerLevel(RocketTier tier) => tier switch
    {
        RocketTier.MK3 => Mk3EngineBonusPerLevel,
        RocketTier.MK4 => Mk4EngineBonusPerLevel,
        RocketTier.MK5 => Mk5EngineBonusPerLevel,
        _ => DefaultEngineBonusPerLevel,
    };

    private static SavedInt LevelKey(RocketTier tier) => SavedKeys.EnginePowerLevels.For(tier)!;

    // The store whose migration flag has been read already.
    private sealed class MigrationCheck
    {
        public IPreferenceStore? Store { get; set; }
    }
}
