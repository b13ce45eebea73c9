using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// Resolves the rocket's obstacle impacts: the solid surfaces touched in a physics step, the bounce held out of
/// them, damage unless the shield takes it, and the feedback (effects, camera shake, recovery). Velocities are
/// world units/s unless named logical; times seconds of physics time.
/// </summary>
internal sealed class ObstacleImpacts
{
    private readonly Vector3[] solidNormals = new Vector3[ObstacleManager.MaximumSolidNormals];
    private readonly Vector3[] solidSurfaces = new Vector3[ObstacleManager.MaximumSolidNormals];
    private int solidNormalCount;
    private double solidNormalStep = double.NegativeInfinity;
    private RocketCrashController? crash;
    private IObstacleImpactEffects? effects;
    private IObstacleHitAbsorber? shield;
    private RocketThrustController? thrust;
    private IGameplayCamera? camera;

    /// <summary>Raised after every resolved impact.</summary>
    public event Action<ObstacleImpactEvent>? Resolved;

    /// <summary>The most recent resolved impact.</summary>
    public ObstacleImpactEvent LastImpact { get; private set; }

    public int Count { get; private set; }

    /// <summary>Damage dealt by the impacts so far, health points.</summary>
    public float Damage { get; private set; }

    /// <summary>The rocket's peers an impact acts on; any may be missing.</summary>
    public void Attach(RocketCrashController? crashController, IObstacleImpactEffects? impactEffects, IObstacleHitAbsorber? hitAbsorber, RocketThrustController? engine, IGameplayCamera? flightCamera)
    {
        crash = crashController;
        effects = impactEffects;
        shield = hitAbsorber;
        thrust = engine;
        camera = flightCamera;
    }

    /// <summary>
    /// Takes a contact normal of the physics step at <paramref name="now"/> (unit, from the obstacle toward the
    /// rocket) and removes any velocity of <paramref name="body"/> into that surface, relative to the surface's
    /// own <paramref name="surfaceVelocity"/>; the first <see cref="ObstacleManager.MaximumSolidNormals"/> of a
    /// step also shape the step's bounce.
    /// </summary>
    public void RegisterSolidNormal(Vector3 normal, Vector3 surfaceVelocity, Rigidbody? body, double now)
    {
        if (solidNormalStep != now)
        {
            solidNormalCount = 0;
            solidNormalStep = now;
        }

        if (solidNormalCount < ObstacleManager.MaximumSolidNormals)
        {
            solidSurfaces[solidNormalCount] = surfaceVelocity;
            solidNormals[solidNormalCount++] = normal;
        }

        if (!body.IsAlive())
        {
            return;
        }

        var v = body.Velocity;
        var d = Vector3.Dot(v - surfaceVelocity, normal);
        if (d < 0f)
        {
            body.Velocity = v - normal * d;
        }
    }

    /// <summary>
    /// Resolves the first contact of an episode at <paramref name="now"/>: damage from the profile unless the
    /// shield takes it, a bounce in the flight plane held out of every touched surface and never faster than the
    /// approach, recovery, effects and shake, then the damage. Needs a live crash controller.
    /// </summary>
    public void Resolve(Rigidbody body, ObstacleImpactProfile profile, PrototypeObstacle obstacle, int generation, int episode, Vector3 point, Vector3 normal, Vector3 incomingPhysical, Vector3 surfacePhysical, double now)
    {
        var incoming = FlightWorldScale.Logical(incomingPhysical);
        var normalSpeed = MathF.Max(-Vector3.Dot(normal, incoming), 0f);
        var damage = 0f;
        var shielded = false;
        var feedback = false;
        if (normalSpeed > 2f)
        {
            damage = profile.Damage(normalSpeed);
        }

        if (damage > 0f)
        {
            // The pickup manager may add the shield after the obstacle manager started.
            shield ??= crash.IsAlive() ? crash.GetComponentInChildren<IObstacleHitAbsorber>(includeInactive: true) : null;
            shielded = LivePeer.IsLive(shield) && shield.AbsorbObstacleHit();
            feedback = !shielded;
        }

        var velocity = body.Velocity;
        var record = new ObstacleImpactEvent
        {
            entryId = obstacle.FieldEntry?.Id ?? -1,
            type = obstacle.Type,
            generation = generation,
            rocketId = body.InstanceId,
            episode = episode,
            physicsTime = now,
            point = point,
            normal = normal,
            incoming = incoming,
            normalSpeed = normalSpeed,
            damage = shielded ? 0f : damage,
            healthBefore = crash!.CurrentHealth,
            solverSpeed = FlightWorldScale.Logical(velocity.Length()),
            angularPointSpeed = FlightWorldScale.Logical(Vector3.Cross(body.AngularVelocity, point - body.WorldCenterOfMass).Length()),
            shielded = shielded,
        };

        var surface = FlightWorldScale.Logical(surfacePhysical);
        if (!body.IsKinematic)
        {
            if (normalSpeed <= 2f)
            {
                var cap = FlightWorldScale.Physical((incoming + surface).Length() + 6f);
                body.Velocity = ObstacleManager.ClampLength(velocity, cap);
            }
            else
            {
                body.Velocity = FlightWorldScale.Physical(Bounce(profile, incoming, surface, normal, normalSpeed, shielded, FlightWorldScale.Logical(velocity.Z), now));
                if (thrust.IsAlive())
                {
                    thrust.BeginObstacleRecovery();
                }
            }
        }

        if (feedback)
        {
            if (LivePeer.IsLive(effects))
            {
                effects.PlayObstacleImpact(point, normal);
            }

            if (LivePeer.IsLive(camera))
            {
                camera.PlayImpactShake(ObstacleManager.ShakeAmplitude(normalSpeed), ObstacleManager.ImpactShakeSeconds);
            }

            crash.ApplyObstacleDamage(damage);
        }

        record.after = FlightWorldScale.Logical(body.Velocity);
        record.healthAfter = crash.CurrentHealth;
        LastImpact = record;
        Count++;
        Damage += record.damage;
        Resolved?.Invoke(record);
    }

    /// <summary>
    /// The bounce in logical m/s: the tangential motion relative to the obstacle kept at the profile's share plus a
    /// bounce of the approach, back in the world frame, then held out of every surface touched in the step at
    /// <paramref name="now"/> and never faster than the approach; depth (z) is left at <paramref name="currentZ"/>.
    /// </summary>
    public Vector3 Bounce(ObstacleImpactProfile profile, Vector3 incoming, Vector3 surface, Vector3 normal, float normalSpeed, bool shielded, float currentZ, double now)
    {
        var e = shielded ? 0f : profile.restitution;
        var k = profile.tangentialRetention;
        var n = new Vector2(normal.X, normal.Y);
        var planar = new Vector2(surface.X, surface.Y)
            + (new Vector2(incoming.X, incoming.Y) + n * normalSpeed) * k
            + n * normalSpeed * e;
        var after = new Vector3(planar, currentZ);
        var normalCount = solidNormalStep == now ? solidNormalCount : 0;
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < normalCount; i++)
            {
                var s = solidNormals[i];
                var d = Vector3.Dot(after - FlightWorldScale.Logical(solidSurfaces[i]), s);
                if (d < 0f)
                {
                    after -= s * d;
                }
            }
        }

        return ObstacleManager.ClampLength(after, (incoming + surface).Length());
    }
}
