using System.Numerics;
using System.Security.Cryptography;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Mathematics;

/// <summary>
/// The engine's shared uniform generator for cosmetic randomness, one per runtime. Seeded from the system's entropy
/// when first drawn; <see cref="InitState"/> makes it repeatable. A runtime created after another goes on drawing
/// from the same generator, as one process-wide generator would. Main thread only.
/// </summary>
public static class GlobalRandom
{
    private static SeededRandom Generator => Of(EngineRuntime.Current);

    /// <summary>
    /// The generator of <paramref name="runtime"/>, for code that holds its runtime rather than trusting which one is
    /// current (a recording reading where the sequence stood, a replay putting it back).
    /// </summary>
    public static SeededRandom Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.State<Slot>().Generator;
    }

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

    private sealed class Slot : ICarriedState
    {
        public SeededRandom Generator { get; private init; } = new(RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));

        public object CarryOver() => new Slot { Generator = Generator };
    }
}
