using System.Diagnostics;
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>
/// Generates the flight scene's surroundings when it starts — rolling terrain out to 64 km, shrubs, trees,
/// rocks, launch-area models and cloud formations in three altitude stages — and, while active, takes the
/// sky, sun, ambient light and fog over from the older components, giving everything back exactly on
/// release. Reports the terrain's height under cameras. Valid once the camera, sun, terrain material and
/// sky material are assigned; without them it stays inactive.
/// </summary>
[UpdatePriority(15)]
public sealed partial class World3DV1 : Behaviour, ICameraFloorSource
{
    public const string RootName = "World 3D V1 - Generated Visuals";
    public const string RuntimeSkyName = "World 3D V1 Sky (instance)";

    /// <summary>Beyond this horizontal distance from the centre there is no terrain under a camera, world units.</summary>
    public const float CameraFloorRadius = 63_900f;

    /// <summary>Vegetation renderers farther than this from the camera are not drawn, world units.</summary>
    public const float VegetationCullDistance = 420f;

    /// <summary>Far plane that covers the generated world from the stratosphere, world units.</summary>
    public const float ViewDistance = 80_000f;

    private static readonly int EnvironmentOffsetId = Shader.PropertyToId("_KVNEnvironmentOffset");

    /// <summary>Development switch (the App's --no-generated-world): the flight scene then keeps its old presentation.</summary>
    public static bool DevelopmentSwitchOff
    {
        get => EngineRuntime.Current.State<DevelopmentOffSwitch>().Value;
        set => EngineRuntime.Current.State<DevelopmentOffSwitch>().Value = value;
    }

    /// <summary>Master switch: clearing it releases the generated world.</summary>
    public bool useProcedural3DWorld = true;

    /// <summary>The flight camera (required).</summary>
    public Camera? viewCamera;

    /// <summary>The scene's sun (required).</summary>
    public Light? sun;

    /// <summary>Told to leave the sky to this component while it is active.</summary>
    public World360EnvironmentController? panorama;

    /// <summary>The terrestrial cloud cards, switched off while active.</summary>
    public Behaviour? oldClouds;

    /// <summary>Altitude source; told to leave lighting alone while active.</summary>
    public RocketAtmosphereController? atmosphere;

    /// <summary>The flat atmosphere backdrop, hidden while active.</summary>
    public Renderer? oldBackdrop;

    /// <summary>The old ground's visual, deactivated while active.</summary>
    public GameObject? oldGround;

    /// <summary>Terrain and hillside material (required).</summary>
    public Material? terrainMaterial;

    public Material? vegetationMaterial;

    /// <summary>Procedural sky material; a working copy is what the scene draws (required).</summary>
    public Material? skyMaterial;

    public Material? cloudMaterial;

    public ObjectTemplate? controlBuilding;
    public ObjectTemplate? serviceTower;
    public ObjectTemplate? fuelTanks;
    public Material? buildingMaterial;
    public Material? towerMaterial;
    public Material? tanksMaterial;

    /// <summary>Ground fog density (exponential squared, per world unit); negative or non-numeric reads as 0.</summary>
    public float fogDensity = 0.00011f;

    public Color hazeColor = new(0.46f, 0.61f, 0.75f, 1f);

    private readonly List<Mesh> meshes = [];
    private readonly List<Renderer> vegetation = [];
    private readonly List<Renderer> hillsideDetails = [];
    private readonly List<Renderer> distantTerrain = [];
    private GameObject? root;
    private Material? runtimeSky;
    private bool active;
    private bool rebuild;
    private SavedScene prior;

    /// <summary>The generated world exists and has the scene taken over.</summary>
    public bool IsGenerated => active;

    /// <summary>The parent of everything generated, or null while inactive.</summary>
    public GameObject? Root => active ? root : null;

    /// <summary>The working sky material while active.</summary>
    public Material? RuntimeSky => active ? runtimeSky : null;

    /// <summary>Milliseconds the last initialisation spent on the terrain rings, the dressing (vegetation, rocks, models), the clouds and stages, and in all.</summary>
    public (double Terrain, double Dressing, double Clouds, double Total) LastInitialisationMilliseconds { get; private set; }

    /// <summary>Every generated mesh, in creation order.</summary>
    public IReadOnlyList<Mesh> Meshes => meshes;

    public IReadOnlyList<Renderer> Vegetation => vegetation;

    public IReadOnlyList<Renderer> HillsideDetails => hillsideDetails;

    public IReadOnlyList<Renderer> DistantTerrain => distantTerrain;

    /// <summary>Fog density as used: never negative.</summary>
    public float EffectiveFogDensity => fogDensity > 0f ? fogDensity : 0f;

    /// <summary>Call after changing the authored settings: the world is rebuilt at the next late update.</summary>
    public void ApplySettingsChange() => rebuild = true;

    /// <summary>The highest terrain surface around <paramref name="position"/> (a 4-unit grid of nine points), in world space.</summary>
    public bool TryGetCameraFloor(Vector3 position, out float floorHeight)
    {
        floorHeight = float.NegativeInfinity;
        if (!active || !useProcedural3DWorld)
        {
            return false;
        }

        var offset = SceneryOffset.Current;
        var p = Transform.InverseTransformPoint(position - offset);
        if (MathF.Sqrt(p.X * p.X + p.Z * p.Z) > CameraFloorRadius)
        {
            return false;
        }

        var toWorld = Transform.LocalToWorldMatrix;
        var best = float.NegativeInfinity;
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                float x = p.X + 4f * i, z = p.Z + 4f * j;
                var y = Vector3.Transform(new Vector3(x, DecorationHeight(x, z), z), toWorld).Y;
                best = MathF.Max(best, y);
            }
        }

        floorHeight = best + offset.Y;
        return true;
    }

    protected override void OnEnable() => rebuild = true;

    protected override void OnDisable() => Release();

    protected override void LateUpdate()
    {
        if (!useProcedural3DWorld)
        {
            Release();
            return;
        }

        if (rebuild)
        {
            rebuild = false;
            Release();
            Initialise();
        }

        if (!active)
        {
            return;
        }

        var offset = PlaceRoot();
        TakeOverFlags();
        ApplyLighting();
        UpdateAltitudeStage(VisualAltitude);
        UpdateCloudWake();
        UpdateClouds(offset);
        CullVegetation();
    }

    private float VisualAltitude => atmosphere.IsAlive() ? atmosphere!.GetCurrentVisualAltitudeMeters() : 0f;

    private Vector3 PlaceRoot()
    {
        var offset = SceneryOffset.Current;
        if (root.IsAlive())
        {
            root!.Transform.Position = Transform.Position + offset;
        }

        Shader.SetGlobalVector(EnvironmentOffsetId, new Vector4(offset, 0f));
        return offset;
    }

    private void TakeOverFlags()
    {
        if (panorama.IsAlive())
        {
            panorama!.ExternalWorldRendering = true;
        }

        if (atmosphere.IsAlive())
        {
            atmosphere!.ExternalLightingActive = true;
        }
    }

    private void Initialise()
    {
        if (!viewCamera.IsAlive() || !sun.IsAlive() || !terrainMaterial.IsAlive() || !skyMaterial.IsAlive())
        {
            return;
        }

        prior = SavedScene.Capture(sun!, oldClouds, oldGround, oldBackdrop, atmosphere);
        if (oldClouds.IsAlive())
        {
            oldClouds!.Enabled = false;
        }

        if (oldGround.IsAlive())
        {
            oldGround!.SetActive(false);
        }

        if (oldBackdrop.IsAlive())
        {
            oldBackdrop!.Enabled = false;
        }

        TakeOverFlags();

        runtimeSky = new Material(skyMaterial!) { Name = RuntimeSkyName, HideFlags = HideFlags.HideAndDontSave };
        root = new GameObject(RootName, Transform) { HideFlags = HideFlags.DontSave };
        root.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        active = true;

        if (Application.IsPlaying && GameObject.FindFirstObjectByType<RocketThrustController>() is { } rocket)
        {
            cloudFlightTarget = rocket.Transform;
            cloudWakePosition = rocket.Transform.Position;
        }

        var start = Stopwatch.GetTimestamp();
        BuildTerrainRing("Near terrain - 360 m", 0f, 180f, 40, TerrainSectors, terrainMaterial!);
        BuildTerrainRing("Mid foothills - 3.2 km", 180f, 1600f, 40, TerrainSectors, terrainMaterial!);
        BuildTerrainRing("Far relief - 18 km", 1600f, 9000f, 64, TerrainSectors, terrainMaterial!);

        var terrainDone = Stopwatch.GetTimestamp();
        BuildVegetation();
        BuildGroundDetails();
        PlaceModel(controlBuilding, buildingMaterial, "Control building", new Vector3(-38f, 0f, 65f), 9f, 25f, ground: true);
        PlaceModel(serviceTower, towerMaterial, "Service tower", new Vector3(38f, 0f, 60f), 10f, -25f, ground: true);
        PlaceModel(fuelTanks, tanksMaterial, "Fuel storage", new Vector3(45f, 0f, 95f), 9f, 80f, ground: true);
        BuildLaunchUtilities();
        var dressingDone = Stopwatch.GetTimestamp();

        BuildSingleClouds();
        BuildAltitudeStage();
        BuildHighAltitudeStage();
        BuildFinalAltitudeStage();

        ApplyLighting();
        UpdateAltitudeStage(VisualAltitude);
        var end = Stopwatch.GetTimestamp();
        LastInitialisationMilliseconds = (
            Stopwatch.GetElapsedTime(start, terrainDone).TotalMilliseconds,
            Stopwatch.GetElapsedTime(terrainDone, dressingDone).TotalMilliseconds,
            Stopwatch.GetElapsedTime(dressingDone, end).TotalMilliseconds,
            Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
    }

    private void Release()
    {
        if (!active)
        {
            return;
        }

        PlaceRoot();
        active = false;
        Shader.SetGlobalVector(CloudPassageId, Vector4.Zero);
        Shader.SetGlobalVector(CloudWakeId, Vector4.Zero);
        cloudFlightTarget = null;

        if (panorama.IsAlive())
        {
            panorama!.ExternalWorldRendering = false;
        }

        prior.Restore(sun, oldClouds, oldGround, oldBackdrop, atmosphere);

        LaunchSiteVisuals.DestroySafely(root);
        LaunchSiteVisuals.DestroySafely(runtimeSky);
        foreach (var mesh in meshes)
        {
            LaunchSiteVisuals.DestroySafely(mesh);
        }

        DestroyStageMaterials();
        root = null;
        runtimeSky = null;
        meshes.Clear();
        vegetation.Clear();
        hillsideDetails.Clear();
        distantTerrain.Clear();
        rockClusters.Clear();
        sightShapes.Clear();
        ClearCloudState();
    }

    // Base lighting of the lower atmosphere; the altitude stages then take part of it over.
    private void ApplyLighting()
    {
        if (sun.IsAlive())
        {
            sun!.Transform.Rotation = Rotations.Euler(20f, 141.2f, 0f);
            sun.Color = new Color(1f, 0.91f, 0.78f, 1f);
            sun.Intensity = 1.2f;
        }

        RenderSettings.Skybox = runtimeSky;
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.42f, 0.53f, 0.65f, 1f);
        RenderSettings.AmbientEquatorColor = new Color(0.46f, 0.45f, 0.39f, 1f);
        RenderSettings.AmbientGroundColor = new Color(0.19f, 0.22f, 0.18f, 1f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogDensity = EffectiveFogDensity;
        RenderSettings.FogColor = hazeColor;
    }

    private void CullVegetation()
    {
        if (!viewCamera.IsAlive())
        {
            return;
        }

        var eye = viewCamera!.Transform.Position;
        foreach (var renderer in vegetation)
        {
            renderer.Enabled = Vector3.Distance(eye, renderer.Bounds.Center) < VegetationCullDistance;
        }
    }

    /// <summary>
    /// Creates a hidden, unsaved mesh from the lists (normals and bounds computed), records it, and draws it
    /// with <paramref name="material"/> on a new object under the root; casts no shadows.
    /// </summary>
    private MeshRenderer AddMesh(string name, List<Vector3> vertices, List<int> triangles, List<Color> colors, Material? material)
    {
        var mesh = new Mesh(name) { HideFlags = HideFlags.HideAndDontSave };
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        meshes.Add(mesh);
        var item = new GameObject(name, root!.Transform);
        item.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = item.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = true;
        return renderer;
    }

    /// <summary>What the world takes over, as it was before.</summary>
    private readonly record struct SavedScene(
        Material? Sky,
        bool Fog,
        FogMode FogMode,
        float FogDensity,
        Color FogColor,
        AmbientMode AmbientMode,
        Color AmbientSky,
        Color AmbientEquator,
        Color AmbientGround,
        Color SunColor,
        float SunIntensity,
        Quaternion SunRotation,
        bool CloudsEnabled,
        bool GroundActive,
        bool BackdropEnabled,
        bool ExternalLight)
    {
        public static SavedScene Capture(Light sun, Behaviour? clouds, GameObject? ground, Renderer? backdrop, RocketAtmosphereController? atmosphere) => new(
            RenderSettings.Skybox,
            RenderSettings.Fog,
            RenderSettings.FogMode,
            RenderSettings.FogDensity,
            RenderSettings.FogColor,
            RenderSettings.AmbientMode,
            RenderSettings.AmbientSkyColor,
            RenderSettings.AmbientEquatorColor,
            RenderSettings.AmbientGroundColor,
            sun.Color,
            sun.Intensity,
            sun.Transform.Rotation,
            clouds.IsAlive() && clouds!.Enabled,
            ground.IsAlive() && ground!.ActiveSelf,
            backdrop.IsAlive() && backdrop!.Enabled,
            atmosphere.IsAlive() && atmosphere!.ExternalLightingActive);

        public void Restore(Light? sun, Behaviour? clouds, GameObject? ground, Renderer? backdrop, RocketAtmosphereController? atmosphere)
        {
            if (atmosphere.IsAlive())
            {
                atmosphere!.ExternalLightingActive = ExternalLight;
            }

            if (clouds.IsAlive())
            {
                clouds!.Enabled = CloudsEnabled;
            }

            if (ground.IsAlive())
            {
                ground!.SetActive(GroundActive);
            }

            if (backdrop.IsAlive())
            {
                backdrop!.Enabled = BackdropEnabled;
            }

            RenderSettings.Skybox = Sky;
            RenderSettings.Fog = Fog;
            RenderSettings.FogMode = FogMode;
            RenderSettings.FogDensity = FogDensity;
            RenderSettings.FogColor = FogColor;
            RenderSettings.AmbientMode = AmbientMode;
            RenderSettings.AmbientSkyColor = AmbientSky;
            RenderSettings.AmbientEquatorColor = AmbientEquator;
            RenderSettings.AmbientGroundColor = AmbientGround;
            if (sun.IsAlive())
            {
                sun!.Color = SunColor;
                sun.Intensity = SunIntensity;
                sun.Transform.Rotation = SunRotation;
            }
        }
    }

    // The current runtime's choice; a runtime created after it keeps it, as the App's start-up sets it once.
    private sealed class DevelopmentOffSwitch : ICarriedState
    {
        public bool Value { get; set; }

        public object CarryOver() => new DevelopmentOffSwitch { Value = Value };
    }
}
