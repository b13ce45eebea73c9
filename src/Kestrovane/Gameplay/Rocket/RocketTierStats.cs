using Kestrovane.Progression;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// What one rocket model brings before upgrades: multipliers on the rocket's authored thrust, tank,
/// health, lateral control and stability, and the model's own top ascent speed.
/// </summary>
public readonly record struct RocketTierStats
{
    private const float KilometersPerHourPerMeterPerSecond = 3.6f;

    private static readonly RocketTierStats[] Table =
    [
        new(1.18f, 220f, 0.98f, 1.00f, 1.00f, 1.00f),
        new(1.35f, 320f, 2.00f, 1.10f, 1.08f, 1.05f),
        new(1.55f, 450f, 3.18f, 1.25f, 1.18f, 1.12f),
        new(1.75f, 600f, 4.16f, 1.45f, 1.30f, 1.22f),
        new(1.97f, 750f, 4.61f, 1.70f, 1.45f, 1.35f),
    ];

    public RocketTierStats(
        float thrustMultiplier,
        float maxAscentSpeedKilometersPerHour,
        float fuelCapacityMultiplier,
        float healthMultiplier,
        float lateralControlMultiplier,
        float stabilityMultiplier)
    {
        ThrustMultiplier = thrustMultiplier;
        MaxAscentSpeedKilometersPerHour = maxAscentSpeedKilometersPerHour;
        MaxAscentSpeedMetersPerSecond = maxAscentSpeedKilometersPerHour / KilometersPerHourPerMeterPerSecond;
        FuelCapacityMultiplier = fuelCapacityMultiplier;
        HealthMultiplier = healthMultiplier;
        LateralControlMultiplier = lateralControlMultiplier;
        StabilityMultiplier = stabilityMultiplier;
    }

    public float ThrustMultiplier { get; }

    public float MaxAscentSpeedKilometersPerHour { get; }

    public float MaxAscentSpeedMetersPerSecond { get; }

    public float FuelCapacityMultiplier { get; }

    public float HealthMultiplier { get; }

    public float LateralControlMultiplier { get; }

    public float StabilityMultiplier { get; }

    /// <summary>The model's row; a value that is no model flies as MK1.</summary>
    public static RocketTierStats ForTier(RocketTier tier) =>
        tier is >= RocketTier.MK2 and <= RocketTier.MK5 ? Table[(int)tier] : Table[(int)RocketTier.MK1];
}
