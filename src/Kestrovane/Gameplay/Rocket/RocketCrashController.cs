using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The rocket's health and the end of a flight: hard surface contacts cost health or crash outright,
/// obstacle damage is handed in, and at zero health the rocket becomes a wreck that tips over and settles
/// (<see cref="RocketWreck"/>). The scaled world moves fast enough to tunnel through thin surfaces, so the
/// surfaces (<see cref="CrashSurfaces"/>) are also checked by hand each physics step.
/// </summary>
public sealed class RocketCrashController : Behaviour, ICollisionHandler
{
    public const float ContactSkin = 0.002f;
    public const float ObstacleDeathDelay = 1.35f;

    // Authored settings.
    internal float crashImpactSpeed = 12f;
    /// <summary>
    /// GroundGuard does nothing while this is missing, disabled or inactive; the launch platform
    /// only raises the guarded height when the rocket is over it.
    /// </summary>
    internal Collider? groundCollider;
    internal Collider? launchPlatformCollider;
    internal float maxHealth = 100f;
    internal float damageImpactThreshold = 4f;
    internal float damageMultiplier = 6f;

    private readonly RocketWreck wreck = new();
    private bool isCrashed;
    private float currentHealth;
    private float lastImpactSpeed;
    private RocketThrustController? thrustController;
    private RocketTiltController? tiltController;
    private Rigidbody? rocketBody;
    private Collider? rocketCollider;
    private bool baselineStatsCaptured;
    private float baselineMaxHealth;
    private bool runtimeInitialized;
    private bool airborneDeathPhysics;
    private float resultsAt;

    /// <summary>Raised on every obstacle damage.</summary>
    public event Action? ObstacleDamaged;

    /// <summary>Raised when obstacle damage kills the rocket.</summary>
    public event Action? ObstacleDeathStarted;

    /// <summary>Raised once when the rocket crashes on the ground or the pad (not when an obstacle kills it in the air).</summary>
    public event Action? GroundCrashed;

    public bool IsCrashed => isCrashed;

    /// <summary>Why the flight ended; <see cref="FlightEndReason.None"/> until the rocket crashes.</summary>
    public FlightEndReason EndReason { get; private set; }

    /// <summary>
    /// Set by obstacle deaths only and cleared in Update after ObstacleDeathDelay; a surface crash
    /// therefore makes ResultsReady true straight away.
    /// </summary>
    public bool IsDying { get; private set; }

    public bool ResultsReady => isCrashed && !IsDying;

    /// <summary>Crashed on a surface rather than still falling dead through the scaled world.</summary>
    public bool UsesGroundContactPhysics => isCrashed && !airborneDeathPhysics;

    public float LastImpactSpeed => lastImpactSpeed;

    public float CrashImpactSpeed => crashImpactSpeed;

    public float CurrentHealth => currentHealth;

    public float MaxHealth => maxHealth;

    public float HealthNormalized => maxHealth > 0f ? currentHealth / maxHealth : 0f;

    public float HealthPercentage => HealthNormalized * 100f;

    /// <summary>The wreck is tipping over and coming to rest.</summary>
    internal bool IsSettling => wreck.IsSettling;

    private CrashSurfaces Surfaces => new(groundCollider, launchPlatformCollider);

    public void ApplyObstacleDamage(float damage)
    {
        if (!(damage > 0f) || isCrashed)
        {
            return;
        }

        currentHealth = Math.Clamp(currentHealth - damage, 0f, maxHealth);
        ObstacleDamaged?.Invoke();
        if (currentHealth > 0f)
        {
            return;
        }

        isCrashed = true;
        IsDying = true;
        airborneDeathPhysics = true;
        EndReason = FlightEndReason.DestroyedByHit;
        resultsAt = Time.GameTime + ObstacleDeathDelay;
        StopFlightControls();
        if (rocketBody.IsAlive())
        {
            rocketBody!.WakeUp();
        }

        ObstacleDeathStarted?.Invoke();
    }

    /// <summary>
    /// Scales the baseline rather than the current maximum, so repeated calls do not compound, and
    /// keeps the health fraction: 50 of 100 with multiplier 1.5 becomes 75 of 150. Before Awake the
    /// fraction counts as full.
    /// </summary>
    public void ApplyTierHealthMultiplier(float healthMultiplier)
    {
        CaptureBaseline();
        var fraction = runtimeInitialized && maxHealth > 0f ? Math.Clamp(currentHealth / maxHealth, 0f, 1f) : 1f;
        maxHealth = MathF.Max(0f, healthMultiplier) * baselineMaxHealth;
        currentHealth = fraction * maxHealth;
    }

    /// <summary>Health lost to a surface impact at <paramref name="impactSpeed"/> logical m/s.</summary>
    internal static float SurfaceDamage(float impactSpeed, float threshold, float multiplier) =>
        impactSpeed <= threshold ? 0f : (impactSpeed - threshold) * multiplier;

    protected override void Awake()
    {
        CaptureBaseline();
        thrustController = GetComponent<RocketThrustController>();
        tiltController = GetComponent<RocketTiltController>();
        tiltController?.UseCrashSurfaces(this);
        rocketBody = GetComponent<Rigidbody>();
        rocketCollider = GetComponent<Collider>();
        if (rocketBody is not null)
        {
            rocketBody.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            rocketBody.Interpolation = RigidbodyInterpolation.Interpolate;
        }

        isCrashed = false;
        EndReason = FlightEndReason.None;
        lastImpactSpeed = 0f;
        currentHealth = maxHealth;
        runtimeInitialized = true;
    }

    protected override void Update()
    {
        if (IsDying && Time.GameTime >= resultsAt)
        {
            IsDying = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (wreck.IsSettling)
        {
            wreck.SettleStep(rocketBody, Transform, Surfaces);
            return;
        }

        GroundGuard();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!IsCrashSurface(collision.Collider))
        {
            return;
        }

        if (!isCrashed)
        {
            // The full relative speed counts, sideways motion included, converted to the logical
            // units of the thresholds.
            SurfaceImpact(FlightWorldScale.Logical(collision.RelativeVelocity.Length()));
        }
        else if (airborneDeathPhysics)
        {
            BeginWreckSettling();
        }
    }

    public void OnCollisionStay(Collision collision)
    {
    }

    public void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>The ground or the launch platform.</summary>
    internal bool IsCrashSurface(Collider? collider) => Surfaces.Contains(collider);

    private void GroundGuard()
    {
        var body = rocketBody;
        var surfaces = Surfaces;
        if (UsesGroundContactPhysics
            || !rocketCollider.IsAlive()
            || !body.IsAlive()
            || body.IsKinematic
            || (body.Constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            return;
        }

        var rocketBounds = rocketCollider!.Bounds;
        if (!surfaces.TryGetTopUnder(rocketBounds, out var surface))
        {
            return;
        }

        var bottom = rocketBounds.Min.Y;
        var velocity = body.Velocity;
        if (!CrashSurfaces.IsThrough(bottom, velocity.Y, Time.FixedDeltaTime, surface))
        {
            return;
        }

        if (!isCrashed)
        {
            SurfaceImpact(FlightWorldScale.Logical(velocity.Length()));
        }
        else if (airborneDeathPhysics)
        {
            BeginWreckSettling();
        }

        body.Position += new Vector3(0f, surface + 0.02f - bottom, 0f);

        var after = body.Velocity;
        if (after.Y < 0f)
        {
            body.Velocity = after with { Y = 0f };
        }

        // The move above placed the collider that touched down; a wreck made just now stands on its own box.
        if (wreck.IsSettling)
        {
            wreck.LiftOntoSurface(body, Transform, surfaces);
        }
    }

    private void BeginWreckSettling()
    {
        airborneDeathPhysics = false;
        if (rocketBody.IsAlive())
        {
            wreck.Begin(rocketBody!, Transform, rocketCollider, Surfaces);
        }
    }

    /// <summary>
    /// With the default settings a speed of 12 or more crashes outright, 10 costs (10 - 4) * 6 = 36
    /// health, and 4 or less costs nothing. Damage adds up, so from 100 health the third hit at 10
    /// crashes too.
    /// </summary>
    private void SurfaceImpact(float impactSpeed)
    {
        lastImpactSpeed = impactSpeed;
        if (impactSpeed >= crashImpactSpeed)
        {
            Crash();
            return;
        }

        var damage = SurfaceDamage(impactSpeed, damageImpactThreshold, damageMultiplier);
        if (damage <= 0f)
        {
            return;
        }

        currentHealth = Math.Clamp(currentHealth - damage, 0f, maxHealth);
        if (currentHealth <= 0f)
        {
            Crash();
        }
    }

    private void Crash()
    {
        if (isCrashed)
        {
            return;
        }

        currentHealth = 0f;
        isCrashed = true;
        EndReason = TankRanDry ? FlightEndReason.OutOfFuel : FlightEndReason.CrashedIntoGround;
        StopFlightControls();
        BeginWreckSettling();
        GroundCrashed?.Invoke();
    }

    /// <summary>The tank is empty for real (infinite test fuel never runs dry).</summary>
    private bool TankRanDry =>
        thrustController.IsAlive() && !thrustController!.InfiniteFuelForTesting && thrustController.CurrentFuel <= 0f;

    private void StopFlightControls()
    {
        if (thrustController.IsAlive())
        {
            thrustController!.SetThrustEnabled(false);
        }

        if (tiltController.IsAlive())
        {
            tiltController!.Enabled = false;
        }
    }

    /// <summary>
    /// Called from Awake and ApplyTierHealthMultiplier, whichever runs first; the flag stops a
    /// later call from taking an already scaled maximum as the baseline.
    /// </summary>
    private void CaptureBaseline()
    {
        if (baselineStatsCaptured)
        {
            return;
        }

        baselineMaxHealth = maxHealth;
        baselineStatsCaptured = true;
    }
}
