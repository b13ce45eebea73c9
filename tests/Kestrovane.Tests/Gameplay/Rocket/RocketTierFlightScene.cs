/*
 * Wraps a FlightTestWorld around the launch scene and hands the tier tests the rocket's
 * components. The constructor only creates the world; Load builds the scene, adjusts the tier
 * component and fills the component properties, which are null until then. Unlock, Select and
 * SetLevels write straight to Preferences without checking their values, so tests can store states
 * the game should reject.
 */
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>
/// The shipped flight scene, its tier component configured by the test (or removed). Preferences are set
/// between construction and <see cref="Load"/>.
/// </summary>
public sealed class RocketTierFlightScene : IDisposable
{
    /// <summary>
    /// Seconds per frame, so 50 calls to Frame simulate one second.
    /// </summary>
    public const double Step = 0.02;

    public RocketTierFlightScene(bool fixedSpatialWorld = true)
    {
        World = new FlightTestWorld(fixedSpatialWorld: fixedSpatialWorld);
        World.Host.FrameSeconds = Step;
    }

    public FlightTestWorld World { get; }

    /// <summary>
    /// The cast holds only while the test world's in-memory store is installed.
    /// </summary>
    public MemoryPreferenceStore Store => (MemoryPreferenceStore)Preferences.Store;

    public GameObject Rocket { get; private set; } = null!;

    public RocketTierController Tier { get; private set; } = null!;

    public RocketThrustController Thrust { get; private set; } = null!;

    public RocketTiltController Tilt { get; private set; } = null!;

    public RocketCrashController Crash { get; private set; } = null!;

    public Rigidbody Body { get; private set; } = null!;

    public float PadHeight { get; private set; }

    public float Altitude => FlightWorldScale.Altitude(FlightWorldScale.PhysicsFlightPosition.Y - PadHeight);

    public void Load(Action<RocketTierController>? configure = null, bool withTier = true)
    {
        World.Load(() =>
        {
            LaunchPrototypeScene.Build();
            ConfigureTierController(configure, withTier);
        });

        Rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        // Null after Load(withTier: false), despite the non-null type.
        Tier = Rocket.GetComponent<RocketTierController>()!;
        Thrust = Rocket.GetComponent<RocketThrustController>()!;
        Tilt = Rocket.GetComponent<RocketTiltController>()!;
        Crash = Rocket.GetComponent<RocketCrashController>()!;
        Body = Rocket.GetComponent<Rigidbody>()!;
        // Taken before the launch, as the zero point for Altitude.
        PadHeight = Rocket.Transform.Position.Y;
    }

    public void Frame() => World.Host.RunFrame();

    /// <summary>
    /// Sets a separate flag for each model; unlocking MK4 leaves MK2 and MK3 locked.
    /// </summary>
    public void Unlock(params RocketTier[] tiers)
    {
        foreach (var tier in tiers)
        {
            Preferences.SetInt($"Kestrovane.Rocket.{tier}.Unlocked", 1);
        }
    }

    /// <summary>
    /// Takes a raw index rather than a RocketTier, so that out-of-range selections such as 7 can be
    /// stored.
    /// </summary>
    public void Select(int tier) => Preferences.SetInt("Kestrovane.RocketTier.Selected", tier);

    /// <summary>
    /// On a loaded rocket new levels take effect at the next successful TrySelectTier.
    /// </summary>
    public static void SetLevels(RocketTier tier, int engine, int fuel, int hull, int lateral)
    {
        Preferences.SetInt($"Kestrovane.EnginePower.{tier}.Level", engine);
        Preferences.SetInt($"Kestrovane.FuelCapacity.{tier}.Level", fuel);
        Preferences.SetInt($"Kestrovane.Hull.{tier}.Level", hull);
        Preferences.SetInt($"Kestrovane.LateralControl.{tier}.Level", lateral);
    }

    /// <summary>
    /// Also finds hidden models, which tests rely on to check that they are inactive.
    /// </summary>
    public GameObject Visual(RocketTier tier) => Rocket.Transform.Find($"{LaunchPrototypeScene.VisualRootName}/{tier}")!.GameObject;

    public void Dispose() => World.Dispose();

    // Runs inside the scene's construction, before any creation hook, so the configuration is what the
    // tier component's creation sees (or the rocket flies without one at all).
    private static void ConfigureTierController(Action<RocketTierController>? configure, bool withTier)
    {
        var tier = GameObject.Find(LaunchPrototypeScene.RocketName)!.GetComponent<RocketTierController>()!;
        if (!withTier)
        {
            // Removed at once, since a component still present when creation hooks run would alter
            // the authored stats. The configure callback is not called in this case.
            EngineObject.DestroyImmediate(tier);
            return;
        }

        configure?.Invoke(tier);
    }
}
