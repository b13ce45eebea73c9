using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using static Kestrovane.Presentation.WorldPrimitives;
using static Kestrovane.Presentation.WorldTerrain;

namespace Kestrovane.Presentation;

/// <summary>
/// Dressing the generated terrain: shrubs and trees round the pad, rock clusters, hillside groves and outcrops,
/// and the utility cabinets. Feet stand on the drawn (faceted) surface; every volume drawn goes into
/// <see cref="Sight"/>.
/// </summary>
internal sealed class WorldDressing
{
    public const int VegetationSeed = 714;
    public const int GroundDetailSeed = 1927;

    /// <summary>Half-width of the cleared strip along the track from the pad (x = 0.22 z), world units.</summary>
    public const float TrackClearance = 6f;

    public const float RockTrackClearance = 8f;
    public const float RockAxisClearance = 14f;

    private const int Batches = 8;

    // Far meshes: shrubs and trees turn coarse where a part this big (world units) covers less than this much
    // of the view's height (about 130 m from the camera), the hillside groves' trees and outcrops likewise (about 500 m).
    private const float ShrubPartSize = 4f;
    private const float GrovePartSize = 15f;
    private const float FarScreenHeight = 0.03f;

    private readonly GeneratedMeshes meshes;
    private readonly List<Renderer> vegetation = [];
    private readonly List<Renderer> hillsideDetails = [];
    private readonly List<RockCluster> rockClusters = [];
    private readonly SightShapes sightShapes = new();

    /// <summary>The dressing's meshes are made in <paramref name="meshes"/>.</summary>
    public WorldDressing(GeneratedMeshes meshes) => this.meshes = meshes;

    /// <summary>The shrub, tree and rock-cluster batches near the pad, culled by distance.</summary>
    public IReadOnlyList<Renderer> Vegetation => vegetation;

    /// <summary>The hillside groves and outcrops, faded out by the lowest altitude stage.</summary>
    public IReadOnlyList<Renderer> HillsideDetails => hillsideDetails;

    /// <summary>The rock clusters of the current world, by creation order.</summary>
    public IReadOnlyList<RockCluster> RockClusters => rockClusters;

    /// <summary>The volumes of everything the dressing drew, in the world's local space.</summary>
    public SightShapes Sight => sightShapes;

    /// <summary>The local distance from (x, z) to the track line x = 0.22 z, measured along x as the masks do.</summary>
    public static float TrackOffset(float x, float z) => MathF.Abs(x - 0.22f * z);

    /// <summary>A shrub or tree of the launch area: where its foot stands, its size and leaf colour.</summary>
    public readonly record struct Planting(int Batch, int Candidate, Vector3 Foot, float Radius, float Size, Color Leaf, bool IsTree);

    /// <summary>A rock cluster's centre on the terrain, by batch and index.</summary>
    public readonly record struct RockCluster(int Batch, int Index, Vector3 Centre);

    // Random draws, in order, per candidate: angle, radius, size, colour — all four drawn even for skipped candidates.
    /// <summary>The shrubs and trees of the launch area, in the order they are built.</summary>
    public static List<Planting> PlanVegetation()
    {
        var random = new SeededRandom(VegetationSeed);
        var plan = new List<Planting>(700);
        for (var b = 0; b < Batches; b++)
        {
            for (var i = 0; i < 125; i++)
            {
                var (r1, r2, r3, r4) = (random.Value, random.Value, random.Value, random.Value);
                var radius = 13f + 210f * r2;
                var (sin, cos) = MathF.SinCos((b + r1) * MathF.PI / 4f);
                float x = radius * cos, z = radius * sin;
                if (TrackOffset(x, z) < TrackClearance || P(0.035f * x + 8f, 0.035f * z + 12f) < 0.38f)
                {
                    continue;
                }

                var isTree = i % 4 == 0 && radius > 32f;
                if (!isTree && i % 6 == 1 && radius < 100f)
                {
                    continue;
                }

                var young = new Color(0.018f + 0.072f * r4, 0.145f + 0.165f * r4, 0.028f + 0.017f * r4, 1f);
                var leaf = Color.LerpUnclamped(young, new Color(0.12f, 0.31f, 0.055f, 1f), Maths.Clamp01(0.22f * P(0.018f * x + 5f, 0.018f * z + 3f)));
                plan.Add(new Planting(b, i, new Vector3(x, DecorationHeight(x, z), z), radius, 0.55f + 0.85f * r3, leaf, isTree));
            }
        }

        return plan;
    }

    public void BuildVegetation(Material? vegetationMaterial)
    {
        var plan = PlanVegetation();
        var parts = NewParts();
        var far = NewParts();
        var next = 0;
        for (var b = 0; b < Batches; b++)
        {
            parts.Clear();
            far.Clear();
            for (; next < plan.Count && plan[next].Batch == b; next++)
            {
                var (_, i, foot, _, size, leaf, isTree) = plan[next];
                if (isTree)
                {
                    AddTree(parts, foot, 5.5f * size, leaf, i + 127 * b, distant: false, sightShapes);
                    AddTree(far, foot, 5.5f * size, leaf, i + 127 * b, distant: true);
                    continue;
                }

                for (var k = 0; k < 3; k++)
                {
                    var (s, c) = MathF.SinCos(2.4f * k + i);
                    var center = new Vector3(foot.X + 0.48f * size * c, foot.Y + size * (0.55f + 0.15f * k), foot.Z + 0.48f * size * s);
                    var semiAxes = new Vector3(size, 0.55f * size, 0.8f * size);
                    AddLobe(parts, center, semiAxes, leaf, i + k, 7, 4);
                    AddLobe(far, center, semiAxes, leaf, i + k, 5, 2);
                    sightShapes.AddEllipsoid(center, semiAxes * MaximumLobeWobble);
                }
            }

            var renderer = meshes.Add("Shrubs and small trees " + b, parts, vegetationMaterial);
            meshes.AddFar(renderer, far, ShrubPartSize, FarScreenHeight);
            vegetation.Add(renderer);
        }
    }

    // Random draws, in order: per rock cluster its distance (clusters 3 … 11 only) and angle, then per rock of a
    // kept cluster its size and tint; per grove its position (two draws), item count, and per item its angle,
    // distance, then tree height and colour, then per rock size and tint. Skipped clusters and groves draw no more.
    public void BuildGroundDetails(Material? vegetationMaterial, Material? terrainMaterial)
    {
        var random = new SeededRandom(GroundDetailSeed);
        var parts = NewParts();
        for (var b = 0; b < Batches; b++)
        {
            parts.Clear();
            for (var i = 0; i < 12; i++)
            {
                var distance = i < 3 ? 22f + 12f * i : 70f + 190f * random.Value;
                var (sin, cos) = MathF.SinCos((b + random.Value) * MathF.PI / 4f);
                float x = distance * cos, z = distance * sin;
                if (MathF.Abs(z) < RockAxisClearance || TrackOffset(x, z) < RockTrackClearance)
                {
                    continue;
                }

                rockClusters.Add(new RockCluster(b, i, new Vector3(x, DecorationHeight(x, z), z)));

                for (var k = 0; k < 3; k++)
                {
                    var (s, c) = MathF.SinCos(1.7f * i + 2.4f * k);
                    var reach = 1.2f + 1.4f * k;
                    float rx = x + reach * c, rz = z + reach * s;
                    var size = k == 0 ? 1.1f + 0.9f * random.Value : 0.35f + 0.6f * random.Value;
                    var r = random.Value;
                    var tint = new Color(0.17f + 0.19f * r, 0.18f + 0.14f * r, 0.16f + 0.09f * r, 1f);
                    var first = parts.VertexCount;
                    AddRock(parts, new Vector3(rx, DecorationHeight(rx, rz), rz), size, tint, 7 * i + k + 31 * b);
                    sightShapes.AddBox(parts.Positions, first);
                }
            }

            vegetation.Add(meshes.Add("Rock clusters " + b, parts, vegetationMaterial));
        }

        var far = NewParts();
        for (var b = 0; b < Batches; b++)
        {
            parts.Clear();
            far.Clear();
            for (var k = 0; k < 12; k++)
            {
                float u = random.Value, w = random.Value;
                var (gx, gz) = b switch
                {
                    1 => (40f + 330f * u, 300f + 1400f * w),
                    2 => (-50f - 360f * u, 420f + 1450f * w),
                    _ => GrovePoint(b, u, w),
                };
                if (MathF.Abs(gz) < 100f)
                {
                    continue;
                }

                var items = 8 + random.Next(9);
                for (var i = 0; i < items; i++)
                {
                    var (s, c) = MathF.SinCos(2f * MathF.PI * random.Value);
                    var reach = MathF.Sqrt(random.Value) * (i == items - 1 ? 100f : 32f + 18f * (k % 3));
                    float x = gx + reach * c, z = gz + 0.7f * reach * s;
                    var h = Height(x, z);
                    var slope = new Vector2(Height(x + 4f, z) - h, Height(x, z + 4f) - h).Length() / 4f;
                    var foot = DecorationHeight(x, z);
                    if (slope < 0.68f && foot < 720f)
                    {
                        var treeHeight = 10f + 12f * random.Value;
                        var r = random.Value;
                        var leaf = new Color(0.025f + 0.065f * r, 0.155f + 0.135f * r, 0.035f + 0.025f * r, 1f);
                        AddTree(parts, new Vector3(x, foot, z), treeHeight, leaf, 233 * b + 19 * k + i, distant: true, sightShapes);
                        AddFarTree(far, new Vector3(x, foot, z), treeHeight, leaf, 233 * b + 19 * k + i);
                    }

                    if (i % 4 == 0 || (i % 2 == 0 && slope >= 0.65f))
                    {
                        for (var q = 0; q < 3; q++)
                        {
                            var (rs, rc) = MathF.SinCos(1.3f * i + 2.4f * q);
                            float rx = x + (8f + 3f * q) * rc, rz = z + (8f + 3f * q) * rs;
                            var size = q == 0 ? 3.2f + 3.6f * random.Value : 0.7f + 1.5f * random.Value;
                            var r = random.Value;
                            var tint = new Color(0.19f + 0.15f * r, 0.205f + 0.11f * r, 0.18f + 0.085f * r, 1f);
                            var first = parts.VertexCount;
                            var rockFoot = new Vector3(rx, DecorationHeight(rx, rz), rz);
                            AddRock(parts, rockFoot, size, tint, q + 31 * b + 7 * i);
                            AddRock(far, rockFoot, size, tint, q + 31 * b + 7 * i, sides: 4, rings: 2);
                            sightShapes.AddBox(parts.Positions, first);
                        }
                    }
                }
            }

            var renderer = meshes.Add("Hillside groves and stone outcrops " + b, parts, terrainMaterial);
            meshes.AddFar(renderer, far, GrovePartSize, FarScreenHeight);
            hillsideDetails.Add(renderer);
        }
    }

    private static (float X, float Z) GrovePoint(int batch, float u, float w)
    {
        var (sin, cos) = MathF.SinCos((batch + 0.15f + 0.7f * u) * MathF.PI / 4f);
        var distance = 260f + 2300f * w;
        return (distance * cos, distance * sin);
    }

    public void BuildLaunchUtilities(Material? terrainMaterial)
    {
        var parts = NewParts();
        ReadOnlySpan<Vector2> sites = [new(-6.5f, 16f), new(6.8f, 18f)];
        foreach (var site in sites)
        {
            float x = site.X, z = site.Y, y = DecorationHeight(x, z);
            AddUtilityBox(parts, new Vector3(x, y + 0.06f, z), new Vector3(1.3f, 0.06f, 0.85f), new Color(0.24f, 0.25f, 0.23f, 1f));
            AddUtilityBox(parts, new Vector3(x, y + 0.65f, z), new Vector3(0.95f, 0.53f, 0.6f), new Color(0.22f, 0.29f, 0.29f, 1f));
            AddUtilityBox(parts, new Vector3(x, y + 0.88f, z - 0.62f), new Vector3(0.75f, 0.06f, 0.025f), new Color(0.48f, 0.4f, 0.18f, 1f));
            if (x < 0f)
            {
                var mastColor = new Color(0.28f, 0.3f, 0.29f, 1f);
                AddBranch(parts, new Vector3(x, y + 1.18f, z), new Vector3(x, y + 2.35f, z), 0.045f, 0.025f, mastColor);
                AddLobe(parts, new Vector3(x, y + 2.35f, z), new Vector3(0.35f, 0.08f, 0.18f), new Color(0.35f, 0.38f, 0.36f, 1f), 0, 6, 3);
            }
        }

        meshes.Add("Launch utility cabinets and low antenna", parts, terrainMaterial);
    }

    /// <summary>Draws only the vegetation nearer than <paramref name="distance"/> to <paramref name="eye"/> (world units).</summary>
    public void Cull(Vector3 eye, float distance)
    {
        foreach (var renderer in vegetation)
        {
            renderer.Enabled = Vector3.Distance(eye, renderer.Bounds.Center) < distance;
        }
    }

    public void Clear()
    {
        vegetation.Clear();
        hillsideDetails.Clear();
        rockClusters.Clear();
        sightShapes.Clear();
    }

    private static float P(float x, float y) => GradientNoise.Sample(x, y);
}
