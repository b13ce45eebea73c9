using System.Numerics;

namespace Kestrovane.Recording;

/// <summary>
/// How a flight ended: its summary (logical meters and seconds of game time, as the autopilot reports them) and the
/// rocket's final pose and velocities in world units, compared bit for bit.
/// </summary>
public sealed record FlightOutcome
{
    public required float MaximumAltitudeMeters { get; init; }

    /// <summary>From liftoff to the crash, or to the end of the flight when it did not crash; 0 without a liftoff.</summary>
    public required double FlightSeconds { get; init; }

    public required float FuelUsed { get; init; }

    public required float HealthLeft { get; init; }

    public required bool Crashed { get; init; }

    public required string Ending { get; init; }

    public required int ObstacleHits { get; init; }

    public required float ObstacleDamage { get; init; }

    public required int FuelSpawned { get; init; }

    public required int FuelCollected { get; init; }

    public required int ShieldsSpawned { get; init; }

    public required int ShieldsCollected { get; init; }

    public required Vector3 Position { get; init; }

    public required Vector3 Velocity { get; init; }

    public required Quaternion Rotation { get; init; }

    public required Vector3 AngularVelocity { get; init; }

    public required double PhysicsTime { get; init; }

    /// <summary>The first difference from <paramref name="recorded"/> as "what: replayed X, recorded Y", or null when every field has the same bits.</summary>
    public string? DifferenceFrom(FlightOutcome recorded)
    {
        ArgumentNullException.ThrowIfNull(recorded);
        return Differ("max altitude", MaximumAltitudeMeters, recorded.MaximumAltitudeMeters)
            ?? Differ("flight time", FlightSeconds, recorded.FlightSeconds)
            ?? Differ("fuel used", FuelUsed, recorded.FuelUsed)
            ?? Differ("health left", HealthLeft, recorded.HealthLeft)
            ?? Differ("crashed", Crashed, recorded.Crashed)
            ?? Differ("ending", Ending, recorded.Ending)
            ?? Differ("obstacle hits", ObstacleHits, recorded.ObstacleHits)
            ?? Differ("obstacle damage", ObstacleDamage, recorded.ObstacleDamage)
            ?? Differ("fuel cans placed", FuelSpawned, recorded.FuelSpawned)
            ?? Differ("fuel cans collected", FuelCollected, recorded.FuelCollected)
            ?? Differ("shields placed", ShieldsSpawned, recorded.ShieldsSpawned)
            ?? Differ("shields collected", ShieldsCollected, recorded.ShieldsCollected)
            ?? Differ("final position", Position, recorded.Position)
            ?? Differ("final velocity", Velocity, recorded.Velocity)
            ?? Differ("final rotation", Rotation, recorded.Rotation)
            ?? Differ("final angular velocity", AngularVelocity, recorded.AngularVelocity)
            ?? Differ("physics time", PhysicsTime, recorded.PhysicsTime);
    }

    private static string? Differ<T>(string what, T replayed, T recorded) where T : notnull =>
        SameBits(replayed, recorded) ? null : FormattableString.Invariant($"{what}: replayed {replayed}, recorded {recorded}");

    private static bool SameBits<T>(T a, T b) where T : notnull => (a, b) switch
    {
        (float x, float y) => BitConverter.SingleToUInt32Bits(x) == BitConverter.SingleToUInt32Bits(y),
        (double x, double y) => BitConverter.DoubleToUInt64Bits(x) == BitConverter.DoubleToUInt64Bits(y),
        (Vector3 x, Vector3 y) => SameBits(x.X, y.X) && SameBits(x.Y, y.Y) && SameBits(x.Z, y.Z),
        (Quaternion x, Quaternion y) => SameBits(x.X, y.X) && SameBits(x.Y, y.Y) && SameBits(x.Z, y.Z) && SameBits(x.W, y.W),
        _ => EqualityComparer<T>.Default.Equals(a, b),
    };
}
