using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The engine's look: a stretched core flame, the main flame, a soft glow, a world-space exhaust trail, launch
/// smoke thinning out with the visual altitude, and a flickering point light, all built in code at creation.
/// They run while the engine fires and the rocket is not crashed; releasing thrust lets the particles already
/// out live on, disabling the component clears them. In the fixed spatial world sizes, speeds and offsets
/// follow the rocket's capsule (scale = capsule height / 2.964).
/// </summary>
public sealed partial class RocketEngineVisuals : Behaviour
{
    public const string MissingReferencesMessage =
        "Rocket Engine Visuals requires thrust/crash controllers, the visual altitude source, both origins and both particle materials.";

    /// <summary>Smoke particles per second at full rate.</summary>
    public const float GroundSmokeEmissionRate = 58f;

    /// <summary>Capsule height the authored effect sizes were made for.</summary>
    public const float ReferenceCapsuleHeight = 2.964f;

    public RocketThrustController? thrustController;
    public RocketCrashController? crashController;

    /// <summary>Source of the visual altitude in meters (the atmosphere presentation).</summary>
    public IVisualAltitudeSource? visualAltitudeSource;

    /// <summary>Nozzle point for the flames and the light; its +z points out of the nozzle.</summary>
    public Transform? flameOrigin;

    /// <summary>Start point of the exhaust trail and the launch smoke.</summary>
    public Transform? exhaustOrigin;

    public Material? flameMaterial;
    public Material? smokeMaterial;

    /// <summary>Light intensity while firing, ≥ 0.</summary>
    public float engineLightIntensity = 3.2f;

    /// <summary>Light range in world units, ≥ 0.</summary>
    public float engineLightRange = 5.2f;

    /// <summary>Visual altitude (m) up to which the smoke is at full rate, ≥ 0.</summary>
    public float fullSmokeAltitude = 1500f;

    /// <summary>Visual altitude (m) from which the smoke is at its minimum, ≥ 0.01.</summary>
    public float smokeFadeEndAltitude = 18000f;

    /// <summary>Smoke rate factor at and above the fade end, 0..1.</summary>
    public float highAltitudeSmokeMultiplier = 0.06f;

    private readonly List<GameObject> created = [];
    private ParticleSystem? coreFlameSystem;
    private ParticleSystem? flameSystem;
    private ParticleSystem? glowSystem;
    private ParticleSystem? exhaustSystem;
    private ParticleSystem? smokeSystem;
    private Light? engineLight;
    private bool wasThrusting;

    public ParticleSystem? CoreFlameSystem => coreFlameSystem;

    public ParticleSystem? FlameSystem => flameSystem;

    public ParticleSystem? GlowSystem => glowSystem;

    public ParticleSystem? ExhaustSystem => exhaustSystem;

    public ParticleSystem? SmokeSystem => smokeSystem;

    public Light? EngineLight => engineLight;

    /// <summary>The last applied emission state.</summary>
    public bool WasThrusting => wasThrusting;

    /// <summary>The scale applied to sizes, speeds and offsets at creation (1 outside the fixed spatial world or without a capsule).</summary>
    public float SpatialScale { get; private set; } = 1f;

    /// <summary>Flicker factor of the light at game time <paramref name="time"/> seconds: within 1 ± 0.095.</summary>
    public static float Flicker(float time) => 1f + 0.06f * MathF.Sin(34f * time) + 0.035f * MathF.Sin(57f * time);

    /// <summary>Launch smoke particles per second at a visual altitude in meters.</summary>
    public float SmokeRateAt(float visualAltitudeMeters)
    {
        var h = MathF.Max(0f, visualAltitudeMeters);
        var f = Maths.SmoothRange(fullSmokeAltitude, smokeFadeEndAltitude, h);
        return GroundSmokeEmissionRate * (1f + f * (highAltitudeSmokeMultiplier - 1f));
    }

    protected override void Awake()
    {
        if (!thrustController.IsAlive() || !crashController.IsAlive() || !IsAlive(visualAltitudeSource)
            || !flameOrigin.IsAlive() || !exhaustOrigin.IsAlive() || !flameMaterial.IsAlive() || !smokeMaterial.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        BuildEmitters(flameOrigin, exhaustOrigin, flameMaterial, smokeMaterial);
        BuildLight(flameOrigin);
        ApplySpatialScale();
        SetEmission(on: false, clear: true);
    }

    protected override void Update()
    {
        if (smokeSystem is null || engineLight is null)
        {
            return;
        }

        var firing = thrustController.IsAlive() && thrustController.IsApplyingThrust && crashController.IsAlive() && !crashController.IsCrashed;
        if (firing != wasThrusting)
        {
            SetEmission(firing, clear: false);
            wasThrusting = firing;
        }

        var target = firing ? engineLightIntensity * Flicker(Time.GameTime) : 0f;
        engineLight.Intensity = Maths.MoveTowards(engineLight.Intensity, target, Time.DeltaTime * engineLightIntensity * 9f);
        engineLight.Enabled = engineLight.Intensity > 0.01f;

        var altitude = IsAlive(visualAltitudeSource) ? visualAltitudeSource!.GetCurrentVisualAltitudeMeters() : 0f;
        smokeSystem.Emission.RateOverTime = SmokeRateAt(altitude);
    }

    protected override void OnDisable()
    {
        if (smokeSystem is null)
        {
            return;
        }

        SetEmission(on: false, clear: true);

        // Forgetting the last state lets the flames come back at once when the component is enabled again with thrust held.
        wasThrusting = false;
    }

    protected override void OnDestroy()
    {
        foreach (var made in created)
        {
            Destroy(made);
        }

        created.Clear();
    }

    private static bool IsAlive(IVisualAltitudeSource? source) => source is not null && (source is not EngineObject engineObject || engineObject.IsAlive());

    private void SetEmission(bool on, bool clear)
    {
        foreach (var system in (ReadOnlySpan<ParticleSystem?>)[coreFlameSystem, flameSystem, glowSystem, exhaustSystem, smokeSystem])
        {
            if (system is null)
            {
                continue;
            }

            if (on)
            {
                if (!system.IsPlaying)
                {
                    system.Play(true);
                }
            }
            else
            {
                system.Stop(true, clear ? ParticleStopBehavior.StopEmittingAndClear : ParticleStopBehavior.StopEmitting);
            }
        }

        if (!on && engineLight is not null)
        {
            engineLight.Intensity = 0f;
            engineLight.Enabled = false;
        }
    }

    private void ApplySpatialScale()
    {
        if (!FlightWorldScale.Enabled || GetComponent<CapsuleCollider>() is not { } capsule)
        {
            return;
        }

        var s = capsule.Height / ReferenceCapsuleHeight;
        SpatialScale = s;
        flameOrigin!.LocalPosition *= s;
        if (!ReferenceEquals(exhaustOrigin, flameOrigin))
        {
            exhaustOrigin!.LocalPosition *= s;
        }

        foreach (var system in (ReadOnlySpan<ParticleSystem?>)[coreFlameSystem, flameSystem, glowSystem, exhaustSystem, smokeSystem])
        {
            system!.Main.StartSizeMultiplier *= s;
            system.Main.StartSpeedMultiplier *= s;
            system.Shape.Radius *= s;
        }

        var smoke = smokeSystem!;
        smoke.Noise.StrengthMultiplier *= s;
        smoke.Noise.Frequency /= MathF.Max(0.01f, s);
        smoke.VelocityOverLifetime.XMultiplier *= s;
        smoke.VelocityOverLifetime.YMultiplier *= s;
        smoke.VelocityOverLifetime.ZMultiplier *= s;
        engineLight!.Range *= s;
    }
}
