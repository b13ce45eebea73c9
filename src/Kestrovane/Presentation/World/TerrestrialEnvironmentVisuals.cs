using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

/// <summary>
/// Six textured cloud cards in three rings (near, mid, far) around the climbing rocket: they circle slowly,
/// scroll down through the view as the rocket climbs (wrapping, faded at their seams), shift their tint with
/// altitude and, once the air thins, sink below the rocket into a distant cloud floor. Near the ground it also
/// thins the atmosphere backdrop's clouds, since the cards carry them there. Runs after the camera.
/// </summary>
[UpdatePriority(100)]
public sealed partial class TerrestrialEnvironmentVisuals : Behaviour
{
    public const string GeneratedRootName = "Generated Terrestrial Environment";
    public const int CardCount = 6;

    private static readonly int BaseMapId = Shader.PropertyToId("_BaseMap");
    private static readonly int CloudTintId = Shader.PropertyToId("_CloudTint");
    private static readonly int OpacityId = Shader.PropertyToId("_Opacity");
    private static readonly int CloudDensityId = Shader.PropertyToId("_CloudDensity");

    /// <summary>The rocket; the cards are placed around it.</summary>
    public Transform? altitudeTarget;

    public RocketAtmosphereController? visualAltitudeSource;

    /// <summary>The atmosphere backdrop whose "_CloudDensity" this component replaces every frame.</summary>
    public Renderer? atmosphereRenderer;

    /// <summary>Shared material of all cards (texture "_BaseMap", colour "_CloudTint", float "_Opacity").</summary>
    public Material? cloudMaterial;

    public Texture? cloudNearTextureOne;
    public Texture? cloudNearTextureTwo;
    public Texture? cloudMidTextureOne;
    public Texture? cloudMidTextureTwo;
    public Texture? cloudFarTextureOne;
    public Texture? cloudFarTextureTwo;

    /// <summary>Metres at which the tint shift is complete; at least 1.</summary>
    public float maximumTerrestrialAltitude = 10_000f;

    /// <summary>Overall card opacity, 0 … 1.</summary>
    public float cloudOpacity = 0.8f;

    /// <summary>Base angular speed of the rings, radians per second; at least 0.</summary>
    public float cloudDriftSpeed = 0.008f;

    /// <summary>How fast the cards scroll down per metre of climb, 0 … 1.</summary>
    public float ascentParallax = 0.7f;

    /// <summary>Metres; start of the thin-atmosphere transition, at least 0.</summary>
    public float thinAtmosphereStart = 11_000f;

    /// <summary>Metres; end of the thin-atmosphere transition, at least 1.</summary>
    public float thinAtmosphereEnd = 15_000f;

    private readonly List<CloudLayerState> cloudLayers = new(CardCount);
    private readonly List<Mesh> generatedMeshes = new(CardCount);
    private GameObject? generatedRoot;
    private Vector3 depthOrigin;
    private MaterialPropertyBlock? atmospherePropertyBlock;
    private bool rebuildRequested;

    /// <summary>The cards of the last rebuild, in table order; empty while none exist.</summary>
    public IReadOnlyList<CloudLayerState> CloudLayers => cloudLayers;

    /// <summary>The generated root, or null while no cards exist.</summary>
    public GameObject? GeneratedRoot => generatedRoot.IsAlive() ? generatedRoot : null;

    /// <summary>The rocket's position when the cards were built: the centre the rings follow from.</summary>
    public Vector3 DepthOrigin => depthOrigin;

    /// <summary>Call after changing the authored settings: they are bounded and the cards are rebuilt at the next late update.</summary>
    public void ApplySettingsChange()
    {
        ClampSettings();
        rebuildRequested = true;
    }

    /// <summary>
    /// The cloud density the atmosphere controller would show near the ground with its default ground value:
    /// 0.62 below 1000 m, rising to 0.92 at 6500 m, easing to 0.78 at 12 000 m and staying there.
    /// </summary>
    public static float EvaluateControllerCloudDensity(float a) => a switch
    {
        < 1000f => 0.62f,
        < 6500f => 0.62f + 0.3f * Maths.Smoothstep((a - 1000f) / 5500f),
        _ => 0.92f - 0.14f * Maths.Smoothstep((a - 6500f) / 5500f),
    };

    /// <summary>x wrapped into −p/2 … p/2.</summary>
    public static float Wrap(float x, float p) =>
        Math.Clamp(x + p / 2f - p * MathF.Floor((x + p / 2f) / p), 0f, p) - p / 2f;

    protected override void Awake() => ClampSettings();

    protected override void OnEnable()
    {
        atmospherePropertyBlock = new MaterialPropertyBlock();
        rebuildRequested = true;
    }

    protected override void LateUpdate()
    {
        if (rebuildRequested)
        {
            rebuildRequested = false;
            Rebuild();
        }

        if (!generatedRoot.IsAlive() || !altitudeTarget.IsAlive() || !visualAltitudeSource.IsAlive())
        {
            return;
        }

        var altitude = visualAltitudeSource!.GetCurrentVisualAltitudeMeters();
        var a = float.IsFinite(altitude) ? MathF.Max(0f, altitude) : 0f;
        UpdateBackdropCloudField(a);
        var progress = Maths.Smoothstep(a / maximumTerrestrialAltitude);
        UpdateClouds(a, progress);
    }

    protected override void OnDisable()
    {
        RestoreBackdropCloudDensity();
        ReleaseGeneratedContent();
    }

    private void UpdateBackdropCloudField(float a)
    {
        if (!atmosphereRenderer.IsAlive())
        {
            return;
        }

        var d = EvaluateControllerCloudDensity(a);
        WriteBackdropDensity(0.055f + (d - 0.055f) * Maths.Smoothstep((a - 6200f) / 3600f));
    }

    private void RestoreBackdropCloudDensity()
    {
        if (!atmosphereRenderer.IsAlive() || !visualAltitudeSource.IsAlive())
        {
            return;
        }

        var altitude = visualAltitudeSource!.GetCurrentVisualAltitudeMeters();
        WriteBackdropDensity(EvaluateControllerCloudDensity(float.IsFinite(altitude) ? MathF.Max(0f, altitude) : 0f));
    }

    private void WriteBackdropDensity(float density)
    {
        var block = atmospherePropertyBlock ??= new MaterialPropertyBlock();
        atmosphereRenderer!.GetPropertyBlock(block);
        block.SetFloat(CloudDensityId, density);
        atmosphereRenderer.SetPropertyBlock(block);
    }

    private void ClampSettings()
    {
        maximumTerrestrialAltitude = MathF.Max(1f, Finite(maximumTerrestrialAltitude, 10_000f));
        cloudOpacity = Maths.Clamp01(Finite(cloudOpacity, 0.8f));
        cloudDriftSpeed = MathF.Max(0f, Finite(cloudDriftSpeed, 0.008f));
        ascentParallax = Maths.Clamp01(Finite(ascentParallax, 0.7f));
        thinAtmosphereStart = MathF.Max(0f, Finite(thinAtmosphereStart, 11_000f));
        thinAtmosphereEnd = MathF.Max(1f, Finite(thinAtmosphereEnd, 15_000f));
    }

    // A NaN setting would reach every card's position and opacity; it falls back to the default instead.
    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    private static void DestroySafely(EngineObject? target) => LaunchSiteVisuals.DestroySafely(target);

    private static bool IsPlaying => Application.IsPlaying;
}
