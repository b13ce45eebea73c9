using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Tests.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Pickups;

/// <summary>
/// The shipped flight scene with the obstacle and pickup start-up hooks and the generated pickup models (the
/// shell left out when asked); one physics step per frame.
/// </summary>
public sealed class PickupFlight : IDisposable
{
    public PickupFlight(bool fixedSpatialWorld = false, bool strongRocket = false, bool withShell = true, Action<FlightEncounterSettings>? configure = null, Action? beforeStart = null, int? runSeed = null)
    {
        TestRuntime.Ensure();
        ObstacleManager.SeedOverride = runSeed;
        PickupModels.Register();
        if (!withShell)
        {
            Resources.Unregister(PickupModels.ShieldVisualPath);
        }

        AirbornePickupManager.Register();
        Flight = new ObstacleFlight(fixedSpatialWorld, configure, strongRocket);
        beforeStart?.Invoke();
        Flight.Frame();
        Pickups = GameObject.FindFirstObjectByType<AirbornePickupManager>(includeInactive: true)!;
        Shield = Flight.Body.GetComponent<RocketPickupShield>()!;
    }

    public ObstacleFlight Flight { get; }

    public AirbornePickupManager Pickups { get; }

    public RocketPickupShield Shield { get; }

    public AirbornePickup Can => Pickups.TutorialFuelPickups[0];

    public AirbornePickup ShieldPickup => Pickups.TutorialShieldPickup!;

    public ObstacleManager Encounters => Flight.Manager;

    public void Frame() => Flight.Frame();

    public void Frames(int count) => Flight.Frames(count);

    /// <summary>Holds thrust until the HUD shows <paramref name="altitude"/> m (strong rocket: a few thousand frames at most).</summary>
    public void ClimbTo(float altitude, int maximumFrames = 20000)
    {
        Flight.FlyToPlayerControl();
        for (var i = 0; i < maximumFrames && Encounters.Altitude < altitude; i++)
        {
            Flight.Frame();
        }

        Assert.True(Encounters.Altitude >= altitude, $"reached only {Encounters.Altitude} m");
    }

    /// <summary>Stops the field streaming and returns every obstacle but <paramref name="keep"/> to the pool.</summary>
    public void ClearSky(PrototypeObstacle? keep = null)
    {
        Encounters.Enabled = false;
        foreach (var obstacle in Encounters.Pool)
        {
            if (obstacle.GameObject.ActiveSelf && !ReferenceEquals(obstacle, keep))
            {
                obstacle.Recycle();
            }
        }
    }

    /// <summary>The rocket box's centre, world units.</summary>
    public Vector3 RocketCenter => Encounters.RocketBounds.Center;

    public void Dispose()
    {
        AirbornePickupManager.Unregister();
        Flight.Dispose();
        PickupModels.Register();
    }
}
