/*
 * Checks the price of the next upgrade level against a hand-computed table, first through the
 * shared calculator and then through the four upgrade classes. PriceTable flattens the
 * three-dimensional array into theory rows that both tests consume, so a changed price is edited
 * in one place. The remaining tests cover the edges: levels without a price, the multiplier for
 * each rocket, and the fallback for undefined enum values.
 */
using Kestrovane.Progression;

namespace Kestrovane.Tests.Progression;

public sealed class UpgradeCostCalculatorTests
{
    // Prices worked out by hand: base price x rocket multiplier in single precision, ties to even.
    // 30 x 1.35f is exactly 40.5 in float (double arithmetic gives 40.5000007 and would round to 41);
    // 650 x 2.25 = 1462.5 rounds to 1462 (away from zero would give 1463).
    private static readonly int[,,] ExpectedPrices =
    {
        // EnginePower              FuelCapacity           Hull                    LateralControl
        { { 25, 60, 140, 300, 650 }, { 12, 30, 60, 120, 240 }, { 15, 35, 70, 140, 280 }, { 10, 25, 50, 100, 200 } }, // MK1
        { { 34, 81, 189, 405, 878 }, { 16, 40, 81, 162, 324 }, { 20, 47, 94, 189, 378 }, { 14, 34, 68, 135, 270 } }, // MK2
        { { 44, 105, 245, 525, 1138 }, { 21, 52, 105, 210, 420 }, { 26, 61, 122, 245, 490 }, { 18, 44, 88, 175, 350 } }, // MK3
        { { 56, 135, 315, 675, 1462 }, { 27, 68, 135, 270, 540 }, { 34, 79, 158, 315, 630 }, { 22, 56, 112, 225, 450 } }, // MK4
        { { 75, 180, 420, 900, 1950 }, { 36, 90, 180, 360, 720 }, { 45, 105, 210, 420, 840 }, { 30, 75, 150, 300, 600 } }, // MK5
    };

    /// <summary>
    /// Yields 5 x 4 x 5 = 100 rows. The loop indices are cast straight to the enums, so the array's
    /// rocket and kind order must match their numeric values. The level index is the level already
    /// owned: MK2 engine power at level 0 costs 25 x 1.35 = 33.75, rounded to 34, and buys level 1.
    /// </summary>
    public static TheoryData<RocketTier, UpgradeType, int, int> PriceTable()
    {
        var data = new TheoryData<RocketTier, UpgradeType, int, int>();
        for (var tier = 0; tier < 5; tier++)
        {
            for (var type = 0; type < 4; type++)
            {
                for (var level = 0; level < 5; level++)
                {
                    data.Add((RocketTier)tier, (UpgradeType)type, level, ExpectedPrices[tier, type, level]);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(PriceTable))]
    public void Next_level_prices_match_the_price_table(RocketTier tier, UpgradeType type, int level, int expected)
    {
        Assert.True(UpgradeCostCalculator.TryGetUpgradeCost(tier, type, level, out var cost));
        Assert.Equal(expected, cost);
    }

    [Theory]
    [MemberData(nameof(PriceTable))]
    public void Each_upgrade_class_quotes_its_own_kind(RocketTier tier, UpgradeType type, int level, int expected)
    {
        // Comparing each class with its own table column catches one that passes the wrong kind to
        // the calculator. The discard arm handles LateralControl, the fourth kind in the table.
        int cost;
        var found = type switch
        {
            UpgradeType.EnginePower => EnginePowerUpgrade.TryGetNextLevelCost(tier, level, out cost),
            UpgradeType.FuelCapacity => FuelCapacityUpgrade.TryGetNextLevelCost(tier, level, out cost),
            UpgradeType.Hull => HullUpgrade.TryGetNextLevelCost(tier, level, out cost),
            _ => LateralControlUpgrade.TryGetNextLevelCost(tier, level, out cost),
        };

        Assert.True(found);
        Assert.Equal(expected, cost);
    }

    [Theory]
    [InlineData(UpgradeType.EnginePower, 5)]
    [InlineData(UpgradeType.EnginePower, -1)]
    [InlineData(UpgradeType.FuelCapacity, 5)]
    [InlineData(UpgradeType.FuelCapacity, -1)]
    [InlineData(UpgradeType.Hull, 5)]
    [InlineData(UpgradeType.Hull, -1)]
    [InlineData(UpgradeType.LateralControl, 5)]
    [InlineData(UpgradeType.LateralControl, int.MinValue)]
    public void There_is_no_price_outside_levels_0_to_4(UpgradeType type, int level)
    {
        // Level 5 is the maximum, so nothing follows it, and negative levels are refused rather
        // than clamped. The out value must still be 0 on failure.
        Assert.False(UpgradeCostCalculator.TryGetUpgradeCost(RocketTier.MK3, type, level, out var cost));
        Assert.Equal(0, cost);
    }

    [Theory]
    [InlineData(RocketTier.MK1, 1.0f)]
    [InlineData(RocketTier.MK2, 1.35f)]
    [InlineData(RocketTier.MK3, 1.75f)]
    [InlineData(RocketTier.MK4, 2.25f)]
    [InlineData(RocketTier.MK5, 3.0f)]
    [InlineData((RocketTier)(-1), 1.0f)]
    [InlineData((RocketTier)5, 1.0f)]
    public void Rocket_cost_multipliers(RocketTier tier, float expected) =>
        Assert.Equal(expected, UpgradeCostCalculator.GetRocketCostMultiplier(tier));

    [Fact]
    public void Unknown_values_fall_back_to_engine_prices_at_the_MK1_multiplier()
    {
        // Two fallbacks combine here: tier 9 takes multiplier 1.0 and type 7 takes the engine
        // column, so level 4 costs 650 x 1.0 = 650.
        Assert.True(UpgradeCostCalculator.TryGetUpgradeCost((RocketTier)9, (UpgradeType)7, 4, out var cost));
        Assert.Equal(650, cost);
    }
}
