/*
 * Pins the flight multipliers and speed limit of each rocket tier, the fallback for undefined
 * tiers, and the derived speed and value equality of the stats type.
 */
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Gameplay.Rocket;

public sealed class RocketTierStatsTests
{
    /// <summary>
    /// The third number is the second divided by 3.6, for example 220 / 3.6 = 61.11. Floats are
    /// compared exactly, so even a differently rounded derivation fails. The casts of -1 and 5 sit
    /// just outside the valid 0 to 4 and must yield the MK1 row.
    /// </summary>
    [Theory]
    [InlineData(RocketTier.MK1, 1.18f, 220f, 61.111115f, 0.98f, 1.00f, 1.00f, 1.00f)]
    [InlineData(RocketTier.MK2, 1.35f, 320f, 88.88889f, 2.00f, 1.10f, 1.08f, 1.05f)]
    [InlineData(RocketTier.MK3, 1.55f, 450f, 125.0f, 3.18f, 1.25f, 1.18f, 1.12f)]
    [InlineData(RocketTier.MK4, 1.75f, 600f, 166.66667f, 4.16f, 1.45f, 1.30f, 1.22f)]
    [InlineData(RocketTier.MK5, 1.97f, 750f, 208.33334f, 4.61f, 1.70f, 1.45f, 1.35f)]
    [InlineData((RocketTier)(-1), 1.18f, 220f, 61.111115f, 0.98f, 1.00f, 1.00f, 1.00f)]
    [InlineData((RocketTier)5, 1.18f, 220f, 61.111115f, 0.98f, 1.00f, 1.00f, 1.00f)]
    public void Each_model_has_its_row_and_anything_else_flies_as_MK1(
        RocketTier tier, float thrust, float kilometersPerHour, float metersPerSecond, float fuel, float health, float lateral, float stability)
    {
        var stats = RocketTierStats.ForTier(tier);

        Assert.Equal(thrust, stats.ThrustMultiplier);
        Assert.Equal(kilometersPerHour, stats.MaxAscentSpeedKilometersPerHour);
        Assert.Equal(metersPerSecond, stats.MaxAscentSpeedMetersPerSecond);
        Assert.Equal(fuel, stats.FuelCapacityMultiplier);
        Assert.Equal(health, stats.HealthMultiplier);
        Assert.Equal(lateral, stats.LateralControlMultiplier);
        Assert.Equal(stability, stats.StabilityMultiplier);
    }

    [Fact]
    public void Construction_derives_the_speed_in_meters_per_second_and_compares_by_value()
    {
        var stats = new RocketTierStats(2f, 36f, 3f, 4f, 5f, 6f);

        // 36 km/h / 3.6 = 10 m/s.
        Assert.Equal(10f, stats.MaxAscentSpeedMetersPerSecond);
        Assert.Equal(new RocketTierStats(2f, 36f, 3f, 4f, 5f, 6f), stats);
        // Only the last argument differs, so equality has to take it into account as well.
        Assert.NotEqual(new RocketTierStats(2f, 36f, 3f, 4f, 5f, 6.5f), stats);
    }
}
