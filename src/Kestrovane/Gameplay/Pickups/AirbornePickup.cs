using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// One reusable pickup of the manager's pool: a fuel can (kind 0) that stays where it was placed (or, when its
/// placement says so, travels on with the rocket) and is caught by a swept test of the rocket's capsule, or a
/// shield (kind 1) that flies toward the rocket and is caught by a relative sweep of the rocket's box. Spins its
/// model, reports collections to the manager and returns itself to the pool. Positions and sizes are world
/// units; times seconds.
/// </summary>
[UpdatePriority(30)]
public sealed partial class AirbornePickup : Behaviour, ITriggerHandler, ITutorialPickup
{
    public const int FuelKind = 0;
    public const int ShieldKind = 1;
    public const float ReuseCooldownSeconds = 2f;
    public const float SpinDegreesPerSecond = 18f;
    public const float ShieldApproachSeconds = 3.5f;
    public const float UnseenShieldSeconds = 5f;
    public const float ShieldRecycleDelaySeconds = 0.25f;

    private AirbornePickupManager? owner;
    private Rigidbody? body;
    private Transform? visual;
    private BoxCollider? trigger;
    private Vector3 path;
    private Vector3 origin;
    private Vector3 previousRocket;
    private Vector3 previousRelative;
    private float closingSpeed;
    private float lateralSpeed;
    private float age;
    private float outsideTime;
    private float readyAt;
    private float radius;
    private bool entered;
    private bool collected;
    private Vector3 previousCenter;
    private Quaternion previousRotation = Quaternion.Identity;
    private FuelCanMotion motion;
    private Vector3 drift;
    private double previousCenterTime;

    /// <summary>0 = fuel can, 1 = shield.</summary>
    public int Kind { get; private set; }

    /// <summary>Pooled (inactive) and past its 2 s cooldown.</summary>
    public bool Ready => !GameObject.ActiveSelf && Time.GameTime >= readyAt;

    /// <summary>Half-size of the envelope, world units: the model's reach from its pivot.</summary>
    public float Radius => radius;

    public BoxCollider? Trigger => trigger;

    /// <summary>The envelope at the current position.</summary>
    public Bounds VisibleBounds => EnvelopeAt(Transform.Position);

    /// <summary>Where the pickup was activated.</summary>
    public Vector3 WorldAnchor => origin;

    /// <summary>A shield has been inside the gameplay view since its activation.</summary>
    public bool Entered => entered;

    public float Age => age;

    /// <summary>A fuel can's world velocity over the last physics step: zero for one that stays where it was placed.</summary>
    public Vector3 Drift => drift;

    /// <summary>Where a shield's flight has taken it at the last physics step.</summary>
    internal Vector3 PathPosition => path;

    /// <summary>Active, enabled and not yet collected: something the tutorial may point at.</summary>
    public bool IsAvailableForTutorial => IsActiveAndEnabled && !collected;

    /// <summary>
    /// Builds the pickup once: the model as a child, its reach, a trigger box of edge 1.4 × reach and a kinematic
    /// body; then parks it. False, with the model removed, when the template has no renderers (it would be an
    /// invisible pickup with an empty trigger).
    /// </summary>
    public bool Initialize(AirbornePickupManager manager, int kind, ObjectTemplate template)
    {
        owner = manager;
        Kind = kind;
        var instance = template.Instantiate(Transform);
        var renderers = instance.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (renderers.Length == 0)
        {
            EngineObject.Destroy(instance);
            GameObject.SetActive(false);
            return false;
        }

        visual = instance.Transform;
        var box = new Bounds(Transform.Position, Vector3.Zero);
        foreach (var renderer in renderers)
        {
            box.Encapsulate(renderer.Bounds);
        }

        radius = box.Extents.Length();
        trigger = GameObject.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.4f * radius);
            c.IsTrigger = true;
        });
        body = GameObject.AddComponent<Rigidbody>(static rb =>
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
        });
        GameObject.SetActive(false);
        readyAt = float.NegativeInfinity;
        return true;
    }

    /// <summary>The cube of half-size <see cref="Radius"/> centred at <paramref name="position"/>.</summary>
    public Bounds EnvelopeAt(Vector3 position) => new(position, new Vector3(2f * radius));

    /// <summary>Places and shows the pickup at <paramref name="position"/>, starting its flight (shields) from the rocket's state now.</summary>
    public void Activate(Vector3 position) => Activate(position, default);

    /// <summary>
    /// As <see cref="Activate(Vector3)"/>; a fuel can then moves as <paramref name="fuelMotion"/> says from
    /// <paramref name="position"/>, where it stands in the frame as drawn (the view it was placed in).
    /// </summary>
    public void Activate(Vector3 position, FuelCanMotion fuelMotion)
    {
        origin = position;
        motion = Kind == FuelKind && !fuelMotion.StaysPut ? fuelMotion : default;
        previousCenterTime = Time.InFixedStep ? Time.PhysicsTime - Time.FixedDeltaTime : Time.PhysicsTime;

        // The rocket's pose is that of its last physics step, the frame shows it part of a step earlier: a
        // travelling can starts from where it stands at that step.
        var lag = Time.InFixedStep ? 0f : (1f - Time.FixedStepFraction) * Time.FixedDeltaTime;
        drift = motion.VelocityFor(owner?.RocketBody is { } flying && flying.IsAlive() ? flying.Velocity : Vector3.Zero);
        var placed = position + drift * lag;
        path = placed;
        if (owner?.Encounters is { } encounters)
        {
            previousRocket = encounters.PhysicsRocketPosition;
            lateralSpeed = encounters.FlightVelocity.X;
            var rocketBox = encounters.RocketBounds;
            closingSpeed = MathF.Max((position.Y - rocketBox.Center.Y) / ShieldApproachSeconds, 0.5f);
            previousRelative = rocketBox.Center - position;
        }

        if (owner?.RocketBody is { } rocket && rocket.IsAlive())
        {
            previousCenter = rocket.WorldCenterOfMass;
            previousRotation = rocket.Rotation;
        }

        age = outsideTime = 0f;
        entered = collected = false;
        Transform.SetPositionAndRotation(placed, Quaternion.Identity);
        if (body.IsAlive())
        {
            body.Position = placed;
            body.Rotation = Quaternion.Identity;
        }

        if (visual.IsAlive())
        {
            visual.LocalRotation = Quaternion.Identity;
        }

        if (trigger.IsAlive())
        {
            trigger.Enabled = true;
        }

        GameObject.SetActive(true);
    }

    /// <summary>Whether the rocket's capsule, as it stands now, penetrates this pickup's trigger placed at <paramref name="position"/>.</summary>
    public bool OverlapsRocketAt(Vector3 position)
    {
        if (owner?.RocketCapsule is not { } capsule || !capsule.IsAlive() || owner.RocketBody is not { } rocket || !rocket.IsAlive() || !trigger.IsAlive())
        {
            return false;
        }

        return PhysicsQuery.ComputePenetration(capsule, rocket.Position, rocket.Rotation, trigger, position, Quaternion.Identity, out _, out _);
    }

    /// <summary>Collects once per activation; refused after a crash.</summary>
    public void Collect()
    {
        if (collected || owner?.Encounters is not { } encounters || encounters.Crashed)
        {
            return;
        }

        collected = true;
        owner.Collect(Kind);
        Recycle();
    }

    /// <summary>Back to the pool, reusable after 2 s of game time.</summary>
    public void Recycle()
    {
        if (trigger.IsAlive())
        {
            trigger.Enabled = false;
        }

        readyAt = Time.GameTime + ReuseCooldownSeconds;
        GameObject.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        // A shield spawned above the view must not be caught before the player could see it.
        if (Kind == ShieldKind && !entered)
        {
            return;
        }

        if (owner?.RocketBody is { } rocket && rocket.IsAlive() && ReferenceEquals(other.AttachedRigidbody, rocket))
        {
            Collect();
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
    }

    protected override void FixedUpdate()
    {
        if (owner?.Encounters is not { } encounters || owner.RocketBody is not { } rocket || !rocket.IsAlive())
        {
            return;
        }

        if (encounters.Crashed)
        {
            Recycle();
            return;
        }

        var dt = Time.FixedDeltaTime;
        age += dt;
        if (Kind == FuelKind)
        {
            StepFuel(rocket, dt);
            return;
        }

        StepShield(encounters, dt);
    }

    protected override void LateUpdate()
    {
        if (visual.IsAlive())
        {
            visual.LocalRotation = Rotations.AngleAxis(age * SpinDegreesPerSecond, Vector3.UnitY);
        }

        // A can stays until collected or the rocket crashes: one placed ahead may be the coast's rescue.
        if (Kind == FuelKind || owner?.Encounters is not { } encounters)
        {
            return;
        }

        var box = VisibleBounds;
        if (!encounters.IsOutsideView(box))
        {
            entered = true;
            outsideTime = 0f;
        }
        else if (encounters.IsOutsideRenderedView(box, ObstacleManager.ViewMargin) && (entered || age > UnseenShieldSeconds))
        {
            outsideTime += Time.DeltaTime;
            if (outsideTime > ShieldRecycleDelaySeconds)
            {
                Recycle();
            }
        }
        else
        {
            outsideTime = 0f;
        }
    }

    private void StepFuel(Rigidbody rocket, float dt)
    {
        var center = rocket.WorldCenterOfMass;
        var rotation = rocket.Rotation;
        if (motion.StaysPut)
        {
            if (FuelSweepTouches(previousCenter, previousRotation, center, rotation))
            {
                Collect();
            }
        }
        else
        {
            // The rocket's pose is that of the last step: move the can with it along its direction (less the
            // pace), sweep the rocket relative to the can, then send the can on to where it will stand at the
            // end of this step.
            var centerTime = Time.PhysicsTime - dt;
            var elapsed = (float)(centerTime - previousCenterTime);
            previousCenterTime = centerTime;
            var then = path;
            path += motion.Direction * (Vector3.Dot(center - previousCenter, motion.Direction) - motion.Pace * elapsed);
            if (elapsed > 0f)
            {
                drift = (path - then) / elapsed;
            }

            if (FuelSweepTouches(previousCenter + (path - then), previousRotation, center, rotation, path))
            {
                Collect();
            }
            else if (body.IsAlive())
            {
                body.MovePosition(path + motion.VelocityFor(rocket.Velocity) * dt);
            }
        }

        previousCenter = center;
        previousRotation = rotation;
    }

    private void StepShield(ObstacleManager encounters, float dt)
    {
        // The shield rides the climb, closes on the rocket's height and drifts at the rocket's first sideways speed.
        var rocketPosition = encounters.PhysicsRocketPosition;
        path.X = origin.X + lateralSpeed * age;
        path.Y += rocketPosition.Y - previousRocket.Y - closingSpeed * dt;
        previousRocket = rocketPosition;
        if (body.IsAlive())
        {
            body.MovePosition(path);
        }

        var rocketBox = encounters.RocketBounds;
        var relative = rocketBox.Center - path;
        var half = (trigger.IsAlive() ? trigger.Size * 0.5f : Vector3.Zero) + rocketBox.Extents;
        if (entered)
        {
            var target = new Bounds(Vector3.Zero, 2f * half);
            if (target.Contains(relative))
            {
                Collect();
            }
            else
            {
                var motion = relative - previousRelative;
                var length2 = motion.LengthSquared();
                if (length2 > 0.00001f && BoxRay.Hits(previousRelative, motion, Vector3.Zero, half, MathF.Sqrt(length2)))
                {
                    Collect();
                }
            }
        }

        previousRelative = relative;
    }
}
