/*
 * Builds the world's cloud meshes in code and sorts them into three altitude stages. Single clouds
 * come from BuildCloud and larger formations from BuildCloudFormation; both finish through
 * ConfigureCloudSurface and record the result in the shared lists. BuildAltitudeStage has to run
 * before BuildHighAltitudeStage and BuildFinalAltitudeStage, because they make their materials
 * from its upperCloudMaterial. The root object and terrainMaterial must exist before the stages,
 * and distantTerrain must be filled before the final one. For teardown, DestroyStageMaterials
 * releases the stage materials and ClearCloudState forgets the built objects.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

// Building the clouds: eleven single clouds over the launch area and the formations of the three altitude stages.
public sealed partial class World3DV1
{
    public const string LowStageName = "Atmosphere 1000-5000 m";
    public const string HighStageName = "Atmosphere 5000-12000 m";
    public const string FinalStageName = "Atmosphere 12000-25000 m";
    public const string DistantLodPrefix = "Distant LOD - ";

    private static readonly int StageVisibilityId = Shader.PropertyToId("_StageVisibility");
    private static readonly int FormationLightingId = Shader.PropertyToId("_FormationLighting");
    private static readonly int DistantProjectionId = Shader.PropertyToId("_DistantProjection");
    private static readonly int CullStartId = Shader.PropertyToId("_CullStart");
    private static readonly int CullEndId = Shader.PropertyToId("_CullEnd");
    private static readonly int CullViewDepthId = Shader.PropertyToId("_CullViewDepth");
    private static readonly int DetailId = Shader.PropertyToId("_Detail");
    private static readonly int TintId = Shader.PropertyToId("_Tint");
    private static readonly int CloudPassageId = Shader.PropertyToId("_KVNCloudPassage");
    private static readonly int CloudWakeId = Shader.PropertyToId("_KVNCloudWake");

    /// <summary>
    /// Both cloud builders add one entry here, one to cloudRenderers and one to cloudOrigins, so
    /// the same index means the same cloud in all three lists. Add or remove entries in all three
    /// together.
    /// </summary>
    private readonly List<Transform> clouds = [];
    private readonly List<Renderer> cloudRenderers = [];
    /// <summary>
    /// World position of each cloud at the end of its construction, after parenting and any
    /// spatial-world adjustment.
    /// </summary>
    private readonly List<Vector3> cloudOrigins = [];
    /// <summary>
    /// Filled by the final stage only: terrain copies first, then the cloud ocean, then the cirrus.
    /// Its clouds are also in the clouds list, so indices here do not match the other lists.
    /// </summary>
    private readonly List<Renderer> finalScenery = [];
    private readonly MaterialPropertyBlock cloudFade = new();
    private MaterialPropertyBlock? hillsideFade;
    private MaterialPropertyBlock? horizonFade;
    private GameObject? altitudeStage;
    private GameObject? highAltitudeStage;
    private GameObject? finalAltitudeStage;
    /// <summary>
    /// Stage materials are separate instances, so a property set for one cloud group need not
    /// change another. The stage builders create them and DestroyStageMaterials releases them.
    /// </summary>
    private Material? upperCloudMaterial;
    private Material? deckCloudMaterial;
    private Material? highDeckMaterial;
    private Material? highMidMaterial;
    private Material? finalCloudMaterial;
    private Material? finalTerrainMaterial;
    private Transform? cloudFlightTarget;
    private Vector3 cloudWakePosition;

    /// <summary>Every cloud and formation, in creation order.</summary>
    public IReadOnlyList<Transform> Clouds => clouds;

    public IReadOnlyList<Renderer> CloudRenderers => cloudRenderers;

    public IReadOnlyList<Renderer> FinalScenery => finalScenery;

    /// <summary>The stage objects (1000–5000 m, 5000–12 000 m, 12 000–25 000 m), null while inactive.</summary>
    public GameObject? LowStage => altitudeStage;

    public GameObject? HighStage => highAltitudeStage;

    public GameObject? FinalStage => finalAltitudeStage;

    /// <summary>Where the cloud wake trails the rocket, world units.</summary>
    public Vector3 CloudWakePosition => cloudWakePosition;

    /// <summary>
    /// Read while clouds are being built, so a later change of world scale does not move clouds
    /// that already exist. It is false outside play mode.
    /// </summary>
    private static bool SpatialWorld => Application.IsPlaying && FlightWorldScale.Enabled;

    private void BuildSingleClouds()
    {
        // Heights are minimums, since BuildCloud raises a cloud that would sit too close to the
        // ground. Seeds also select size, colour, shape and yaw, so changing one changes the look.
        // In the spatial world, seeds 101 to 103 keep only a quarter of X and have Z replaced:
        // seed 102 goes from (18, -6) to (4.5, 38).
        ReadOnlySpan<(int Seed, Vector3 Position, float Width)> singles =
        [
            (0, new(-420f, 680f, 1100f), 1f),
            (1, new(240f, 970f, 1550f), 1f),
            (2, new(760f, 1330f, 1850f), 1f),
            (3, new(1100f, 1720f, 2400f), 1f),
            (4, new(-1050f, 1120f, 2300f), 1f),
            (5, new(250f, 1440f, -1500f), 1f),
            (6, new(1400f, 820f, -1100f), 1f),
            (7, new(-1600f, 1850f, 100f), 1f),
            (101, new(-14f, 900f, 8f), 0.65f),
            (102, new(18f, 1750f, -6f), 0.65f),
            (103, new(-22f, 3100f, 10f), 0.7f),
        ];
        foreach (var (seed, position, width) in singles)
        {
            // The null material makes BuildCloud fall back to cloudMaterial, then to
            // upperCloudMaterial; the second exists only once BuildAltitudeStage has run.
            BuildCloud(seed, position, width, null);
        }
    }

    /// <summary>
    /// Makes one lobe, distorts its vertices, turns it into a mesh and places it clear of the
    /// ground. The seed drives each variation, so equal arguments over the same terrain give the
    /// same cloud.
    /// </summary>
    private MeshRenderer BuildCloud(int seed, Vector3 p, float widthScale, Material? material)
    {
        // The remainder gives four base widths: 180, 235, 290 and 345. Seed 103 has remainder 3,
        // so with a scale of 0.7 its w is 241.5.
        var w = (180f + 55f * (seed % 4)) * widthScale;
        var ground = float.NegativeInfinity;
        // Takes the highest of nine terrain samples, at the centre and one w away on each side, so
        // a hill beside the centre also lifts the cloud.
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                ground = MathF.Max(ground, Height(p.X + w * i, p.Z + w * j));
            }
        }

        // Clearance grows with size: for w = 345 the centre stays at least 0.4 × 345 + 120 = 258
        // above the highest sample.
        var y = MathF.Max(p.Y, ground + 0.4f * w + 120f);
        // Takes the values 0, 1/3, 2/3 and 1, moving the colour from a cool tone to a warmer one
        // as red rises from 0.82 to 0.94 and blue falls from 0.95 to 0.85.
        var a = Maths.Clamp01(seed % 4 / 3f);
        var color = new Color(0.82f + 0.12f * a, 0.88f + 0.03f * a, 0.95f - 0.1f * a, 1f);
        var parts = NewParts();
        AddLobe(parts, Vector3.Zero, new Vector3(0.65f * w, w * (0.19f + 0.045f * (seed % 3)), 0.32f * w), color, seed, 28, 12);
        // The loop variable is a reference, so assigning q changes the stored vertex. This has to
        // happen before AddMesh receives the parts.
        foreach (ref var q in parts.Positions)
        {
            // The order matters: yb uses the undistorted X and Z, xb leans with the new height by
            // 0.1 to 0.4 of it, and zb ripples along the leaned X. Dividing by w keeps the number
            // of ripples the same at every cloud size.
            var yb = q.Y * (0.88f + 0.1f * MathF.Sin(9f * q.X / w + 1.3f * seed) + 0.04f * MathF.Cos(12f * q.Z / w + seed));
            var xb = q.X + (0.25f + 0.15f * MathF.Sin(seed)) * yb;
            var zb = q.Z * (0.9f + 0.2f * MathF.Sin(4f * xb / w + seed));
            q = new Vector3(xb, yb, zb);
        }

        var renderer = AddMesh("Cloud depth " + seed, parts, material ?? cloudMaterial ?? upperCloudMaterial);
        ConfigureCloudSurface(renderer);
        var transform = renderer.Transform;
        transform.LocalPosition = new Vector3(p.X, y, p.Z);
        transform.LocalRotation = Rotations.AngleAxis(37f * seed, Vector3.UnitY);
        // Runs before the position is recorded below, so cloudOrigins holds the moved place rather
        // than the one from the table.
        if (seed is >= 101 and <= 103 && SpatialWorld)
        {
            (transform.LocalPosition, transform.LocalScale) = SpatialPassingCloud(seed, p, y);
        }

        clouds.Add(transform);
        cloudOrigins.Add(transform.Position);
        return renderer;
    }

    /// <summary>Where the small clouds 101–103 hang in the spatial world, close by the flight path: local position and scale.</summary>
    public static (Vector3 Position, Vector3 Scale) SpatialPassingCloud(int seed, Vector3 p, float y) =>
        (new Vector3(0.25f * p.X, y, 28f + 10f * (seed - 101)), new Vector3(0.18f));

    /// <summary>
    /// <paramref name="normal"/> moved 75 % toward the ellipsoid's direction at <paramref name="vertex"/> (bounds centre
    /// <paramref name="centre"/>, extents <paramref name="extents"/>) and renormalised; kept as it is where that direction is zero.
    /// </summary>
    public static Vector3 RoundedNormal(Vector3 normal, Vector3 vertex, Vector3 centre, Vector3 extents)
    {
        // Dividing by squared extents gives the direction of an ellipsoid's surface normal. With
        // extents (100, 10, 50), an offset of (100, 10, 0) becomes (0.01, 0.1, 0), which points
        // mostly upward as a flat cloud should. The floor of 1 prevents division by zero on a flat
        // mesh.
        var divisor = new Vector3(MathF.Max(extents.X * extents.X, 1f), MathF.Max(extents.Y * extents.Y, 1f), MathF.Max(extents.Z * extents.Z, 1f));
        var radial = (vertex - centre) / divisor;
        if (radial.LengthSquared() <= 0f)
        {
            return normal;
        }

        // For a unit normal the blend cannot cancel out, as 0.75 against 0.25 leaves a length of
        // at least 0.5. A NaN length fails the comparison below, so the incoming normal is
        // returned.
        var bent = Vector3.Lerp(normal, Vector3.Normalize(radial), 0.75f);
        return bent.LengthSquared() > 0f ? Vector3.Normalize(bent) : normal;
    }

    // Texture coordinates across the footprint, and normals bent toward the ellipsoid's for soft, rounded shading.
    private void ConfigureCloudSurface(MeshRenderer renderer)
    {
        var mesh = renderer.Mesh!;
        var bounds = mesh.Bounds;
        var c = bounds.Center;
        var e = bounds.Extents;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = new Vector2[vertices.Length];
        // Coordinates are measured from the bounds centre, so they run from about -1 to 1 instead
        // of 0 to 1. An extent below 1 is treated as 1 to avoid dividing by zero.
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            uv[i] = new Vector2((v.X - c.X) / MathF.Max(e.X, 1f), (v.Z - c.Z) / MathF.Max(e.Z, 1f));
            normals[i] = RoundedNormal(normals[i], v, c, e);
        }

        mesh.SetUVs(uv);
        mesh.SetNormals(normals);
        // Registers the renderer as well, so call this exactly once per cloud or the list indices
        // drift apart.
        cloudRenderers.Add(renderer);
    }

    private Transform CreateCloudLayer(string name, Transform? parent)
    {
        // A null parent means the low stage, so altitudeStage must already be assigned in that
        // case.
        var layer = new GameObject(name, parent ?? altitudeStage!.Transform);
        return layer.Transform;
    }

    /// <summary>
    /// Shapes a closed, sphere-like grid into a cloud bank with a billowed top and a shallow
    /// underside, then parents it to the layer. Position and yaw are local to that layer, and size
    /// is nominal: the rim can widen it by up to 19 %, and lift scales its height.
    /// </summary>
    private MeshRenderer BuildCloudFormation(Transform layer, int seed, Vector3 p, Vector3 size, float yaw, Material? material)
    {
        var a = 1.73f * seed;
        Span<float> weight = stackalloc float[4];
        Span<float> cz = stackalloc float[4];
        Span<float> sigma = stackalloc float[4];
        ReadOnlySpan<float> cx = [0.72f, 0.25f, -0.22f, -0.69f];
        for (var k = 0; k < 4; k++)
        {
            // Four Gaussian bumps make up the top. The seed sets their weight (0.3 to 0.6),
            // sideways offset (-0.3 to 0.3) and width (0.23, 0.27 or 0.31).
            weight[k] = 0.45f + 0.15f * MathF.Sin(a + k);
            cz[k] = 0.3f * MathF.Sin(a + 2f * k);
            sigma[k] = 0.23f + 0.04f * ((seed + k) % 3);
        }

        // Seeds 20 to 29, the range used by the lower deck, are stretched more: a nominal height
        // of 170 is scaled by 2.3 to 391, where 1.65 would give about 281.
        var lift = seed is >= 20 and <= 29 ? 2.3f : 1.65f;
        var parts = NewParts();
        for (var row = 0; row <= 16; row++)
        {
            // The sine c is the ring radius and the cosine d the height: row 0 is the top pole,
            // row 8 the equator and row 16 the bottom pole.
            var (c, d) = MathF.SinCos(row * MathF.PI / 16f);
            // Column 40 repeats the place of column 0, giving 41 vertices per row, so the
            // triangles can close the ring without wrapping an index.
            for (var i = 0; i <= 40; i++)
            {
                var theta = 2f * MathF.PI * i / 40f;
                var (sin, cos) = MathF.SinCos(theta);
                float x = c * cos, z = c * sin;
                var sum = 0f;
                for (var k = 0; k < 4; k++)
                {
                    // cx is added, so the bump centres lie at the negated values: -0.72, -0.25,
                    // 0.22 and 0.69.
                    var dx = (x + cx[k]) / sigma[k];
                    var dz = (z - cz[k]) / 0.65f;
                    sum += weight[k] * MathF.Exp(-dx * dx - dz * dz);
                }

                // The two halves meet at zero on the equator, so there is no step between them.
                // The underside ignores the bumps and reaches only -0.24.
                var hp = d >= 0f ? d * (0.3f + sum) : 0.24f * d;
                // Whole multiples of theta make the rim equal at 0 and 2π; a fractional multiple
                // would open a gap at the seam.
                var rim = 1f + 0.07f * MathF.Cos(5f * theta - a) + 0.12f * MathF.Sin(a + 3f * theta);
                // The sideways bend is multiplied by c, so it vanishes at the poles and each pole
                // row stays a single point.
                var position = new Vector3(0.5f * size.X * x * rim, size.Y * hp * lift, 0.5f * size.Z * (z * rim + 0.12f * c * MathF.Sin(a + 4f * x)));
                // Brightness follows height: the bottom pole gets about 0.1, and anything above
                // roughly 0.82 is fully lit.
                var s = Maths.Clamp01(0.85f * hp + 0.3f);
                var shade = 0.93f + 0.05f * MathF.Sin(a + 6f * x + 3f * z);
                parts.AddVertex(position, color: Scale(new Color(0.68f + 0.3f * s, 0.76f + 0.18f * s, 0.87f - 0.01f * s, 1f), shade));
            }
        }

        for (var row = 0; row < 16; row++)
        {
            for (var column = 0; column < 40; column++)
            {
                // The stride of 41 is the vertex count per row, so it must change with the column
                // count. Row 2, column 5 gives 87, with triangles (87, 88, 128) and (88, 129,
                // 128).
                var c = 41 * row + column;
                parts.AddTriangle(c, c + 1, c + 41);
                parts.AddTriangle(c + 1, c + 42, c + 41);
            }
        }

        var renderer = AddMesh("Cloud formation " + seed, parts, material);
        ConfigureCloudSurface(renderer);
        var transform = renderer.Transform;
        transform.SetParent(layer, worldPositionStays: false);
        transform.LocalPosition = p;
        transform.LocalRotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
        // Shrinks the passing formations and draws them toward the layer's vertical axis but keeps
        // their altitude: seed 9 moves from (400, 2300, 2200) to (40, 2300, 220), and its nominal
        // width drops from 1100 to 110. SpatialWorld applies to both seed ranges, as the "or"
        // belongs to the pattern.
        if (SpatialWorld && seed is (>= 8 and <= 14) or (>= 50 and <= 52))
        {
            transform.LocalScale = new Vector3(0.1f);
            transform.LocalPosition = new Vector3(0.1f * p.X, p.Y, 0.1f * p.Z);
        }

        clouds.Add(transform);
        cloudOrigins.Add(transform.Position);
        return renderer;
    }

    /// <summary>
    /// The caller owns the new material; store it in a field that DestroyStageMaterials releases.
    /// </summary>
    private Material StageMaterial(Material source, string name) => new(source) { Name = name, HideFlags = HideFlags.HideAndDontSave };

    private void BuildAltitudeStage()
    {
        // Assigned first because the layers below pass a null parent and therefore attach to this
        // object.
        altitudeStage = new GameObject(LowStageName, root!.Transform);
        upperCloudMaterial = StageMaterial(cloudMaterial ?? new Material(Shader.CloudName), "Mid atmosphere cloud blend");
        // Set before the deck material and the later stages' materials are made from this one, so
        // their source already carries the flag.
        upperCloudMaterial.SetFloat(FormationLightingId, 1f);
        deckCloudMaterial = StageMaterial(upperCloudMaterial, "Lower cloud deck blend");

        BuildTerrainRing("Outer relief - 32 km", 9000f, 16_000f, 16, TerrainSectors, terrainMaterial!);
        // Starts at 16 000, where the ring before it ends, so the two meet without a gap.
        BuildTerrainRing("Lateral flight outer coverage - 128 km", 16_000f, 64_000f, 32, TerrainSectors, terrainMaterial!);

        var passing = CreateCloudLayer("Mid - passing formations", null);
        Formation(passing, 8, -260f, 1600f, 1800f, 760f, 150f, 400f, -18f, upperCloudMaterial);
        Formation(passing, 9, 400f, 2300f, 2200f, 1100f, 160f, 480f, 12f, upperCloudMaterial);
        Formation(passing, 10, -350f, 3100f, 2200f, 900f, 190f, 500f, -12f, upperCloudMaterial);
        Formation(passing, 11, 550f, 3700f, 3000f, 1350f, 150f, 600f, 22f, upperCloudMaterial);
        Formation(passing, 12, -450f, 4400f, 2800f, 850f, 120f, 400f, -24f, upperCloudMaterial);
        Formation(passing, 13, 1200f, 4500f, -2200f, 1100f, 170f, 650f, 32f, upperCloudMaterial);
        Formation(passing, 14, -1400f, 3200f, -2000f, 850f, 160f, 450f, -32f, upperCloudMaterial);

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

    private void BuildHighAltitudeStage()
    {
        highAltitudeStage = new GameObject(HighStageName, root!.Transform);
        // Both materials come from upperCloudMaterial, so the low stage must have been built
        // already.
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

    private void BuildFinalAltitudeStage()
    {
        finalAltitudeStage = new GameObject(FinalStageName, root!.Transform);
        var stage = finalAltitudeStage.Transform;
        finalCloudMaterial = StageMaterial(upperCloudMaterial!, "Stratosphere distant cloud ocean");
        finalTerrainMaterial = StageMaterial(terrainMaterial!, "Stratosphere relief LOD");
        // Clouds and terrain share the projection flag and cull limits so that they are treated
        // alike at a distance. The ocean centres below lie at most 43 500 out, short of the 52 000
        // start.
        foreach (var material in (ReadOnlySpan<Material>)[finalCloudMaterial, finalTerrainMaterial])
        {
            material.SetFloat(DistantProjectionId, 1f);
            material.SetFloat(CullStartId, 52_000f);
            material.SetFloat(CullEndId, 65_000f);
        }

        finalTerrainMaterial.SetFloat(DetailId, 0f);
        finalTerrainMaterial.SetColor(TintId, new Color(0.77f, 0.85f, 0.91f, 1f));

        // Each copy reuses the mesh of its source, which must therefore outlive it. The scale
        // spreads and flattens it: a mesh point 1000 out and 100 high lands 3000 out and 65 high.
        // An entry that is not a MeshRenderer would make the cast throw.
        foreach (var terrain in distantTerrain)
        {
            var copy = new GameObject(DistantLodPrefix + terrain.GameObject.Name, stage);
            copy.Transform.LocalScale = new Vector3(3f, 0.65f, 3f);
            copy.AddComponent<MeshFilter>().SharedMesh = ((MeshRenderer)terrain).Mesh;
            var renderer = copy.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = finalTerrainMaterial;
            renderer.ShadowCasting = ShadowCastingMode.Off;
            renderer.ReceiveShadows = false;
            finalScenery.Add(renderer);
        }

        var ocean = CreateCloudLayer("Low - distant broken cloud ocean", stage);
        // Sixteen steps of 22.5° close a full circle, while the remainders vary distance, height
        // and size. For i = 5 the angle is 121.5°, the radius 30 500, the height 5950 and the size
        // (27 200, 1300, 17 800). Seeds 70 to 85 stay clear of the ranges with special lift or
        // spatial scaling.
        for (var i = 0; i < 16; i++)
        {
            var (sin, cos) = MathF.SinCos((22.5f * i + 9f) * MathF.PI / 180f);
            var radius = 24_000f + 6500f * (i % 4);
            var position = new Vector3(radius * sin, 5200f + 750f * (i % 4), radius * cos);
            var size = new Vector3(22_000f + 2600f * (i % 3), 1100f + 200f * (i % 4), 15_000f + 2800f * (i % 2));
            finalScenery.Add(BuildCloudFormation(ocean, 70 + i, position, size, 41f * i, finalCloudMaterial));
        }

        var cirrus = CreateCloudLayer("High - thin distant cirrus", stage);
        finalScenery.Add(Formation(cirrus, 90, -9500f, 11_000f, 22_000f, 13_500f, 95f, 2400f, -23f, finalCloudMaterial));
        finalScenery.Add(Formation(cirrus, 91, 11_500f, 12_500f, 30_000f, 17_000f, 70f, 2700f, 17f, finalCloudMaterial));
        finalScenery.Add(Formation(cirrus, 92, -7000f, 11_500f, -27_000f, 14_000f, 85f, 2300f, 39f, finalCloudMaterial));
    }

    private MeshRenderer Formation(Transform layer, int seed, float x, float y, float z, float width, float height, float depth, float yaw, Material material) =>
        BuildCloudFormation(layer, seed, new Vector3(x, y, z), new Vector3(width, height, depth), yaw, material);

    /// <summary>
    /// Releases only the materials made by the stage builders, not the cloudMaterial and
    /// terrainMaterial they came from. Clearing the fields afterwards keeps the null fallback in
    /// BuildCloud from choosing a destroyed material.
    /// </summary>
    private void DestroyStageMaterials()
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
    /// Only drops references and destroys no objects. The three index-matched lists are emptied
    /// together, so a rebuild starts again from index 0.
    /// </summary>
    private void ClearCloudState()
    {
        clouds.Clear();
        cloudRenderers.Clear();
        cloudOrigins.Clear();
        finalScenery.Clear();
        altitudeStage = null;
        highAltitudeStage = null;
        finalAltitudeStage = null;
        hillsideFade = null;
        horizonFade = null;
    }
}
