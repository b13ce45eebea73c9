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
/// release. Reports the terrain's height under cameras and whether the scenery cuts a line of sight. Valid once
/// the camera, sun, terrain material and sky material are assigned; without them it stays inactive.
/// The work is done by its parts: <see cref="WorldTerrain"/> and <see cref="TerrainBuilder"/> (the ground),
/// <see cref="WorldDressing"/> and <see cref="LaunchAreaModels"/> (what stands on it), <see cref="WorldClouds"/>,
/// <see cref="CloudWake"/> and <see cref="AltitudeStages"/> (the sky above), all adding to one
/// <see cref="GeneratedMeshes"/>; this component owns their order, the take-over and the release.
/// </summary>
[UpdatePriority(15)]
public sealed class World3DV1 : Behaviour, ICameraFloorSource, ISceneryLineOfSight
{
    public const string RootName = "World 3D V1 - Generated Visuals";
    public const string RuntimeSkyName = "World 3D V1 Sky (instance)";

    /// <inheritdoc cref="WorldTerrain.FloorRadius"/>
    public const float CameraFloorRadius = WorldTerrain.FloorRadius;

    /// <summary>Vegetation renderers farther than this from the camera are not drawn, world units.</summary>
    public const float VegetationCullDistance = 420f;

    /// <summary>Far plane that covers the generated world from the stratosphere, world units.</summary>
    public const float ViewDistance = 80_000f;

    public const int TerrainSectors = WorldTerrain.TerrainSectors;

    /// <inheritdoc cref="WorldTerrain.CorridorHeight"/>
    public const float CorridorHeight = WorldTerrain.CorridorHeight;

    public const int VegetationSeed = WorldDressing.VegetationSeed;
    public const int GroundDetailSeed = WorldDressing.GroundDetailSeed;

    /// <inheritdoc cref="WorldDressing.TrackClearance"/>
    public const float TrackClearance = WorldDressing.TrackClearance;

    public const float RockTrackClearance = WorldDressing.RockTrackClearance;
    public const float RockAxisClearance = WorldDressing.RockAxisClearance;

    public const string LowStageName = AltitudeStages.LowStageName;
    public const string HighStageName = AltitudeStages.HighStageName;
    public const string FinalStageName = AltitudeStages.FinalStageName;
    public const string DistantLodPrefix = AltitudeStages.DistantLodPrefix;

    /// <inheritdoc cref="WorldClouds.Ceiling"/>
    public const float CloudCeiling = WorldClouds.Ceiling;

    /// <inheritdoc cref="CloudWake.JumpDistance"/>
    public const float WakeJumpDistance = CloudWake.JumpDistance;

    /// <inheritdoc cref="CloudWake.TimeConstant"/>
    public const float WakeTimeConstant = CloudWake.TimeConstant;

    private static readonly int EnvironmentOffsetId = Shader.PropertyToId("_KVNEnvironmentOffset");

    /// <summary>Development switch (the App's --no-generated-world): the flight scene then keeps its old presentation.</summary>
    public static bool DevelopmentSwitchOff
    {
        get => EngineRuntime.Current.State<DevelopmentOffSwitch>().Value;
        set => EngineRuntime.Current.State<DevelopmentOffSwitch>().Value = value;
    }

    // The launch-area meshes are made once per process (whichever runtime asks first) and shared by every
    // instance; nothing edits or destroys them.
    private static readonly Lazy<Mesh> controlBuildingMesh = new(() => LaunchAreaModels.Model("Control building", LaunchAreaModels.BuildControlBuilding));
    private static readonly Lazy<Mesh> serviceTowerMesh = new(() => LaunchAreaModels.Model("Service tower", LaunchAreaModels.BuildServiceTower));
    private static readonly Lazy<Mesh> fuelTanksMesh = new(() => LaunchAreaModels.Model("Fuel storage", LaunchAreaModels.BuildFuelTanks));

    /// <summary>A low two-storey control building with a window band and a roof unit.</summary>
    public static ObjectTemplate ControlBuildingTemplate { get; } = new("Control building", o => LaunchAreaModels.Attach(o, controlBuildingMesh.Value));

    /// <summary>A lattice service tower with platforms and a warning-striped top.</summary>
    public static ObjectTemplate ServiceTowerTemplate { get; } = new("Service tower", o => LaunchAreaModels.Attach(o, serviceTowerMesh.Value));

    /// <summary>Two horizontal fuel tanks on saddles with a connecting pipe.</summary>
    public static ObjectTemplate FuelTanksTemplate { get; } = new("Fuel storage", o => LaunchAreaModels.Attach(o, fuelTanksMesh.Value));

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

    private readonly GeneratedMeshes meshes = new();
    private readonly TerrainBuilder terrain;
    private readonly WorldDressing dressing;
    private readonly WorldClouds clouds;
    private readonly CloudWake wake = new();
    private readonly AltitudeStages stages;
    private Material? runtimeSky;
    private bool active;
    private bool rebuild;
    private TakenOverScenery prior;

    public World3DV1()
    {
        terrain = new TerrainBuilder(meshes);
        dressing = new WorldDressing(meshes);
        clouds = new WorldClouds(meshes);
        stages = new AltitudeStages(meshes, terrain, clouds, dressing.HillsideDetails);
    }

    /// <summary>The generated world exists and has the scene taken over.</summary>
    public bool IsGenerated => active;

    /// <summary>The parent of everything generated, or null while inactive.</summary>
    public GameObject? Root => active ? meshes.Root : null;

    /// <summary>The working sky material while active.</summary>
    public Material? RuntimeSky => active ? runtimeSky : null;

    /// <summary>Milliseconds the last initialisation spent on the terrain rings, the dressing (vegetation, rocks, models), the clouds and stages, and in all.</summary>
    public (double Terrain, double Dressing, double Clouds, double Total) LastInitialisationMilliseconds { get; private set; }

    /// <summary>Every generated mesh, in creation order.</summary>
    public IReadOnlyList<Mesh> Meshes => meshes.Meshes;

    /// <summary>The lighter far meshes of the shrub and hillside batches, in creation order.</summary>
    internal IReadOnlyList<Mesh> FarMeshes => meshes.FarMeshes;

    public IReadOnlyList<Renderer> Vegetation => dressing.Vegetation;

    public IReadOnlyList<Renderer> HillsideDetails => dressing.HillsideDetails;

    public IReadOnlyList<Renderer> DistantTerrain => terrain.Distant;

    /// <summary>Every cloud and formation, in creation order.</summary>
    public IReadOnlyList<Transform> Clouds => clouds.Clouds;

    public IReadOnlyList<Renderer> CloudRenderers => clouds.Renderers;

    public IReadOnlyList<Renderer> FinalScenery => stages.FinalScenery;

    /// <summary>The stage objects (1000–5000 m, 5000–12 000 m, 12 000–25 000 m), null while inactive.</summary>
    public GameObject? LowStage => stages.LowStage;

    public GameObject? HighStage => stages.HighStage;

    public GameObject? FinalStage => stages.FinalStage;

    /// <summary>Where the cloud wake trails the rocket, world units.</summary>
    public Vector3 CloudWakePosition => wake.Position;

    /// <summary>The rock clusters of the current world, by creation order.</summary>
    internal IReadOnlyList<WorldDressing.RockCluster> RockClusters => dressing.RockClusters;

    /// <summary>The dressing's volumes of the current world (trees, bushes, rocks, groves and outcrops), in local space.</summary>
    internal SightShapes Dressing => dressing.Sight;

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

    /// <summary>
    /// Whether nothing generated stands between <paramref name="eye"/> and <paramref name="point"/> (world space):
    /// no drawn terrain above the line and no tree, bush or rock across it. True while the world is inactive.
    /// </summary>
    public bool IsLineClear(Vector3 eye, Vector3 point)
    {
        if (!active || !useProcedural3DWorld)
        {
            return true;
        }

        var offset = SceneryOffset.Current;
        var a = Transform.InverseTransformPoint(eye - offset);
        var b = Transform.InverseTransformPoint(point - offset);
        return !WorldTerrain.CutsLine(a, b) && !dressing.Sight.Cuts(a, b);
    }

    /// <summary>Smoothstep of <paramref name="value"/>'s position between the ends; 0 when the ends are equal.</summary>
    public static float SmoothRange(float start, float end, float value) => Maths.SmoothRange(start, end, value);

    /// <inheritdoc cref="WorldTerrain.Height"/>
    public static float Height(float x, float z) => WorldTerrain.Height(x, z);

    /// <inheritdoc cref="WorldTerrain.DecorationHeight"/>
    public static float DecorationHeight(float x, float z) => WorldTerrain.DecorationHeight(x, z);

    /// <inheritdoc cref="WorldTerrain.TerrainWeights"/>
    public static Vector3 TerrainWeights(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => WorldTerrain.TerrainWeights(p, a, b, c);

    /// <inheritdoc cref="WorldTerrain.TerrainColor"/>
    public static Color TerrainColor(float x, float z, float r, float h) => WorldTerrain.TerrainColor(x, z, r, h);

    /// <inheritdoc cref="WorldDressing.TrackOffset"/>
    public static float TrackOffset(float x, float z) => WorldDressing.TrackOffset(x, z);

    /// <inheritdoc cref="WorldClouds.SpatialPassingCloud"/>
    public static (Vector3 Position, Vector3 Scale) SpatialPassingCloud(int seed, Vector3 p, float y) => WorldClouds.SpatialPassingCloud(seed, p, y);

    /// <inheritdoc cref="WorldClouds.RoundedNormal"/>
    public static Vector3 RoundedNormal(Vector3 normal, Vector3 vertex, Vector3 centre, Vector3 extents) => WorldClouds.RoundedNormal(normal, vertex, centre, extents);

    /// <inheritdoc cref="CloudWake.Advance"/>
    public static Vector3 AdvanceWake(Vector3 wake, Vector3 rocket, float deltaTime) => CloudWake.Advance(wake, rocket, deltaTime);

    /// <inheritdoc cref="WorldClouds.CloudSortingOrder"/>
    public static int CloudSortingOrder(float depth) => WorldClouds.CloudSortingOrder(depth);

    /// <inheritdoc cref="WorldDressing.PlanVegetation"/>
    internal static List<WorldDressing.Planting> PlanVegetation() => WorldDressing.PlanVegetation();

    /// <inheritdoc cref="WorldPrimitives.AddLobe"/>
    internal static void AddLobe(MeshBuilder mesh, Vector3 center, Vector3 size, Color color, int seed, int sides, int rings) =>
        WorldPrimitives.AddLobe(mesh, center, size, color, seed, sides, rings);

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
        UpdateAltitudeStage();
        wake.Update();
        clouds.Update(offset, VisualAltitude, viewCamera);
        CullVegetation();
    }

    private float VisualAltitude => atmosphere.IsAlive() ? atmosphere!.GetCurrentVisualAltitudeMeters() : 0f;

    private Vector3 PlaceRoot()
    {
        var offset = SceneryOffset.Current;
        if (meshes.Root.IsAlive())
        {
            meshes.Root!.Transform.Position = Transform.Position + offset;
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

        prior = TakenOverScenery.Capture(sun!, oldClouds, oldGround, oldBackdrop, atmosphere);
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
        var root = meshes.CreateRoot(RootName, Transform);
        active = true;

        // Once per build: the rocket is a peer of the scene the world is built in.
        if (Application.IsPlaying && GameObject.FindFirstObjectByType<RocketThrustController>() is { } rocket)
        {
            wake.Follow(rocket.Transform);
        }

        var start = Stopwatch.GetTimestamp();
        terrain.BuildRing("Near terrain - 360 m", 0f, 180f, 40, terrainMaterial);
        terrain.BuildRing("Mid foothills - 3.2 km", 180f, 1600f, 40, terrainMaterial);
        terrain.BuildRing("Far relief - 18 km", 1600f, 9000f, 64, terrainMaterial);

        var terrainDone = Stopwatch.GetTimestamp();
        dressing.BuildVegetation(vegetationMaterial);
        dressing.BuildGroundDetails(vegetationMaterial, terrainMaterial);
        LaunchAreaModels.Place(root, controlBuilding, buildingMaterial, "Control building", new Vector3(-38f, 0f, 65f), 9f, 25f, ground: true);
        LaunchAreaModels.Place(root, serviceTower, towerMaterial, "Service tower", new Vector3(38f, 0f, 60f), 10f, -25f, ground: true);
        LaunchAreaModels.Place(root, fuelTanks, tanksMaterial, "Fuel storage", new Vector3(45f, 0f, 95f), 9f, 80f, ground: true);
        dressing.BuildLaunchUtilities(terrainMaterial);
        var dressingDone = Stopwatch.GetTimestamp();

        clouds.BuildSingles(cloudMaterial);
        stages.Build(cloudMaterial, terrainMaterial!);

        ApplyLighting();
        UpdateAltitudeStage();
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
        wake.Stop();

        if (panorama.IsAlive())
        {
            panorama!.ExternalWorldRendering = false;
        }

        prior.Restore(sun, oldClouds, oldGround, oldBackdrop, atmosphere);

        meshes.DestroyRoot();
        LaunchSiteVisuals.DestroySafely(runtimeSky);
        meshes.DestroyMeshes();
        stages.DestroyMaterials();
        runtimeSky = null;
        terrain.Clear();
        dressing.Clear();
        clouds.Clear();
        stages.Clear();
    }

    private void UpdateAltitudeStage() => stages.Update(VisualAltitude, runtimeSky, skyMaterial, hazeColor, EffectiveFogDensity, viewCamera);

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

        dressing.Cull(viewCamera!.Transform.Position, VegetationCullDistance);
    }

    // The current runtime's choice; a runtime created after it keeps it, as the App's start-up sets it once.
    private sealed class DevelopmentOffSwitch : ICarriedState
    {
        public bool Value { get; set; }

        public object CarryOver() => new DevelopmentOffSwitch { Value = Value };
    }
}
