/*
 * Checks the fuel tank's arithmetic on its own, without a scene: refilling, burning and changing
 * capacity. Each test starts from TankHolding, which brings a tank of 100 to a given level.
 */
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public sealed class RocketFuelTankTests
{
    private const float Capacity = 100f;

    /// <summary>
    /// From 95, a share of 0.15 would add 15, but only 5 fit, so 5 is returned. Negative and NaN
    /// shares add nothing.
    /// </summary>
    [Theory]
    [InlineData(50f, 0.15f, 15f, 65f)]
    [InlineData(95f, 0.15f, 5f, 100f)]
    [InlineData(100f, 0.15f, 0f, 100f)]
    [InlineData(10f, 2f, 90f, 100f)]
    [InlineData(50f, -0.5f, 0f, 50f)]
    [InlineData(50f, float.NaN, 0f, 50f)]
    public void A_refill_adds_a_share_of_the_capacity_never_past_full_and_returns_what_went_in(float before, float fraction, float added, float after)
    {
        var tank = TankHolding(before);

        Assert.Equal(added, tank.Restore(fraction, Capacity), 4);
        Assert.Equal(after, tank.Current, 4);
    }

    [Fact]
    public void Burning_more_than_is_left_empties_the_tank_and_no_further()
    {
        var tank = TankHolding(3f);

        tank.Burn(10f);

        Assert.Equal(0f, tank.Current);
        Assert.Equal(0f, tank.Normalized(Capacity));
    }

    /// <summary>
    /// A filled tank keeps its fraction: 50 of 100 becomes 75 of 150. An old capacity of zero has
    /// no fraction, so the tank starts full; 100 of 50 counts as full, giving 80.
    /// </summary>
    [Theory]
    [InlineData(50f, true, 100f, 150f, 75f)]
    [InlineData(50f, false, 100f, 150f, 150f)]
    [InlineData(50f, true, 0f, 150f, 150f)]
    [InlineData(100f, true, 50f, 80f, 80f)]
    public void A_new_capacity_keeps_the_fill_fraction_of_a_filled_tank_and_starts_any_other_full(float before, bool filled, float oldCapacity, float newCapacity, float after)
    {
        var tank = TankHolding(before);

        tank.Refit(oldCapacity, newCapacity, filled);

        Assert.Equal(after, tank.Current, 4);
    }

    private static RocketFuelTank TankHolding(float fuel)
    {
        var tank = new RocketFuelTank();
        tank.Fill(Capacity);
        tank.Burn(Capacity - fuel);
        return tank;
    }
}
