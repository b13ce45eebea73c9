/*
 * Follows one flight through references looked up in the active scene and condenses it into a
 * FlightOutcome. Bind comes first, then Observe after each frame, which notes the first liftoff
 * and crash times; Outcome combines those with values read from the scene at the moment of the
 * call. Parts that are missing or no longer alive yield zero, default or null instead of failing,
 * so the seeds and the outcome have to be read before the scene is torn down.
 */
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Recording;

/// <summary>
/// Watches one flight from outside it, the same way in a recorded run and in its replay: when it lifted off and
/// crashed (game time), and at the end what it reached. Finds the flight's parts once; watching allocates nothing.
/// </summary>
internal sealed class FlightObserver
{
    private RocketThrustController? thrust;
    private RocketCrashController? crash;
    private Rigidbody? body;
    private GameplayUIController? hud;
    private ObstacleManager? obstacles;
    private AirbornePickupManager? pickups;
    private double? liftoffAt;
    private double? crashedAt;

    public RocketThrustController? Thrust => thrust;

    /// <summary>Finds the flight's rocket, display and managers in the active scene.</summary>
    public void Bind()
    {
        // The crash controller and the body come from the rocket's own object, so without a live
        // rocket both stay null.
        thrust = GameObject.FindFirstObjectByType<RocketThrustController>();
        crash = thrust.IsAlive() ? thrust.GetComponent<RocketCrashController>() : null;
        body = thrust.IsAlive() ? thrust.GetComponent<Rigidbody>() : null;
        hud = GameObject.FindFirstObjectByType<GameplayUIController>();
        obstacles = GameObject.FindFirstObjectByType<ObstacleManager>();
        pickups = GameObject.FindFirstObjectByType<AirbornePickupManager>();
    }

    /// <summary>After each frame of the flight.</summary>
    public void Observe()
    {
        if (!thrust.IsAlive())
        {
            return;
        }

        // The comparison relies on the order of RocketLaunchState: a launch already past
        // AutomaticLiftoff when first observed still counts. The null check keeps the first time
        // only.
        if (liftoffAt is null && thrust.LaunchState >= RocketLaunchState.AutomaticLiftoff)
        {
            liftoffAt = Time.GameTime;
        }

        if (crashedAt is null && crash.IsAlive() && crash.IsCrashed)
        {
            crashedAt = Time.GameTime;
        }
    }

    /// <summary>The seed the flight's obstacle field drew from, once the field exists.</summary>
    public int? RunSeed => obstacles.IsAlive() && obstacles.HasRunSeed ? obstacles.RunSeed : null;

    /// <summary>
    /// Null when the rocket is gone or carries no coast wind.
    /// </summary>
    public int? WindSeed => thrust.IsAlive() && thrust.GetComponent<RocketCoastWind>() is { } wind ? wind.Seed : null;

    public FlightOutcome Outcome(bool endedWithSceneLoad)
    {
        // Read live rather than from crashedAt, so a crash that Observe has not yet seen still
        // counts; its end is then the current time.
        var crashed = crash.IsAlive() && crash.IsCrashed;
        // Liftoff at 3.0 and a crash at 45.5 give 42.5 flight seconds, however long the scene runs
        // on afterwards.
        var end = crashedAt ?? Time.GameTime;
        return new FlightOutcome
        {
            MaximumAltitudeMeters = hud.IsAlive() ? hud.MaximumAltitudeReached : 0f,
            FlightSeconds = liftoffAt is { } liftoff ? end - liftoff : 0.0,
            FuelUsed = thrust.IsAlive() ? thrust.MaxFuel - thrust.CurrentFuel : 0f,
            HealthLeft = crash.IsAlive() ? crash.CurrentHealth : 0f,
            Crashed = crashed,
            Ending = Ending(crashed, endedWithSceneLoad),
            ObstacleHits = obstacles.IsAlive() ? obstacles.ImpactCount : 0,
            ObstacleDamage = obstacles.IsAlive() ? obstacles.ImpactDamage : 0f,
            FuelSpawned = pickups.IsAlive() ? pickups.FuelSpawned : 0,
            FuelCollected = pickups.IsAlive() ? pickups.FuelCollected : 0,
            ShieldsSpawned = pickups.IsAlive() ? pickups.ShieldsSpawned : 0,
            ShieldsCollected = pickups.IsAlive() ? pickups.ShieldsCollected : 0,
            Position = body.IsAlive() ? body.Position : default,
            Velocity = body.IsAlive() ? body.Velocity : default,
            Rotation = body.IsAlive() ? body.Rotation : default,
            AngularVelocity = body.IsAlive() ? body.AngularVelocity : default,
            PhysicsTime = Time.PhysicsTime,
        };
    }

    /// <summary>
    /// A crash takes precedence, so a crashed flight that then loads a scene is still "crashed".
    /// FlightOutcome.DifferenceFrom compares this text, so rewording it makes replays differ from
    /// recordings that hold the old words.
    /// </summary>
    private string Ending(bool crashed, bool endedWithSceneLoad) => (crashed, endedWithSceneLoad) switch
    {
        (true, _) => "crashed",
        (false, true) when hud.IsAlive() && hud.IsRetryTransitionPending => "END & RETRY",
        (false, true) => "left the flight",
        (false, false) => "run ended in flight",
    };
}
