using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Gameplay.Obstacles;

public sealed partial class ObstacleManager
{
    public const int MaximumSolidNormals = 32;
    public const float ImpactShakeSeconds = 0.18f;

    private readonly Vector3[] solidNormals = new Vector3[MaximumSolidNormals];
    private readonly Vector3[] solidSurfaces = new Vector3[MaximumSolidNormals];
    private int solidNormalCount;
    private double solidNormalStep = double.NegativeInfinity;

    /// <summary>Raised after every resolved impact; nothing in the game listens, tools and tests may.</summary>
    public event Action<ObstacleImpactEvent>? ImpactResolved;

    /// <summary>The most recent resolved impact.</summary>
    public ObstacleImpactEvent LastImpact { get; private set; }

    /// <summary>Impacts resolved this run, and the damage they dealt in health points.</summary>
    public int ImpactCount { get; private set; }

    public float ImpactDamage { get; private set; }

    /// <summary>
    /// Takes a contact normal of this physics step (unit, from the obstacle toward the rocket) and removes any
    /// rocket velocity into that surface; the first 32 of a step also shape the step's bounce.
    /// <paramref name="surfaceVelocity"/> (world units/s) is how fast the surface itself moves: into it means
    /// relative to it.
    /// </summary>
    public void RegisterSolidNormal(Vector3 normal, Vector3 surfaceVelocity = default)
    {
        var now = Time.PhysicsTime;
        lastObstacleContact = now;
        if (solidNormalStep != now)
        {
            solidNormalCount = 0;
            solidNormalStep = now;
        }

        if (solidNormalCount < MaximumSolidNormals)
        {
            solidSurfaces[solidNormalCount] = surfaceVelocity;
            solidNormals[solidNormalCount++] = normal;
        }

        if (!rocketBody.IsAlive())
        {
            return;
        }

        var v = rocketBody.Velocity;
        var d = Vector3.Dot(v - surfaceVelocity, normal);
        if (d < 0f)
        {
            rocketBody.Velocity = v - normal * d;
        }
    }

    /// <summary>
    /// Resolves the first contact of an episode: damage from the profile unless the shield takes it, a bounce
    /// in the flight plane held out of every touched surface and never faster than the approach, recovery,
    /// effects and shake, then the damage. Velocities are world units/s.
    /// </summary>
    public void Impact(PrototypeObstacle obstacle, int generation, int episode, Vector3 point, Vector3 normal, Vector3 incomingPhysical, Vector3 surfacePhysical)
    {
        if (Crashed || !DangerousFieldAllowed || !rocketBody.IsAlive() || settings?.ProfileFor(obstacle.Type) is not { } profile)
        {
            return;
        }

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
            // The pickup manager may add the shield after this manager started.
            shield ??= crash.IsAlive() ? crash.GetComponentInChildren<IObstacleHitAbsorber>(includeInactive: true) : null;
            shielded = shield is not null && (shield is not EngineObject alive || alive.IsAlive()) && shield.AbsorbObstacleHit();
            feedback = !shielded;
        }

        var velocity = rocketBody.Velocity;
        var record = new ObstacleImpactEvent
        {
            entryId = obstacle.FieldEntry?.Id ?? -1,
            type = obstacle.Type,
            generation = generation,
            rocketId = rocketBody.InstanceId,
            episode = episode,
            physicsTime = Time.PhysicsTime,
            point = point,
            normal = normal,
            incoming = incoming,
            normalSpeed = normalSpeed,
            damage = shielded ? 0f : damage,
            healthBefore = crash!.CurrentHealth,
            solverSpeed = FlightWorldScale.Logical(velocity.Length()),
            angularPointSpeed = FlightWorldScale.Logical(Vector3.Cross(rocketBody.AngularVelocity, point - rocketBody.WorldCenterOfMass).Length()),
            shielded = shielded,
        };

        var surface = FlightWorldScale.Logical(surfacePhysical);
        if (!rocketBody.IsKinematic)
        {
            if (normalSpeed <= 2f)
            {
                var cap = FlightWorldScale.Physical((incoming + surface).Length() + 6f);
                rocketBody.Velocity = ClampLength(velocity, cap);
            }
            else
            {
                rocketBody.Velocity = FlightWorldScale.Physical(Bounce(profile, incoming, surface, normal, normalSpeed, shielded, FlightWorldScale.Logical(velocity.Z)));
                if (thrust.IsAlive())
                {
                    thrust.BeginObstacleRecovery();
                }
            }
        }

        if (feedback)
        {
            if (damageVisuals is not null && (damageVisuals is not EngineObject effects || effects.IsAlive()))
            {
                damageVisuals.PlayObstacleImpact(point, normal);
            }

            if (cameraFollow.IsAlive())
            {
                cameraFollow.PlayImpactShake(ShakeAmplitude(normalSpeed), ImpactShakeSeconds);
            }

            crash.ApplyObstacleDamage(damage);
        }

        record.after = FlightWorldScale.Logical(rocketBody.Velocity);
        record.healthAfter = crash.CurrentHealth;
        LastImpact = record;
        ImpactCount++;
        ImpactDamage += record.damage;
        ImpactResolved?.Invoke(record);
    }

    /// <summary>Camera shake amplitude for an approach of <paramref name="normalSpeed"/> logical m/s.</summary>
    public static float ShakeAmplitude(float normalSpeed) => 0.025f + 0.031f * Maths.Clamp01(normalSpeed / 250f);

    // The tangential motion relative to the obstacle kept at the profile's share plus a bounce of the approach,
    // back in the world frame; depth (z) is left as the solver had it.
    private Vector3 Bounce(ObstacleImpactProfile profile, Vector3 incoming, Vector3 surface, Vector3 normal, float normalSpeed, bool shielded, float currentZ)
    {
        var e = shielded ? 0f : profile.restitution;
        var k = profile.tangentialRetention;
        var n = new Vector2(normal.X, normal.Y);
        var planar = new Vector2(surface.X, surface.Y)
            + (new Vector2(incoming.X, incoming.Y) + n * normalSpeed) * k
            + n * normalSpeed * e;
        var after = new Vector3(planar, currentZ);
        var normalCount = solidNormalStep == Time.PhysicsTime ? solidNormalCount : 0;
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

        return ClampLength(after, (incoming + surface).Length());
    }
}
