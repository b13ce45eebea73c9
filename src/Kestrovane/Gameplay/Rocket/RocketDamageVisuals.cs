using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using static Kestrovane.Gameplay.Rocket.RocketEffectEmitters;
using Range = Kestrovane.Engine.Particles.ParticleRange;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Shows the rocket's condition: grey smoke thickening as health falls, periodic orange spark bursts when badly
/// damaged or wrecked, a bluish-white burst at the contact point of each obstacle impact, and a burst of debris and
/// dust where the rocket crashes on the ground. The emitters are built in code from one material.
/// </summary>
public sealed class RocketDamageVisuals : Behaviour, IObstacleImpactEffects
{
    public const string MissingReferencesMessage = "Rocket Damage Visuals requires all references.";
    public const string ImpactSparksName = "Obstacle Impact Sparks";
    public const int ImpactSparkCount = 10;
    public const string CrashDebrisName = "Ground Crash Debris";
    public const string CrashDustName = "Ground Crash Dust";
    public const int CrashDebrisCount = 26;
    public const int CrashDustCount = 22;

    /// <summary>Shortest time between spark bursts, seconds.</summary>
    public const float MinimumSparkInterval = 0.05f;

    /// <summary>Health source.</summary>
    public RocketCrashController? crashController;

    public Transform? smokeOrigin;
    public Transform? sparksOrigin;

    /// <summary>Material of all three emitters.</summary>
    public Material? particleMaterial;

    /// <summary>Normalised health above which the rocket counts as healthy, 0..1.</summary>
    public float healthyThreshold = 0.7f;

    /// <summary>Normalised health below which damage is serious, 0..1.</summary>
    public float seriousThreshold = 0.4f;

    /// <summary>Smoke particles per second when medium, ≥ 0.</summary>
    public float mediumSmokeEmission = 7f;

    public float seriousSmokeEmission = 14f;

    public float crashedSmokeEmission = 22f;

    /// <summary>Seconds between spark bursts when serious (min, max).</summary>
    public Vector2 seriousSparkInterval = new(0.55f, 1f);

    /// <summary>Seconds between spark bursts when crashed (min, max).</summary>
    public Vector2 crashedSparkInterval = new(0.2f, 0.45f);

    private readonly List<GameObject> created = [];
    private ParticleSystem? smokeSystem;
    private ParticleSystem? sparksSystem;
    private ParticleSystem? impactSparksSystem;
    private ParticleSystem? crashDebrisSystem;
    private ParticleSystem? crashDustSystem;
    private DamageVisualState currentState;
    private float nextSparkTime;

    /// <summary>The rocket's condition as the effects show it.</summary>
    public enum DamageVisualState
    {
        Healthy = 0,
        Medium = 1,
        Serious = 2,
        Crashed = 3,
    }

    public DamageVisualState CurrentState => currentState;

    /// <summary>Game time of the next spark burst, seconds.</summary>
    public float NextSparkTime => nextSparkTime;

    public ParticleSystem? SmokeSystem => smokeSystem;

    public ParticleSystem? SparksSystem => sparksSystem;

    public ParticleSystem? ImpactSparksSystem => impactSparksSystem;

    public ParticleSystem? CrashDebrisSystem => crashDebrisSystem;

    public ParticleSystem? CrashDustSystem => crashDustSystem;

    /// <summary>Throws debris up and out of the impact and rolls a cloud of dust over the ground around it.</summary>
    public void PlayGroundCrash()
    {
        if (crashDebrisSystem is null || crashDustSystem is null || !crashDebrisSystem.IsAlive() || !crashDustSystem.IsAlive())
        {
            return;
        }

        var point = Transform.Position;
        var up = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        crashDebrisSystem.Transform.SetPositionAndRotation(point, up);
        crashDustSystem.Transform.SetPositionAndRotation(point, up);
        crashDebrisSystem.Emit(CrashDebrisCount);
        crashDustSystem.Emit(CrashDustCount);
    }

    /// <summary>
    /// Bursts 10 impact sparks at <paramref name="contactPoint"/>, the cone pointing along
    /// <paramref name="outwardNormal"/> (world forward as the up hint, world up when the normal runs along
    /// forward). A zero or non-finite normal keeps the last orientation; a non-finite point emits nothing.
    /// </summary>
    public void PlayObstacleImpact(Vector3 contactPoint, Vector3 outwardNormal)
    {
        if (impactSparksSystem is null || !impactSparksSystem.IsAlive() || !IsFinite(contactPoint))
        {
            return;
        }

        var holder = impactSparksSystem.Transform;
        var lengthSquared = outwardNormal.LengthSquared();
        if (lengthSquared > 1e-12f && float.IsFinite(lengthSquared))
        {
            var normal = outwardNormal / MathF.Sqrt(lengthSquared);
            var hint = Vector3.Cross(Vector3.UnitZ, normal).LengthSquared() > 1e-6f ? Vector3.UnitZ : Vector3.UnitY;
            holder.SetPositionAndRotation(contactPoint, Rotations.LookRotation(normal, hint));
        }
        else
        {
            holder.Position = contactPoint;
        }

        impactSparksSystem.Emit(ImpactSparkCount);
    }

    /// <summary>The state for a crash flag and a normalised health with these thresholds.</summary>
    public DamageVisualState StateFor(bool crashed, float health, float healthNormalized)
    {
        if (crashed || health <= 0f)
        {
            return DamageVisualState.Crashed;
        }

        return healthNormalized > healthyThreshold ? DamageVisualState.Healthy
            : healthNormalized >= seriousThreshold ? DamageVisualState.Medium
            : DamageVisualState.Serious;
    }

    protected override void Awake()
    {
        if (!crashController.IsAlive() || !smokeOrigin.IsAlive() || !sparksOrigin.IsAlive() || !particleMaterial.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        const ParticleSimulationSpace world = ParticleSimulationSpace.World;
        smokeSystem = OnObject(smokeOrigin);
        Configure(smokeSystem, true, world, new Range(1.2f, 1.8f), new Range(0.25f, 0.55f), Range.Constant(0.3f),
            new Color(0.34f, 0.36f, 0.39f, 0.55f), new Color(0.58f, 0.6f, 0.63f, 0.72f), 32, 0f, 18f, 0.16f, particleMaterial);
        Fade(smokeSystem, [new(0f, 0f), new(0.2f, 0.85f), new(1f, 0f)]);

        sparksSystem = OnObject(sparksOrigin);
        ConfigureSparks(sparksSystem, new Range(0.22f, 0.45f), new Range(1.4f, 2.8f), new Range(0.06f, 0.12f),
            new Color(1f, 0.42f, 0.05f, 1f), new Color(1f, 0.9f, 0.25f, 1f), 34f, particleMaterial);

        impactSparksSystem = OnChild(Transform, ImpactSparksName, created);
        ConfigureSparks(impactSparksSystem, new Range(0.25f, 0.38f), new Range(1.7f, 3.4f), new Range(0.06f, 0.11f),
            new Color(0.8f, 0.9f, 1f, 1f), new Color(1f, 1f, 1f, 1f), 40f, particleMaterial);

        // Dark chunks that fly high and fall back; the dust is broad, slow and lingers, tinted like the dry ground.
        crashDebrisSystem = OnChild(Transform, CrashDebrisName, created);
        Configure(crashDebrisSystem, false, world, new Range(0.9f, 1.6f), new Range(3.5f, 8f), new Range(0.07f, 0.18f),
            new Color(0.16f, 0.14f, 0.12f, 1f), new Color(0.42f, 0.34f, 0.26f, 1f), CrashDebrisCount * 2, 0f, 55f, 0.4f, particleMaterial);
        crashDebrisSystem.Main.GravityModifier = 1f;
        crashDebrisSystem.Emission.Enabled = false;
        Fade(crashDebrisSystem, [new(0f, 1f), new(0.75f, 1f), new(1f, 0f)]);

        crashDustSystem = OnChild(Transform, CrashDustName, created);
        Configure(crashDustSystem, false, world, new Range(1.4f, 2.4f), new Range(0.8f, 2.6f), new Range(0.7f, 1.4f),
            new Color(0.56f, 0.48f, 0.37f, 0.8f), new Color(0.72f, 0.64f, 0.52f, 0.7f), CrashDustCount * 2, 0f, 80f, 0.8f, particleMaterial);
        crashDustSystem.Main.GravityModifier = 0.04f;
        crashDustSystem.Emission.Enabled = false;
        crashDustSystem.SizeOverLifetime.Enabled = true;
        crashDustSystem.SizeOverLifetime.Start = 0.6f;
        crashDustSystem.SizeOverLifetime.End = 2.2f;
        Fade(crashDustSystem, [new(0f, 0f), new(0.12f, 0.9f), new(1f, 0f)]);
        crashController!.GroundCrashed += PlayGroundCrash;

        currentState = ComputeState();
        ApplyState(currentState, clear: true);
    }

    protected override void Update()
    {
        if (smokeSystem is null || sparksSystem is null)
        {
            return;
        }

        var state = ComputeState();
        if (state != currentState)
        {
            currentState = state;
            ApplyState(state, clear: false);
        }

        if (state is DamageVisualState.Serious or DamageVisualState.Crashed && Time.GameTime >= nextSparkTime)
        {
            sparksSystem.Emit(state == DamageVisualState.Crashed ? 4 : 3);
            ScheduleNextBurst(state);
        }
    }

    protected override void OnDestroy()
    {
        if (crashController.IsAlive())
        {
            crashController!.GroundCrashed -= PlayGroundCrash;
        }

        foreach (var made in created)
        {
            Destroy(made);
        }

        created.Clear();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void ConfigureSparks(ParticleSystem system, Range lifetime, Range speed, Range size, Color a, Color b, float coneAngle, Material material)
    {
        Configure(system, false, ParticleSimulationSpace.World, lifetime, speed, size, a, b, 12, 0f, coneAngle, 0.12f, material);
        system.Main.GravityModifier = 0.35f;

        // Bursts only.
        system.Emission.Enabled = false;
        Fade(system, [new(0f, 0f), new(0.2f, 1f), new(1f, 0f)]);
    }

    private DamageVisualState ComputeState()
    {
        var crash = crashController!;
        return crash.IsAlive() ? StateFor(crash.IsCrashed, crash.CurrentHealth, crash.HealthNormalized) : currentState;
    }

    private void ApplyState(DamageVisualState state, bool clear)
    {
        var smoke = smokeSystem!;
        var sparks = sparksSystem!;
        smoke.Emission.RateOverTime = state switch
        {
            DamageVisualState.Medium => mediumSmokeEmission,
            DamageVisualState.Serious => seriousSmokeEmission,
            DamageVisualState.Crashed => crashedSmokeEmission,
            _ => 0f,
        };
        smoke.Main.StartSize = Range.Constant(state switch
        {
            DamageVisualState.Serious => 0.42f,
            DamageVisualState.Crashed => 0.5f,
            _ => 0.3f,
        });

        if (state == DamageVisualState.Healthy)
        {
            smoke.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            sparks.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            return;
        }

        if (clear)
        {
            smoke.Clear();
            sparks.Clear();
        }

        if (!smoke.IsPlaying)
        {
            smoke.Play();
        }

        ScheduleNextBurst(state);
    }

    private void ScheduleNextBurst(DamageVisualState state)
    {
        var interval = state == DamageVisualState.Crashed ? crashedSparkInterval : seriousSparkInterval;
        var min = MathF.Max(interval.X, MinimumSparkInterval);
        nextSparkTime = Time.GameTime + GlobalRandom.Range(min, MathF.Max(min, interval.Y));
    }
}
