using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>
/// One random flight, drawn from a seed: world mode and ratio, model and upgrade levels, frame pacing, and
/// key presses (thrust, bank left, bank right) at random times and lengths, some held until the flight ends.
/// Times are seconds since player control began.
/// </summary>
public sealed record RandomFlightPlan(
    int Seed,
    bool FixedSpatialWorld,
    float UnitsPerMeter,
    RocketTier Tier,
    int EngineLevel,
    int FuelLevel,
    int HullLevel,
    int LateralLevel,
    bool JitteredFrames,
    float SoftLandingSpeed,
    RandomFlightPlan.Placement? SetDown,
    IReadOnlyList<RandomFlightPlan.Press> Presses)
{
    /// <summary>A key held from <paramref name="From"/> to <paramref name="To"/> (infinity: until the flight ends).</summary>
    public readonly record struct Press(Key Key, double From, double To);

    /// <summary>
    /// The rocket put at <paramref name="At"/> seconds beside the pad at <paramref name="X"/> (world units), banked
    /// <paramref name="Bank"/> degrees, its lowest point <paramref name="Gap"/> logical m above the ground, moving
    /// at <paramref name="Velocity"/> logical m/s and spinning at <paramref name="Spin"/> rad/s: a touchdown at any angle.
    /// </summary>
    public readonly record struct Placement(double At, float X, float Bank, float Gap, Vector2 Velocity, float Spin);

    private static readonly float[] Ratios = [0.026f, 0.026f, 0.026f, 0.02f, 0.01f];

    /// <summary>
    /// When the pilot lets go: the last press that ends is released, a soft landing has had time to finish,
    /// and a rocket set down has lain on the ground for a while.
    /// </summary>
    public double ScriptSeconds { get; } = Math.Max(
        Math.Max(float.IsNaN(SoftLandingSpeed) ? 0.0 : 60.0, SetDown is null ? 0.0 : 20.0),
        Presses.Where(p => !double.IsInfinity(p.To)).Select(p => p.To).DefaultIfEmpty(0.0).Max());

    public static RandomFlightPlan Draw(int seed)
    {
        var random = new SeededRandom(seed);
        var style = random.Value;

        // Set-down flights lie on the ground for a while: the fixed world is where that once went wrong.
        var setDownStyle = style < 0.35f;
        var fixedWorld = setDownStyle || random.Value < 0.5f;
        var ratio = fixedWorld ? Ratios[random.Next(Ratios.Length)] : 1f;
        var tier = (RocketTier)random.Next(5);
        var levels = (random.Range(0, 6), random.Range(0, 6), random.Range(0, 6), random.Range(0, 6));
        var jittered = random.Value < 0.5f;
        var presses = new List<Press>();
        var softLanding = float.NaN;
        Placement? setDown = null;
        if (setDownStyle)
        {
            // On its side, gently upright on its base, or at any bank.
            var pose = random.Value;
            var side = random.Value < 0.5f ? -1f : 1f;
            setDown = pose < 0.55f
                ? new Placement(random.Range(0f, 3f), random.Range(8f, 40f), side * random.Range(75f, 100f), random.Range(0.02f, 1.5f),
                    new Vector2(random.Range(-3f, 3f), random.Range(-9f, 0f)), random.Range(-1f, 1f))
                : pose < 0.8f
                ? new Placement(random.Range(0f, 3f), random.Range(8f, 40f), side * random.Range(0f, 8f), random.Range(0.02f, 0.3f),
                    new Vector2(random.Range(-0.5f, 0.5f), random.Range(-3f, 0f)), 0f)
                : new Placement(random.Range(0f, 3f), random.Range(8f, 40f), random.Range(-120f, 120f), random.Range(0.02f, 1.5f),
                    new Vector2(random.Range(-3f, 3f), random.Range(-9f, 0f)), random.Range(-1f, 1f));
        }

        if (style < 0.28f)
        {
            // Set down and left alone, or set down with a bank key held through the landing.
            if (random.Value < 0.4f)
            {
                presses.Add(new Press(random.Value < 0.5f ? Key.A : Key.D, random.Range(0f, 4f), double.PositiveInfinity));
            }
        }
        else if (style < 0.5f)
        {
            // Thrust until the tank is dry and bank back and forth all the way down.
            presses.Add(new Press(Key.Space, 0.0, double.PositiveInfinity));
            var period = random.Range(0.3f, 3f);
            var end = random.Range(30f, 90f);
            var right = random.Value < 0.5f;
            for (var t = 0.0; t < end; t += period, right = !right)
            {
                presses.Add(new Press(right ? Key.D : Key.A, t, t + period));
            }
        }
        else
        {
            if (style < 0.7f)
            {
                // Thrust whenever the rocket falls faster than this, so that it touches down gently.
                softLanding = random.Range(0.5f, 5f);
            }

            var thrustPresses = random.Range(1, 6);
            for (var i = 0; i < thrustPresses; i++)
            {
                var from = random.Range(0f, 12f);
                presses.Add(new Press(Key.Space, from, random.Value < 0.15f ? double.PositiveInfinity : from + random.Range(0.05f, 10f)));
            }

            var bankPresses = random.Range(0, 14);
            for (var i = 0; i < bankPresses; i++)
            {
                var key = random.Value < 0.5f ? Key.A : Key.D;
                var from = random.Range(0f, 40f);
                presses.Add(new Press(key, from, random.Value < 0.15f ? double.PositiveInfinity : from + random.Range(0.03f, 4f)));
            }
        }

        return new RandomFlightPlan(
            seed, fixedWorld, ratio, tier, levels.Item1, levels.Item2, levels.Item3, levels.Item4, jittered, softLanding, setDown, presses);
    }

    public bool Held(Key key, double time)
    {
        foreach (var press in Presses)
        {
            if (press.Key == key && time >= press.From && time < press.To)
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() =>
        $"seed {Seed}: {(FixedSpatialWorld ? $"fixed world {UnitsPerMeter}" : "classic world")}, {Tier} levels {EngineLevel}/{FuelLevel}/{HullLevel}/{LateralLevel}, "
        + $"{(JitteredFrames ? "jittered" : "fixed")} frames, "
        + (float.IsNaN(SoftLandingSpeed) ? "" : $"soft landing below {SoftLandingSpeed:F2} m/s, ")
        + (SetDown is { } p ? $"set down at {p.At:F2} s, x {p.X:F1}, bank {p.Bank:F1}, {p.Gap:F2} m up, velocity {p.Velocity}, spin {p.Spin:F2}, " : "")
        + "presses "
        + string.Join(" ", Presses.Select(p => $"{p.Key}@{p.From:F2}-{(double.IsInfinity(p.To) ? "end" : p.To.ToString("F2"))}"));
}
