using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

/// <summary>
/// Replaces the flat atmosphere backdrop with a panoramic sky blended pairwise from three panoramas by
/// altitude, and makes the sun, ambient light and fog follow the same altitude. Everything it takes over is
/// saved first and given back exactly when it is disabled. Publishes the altitude it used for the camera.
/// </summary>
[UpdatePriority(10)]
public sealed partial class World360EnvironmentController : Behaviour, IFlightAltitudeSource
{
    public const string RuntimeSkyboxName = "Runtime 360 Skybox Blend";
    public const string MissingReferencesMessage = "World 360 Environment Controller requires the altitude source, all three skybox materials, and the existing directional light.";

    private static readonly int TextureAId = Shader.PropertyToId("_TextureA");
    private static readonly int TextureBId = Shader.PropertyToId("_TextureB");
    private static readonly int BlendId = Shader.PropertyToId("_Blend");
    private static readonly int ExposureId = Shader.PropertyToId("_Exposure");
    private static readonly int TintId = Shader.PropertyToId("_Tint");
    private static readonly int RotationId = Shader.PropertyToId("_Rotation");
    private static readonly int RotationBId = Shader.PropertyToId("_RotationB");

    public RocketAtmosphereController? altitudeSource;
    public Material? groundSkybox;
    public Material? cloudOceanSkybox;
    public Material? upperAtmosphereSkybox;

    /// <summary>The flat backdrop, hidden while this component is enabled.</summary>
    public Renderer? legacyAtmosphereBackdrop;

    /// <summary>Metres; ground → upper-atmosphere panorama.</summary>
    public float groundTransitionStart = 5000f;

    public float groundTransitionEnd = 6000f;

    /// <summary>Metres; upper-atmosphere → cloud-ocean panorama.</summary>
    public float highTransitionStart = 11_000f;

    public float highTransitionEnd = 14_000f;

    /// <summary>The scene's existing sun.</summary>
    public Light? directionalLight;

    public Color groundSunColor = new(1f, 0.965f, 0.9f, 1f);
    public Color highSunColor = new(0.72f, 0.82f, 1f, 1f);
    public float groundSunIntensity = 1.3f;
    public float highSunIntensity = 0.72f;
    public Color groundAmbient = new(0.44f, 0.57f, 0.72f, 1f);
    public Color highAmbient = new(0.12f, 0.18f, 0.3f, 1f);
    public Color groundFog = new(0.58f, 0.72f, 0.8f, 1f);
    public Color highFog = new(0.12f, 0.19f, 0.32f, 1f);
    public float groundFogDensity = 0.003f;
    public float highFogDensity = 0.00005f;

    /// <summary>Degrees (yaw, elevation) of the sun painted in the panoramas, before material rotation.</summary>
    public Vector2 sunYawElevation = new(141.2f, 4f);

    private Material? runtimeSkybox;
    private Texture? groundTexture;
    private Texture? upperTexture;
    private Texture? cloudOceanTexture;
    private int activePair = -1;
    private bool initialized;
    private Camera? environmentCamera;
    private SavedScene saved;

    /// <summary>The visual altitude used in this frame's update, metres.</summary>
    public float CurrentAltitudeMeters { get; private set; }

    /// <summary>Set by the generated world while it renders the environment itself: only the altitude is then refreshed.</summary>
    public bool ExternalWorldRendering { get; set; }

    /// <summary>The run-time blend material while enabled, else null.</summary>
    public Material? RuntimeSkybox => runtimeSkybox;

    /// <summary>Call after changing the transitions: they are put back in order.</summary>
    public void ApplySettingsChange()
    {
        groundTransitionStart = MathF.Max(0f, Finite(groundTransitionStart));
        groundTransitionEnd = MathF.Max(Finite(groundTransitionEnd), groundTransitionStart + 1f);
        highTransitionStart = MathF.Max(Finite(highTransitionStart), groundTransitionEnd);
        highTransitionEnd = MathF.Max(Finite(highTransitionEnd), highTransitionStart + 1f);
        groundSunIntensity = MathF.Max(0f, Finite(groundSunIntensity));
        highSunIntensity = MathF.Max(0f, Finite(highSunIntensity));
        groundFogDensity = MathF.Max(0f, Finite(groundFogDensity));
        highFogDensity = MathF.Max(0f, Finite(highFogDensity));
    }

    protected override void Awake() => ApplySettingsChange();

    protected override void OnEnable()
    {
        if (!altitudeSource.IsAlive() || !groundSkybox.IsAlive() || !cloudOceanSkybox.IsAlive() || !upperAtmosphereSkybox.IsAlive()
            || !legacyAtmosphereBackdrop.IsAlive() || !directionalLight.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        groundTexture = groundSkybox!.GetTexture(TextureAId);
        upperTexture = upperAtmosphereSkybox!.GetTexture(TextureAId);
        cloudOceanTexture = cloudOceanSkybox!.GetTexture(TextureAId);

        environmentCamera = GetComponent<Camera>();
        saved = SavedScene.Capture(directionalLight!, environmentCamera, legacyAtmosphereBackdrop!);
        if (environmentCamera is not null)
        {
            environmentCamera.ClearFlags = CameraClearFlags.Skybox;
        }

        altitudeSource!.ExternalLightingActive = true;
        initialized = true;
        legacyAtmosphereBackdrop!.Enabled = false;

        runtimeSkybox = new Material(groundSkybox) { Name = RuntimeSkyboxName, HideFlags = HideFlags.HideAndDontSave };
        RenderSettings.Skybox = runtimeSkybox;
        UpdateEnvironment();
    }

    protected override void LateUpdate() => UpdateEnvironment();

    protected override void OnDisable()
    {
        if (!initialized)
        {
            return;
        }

        initialized = false;
        activePair = -1;
        saved.Restore(directionalLight, environmentCamera, legacyAtmosphereBackdrop, runtimeSkybox);
        if (altitudeSource.IsAlive())
        {
            altitudeSource!.ExternalLightingActive = false;
        }

        LaunchSiteVisuals.DestroySafely(runtimeSkybox);
        runtimeSkybox = null;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
