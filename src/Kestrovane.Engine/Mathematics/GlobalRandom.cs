using System.Numerics;
using System.Security.Cryptography;

namespace Kestrovane.Engine.Mathematics;

/// <summary>
/// The engine's shared uniform generator for cosmetic randomness. Seeded from the system's entropy at start-up;
/// <see cref="InitState"/> makes it repeatable. Main thread only.
/// </summary>
public static class GlobalRandom
{
    private static readonly SeededRandom Generator = new(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));

    public static void InitState(int seed) => Generator.InitState(seed);

    /// <summary>Where the shared sequence stands, so a recorded run can continue it from the same place.</summary>
    public static SeededRandomState State
    {
        get => Generator.State;
        set => Generator.State = value;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value => Generator.Value;

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Generator.Range(min, max);

    /// <summary>Uniform integer in [min, maxExclusive); <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Generator.Range(minInclusive, maxExclusive);

    public static Vector2 InsideUnitCircle => Generator.InsideUnitCircle;

    public static Vector3 InsideUnitSphere => Generator.InsideUnitSphere;

    public static Vector3 OnUnitSphere => Generator.OnUnitSphere;
}
