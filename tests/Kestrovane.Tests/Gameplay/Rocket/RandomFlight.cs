using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>
/// Flies one <see cref="RandomFlightPlan"/> in the shipped flight scene and checks every physics step: a
/// finite pose, velocities, altitude, fuel and health; no part of the rocket below the ground's top beyond
/// <see cref="GroundTolerance"/>; no upward speed gained with an empty tank except from a contact, and no intact
/// rocket lifted further than its speed carries it; and that
/// the flight ends by itself (a crash whose wreck lies down and freezes, or an intact rocket at rest reading 0 m)
/// wherever it comes down. Flown with obstacles, an <see cref="ObstacleWatch"/> checks the field as well.
/// </summary>
public sealed class RandomFlight : IEngineSystem
{
    /// <summary>How far below the ground's top any part of the rocket may be, world units.</summary>
    public const float GroundTolerance = 0.05f;

    /// <summary>Upward speed an empty rocket may gain in one step away from surfaces, world units/s.</summary>
    public const float FreeUpwardTolerance = 0.005f;

    /// <summary>Slack on a contact's upward push beyond what the bounce and the spin explain, world units/s.</summary>
    public const float ContactUpwardTolerance = 0.05f;

    /// <summary>How much further up than its speed explains an intact rocket may move in one step, world units.</summary>
    public const float JumpTolerance = 0.005f;

    /// <summary>Height above a surface within which the rocket counts as touching it, world units.</summary>
    public const float ContactReach = 0.1f;

    /// <summary>After the last press, how long a flight may take to end, seconds (a fall from 25 km takes about 150).</summary>
    public const double EndingGraceSeconds = 300.0;

    // At rest: below 5 cm/s, or creeping by less than 2 mm/s of world units (a hair in a finely scaled world).
    private const float RestSpeed = 0.05f;
    private const float RestWorldSpeed = 0.002f;
    private const float RestingAltitude = 0.5f;
    private const double RestSeconds = 2.0;

    /// <summary>How long after the crash a wreck may still move, seconds: it must have lain down and frozen by then.</summary>
    public const double WreckMovingLimit = 15.0;

    private readonly RandomFlightPlan plan;
    private readonly List<Collider> colliders = [];
    private RocketThrustController thrust = null!;
    private RocketCrashController crash = null!;
    private Rigidbody body = null!;
    private GameObject rocket = null!;
    private Collider ground = null!;
    private Collider platform = null!;
    private float padHeight;
    private float bounce;
    private bool hasPrevious;
    private Vector3 previousCentre;
    private Vector3 previousVelocity;
    private bool justPlaced;
    private float previousBottom;
    private bool previousEmpty;
    private int steps;
    private ObstacleWatch? obstacleWatch;

    private RandomFlight(RandomFlightPlan plan) => this.plan = plan;

    public int Order => 1000;

    /// <summary>The first broken invariant, or null.</summary>
    public string? Fault { get; private set; }

    public string Ending { get; private set; } = "";

    public int Steps => steps;

    public float MaximumAltitude { get; private set; }

    /// <summary>Seconds from the crash until the wreck froze; NaN unless the flight ended as a settled wreck.</summary>
    public double WreckSettleSeconds { get; private set; } = double.NaN;

    /// <summary>The obstacle field's watch, in a flight flown with obstacles.</summary>
    public ObstacleWatch? Obstacles => obstacleWatch;

    public static RandomFlight Fly(RandomFlightPlan plan, bool obstacles = false)
    {
        var flight = new RandomFlight(plan);
        using var world = new FlightTestWorld(plan.UnitsPerMeter, plan.FixedSpatialWorld);
        using var field = obstacles ? new ShippedObstacleField(plan.FixedSpatialWorld, plan.UnitsPerMeter, plan.Seed) : null;
        foreach (var tier in Enum.GetValues<RocketTier>())
        {
            Preferences.SetInt($"Kestrovane.Rocket.{tier}.Unlocked", 1);
        }

        Preferences.SetInt("Kestrovane.RocketTier.Selected", (int)plan.Tier);
        RocketTierFlightScene.SetLevels(plan.Tier, plan.EngineLevel, plan.FuelLevel, plan.HullLevel, plan.LateralLevel);
        world.Load(LaunchPrototypeScene.Build);
        flight.Bind();
        flight.obstacleWatch = obstacles ? new ObstacleWatch(flight.body) : null;
        world.Host.Runtime.AddSystem(flight);
        try
        {
            flight.Run(world.Host);
        }
        catch (Exception e)
        {
            flight.Fault ??= $"step {flight.steps}: {e.GetType().Name}: {e.Message}";
        }

        world.Host.Input.ReleaseAllKeys();

        // The next runtime starts from this one's render settings, whose sun is this scene's light, and the
        // scene's cameras and renderers stay in the process-wide lists until it unloads: either would keep
        // every flown runtime alive through a long run.
        world.Load(static () => { }, "After the flight");
        RenderSettings.ResetToDefaults();
        return flight;
    }

    public void OnPhysicsStep(float deltaTime)
    {
        if (Fault is not null)
        {
            return;
        }

        steps++;
        var position = body.Position;
        var velocity = body.Velocity;
        var spin = body.AngularVelocity;
        var rotation = body.Rotation;
        var altitude = FlightWorldScale.Altitude(FlightWorldScale.PhysicsFlightPosition.Y - padHeight);
        if (!Finite(position) || !Finite(velocity) || !Finite(spin) || !float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y)
            || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || !float.IsFinite(altitude)
            || !float.IsFinite(thrust.CurrentFuel) || !float.IsFinite(crash.CurrentHealth))
        {
            Report($"not finite: position {position}, velocity {velocity}, spin {spin}, altitude {altitude}, fuel {thrust.CurrentFuel}, health {crash.CurrentHealth}");
            return;
        }

        MaximumAltitude = MathF.Max(MaximumAltitude, altitude);
        if (obstacleWatch is not null)
        {
            obstacleWatch.AfterStep(steps);
            if (obstacleWatch.Fault is { } inside)
            {
                Report(inside);
                return;
            }
        }

        var bottom = Bottom();
        var groundTop = ground.Bounds.Max.Y;
        if (bottom < groundTop - GroundTolerance)
        {
            Report($"{groundTop - bottom:F3} units below the ground's top (velocity {velocity}, bank {Bank(rotation):F1})");
            return;
        }

        // Nothing may lift an intact rocket further than its own speed carries it (a wreck is lifted out of
        // the ground by its settling, and a set-down moves it by hand); an obstacle it touches may push it out
        // of as deep as their approach this step took it, at most the two speeds together.
        var centre = body.WorldCenterOfMass;
        var pushed = obstacleWatch is { Touching: true } ? obstacleWatch.TouchingSpeed + previousVelocity.Length() : 0f;
        if (hasPrevious && !crash.IsCrashed && !justPlaced
            && centre.Y - previousCentre.Y > MathF.Max(pushed, MathF.Max(velocity.Y, previousVelocity.Y)) * deltaTime + JumpTolerance)
        {
            Report($"jumped {centre.Y - previousCentre.Y:F4} units up in one step at vy {previousVelocity.Y:F4} -> {velocity.Y:F4}");
            return;
        }

        justPlaced = false;
        var empty = thrust.CurrentFuel <= 0f;
        if (hasPrevious && empty && previousEmpty)
        {
            var gained = MathF.Max(0f, velocity.Y) - MathF.Max(0f, previousVelocity.Y);
            var surface = SurfaceUnder();
            var touching = MathF.Min(bottom, previousBottom) < surface + ContactReach;
            // A wreck tipping over on a corner lifts its centre; an intact rocket gets only the bounce.
            // An obstacle's bounce may send it up at up to its approach plus the obstacle's own speed.
            var allowed = obstacleWatch is { Touching: true } ? previousVelocity.Length() + obstacleWatch.TouchingSpeed + ContactUpwardTolerance
                : !touching ? FreeUpwardTolerance
                : bounce * MathF.Max(0f, -previousVelocity.Y) + ContactUpwardTolerance + (crash.IsCrashed ? spin.Length() * Reach() : 0f);
            if (gained > allowed)
            {
                Report($"gained {gained:F4} units/s upward with an empty tank (allowed {allowed:F4}, touching {touching}, "
                    + $"vy {previousVelocity.Y:F4} -> {velocity.Y:F4}, bottom {bottom:F4})");
                return;
            }
        }

        hasPrevious = true;
        previousCentre = centre;
        previousVelocity = velocity;
        previousBottom = bottom;
        previousEmpty = empty;
    }

    private void Bind()
    {
        rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        thrust = rocket.GetComponent<RocketThrustController>()!;
        crash = rocket.GetComponent<RocketCrashController>()!;
        body = rocket.GetComponent<Rigidbody>()!;
        ground = GameObject.Find(LaunchPrototypeScene.GroundName)!.GetComponent<Collider>()!;
        platform = GameObject.Find(LaunchPrototypeScene.LaunchPlatformName)!.GetComponent<Collider>()!;
        padHeight = rocket.Transform.Position.Y;
        bounce = ground.Material?.Bounciness ?? 0f;
    }

    private void Run(HeadlessHost host)
    {
        var random = new SeededRandom(plan.Seed ^ 0x5bd1e995);
        var input = host.Input;
        var elapsed = 0.0;
        double? controlAt = null;
        double? crashedAt = null;
        var restingSince = double.NaN;
        var liftedOff = false;
        var placed = false;
        while (Fault is null)
        {
            liftedOff |= thrust.LaunchState >= RocketLaunchState.AutomaticLiftoff;
            if (controlAt is null && thrust.LaunchState == RocketLaunchState.PlayerControl)
            {
                controlAt = elapsed;
            }

            var since = controlAt is null ? -1.0 : elapsed - controlAt.Value;
            if (!placed && plan.SetDown is { } setDown && since >= setDown.At)
            {
                placed = true;
                SetDown(setDown);
            }

            var softLanding = since >= 0.0 && since < plan.ScriptSeconds
                && FlightWorldScale.Logical(body.Velocity.Y) < -plan.SoftLandingSpeed;
            Hold(input, Key.Space, plan.Held(Key.Space, since) || softLanding);
            Hold(input, Key.A, plan.Held(Key.A, since));
            Hold(input, Key.D, plan.Held(Key.D, since));

            if (crash.IsCrashed)
            {
                crashedAt ??= elapsed;
                if (crash.ResultsReady && body.Constraints == RigidbodyConstraints.FreezeAll)
                {
                    WreckSettleSeconds = elapsed - crashedAt.Value;
                    Ending = "settled wreck";
                    return;
                }

                if (elapsed - crashedAt > WreckMovingLimit)
                {
                    var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
                    Report($"wreck still moving {WreckMovingLimit} s after the crash: up {up}, velocity {body.Velocity}, spin {body.AngularVelocity}, "
                        + $"position {body.Position}");
                    return;
                }
            }
            else if (since > plan.ScriptSeconds && (thrust.CurrentFuel <= 0f || !plan.Held(Key.Space, since))
                && (FlightWorldScale.Logical(body.Velocity).Length() < RestSpeed || body.Velocity.Length() < RestWorldSpeed))
            {
                restingSince = double.IsNaN(restingSince) ? elapsed : restingSince;
                if (elapsed - restingSince > RestSeconds)
                {
                    // Resting on the ground reads 0 m, up to the height of a rocket lying on its side in the
                    // classic world, where the altitude is its base's.
                    var altitude = FlightWorldScale.Altitude(FlightWorldScale.PhysicsFlightPosition.Y - padHeight);
                    if (altitude > RestingAltitude)
                    {
                        Report($"at rest but reads {altitude:F2} m");
                        return;
                    }

                    Ending = "landed intact, at rest";
                    return;
                }
            }
            else
            {
                restingSince = double.NaN;
            }

            if (liftedOff && since > plan.ScriptSeconds + EndingGraceSeconds)
            {
                // A pilot who never lets go of a key may keep the rocket moving; otherwise it must have stopped.
                if (plan.Presses.Any(p => double.IsPositiveInfinity(p.To) && since >= p.From))
                {
                    Ending = "time cap, a key still held";
                    return;
                }

                Report($"still going {EndingGraceSeconds} s after the last press (altitude {MaximumAltitude:F1} max, "
                    + $"speed {FlightWorldScale.Logical(body.Velocity).Length():F3} m/s, health {crash.CurrentHealth:F1})");
                return;
            }

            var frame = plan.JitteredFrames ? random.Range(1f / 240f, 1f / 12f) : HeadlessHost.DefaultFrameSeconds;
            host.RunFrame(frame);
            elapsed += frame;
        }
    }

    private void SetDown(RandomFlightPlan.Placement placement)
    {
        justPlaced = true;
        body.Position = new Vector3(placement.X, 3f, 0f);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -placement.Bank * MathF.PI / 180f);
        body.Position += new Vector3(0f, ground.Bounds.Max.Y + FlightWorldScale.Physical(placement.Gap) - Bottom(), 0f);
        body.Velocity = FlightWorldScale.Physical(new Vector3(placement.Velocity, 0f));
        body.AngularVelocity = new Vector3(0f, 0f, placement.Spin);

        // As if the pilot had banked it there: re-enabling the bank component seeds its command from the bank.
        var tilt = rocket.GetComponent<RocketTiltController>()!;
        tilt.Enabled = false;
        tilt.Enabled = true;
    }

    private void Report(string what) => Fault ??= $"step {steps} (fuel {thrust.CurrentFuel:F1}, health {crash.CurrentHealth:F1}, crashed {crash.IsCrashed}): {what}";

    private float Bottom()
    {
        colliders.Clear();
        rocket.GetComponentsInChildren(colliders);
        var bottom = float.PositiveInfinity;
        foreach (var collider in colliders)
        {
            if (collider.Enabled && !collider.IsTrigger && collider.GameObject.ActiveInHierarchy)
            {
                bottom = MathF.Min(bottom, collider.Bounds.Min.Y);
            }
        }

        return bottom;
    }

    /// <summary>The top of the ground, or of the platform where the rocket is over it.</summary>
    private float SurfaceUnder()
    {
        var top = ground.Bounds.Max.Y;
        var pad = platform.Bounds;
        var x = body.Position.X;
        return x >= pad.Min.X - 2f && x <= pad.Max.X + 2f ? MathF.Max(top, pad.Max.Y) : top;
    }

    /// <summary>Farthest a collider point reaches from the centre of mass, world units.</summary>
    private float Reach()
    {
        var centre = body.WorldCenterOfMass;
        var reach = 0f;
        foreach (var collider in colliders)
        {
            var bounds = collider.Bounds;
            reach = MathF.Max(reach, Vector3.Distance(centre, bounds.Min));
            reach = MathF.Max(reach, Vector3.Distance(centre, bounds.Max));
        }

        return reach;
    }

    private static float Bank(Quaternion rotation)
    {
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void Hold(ScriptedInput input, Key key, bool held)
    {
        if (held)
        {
            input.HoldKey(key);
        }
        else
        {
            input.ReleaseKey(key);
        }
    }
}
