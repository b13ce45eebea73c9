/*
 * Builds cloud and terrain scenery for three altitude bands and, each frame, blends it together
 * with the sky and fog by altitude. Build creates the stages from lowest to highest, because the
 * upper two copy the cloud material made for the first. Update then writes the low-altitude look
 * and lets the high and final updates overwrite the shared sky material and RenderSettings in
 * turn, so their order matters. Each band starts from the values the previous one ends on, which
 * avoids jumps at 5000 and 12,000 m. Clear forgets the stage objects and DestroyMaterials releases
 * the materials, so teardown needs both.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

/// <summary>
/// The generated world's three altitude stages (1000–5000 m, 5000–12 000 m, 12 000–25 000 m): their cloud
/// layers, materials and the stratosphere's relief copies; per frame their fades, and the sky and fog that
/// darken toward space.
/// </summary>
internal sealed class AltitudeStages
{
    public const string LowStageName = "Atmosphere 1000-5000 m";
    public const string HighStageName = "Atmosphere 5000-12000 m";
    public const string FinalStageName = "Atmosphere 12000-25000 m";
    /// <summary>
    /// Put before the source ring's own name, so each relief copy can be traced back to the ring
    /// whose mesh it shares.
    /// </summary>
    public const string DistantLodPrefix = "Distant LOD - ";

    /// <summary>
    /// Property ids are looked up once for the class, so the per-frame setters don't pass strings.
    /// </summary>
    private static readonly int StageVisibilityId = Shader.PropertyToId("_StageVisibility");
    private static readonly int FormationLightingId = Shader.PropertyToId("_FormationLighting");
    private static readonly int DistantProjectionId = Shader.PropertyToId("_DistantProjection");
    private static readonly int CullStartId = Shader.PropertyToId("_CullStart");
    private static readonly int CullEndId = Shader.PropertyToId("_CullEnd");
    private static readonly int CullViewDepthId = Shader.PropertyToId("_CullViewDepth");
    private static readonly int DetailId = Shader.PropertyToId("_Detail");
    private static readonly int TintId = Shader.PropertyToId("_Tint");
    private static readonly int SkyTintId = Shader.PropertyToId("_SkyTint");
    private static readonly int AtmosphereThicknessId = Shader.PropertyToId("_AtmosphereThickness");
    private static readonly int GroundColorId = Shader.PropertyToId("_GroundColor");
    private static readonly int SpaceBlendId = Shader.PropertyToId("_SpaceBlend");
    private static readonly int StarsVisibilityId = Shader.PropertyToId("_StarsVisibility");

    private readonly GeneratedMeshes meshes;
    private readonly TerrainBuilder terrain;
    private readonly WorldClouds clouds;
    /// <summary>
    /// Held by reference, not copied, so renderers added to the same list after construction are
    /// faded as well.
    /// </summary>
    private readonly IReadOnlyList<Renderer> hillsideDetails;
    /// <summary>
    /// Filled while the final stage is built and read every frame above 12,000 m to move the
    /// bounds. Building again without Clear would leave the previous renderers in it.
    /// </summary>
    private readonly List<Renderer> finalScenery = [];
    /// <summary>
    /// One block serves all hillside details and the other all distant terrain, overriding values
    /// per renderer without touching the materials they share with other objects.
    /// </summary>
    private MaterialPropertyBlock? hillsideFade;
    private MaterialPropertyBlock? horizonFade;
    private GameObject? altitudeStage;
    private GameObject? highAltitudeStage;
    private GameObject? finalAltitudeStage;
    /// <summary>
    /// The source of the other four cloud materials. They are separate copies because each group
    /// fades or culls on its own schedule.
    /// </summary>
    private Material? upperCloudMaterial;
    private Material? deckCloudMaterial;
    private Material? highDeckMaterial;
    private Material? highMidMaterial;
    private Material? finalCloudMaterial;
    private Material? finalTerrainMaterial;

    /// <summary>
    /// The stages build under the root of <paramref name="meshes"/>, lay their rings out with <paramref name="terrain"/>
    /// and their formations with <paramref name="clouds"/>, and fade <paramref name="hillsideDetails"/>.
    /// </summary>
    public AltitudeStages(GeneratedMeshes meshes, TerrainBuilder terrain, WorldClouds clouds, IReadOnlyList<Renderer> hillsideDetails)
    {
        this.meshes = meshes;
        this.terrain = terrain;
        this.clouds = clouds;
        this.hillsideDetails = hillsideDetails;
    }

    /// <summary>The stratosphere's relief copies and distant clouds, whose bounds follow the camera.</summary>
    public IReadOnlyList<Renderer> FinalScenery => finalScenery;

    /// <summary>The stage objects (1000–5000 m, 5000–12 000 m, 12 000–25 000 m), null until built and after <see cref="Clear"/>.</summary>
    public GameObject? LowStage => altitudeStage;

    public GameObject? HighStage => highAltitudeStage;

    public GameObject? FinalStage => finalAltitudeStage;

    /// <summary>
    /// A null parent means the low stage, which must already exist; the upper stages pass their own
    /// transform.
    /// </summary>
    private Transform CreateCloudLayer(string name, Transform? parent)
    {
        var layer = new GameObject(name, parent ?? altitudeStage!.Transform);
        return layer.Transform;
    }

    /// <summary>
    /// Makes an independent copy, so fading a stage never alters the source material.
    /// HideAndDontSave keeps the copy out of normal scene cleanup, which is why DestroyMaterials
    /// has to release it.
    /// </summary>
    private Material StageMaterial(Material source, string name) => new(source) { Name = name, HideFlags = HideFlags.HideAndDontSave };

    /// <summary>
    /// Builds the three stages under the root, in order: the lowest with the two outermost terrain rings, then
    /// the high cloud ocean, then the stratosphere's relief copies and distant clouds.
    /// </summary>
    public void Build(Material? cloudMaterial, Material terrainMaterial)
    {
        // Must run first: it creates upperCloudMaterial, which the next two calls copy, and adds
        // two terrain rings before the final stage walks the distant ones.
        BuildAltitudeStage(cloudMaterial, terrainMaterial);
        BuildHighAltitudeStage();
        BuildFinalAltitudeStage(terrainMaterial);
    }

    /// <summary>
    /// Without a cloud material it starts from a new one on the cloud shader, so the stage can
    /// still be built.
    /// </summary>
    private void BuildAltitudeStage(Material? cloudMaterial, Material terrainMaterial)
    {
        altitudeStage = new GameObject(LowStageName, meshes.Root!.Transform);
        upperCloudMaterial = StageMaterial(cloudMaterial ?? new Material(Shader.CloudName), "Mid atmosphere cloud blend");
        // Set before any copy is made, so the deck, high and final cloud materials inherit it.
        upperCloudMaterial.SetFloat(FormationLightingId, 1f);
        deckCloudMaterial = StageMaterial(upperCloudMaterial, "Lower cloud deck blend");

        // The two rings share the 16,000 boundary, so the second carries on where the first stops.
        terrain.BuildRing("Outer relief - 32 km", 9000f, 16_000f, 16, terrainMaterial);
        terrain.BuildRing("Lateral flight outer coverage - 128 km", 16_000f, 64_000f, 32, terrainMaterial);

        var passing = CreateCloudLayer("Mid - passing formations", null);
        Formation(passing, 8, -260f, 1600f, 1800f, 760f, 150f, 400f, -18f, upperCloudMaterial);
        Formation(passing, 9, 400f, 2300f, 2200f, 1100f, 160f, 480f, 12f, upperCloudMaterial);
        Formation(passing, 10, -350f, 3100f, 2200f, 900f, 190f, 500f, -12f, upperCloudMaterial);
        Formation(passing, 11, 550f, 3700f, 3000f, 1350f, 150f, 600f, 22f, upperCloudMaterial);
        Formation(passing, 12, -450f, 4400f, 2800f, 850f, 120f, 400f, -24f, upperCloudMaterial);
        Formation(passing, 13, 1200f, 4500f, -2200f, 1100f, 170f, 650f, 32f, upperCloudMaterial);
        Formation(passing, 14, -1400f, 3200f, -2000f, 850f, 160f, 450f, -32f, upperCloudMaterial);

        // The deck has its own material because it fades in from 2200 to 3400 m, later than the
        // passing and horizon clouds, which are complete at 1750 m.
        var deck = CreateCloudLayer("Low - broken cloud deck", null);
        Formation(deck, 20, -1300f, 2200f, 4000f, 2300f, 170f, 1300f, -12f, deckCloudMaterial);
        Formation(deck, 21, 1050f, 2500f, 4300f, 2600f, 220f, 1500f, 16f, deckCloudMaterial);
        Formation(deck, 22, -700f, 2700f, 6200f, 3100f, 190f, 1700f, -8f, deckCloudMaterial);
        Formation(deck, 23, 1850f, 2350f, 6500f, 2400f, 150f, 1300f, 24f, deckCloudMaterial);
        Formation(deck, 24, -2800f, 2000f, 6300f, 2500f, 180f, 1600f, -26f, deckCloudMaterial);
        Formation(deck, 25, 600f, 2100f, -4000f, 2400f, 180f, 1200f, 12f, deckCloudMaterial);

        var horizon = CreateCloudLayer("Far - horizon formations", null);
        Formation(horizon, 30, -1400f, 3300f, 7600f, 2800f, 150f, 1400f, -10f, upperCloudMaterial);
        Formation(horizon, 31, 1700f, 3900f, 8200f, 3300f, 170f, 1600f, 14f, upperCloudMaterial);
        Formation(horizon, 32, -800f, 4700f, 6500f, 1900f, 110f, 900f, -16f, upperCloudMaterial);
        Formation(horizon, 33, -3000f, 3600f, -6200f, 2600f, 140f, 1400f, 20f, upperCloudMaterial);

        hillsideFade = new MaterialPropertyBlock();
        horizonFade = new MaterialPropertyBlock();
    }

    /// <summary>
    /// Needs the low stage's cloud material. Its two copies receive the same visibility and horizon
    /// each frame, but remain separate for the ocean and for the sparse clouds and wisps.
    /// </summary>
    private void BuildHighAltitudeStage()
    {
        highAltitudeStage = new GameObject(HighStageName, meshes.Root!.Transform);
        highDeckMaterial = StageMaterial(upperCloudMaterial!, "High atmosphere cloud ocean");
        highMidMaterial = StageMaterial(upperCloudMaterial!, "High atmosphere sparse clouds");
        var stage = highAltitudeStage.Transform;

        var ocean = CreateCloudLayer("Low - upper cloud ocean", stage);
        Formation(ocean, 40, -1700f, 3900f, 4200f, 3400f, 310f, 2300f, -19f, highDeckMaterial);
        Formation(ocean, 41, 1500f, 4250f, 4900f, 3800f, 350f, 2500f, 21f, highDeckMaterial);
        Formation(ocean, 42, -2100f, 4700f, 7200f, 4200f, 380f, 2400f, -8f, highDeckMaterial);
        Formation(ocean, 43, 1900f, 5000f, 7900f, 3900f, 300f, 2700f, 29f, highDeckMaterial);
        Formation(ocean, 44, -600f, 4300f, 9400f, 3600f, 250f, 1900f, -31f, highDeckMaterial);
        Formation(ocean, 45, -4200f, 4500f, 2200f, 3300f, 320f, 2600f, 41f, highDeckMaterial);
        Formation(ocean, 46, 4500f, 4600f, 800f, 3500f, 280f, 2600f, -27f, highDeckMaterial);
        Formation(ocean, 47, -1700f, 4000f, -4700f, 3900f, 300f, 2300f, 16f, highDeckMaterial);
        Formation(ocean, 48, 2000f, 4800f, -6800f, 4300f, 340f, 2800f, -13f, highDeckMaterial);

        var sparse = CreateCloudLayer("Mid - sparse passing clouds", stage);
        Formation(sparse, 50, -850f, 5900f, 2900f, 1550f, 180f, 800f, -24f, highMidMaterial);
        Formation(sparse, 51, 1200f, 6800f, 3600f, 1850f, 160f, 1050f, 17f, highMidMaterial);
        Formation(sparse, 52, -1700f, 7400f, -3300f, 1600f, 140f, 850f, 33f, highMidMaterial);

        var wisps = CreateCloudLayer("High - distant wisps", stage);
        Formation(wisps, 60, -1900f, 7500f, 8500f, 4600f, 240f, 3300f, -18f, highMidMaterial);
        Formation(wisps, 61, 2200f, 8000f, 9000f, 4300f, 210f, 2900f, 11f, highMidMaterial);
        Formation(wisps, 62, 1400f, 7600f, -8200f, 4500f, 230f, 3000f, 29f, highMidMaterial);
    }

    private void BuildFinalAltitudeStage(Material terrainMaterial)
    {
        finalAltitudeStage = new GameObject(FinalStageName, meshes.Root!.Transform);
        var stage = finalAltitudeStage.Transform;
        finalCloudMaterial = StageMaterial(upperCloudMaterial!, "Stratosphere distant cloud ocean");
        finalTerrainMaterial = StageMaterial(terrainMaterial, "Stratosphere relief LOD");
        // Both final materials cull between 52,000 and 65,000 and keep that range: the per-frame
        // horizon changes touch only the other four cloud materials and the distant rings.
        foreach (var material in (ReadOnlySpan<Material>)[finalCloudMaterial, finalTerrainMaterial])
        {
            material.SetFloat(DistantProjectionId, 1f);
            material.SetFloat(CullStartId, 52_000f);
            material.SetFloat(CullEndId, 65_000f);
        }

        finalTerrainMaterial.SetFloat(DetailId, 0f);
        finalTerrainMaterial.SetColor(TintId, new Color(0.77f, 0.85f, 0.91f, 1f));

        // Each copy reuses the ring's mesh, so no geometry is generated and the mesh must outlive
        // the copy. Every ring has to be a MeshRenderer, or the cast throws.
        foreach (var ring in terrain.Distant)
        {
            var copy = new GameObject(DistantLodPrefix + ring.GameObject.Name, stage);
            // Spreads the relief three times as wide and flattens it to 65 %: a vertex 16,000 out
            // and 1000 high lands 48,000 out and 650 high.
            copy.Transform.LocalScale = new Vector3(3f, 0.65f, 3f);
            copy.AddComponent<MeshFilter>().SharedMesh = ((MeshRenderer)ring).Mesh;
            var renderer = copy.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = finalTerrainMaterial;
            renderer.ShadowCasting = ShadowCastingMode.Off;
            renderer.ReceiveShadows = false;
            finalScenery.Add(renderer);
        }

        var ocean = CreateCloudLayer("Low - distant broken cloud ocean", stage);
        // Sixteen formations 22.5° apart close a full circle, while the remainders vary distance,
        // height and size without random numbers. For i = 5 the angle is 121.5°, the radius
        // 30,500, the height 5950, the size 27,200 × 1300 × 17,800 and the yaw 205°.
        for (var i = 0; i < 16; i++)
        {
            // Sine goes to x and cosine to z, so the angle runs from +Z toward +X.
            var (sin, cos) = MathF.SinCos((22.5f * i + 9f) * MathF.PI / 180f);
            var radius = 24_000f + 6500f * (i % 4);
            var position = new Vector3(radius * sin, 5200f + 750f * (i % 4), radius * cos);
            var size = new Vector3(22_000f + 2600f * (i % 3), 1100f + 200f * (i % 4), 15_000f + 2800f * (i % 2));
            finalScenery.Add(clouds.BuildFormation(ocean, 70 + i, position, size, 41f * i, finalCloudMaterial));
        }

        var cirrus = CreateCloudLayer("High - thin distant cirrus", stage);
        finalScenery.Add(Formation(cirrus, 90, -9500f, 11_000f, 22_000f, 13_500f, 95f, 2400f, -23f, finalCloudMaterial));
        finalScenery.Add(Formation(cirrus, 91, 11_500f, 12_500f, 30_000f, 17_000f, 70f, 2700f, 17f, finalCloudMaterial));
        finalScenery.Add(Formation(cirrus, 92, -7000f, 11_500f, -27_000f, 14_000f, 85f, 2300f, 39f, finalCloudMaterial));
    }

    /// <summary>
    /// Packs the flat numbers of the tables above into centre and size. The first row, for example,
    /// is seed 8, centre (-260, 1600, 1800), size 760 × 150 × 400, yaw -18.
    /// </summary>
    private MeshRenderer Formation(Transform layer, int seed, float x, float y, float z, float width, float height, float depth, float yaw, Material material) =>
        clouds.BuildFormation(layer, seed, new Vector3(x, y, z), new Vector3(width, height, depth), yaw, material);

    /// <summary>
    /// Destroys only the copies made here, not the materials passed to Build. Update uses them
    /// without a null check while the low stage is alive, so it must not run between this call and
    /// the removal of the stage.
    /// </summary>
    public void DestroyMaterials()
    {
        LaunchSiteVisuals.DestroySafely(upperCloudMaterial);
        LaunchSiteVisuals.DestroySafely(deckCloudMaterial);
        LaunchSiteVisuals.DestroySafely(highDeckMaterial);
        LaunchSiteVisuals.DestroySafely(highMidMaterial);
        LaunchSiteVisuals.DestroySafely(finalCloudMaterial);
        LaunchSiteVisuals.DestroySafely(finalTerrainMaterial);
        (upperCloudMaterial, deckCloudMaterial, highDeckMaterial, highMidMaterial, finalCloudMaterial, finalTerrainMaterial) = (null, null, null, null, null, null);
    }

    /// <summary>
    /// Drops references only: the stage objects themselves are not destroyed here, nor are the
    /// materials. Afterwards Update returns at once, because there is no low stage.
    /// </summary>
    public void Clear()
    {
        finalScenery.Clear();
        altitudeStage = null;
        highAltitudeStage = null;
        finalAltitudeStage = null;
        hillsideFade = null;
        horizonFade = null;
    }

    /// <summary>
    /// One frame at visual altitude <paramref name="a"/> (metres): the stages fade in and out, the hillsides and
    /// the distant terrain fade, and <paramref name="runtimeSky"/> and the fog move from <paramref name="skyMaterial"/>,
    /// <paramref name="hazeColor"/> and <paramref name="fogDensity"/> toward space. Nothing before the stages are built.
    /// </summary>
    public void Update(float a, Material? runtimeSky, Material? skyMaterial, Color hazeColor, float fogDensity, Camera? viewCamera)
    {
        // The low stage stands for all three, since Build creates them together.
        if (!altitudeStage.IsAlive() || runtimeSky is null || skyMaterial is null)
        {
            return;
        }

        var sky = runtimeSky;
        // Only the final stage raises these two, and it returns early at or below 12,000 m.
        // Without the reset, stars and space would linger after a descent.
        sky.SetFloat(SpaceBlendId, 0f);
        sky.SetFloat(StarsVisibilityId, 0f);

        // Runs from 0 at 1000 m to 1 at 1750 m; 1375 m is the midpoint and gives 0.5. The low
        // stage stays active above that, even beyond 5000 m.
        var c = Smooth((a - 1000f) / 750f);
        SetActive(altitudeStage, c > 0f);
        upperCloudMaterial!.SetFloat(StageVisibilityId, c);
        deckCloudMaterial!.SetFloat(StageVisibilityId, Smooth((a - 2200f) / 1200f));

        horizonFade!.SetFloat(CullViewDepthId, 1f);
        // Pulls the terrain's cut-off in from about 100,000 to the range 10,500–11,900 as the
        // clouds appear. The end falls more slowly than the start, so the gap grows from 1 to 1400
        // and never reaches zero.
        horizonFade.SetFloat(CullStartId, 100_000f - 89_500f * c);
        horizonFade.SetFloat(CullEndId, 100_001f - 88_101f * c);
        // Indexed: the lists are read through their interface, whose enumerator would allocate every frame.
        var distant = terrain.Distant;
        for (var i = 0; i < distant.Count; i++)
        {
            distant[i].SetPropertyBlock(horizonFade);
        }

        // Blends from the untouched source sky, not from the runtime copy, so the result depends
        // on altitude alone and doesn't build up over frames.
        var g = Smooth((a - 1000f) / 4000f);
        var hazeBlue = new Color(0.4f, 0.59f, 0.8f, 1f);
        sky.SetColor(SkyTintId, Color.LerpUnclamped(skyMaterial.GetColor(SkyTintId), new Color(0.1f, 0.3f, 0.65f, 1f), g));
        sky.SetFloat(AtmosphereThicknessId, Maths.Lerp(skyMaterial.GetFloat(AtmosphereThicknessId), 0.76f, g));
        sky.SetColor(GroundColorId, Color.LerpUnclamped(skyMaterial.GetColor(GroundColorId), hazeBlue, g));
        RenderSettings.FogColor = Color.LerpUnclamped(hazeColor, hazeBlue, g);
        // Two blends in sequence: the given density moves to 0.000075 between 1000 and 3000 m,
        // holds until 3500 m, then rises to 0.000085 at 5000 m, where the high stage takes over.
        RenderSettings.FogDensity = Maths.Lerp(Maths.Lerp(fogDensity, 0.000075f, Smooth((a - 1000f) / 2000f)), 0.000085f, Smooth((a - 3500f) / 1500f));

        // Hillside details fade out from 1500 to 2800 m and are then disabled, so invisible ones
        // are not drawn. On the way down they are enabled again as soon as the fade drops below 1.
        var o = Smooth((a - 1500f) / 1300f);
        hillsideFade!.SetFloat(StageVisibilityId, 1f - o);
        for (var i = 0; i < hillsideDetails.Count; i++)
        {
            hillsideDetails[i].SetPropertyBlock(hillsideFade);
            hillsideDetails[i].Enabled = o < 1f;
        }

        UpdateHighAltitudeStage(a, runtimeSky);
        UpdateFinalAltitudeStage(a, runtimeSky, viewCamera);
    }

    private void UpdateHighAltitudeStage(float a, Material runtimeSky)
    {
        var b2 = Smooth((a - 5000f) / 1500f);
        SetActive(highAltitudeStage, b2 > 0f);
        highDeckMaterial!.SetFloat(StageVisibilityId, b2);
        highMidMaterial!.SetFloat(StageVisibilityId, b2);
        // The low stage's materials are included because its clouds are still active up here. All
        // four horizons close from about 100,000 to 10,000–11,900 between 5000 and 6500 m.
        foreach (var material in (ReadOnlySpan<Material?>)[upperCloudMaterial, deckCloudMaterial, highDeckMaterial, highMidMaterial])
        {
            SetCloudHorizon(material!, 100_000f - 90_000f * b2, 100_001f - 88_101f * b2);
        }

        // At or below 5000 m the sky and fog just written by Update must stand. At exactly 5000 m
        // both sets of formulas agree.
        if (a <= 5000f)
        {
            return;
        }

        // Covers 5000 to 12,000 m, with each constant starting at Update's end value. Fog density,
        // for instance, goes from 0.000085 to 0.000045, where the final stage begins.
        var s2 = Smooth((a - 5000f) / 7000f);
        runtimeSky.SetColor(SkyTintId, new Color(0.1f - 0.045f * s2, 0.3f - 0.12f * s2, 0.65f - 0.19f * s2, 1f));
        runtimeSky.SetFloat(AtmosphereThicknessId, 0.76f - 0.18f * s2);
        var ground = new Color(0.4f - 0.08f * s2, 0.59f - 0.08f * s2, 0.8f - 0.06f * s2, 1f);
        runtimeSky.SetColor(GroundColorId, ground);
        RenderSettings.FogColor = ground;
        RenderSettings.FogDensity = 0.000085f - 0.00004f * s2;
    }

    private void UpdateFinalAltitudeStage(float a, Material runtimeSky, Camera? viewCamera)
    {
        var b3 = Smooth((a - 12_000f) / 2000f);
        SetActive(finalAltitudeStage, b3 > 0f);
        finalCloudMaterial!.SetFloat(StageVisibilityId, b3);
        finalTerrainMaterial!.SetFloat(StageVisibilityId, b3);
        // Visibility is written before this exit, so the materials hold 0 while the stage is
        // inactive and the high stage's sky is left alone.
        if (b3 <= 0f)
        {
            return;
        }

        if (viewCamera.IsAlive())
        {
            // Bounds centred on the camera keep the scenery from being culled by where its objects
            // stand. Without a live camera the last bounds stay.
            var bounds = new Bounds(viewCamera!.Transform.Position, new Vector3(24_000f));
            foreach (var renderer in finalScenery)
            {
                renderer.Bounds = bounds;
            }
        }

        // Carries the high stage's end values on to 25,000 m; thickness goes from 0.58 to 0.38.
        // Tint and ground are only computed here, because the space blend below still changes them
        // before they are written.
        var s3 = Smooth((a - 12_000f) / 13_000f);
        var sky = runtimeSky;
        var tint = new Color(0.055f - 0.03f * s3, 0.18f - 0.095f * s3, 0.46f - 0.21f * s3, 1f);
        sky.SetFloat(AtmosphereThicknessId, 0.58f - 0.2f * s3);
        var ground = new Color(0.32f - 0.04f * s3, 0.51f - 0.05f * s3, 0.74f - 0.05f * s3, 1f);
        RenderSettings.FogDensity = 0.000045f - 0.000029f * s3;

        // The turn to space overlaps the fade above: t runs from 20,000 to 26,000 m, e darkens the
        // ground colour further from 25,000 to 30,000 m, and the stars appear between 25,000 and
        // 29,000 m.
        var t = Smooth((a - 20_000f) / 6000f);
        var e = Smooth((a - 25_000f) / 5000f);
        sky.SetColor(SkyTintId, Color.LerpUnclamped(tint, new Color(0.0006f, 0.0012f, 0.004f, 1f), t));
        sky.SetColor(GroundColorId, Color.LerpUnclamped(ground, new Color(0.006f - 0.005f * e, 0.015f - 0.0125f * e, 0.042f - 0.034f * e, 1f), t));
        sky.SetFloat(SpaceBlendId, t);
        sky.SetFloat(StarsVisibilityId, Smooth((a - 25_000f) / 4000f));
        RenderSettings.FogColor = Color.LerpUnclamped(ground, new Color(0.055f, 0.1f, 0.18f, 1f), t);
    }

    /// <summary>
    /// Callers pass (altitude − start) / length and count on exactly 0 below the range and 1 above
    /// it; the on/off tests depend on those ends.
    /// </summary>
    private static float Smooth(float x) => Maths.Smoothstep(x);

    private static void SetCloudHorizon(Material material, float start, float end)
    {
        material.SetFloat(CullStartId, start);
        material.SetFloat(CullEndId, end);
    }

    /// <summary>
    /// Changes the object only when its state differs, so the per-frame calls do nothing between
    /// transitions. A missing or destroyed stage is skipped.
    /// </summary>
    private static void SetActive(GameObject? stage, bool value)
    {
        if (stage.IsAlive() && stage!.ActiveSelf != value)
        {
            stage.SetActive(value);
        }
    }
}
