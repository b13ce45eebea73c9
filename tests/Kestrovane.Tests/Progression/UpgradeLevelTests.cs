/*
 * Covers the stored level of the four upgrade kinds: which preference key it lives under, how bad
 * values are clamped, how a purchase changes level and credits, and which multiplier a level
 * gives. Tests seed Preferences directly, call the upgrade classes, then compare the result with
 * saved values and the store's save count. LoadLevel and TryPurchase route an UpgradeType to its
 * class, which lets one theory run over all four kinds.
 */
using Kestrovane.Engine.Storage;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Progression;

public sealed class UpgradeLevelTests : ProgressionTestBase
{
    private const string CreditsKey = "Kestrovane.Progression.Credits";
    private const string MigrationFlagKey = "Kestrovane.EnginePower.PerRocketMigrationComplete";

    /// <summary>
    /// xUnit builds a new instance for each test case, so this flag is in place before every test
    /// body starts.
    /// </summary>
    public UpgradeLevelTests()
    {
        // Leave the engine migration out of these tests unless one asks for it.
        Preferences.SetInt(MigrationFlagKey, 1);
    }

    /// <summary>
    /// Builds 20 rows, one per kind and rocket. The names in kinds must stay in UpgradeType order,
    /// because the same index picks the name and the enum value. Tier 0 is MK1, hence the tier + 1
    /// in the key.
    /// </summary>
    public static TheoryData<UpgradeType, RocketTier, string> LevelKeys()
    {
        var data = new TheoryData<UpgradeType, RocketTier, string>();
        var kinds = new[] { "EnginePower", "FuelCapacity", "Hull", "LateralControl" };
        for (var type = 0; type < 4; type++)
        {
            for (var tier = 0; tier < 5; tier++)
            {
                data.Add((UpgradeType)type, (RocketTier)tier, $"Kestrovane.{kinds[type]}.MK{tier + 1}.Level");
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelKeys))]
    public void Each_kind_and_rocket_reads_its_own_key(UpgradeType type, RocketTier tier, string key)
    {
        Preferences.SetInt(key, 3);

        Assert.Equal(3, LoadLevel(type, tier));
        // Reading a different rocket of the same kind must give 0, which shows that the level is
        // not shared between rockets.
        var other = tier == RocketTier.MK1 ? RocketTier.MK2 : RocketTier.MK1;
        Assert.Equal(0, LoadLevel(type, other));
    }

    [Theory]
    [MemberData(nameof(LevelKeys))]
    public void A_purchase_writes_the_next_level_and_spends_its_price(UpgradeType type, RocketTier tier, string key)
    {
        Preferences.SetInt(key, 2);
        Preferences.SetInt(CreditsKey, 5000);
        // The price comes from the calculator, so this test checks the bookkeeping and not the
        // price itself. For an MK1 hull at level 2 it is 70, which leaves 4930 credits and level
        // 3. The 5000 credits cover every level 2 price in the table.
        UpgradeCostCalculator.TryGetUpgradeCost(tier, type, 2, out var price);

        Assert.True(TryPurchase(type, tier));

        Assert.Equal(3, SavedInt(key));
        Assert.Equal(5000 - price, SavedInt(CreditsKey));
    }

    [Theory]
    [InlineData(9, 5)]
    [InlineData(5, 5)]
    [InlineData(-2, 0)]
    [InlineData(int.MinValue, 0)]
    public void Stored_levels_are_clamped(int stored, int expected)
    {
        // Loading limits the level to 0 through 5, so 9 reads as 5 and -2 reads as 0.
        Preferences.SetInt("Kestrovane.Hull.MK4.Level", stored);
        Assert.Equal(expected, HullUpgrade.LoadLevel(RocketTier.MK4));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(99)]
    public void Tiers_outside_the_five_rockets_use_the_MK1_key(int tierValue)
    {
        // An undefined tier shares MK1's key and also its fuel bonus of 0.15 per level: 1 + 4 x
        // 0.15 = 1.6.
        Preferences.SetInt("Kestrovane.FuelCapacity.MK1.Level", 4);
        Assert.Equal(4, FuelCapacityUpgrade.LoadLevel((RocketTier)tierValue));
        Assert.Equal(1.6f, FuelCapacityUpgrade.GetCapacityMultiplier((RocketTier)tierValue), 5);
    }

    [Theory]
    [InlineData(UpgradeType.EnginePower)]
    [InlineData(UpgradeType.FuelCapacity)]
    [InlineData(UpgradeType.Hull)]
    [InlineData(UpgradeType.LateralControl)]
    public void At_the_maximum_level_nothing_is_bought_or_written(UpgradeType type)
    {
        var key = $"Kestrovane.{type}.MK2.Level";
        // The stored 9 counts as level 5, the maximum, which has no next price. The refusal must
        // leave the raw 9 in place rather than write back the clamped 5, and must not save,
        // although the credits would cover any upgrade.
        Preferences.SetInt(key, 9);
        Preferences.SetInt(CreditsKey, 100_000);

        Assert.False(TryPurchase(type, RocketTier.MK2));

        Assert.Equal(100_000, CreditsWallet.LoadCredits());
        Assert.Equal(9, Preferences.GetInt(key));
        Assert.Equal(0, Store.SaveCount);
    }

    [Fact]
    public void A_negative_stored_level_is_bought_as_level_0()
    {
        // The -2 is clamped to 0 before both pricing and writing. The price is therefore the level
        // 0 price of 10, which takes the whole balance, and the new level is 1 rather than -1.
        Preferences.SetInt("Kestrovane.LateralControl.MK1.Level", -2);
        Preferences.SetInt(CreditsKey, 10);

        Assert.True(LateralControlUpgrade.TryPurchaseNextLevel(RocketTier.MK1));

        Assert.Equal(1, SavedInt("Kestrovane.LateralControl.MK1.Level"));
        Assert.Equal(0, SavedInt(CreditsKey));
    }

    [Fact]
    public void One_coin_short_the_purchase_fails_and_keeps_the_balance()
    {
        // The first MK1 engine level costs 25. A refused purchase must not create the level key,
        // so a missing key is checked rather than a level of 0.
        Preferences.SetInt(CreditsKey, 24);

        Assert.False(EnginePowerUpgrade.TryPurchaseNextLevel(RocketTier.MK1));

        Assert.Equal(24, CreditsWallet.LoadCredits());
        Assert.False(Preferences.HasKey("Kestrovane.EnginePower.MK1.Level"));
        Assert.Equal(0, Store.SaveCount);
    }

    [Theory]
    [InlineData(RocketTier.MK5, 5, 1.75f)]
    [InlineData(RocketTier.MK4, 5, 1.7f)]
    [InlineData(RocketTier.MK3, 2, 1.26f)]
    [InlineData(RocketTier.MK2, 5, 1.5f)]
    [InlineData(RocketTier.MK1, 0, 1.0f)]
    public void Engine_levels_raise_thrust_and_ascent_speed_alike(RocketTier tier, int level, float expected)
    {
        // The bonus per level depends on the rocket: 0.10 for MK2, 0.13 for MK3, 0.14 for MK4 and
        // 0.15 for MK5. MK3 at level 2 gives 1 + 2 x 0.13 = 1.26. The tier's enum name forms part
        // of the key, so renaming an enum member would break the lookup.
        Preferences.SetInt($"Kestrovane.EnginePower.{tier}.Level", level);

        Assert.Equal(expected, EnginePowerUpgrade.GetThrustMultiplier(tier), 5);
        Assert.Equal(expected, EnginePowerUpgrade.GetMaxAscentSpeedMultiplier(tier), 5);
        Assert.Equal(expected, EnginePowerUpgrade.GetThrustMultiplierForLevel(tier, level), 5);
        Assert.Equal(expected, EnginePowerUpgrade.GetMaxAscentSpeedMultiplierForLevel(tier, level), 5);
    }

    [Theory]
    [InlineData(RocketTier.MK1, 5, 1.75f)]
    [InlineData(RocketTier.MK5, 5, 2.2f)]
    [InlineData(RocketTier.MK2, 3, 1.6f)]
    [InlineData(RocketTier.MK3, 1, 1.22f)]
    [InlineData(RocketTier.MK4, 2, 1.46f)]
    public void Fuel_levels_enlarge_the_tank_by_the_rocket_bonus(RocketTier tier, int level, float expected)
    {
        // Fuel adds 0.15 per level on MK1, 0.20 on MK2, 0.22 on MK3, 0.23 on MK4 and 0.24 on MK5.
        // MK4 at level 2 gives 1 + 2 x 0.23 = 1.46. The lookup by stored level and the one by
        // explicit level must agree.
        Preferences.SetInt($"Kestrovane.FuelCapacity.{tier}.Level", level);

        Assert.Equal(expected, FuelCapacityUpgrade.GetCapacityMultiplier(tier), 5);
        Assert.Equal(expected, FuelCapacityUpgrade.GetCapacityMultiplierForLevel(tier, level), 5);
    }

    [Theory]
    [InlineData(3, 1.3f, 1.24f, 1.3f, 1.45f)]
    [InlineData(7, 1.5f, 1.4f, 1.5f, 1.75f)]
    [InlineData(-3, 1f, 1f, 1f, 1f)]
    public void Level_only_multipliers_clamp_the_level(int level, float hull, float control, float engine, float fuel)
    {
        // Without a rocket, a level adds 0.10 to hull and engine, 0.08 to control and 0.15 to
        // fuel. Level 7 is treated as 5 and -3 as 0.
        Assert.Equal(hull, HullUpgrade.GetHealthMultiplierForLevel(level), 5);
        Assert.Equal(control, LateralControlUpgrade.GetControlMultiplierForLevel(level), 5);
        Assert.Equal(engine, EnginePowerUpgrade.GetThrustMultiplierForLevel(level), 5);
        Assert.Equal(engine, EnginePowerUpgrade.GetMaxAscentSpeedMultiplierForLevel(level), 5);
        Assert.Equal(fuel, FuelCapacityUpgrade.GetCapacityMultiplierForLevel(level), 5);
        // The engine figures without a rocket equal MK2's and the fuel figures equal MK1's, so
        // changing either rate has to keep the two overloads in step.
        Assert.Equal(engine, EnginePowerUpgrade.GetThrustMultiplierForLevel(RocketTier.MK2, level), 5);
        Assert.Equal(fuel, FuelCapacityUpgrade.GetCapacityMultiplierForLevel(RocketTier.MK1, level), 5);
    }

    [Fact]
    public void Hull_and_lateral_multipliers_read_the_stored_level()
    {
        // The two kinds hold different levels on the same rocket, so reading the wrong key would
        // give a wrong multiplier.
        Preferences.SetInt("Kestrovane.Hull.MK3.Level", 3);
        Preferences.SetInt("Kestrovane.LateralControl.MK3.Level", 5);

        Assert.Equal(1.3f, HullUpgrade.GetHealthMultiplier(RocketTier.MK3), 5);
        Assert.Equal(1.4f, LateralControlUpgrade.GetControlMultiplier(RocketTier.MK3), 5);
    }

    [Theory]
    [InlineData(1f, 60f, 65f)]
    [InlineData(1.4f, 117.6f, 91f)]
    public void Lateral_acceleration_grows_with_the_square_of_the_control_multiplier(float c, float acceleration, float speed)
    {
        // Acceleration is 60 x c x c and speed is 65 x c. At 1.4, the control multiplier of level
        // 5, that gives 60 x 1.96 = 117.6 and 65 x 1.4 = 91.
        Assert.Equal(acceleration, LateralControlUpgrade.AccelerationForMultiplier(c), 4);
        Assert.Equal(speed, LateralControlUpgrade.SpeedForMultiplier(c), 4);
    }

    /// <summary>
    /// The discard arm sends any value other than the three named ones to the lateral class, so a
    /// new upgrade kind needs its own arm here and in TryPurchase.
    /// </summary>
    private static int LoadLevel(UpgradeType type, RocketTier tier) => type switch
    {
        UpgradeType.EnginePower => EnginePowerUpgrade.LoadLevel(tier),
        UpgradeType.FuelCapacity => FuelCapacityUpgrade.LoadLevel(tier),
        UpgradeType.Hull => HullUpgrade.LoadLevel(tier),
        _ => LateralControlUpgrade.LoadLevel(tier),
    };

    internal static bool TryPurchase(UpgradeType type, RocketTier tier) => type switch
    {
        UpgradeType.EnginePower => EnginePowerUpgrade.TryPurchaseNextLevel(tier),
        UpgradeType.FuelCapacity => FuelCapacityUpgrade.TryPurchaseNextLevel(tier),
        UpgradeType.Hull => HullUpgrade.TryPurchaseNextLevel(tier),
        _ => LateralControlUpgrade.TryPurchaseNextLevel(tier),
    };
}
