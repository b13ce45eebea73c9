using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>
/// Turns the rocket's height into the visual altitude every piece of altitude-driven scenery reads, drives
/// the atmosphere backdrop's eleven parameters through per-renderer overrides, and, while nothing else owns
/// the scene lighting, sets fog and ambient light from the same altitude. Development builds can pin the
/// visual altitude or preview a 0 → 10 km climb.
/// </summary>
public sealed partial class RocketAtmosphereController : Behaviour, IVisualAltitudeSource
{
    public const float MaximumVisualAltitude = 100_000f;
    public const float FastAscentMaximumAltitude = 10_000f;
    public const string MissingReferencesMessage = "Rocket Atmosphere Controller requires a target and an atmosphere renderer.";

    private static readonly int AltitudeMetersId = Shader.PropertyToId("_AltitudeMeters");
    private static readonly int AltitudeBlendId = Shader.PropertyToId("_AltitudeBlend");
    private static readonly int HorizontalDriftId = Shader.PropertyToId("_HorizontalDrift");
    private static readonly int HazeStrengthId = Shader.PropertyToId("_HazeStrength");
    private static readonly int CloudDensityId = Shader.PropertyToId("_CloudDensity");
    private static readonly int GroundVisibilityId = Shader.PropertyToId("_GroundVisibility");
    private static readonly int CloudDeckVisibilityId = Shader.PropertyToId("_CloudDeckVisibility");
    private static readonly int StarVisibilityId = Shader.PropertyToId("_StarVisibility");
    private static readonly int PlanetCurvatureId = Shader.PropertyToId("_PlanetCurvature");
    private static readonly int SpaceBlendId = Shader.PropertyToId("_SpaceBlend");
    private static readonly int AtmosphereRimStrengthId = Shader.PropertyToId("_AtmosphereRimStrength");

    /// <summary>The rocket.</summary>
    public Transform? target;

    /// <summary>The backdrop whose material takes the eleven parameters (through overrides; the shared material is never changed).</summary>
    public Renderer? atmosphereRenderer;

    /// <summary>World y at which visual altitude 0 begins.</summary>
    public float atmosphereStartHeight;

    /// <summary>Visual metres per logical metre of climb; at least 0.01.</summary>
    public float altitudeMetersPerWorldUnit = 1f;

    /// <summary>0 … 1.2.</summary>
    public float groundHazeStrength = 1f;

    /// <summary>Cloud density below 1000 m, 0 … 1.</summary>
    public float groundCloudDensity = 0.62f;

    /// <summary>0 … 1.2.</summary>
    public float spaceHazeStrength = 0.025f;

    /// <summary>Cloud density reached at 70 000 m, 0 … 1.</summary>
    public float spaceCloudDensity = 0.035f;

    /// <summary>Backdrop drift per world unit of the rocket's x; at least 0.</summary>
    public float horizontalParallaxScale = 0.0025f;

    public bool adjustSceneFog = true;

    /// <summary>Fog distances in world units; each end at least its start + 1.</summary>
    public float groundFogStartDistance = 40f;

    public float groundFogEndDistance = 450f;

    public float spaceFogStartDistance = 280f;

    public float spaceFogEndDistance = 1800f;

    /// <summary>Development override on; ignored in release builds.</summary>
    public bool visualAltitudeTestMode;

    public VisualAltitudePreset visualAltitudePreset = VisualAltitudePreset.Ground;

    /// <summary>The override runs a 0 → 10 km preview climb on real time (running game only).</summary>
    public bool fastVisualAscentTest;

    /// <summary>Seconds, 20 … 30.</summary>
    public float fastVisualAscentDuration = 25f;

    private MaterialPropertyBlock? overrides;
    private bool wasFastVisualAscentActive;
    private double fastVisualAscentStartTime;

    /// <summary>The visual altitude of the last update, 0 … 100 000 m.</summary>
    public float VisualAltitudeMeters { get; private set; }

    /// <summary>The stage index of <see cref="VisualAltitudeMeters"/>.</summary>
    public int CurrentVisualStage { get; private set; }

    /// <summary>Set by whoever owns the scene lighting; fog and ambient are then left alone (the backdrop is not).</summary>
    public bool ExternalLightingActive { get; set; }

    /// <summary>The stage of an altitude: 0 below 1000 m, then 1000, 5000, 10 000, 20 000, 35 000 and 70 000 m (lower bounds inclusive).</summary>
    public static int GetStageIndex(float altitude) => altitude switch
    {
        >= 70_000f => 6,
        >= 35_000f => 5,
        >= 20_000f => 4,
        >= 10_000f => 3,
        >= 5000f => 2,
        >= 1000f => 1,
        _ => 0,
    };

    /// <summary>smoothstep((value − start) / (end − start)), 0 when start equals end.</summary>
    public static float SmoothRange(float start, float end, float value) => Maths.SmoothRange(start, end, value);

    /// <summary>The backdrop's cloud density at altitude <paramref name="a"/>: each band blended with smoothstep.</summary>
    public float CloudDensity(float a) => a switch
    {
        < 1000f => groundCloudDensity,
        < 6500f => Maths.Lerp(groundCloudDensity, 0.92f, Maths.Smoothstep((a - 1000f) / 5500f)),
        < 12_000f => Maths.Lerp(0.92f, 0.78f, Maths.Smoothstep((a - 6500f) / 5500f)),
        < 35_000f => Maths.Lerp(0.78f, 0.24f, Maths.Smoothstep((a - 12_000f) / 23_000f)),
        _ => Maths.Lerp(0.24f, spaceCloudDensity, Maths.Smoothstep((a - 35_000f) / 35_000f)),
    };

    /// <summary>The haze at altitude <paramref name="a"/>.</summary>
    public float HazeStrength(float a) =>
        groundHazeStrength + (spaceHazeStrength - groundHazeStrength) * Maths.Smoothstep(a / 52_000f);

    /// <summary>
    /// Pins every controller's visual altitude to this many metres, in any build (the App's
    /// --visual-altitude option, for looking at the scenery at a height); null follows the rocket.
    /// </summary>
    public static float? PinnedVisualAltitude
    {
        get => EngineRuntime.Current.State<PinnedAltitudeSwitch>().Value;
        set => EngineRuntime.Current.State<PinnedAltitudeSwitch>().Value = value;
    }

    /// <summary>The visual altitude now, computed afresh on every call (the development override first).</summary>
    public float GetCurrentVisualAltitudeMeters()
    {
        if (PinnedVisualAltitude is { } pinned && float.IsFinite(pinned))
        {
            return Math.Clamp(pinned, 0f, MaximumVisualAltitude);
        }

        if (!Application.IsDevelopmentBuild || !visualAltitudeTestMode)
        {
            wasFastVisualAscentActive = false;
            return RealVisualAltitude();
        }

        if (fastVisualAscentTest && Application.IsPlaying)
        {
            var now = Time.RealtimeSinceStartup;
            if (!wasFastVisualAscentActive)
            {
                fastVisualAscentStartTime = now;
                wasFastVisualAscentActive = true;
            }

            return Maths.Clamp01((float)((now - fastVisualAscentStartTime) / fastVisualAscentDuration)) * FastAscentMaximumAltitude;
        }

        wasFastVisualAscentActive = false;
        return (float)visualAltitudePreset;
    }

    /// <summary>Call after changing the authored settings: bounds them and updates once while active and enabled.</summary>
    public void ApplySettingsChange()
    {
        ClampSettings();
        wasFastVisualAscentActive = false;
        if (IsActiveAndEnabled)
        {
            UpdateAtmosphere();
        }
    }

    protected override void Awake()
    {
        ClampSettings();
        if (!target.IsAlive() || !atmosphereRenderer.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        overrides = new MaterialPropertyBlock();
        wasFastVisualAscentActive = false;
        UpdateAtmosphere();
    }

    protected override void LateUpdate() => UpdateAtmosphere();

    private float RealVisualAltitude()
    {
        if (!target.IsAlive())
        {
            return VisualAltitudeMeters;
        }

        var y = FlightWorldScale.Enabled ? FlightWorldScale.RenderedFlightPosition.Y : target!.Position.Y;
        var altitude = FlightWorldScale.Altitude(y - atmosphereStartHeight) * altitudeMetersPerWorldUnit;
        return float.IsFinite(altitude) ? Math.Clamp(altitude, 0f, MaximumVisualAltitude) : VisualAltitudeMeters;
    }

    private void ClampSettings()
    {
        altitudeMetersPerWorldUnit = Finite(MathF.Max(altitudeMetersPerWorldUnit, 0.01f), 1f);
        groundHazeStrength = Math.Clamp(Finite(groundHazeStrength, 1f), 0f, 1.2f);
        groundCloudDensity = Math.Clamp(Finite(groundCloudDensity, 0.62f), 0f, 1f);
        spaceHazeStrength = Math.Clamp(Finite(spaceHazeStrength, 0.025f), 0f, 1.2f);
        spaceCloudDensity = Math.Clamp(Finite(spaceCloudDensity, 0.035f), 0f, 1f);
        horizontalParallaxScale = MathF.Max(Finite(horizontalParallaxScale, 0.0025f), 0f);
        atmosphereStartHeight = Finite(atmosphereStartHeight, 0f);
        groundFogStartDistance = MathF.Max(Finite(groundFogStartDistance, 40f), 0f);
        spaceFogStartDistance = MathF.Max(Finite(spaceFogStartDistance, 280f), 0f);
        groundFogEndDistance = MathF.Max(Finite(groundFogEndDistance, 450f), groundFogStartDistance + 1f);
        spaceFogEndDistance = MathF.Max(Finite(spaceFogEndDistance, 1800f), spaceFogStartDistance + 1f);
        fastVisualAscentDuration = Math.Clamp(Finite(fastVisualAscentDuration, 25f), 20f, 30f);
    }

    // A NaN setting would reach every shader parameter; it falls back to the default instead.
    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    // The current runtime's choice; a runtime created after it keeps it, as the App's start-up sets it once.
    private sealed class PinnedAltitudeSwitch : ICarriedState
    {
        public float? Value { get; set; }

        public object CarryOver() => new PinnedAltitudeSwitch { Value = Value };
    }
}
