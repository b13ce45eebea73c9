using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;
using static Kestrovane.Presentation.WorldPrimitives;

namespace Kestrovane.Presentation;

/// <summary>
/// Every cloud of the generated world: the single clouds over the launch area and the formations the altitude
/// stages lay out, built with soft normals; per frame they drift, fade out toward the ceiling and draw back to front.
/// </summary>
internal sealed class WorldClouds
{
    /// <summary>Every cloud is off above this visual altitude, metres.</summary>
    public const float Ceiling = 22_000f;

    private static readonly int StageVisibilityId = Shader.PropertyToId("_StageVisibility");

    private readonly GeneratedMeshes meshes;
    private readonly List<Transform> clouds = [];
    private readonly List<Renderer> cloudRenderers = [];
    private readonly List<Vector3> cloudOrigins = [];
    private readonly MaterialPropertyBlock cloudFade = new();

    /// <summary>The clouds' meshes are made in <paramref name="meshes"/>.</summary>
    public WorldClouds(GeneratedMeshes meshes) => this.meshes = meshes;

    /// <summary>Every cloud and formation, in creation order.</summary>
    public IReadOnlyList<Transform> Clouds => clouds;

    /// <summary>Their renderers, in the same order.</summary>
    public IReadOnlyList<Renderer> Renderers => cloudRenderers;

    private static bool SpatialWorld => Application.IsPlaying && FlightWorldScale.Enabled;

    /// <summary>The eleven single clouds over the launch area, drawn with <paramref name="material"/>.</summary>
    public void BuildSingles(Material? material)
    {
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
            BuildCloud(seed, position, width, material);
        }
    }

    private MeshRenderer BuildCloud(int seed, Vector3 p, float widthScale, Material? material)
    {
        var w = (180f + 55f * (seed % 4)) * widthScale;
        var ground = float.NegativeInfinity;
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                ground = MathF.Max(ground, WorldTerrain.Height(p.X + w * i, p.Z + w * j));
            }
        }

        var y = MathF.Max(p.Y, ground + 0.4f * w + 120f);
        var a = Maths.Clamp01(seed % 4 / 3f);
        var color = new Color(0.82f + 0.12f * a, 0.88f + 0.03f * a, 0.95f - 0.1f * a, 1f);
        var parts = NewParts();
        AddLobe(parts, Vector3.Zero, new Vector3(0.65f * w, w * (0.19f + 0.045f * (seed % 3)), 0.32f * w), color, seed, 28, 12);
        foreach (ref var q in parts.Positions)
        {
            var yb = q.Y * (0.88f + 0.1f * MathF.Sin(9f * q.X / w + 1.3f * seed) + 0.04f * MathF.Cos(12f * q.Z / w + seed));
            var xb = q.X + (0.25f + 0.15f * MathF.Sin(seed)) * yb;
            var zb = q.Z * (0.9f + 0.2f * MathF.Sin(4f * xb / w + seed));
            q = new Vector3(xb, yb, zb);
        }

        var renderer = meshes.Add("Cloud depth " + seed, parts, material);
        ConfigureCloudSurface(renderer);
        var transform = renderer.Transform;
        transform.LocalPosition = new Vector3(p.X, y, p.Z);
        transform.LocalRotation = Rotations.AngleAxis(37f * seed, Vector3.UnitY);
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
        var divisor = new Vector3(MathF.Max(extents.X * extents.X, 1f), MathF.Max(extents.Y * extents.Y, 1f), MathF.Max(extents.Z * extents.Z, 1f));
        var radial = (vertex - centre) / divisor;
        if (radial.LengthSquared() <= 0f)
        {
            return normal;
        }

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
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            uv[i] = new Vector2((v.X - c.X) / MathF.Max(e.X, 1f), (v.Z - c.Z) / MathF.Max(e.Z, 1f));
            normals[i] = RoundedNormal(normals[i], v, c, e);
        }

        mesh.SetUVs(uv);
        mesh.SetNormals(normals);
        cloudRenderers.Add(renderer);
    }

    /// <summary>A cloud formation of <paramref name="size"/> (world units) at <paramref name="p"/> in <paramref name="layer"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public MeshRenderer BuildFormation(Transform layer, int seed, Vector3 p, Vector3 size, float yaw, Material? material)
    {
        var a = 1.73f * seed;
        Span<float> weight = stackalloc float[4];
        Span<float> cz = stackalloc float[4];
        Span<float> sigma = stackalloc float[4];
        ReadOnlySpan<float> cx = [0.72f, 0.25f, -0.22f, -0.69f];
        for (var k = 0; k < 4; k++)
        {
            weight[k] = 0.45f + 0.15f * MathF.Sin(a + k);
            cz[k] = 0.3f * MathF.Sin(a + 2f * k);
            sigma[k] = 0.23f + 0.04f * ((seed + k) % 3);
        }

        var lift = seed is >= 20 and <= 29 ? 2.3f : 1.65f;
        var parts = NewParts();
        for (var row = 0; row <= 16; row++)
        {
            var (c, d) = MathF.SinCos(row * MathF.PI / 16f);
            for (var i = 0; i <= 40; i++)
            {
                var theta = 2f * MathF.PI * i / 40f;
                var (sin, cos) = MathF.SinCos(theta);
                float x = c * cos, z = c * sin;
                var sum = 0f;
                for (var k = 0; k < 4; k++)
                {
                    var dx = (x + cx[k]) / sigma[k];
                    var dz = (z - cz[k]) / 0.65f;
                    sum += weight[k] * MathF.Exp(-dx * dx - dz * dz);
                }

                var hp = d >= 0f ? d * (0.3f + sum) : 0.24f * d;
                var rim = 1f + 0.07f * MathF.Cos(5f * theta - a) + 0.12f * MathF.Sin(a + 3f * theta);
                var position = new Vector3(0.5f * size.X * x * rim, size.Y * hp * lift, 0.5f * size.Z * (z * rim + 0.12f * c * MathF.Sin(a + 4f * x)));
                var s = Maths.Clamp01(0.85f * hp + 0.3f);
                var shade = 0.93f + 0.05f * MathF.Sin(a + 6f * x + 3f * z);
                parts.AddVertex(position, color: Scale(new Color(0.68f + 0.3f * s, 0.76f + 0.18f * s, 0.87f - 0.01f * s, 1f), shade));
            }
        }

        for (var row = 0; row < 16; row++)
        {
            for (var column = 0; column < 40; column++)
            {
                var c = 41 * row + column;
                parts.AddTriangle(c, c + 1, c + 41);
                parts.AddTriangle(c + 1, c + 42, c + 41);
            }
        }

        var renderer = meshes.Add("Cloud formation " + seed, parts, material);
        ConfigureCloudSurface(renderer);
        var transform = renderer.Transform;
        transform.SetParent(layer, worldPositionStays: false);
        transform.LocalPosition = p;
        transform.LocalRotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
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
    /// Drifts every cloud about its origin shifted by <paramref name="offset"/>, fades them all out between 20 km and
    /// the ceiling of <paramref name="visualAltitude"/> (metres), and orders them back to front for <paramref name="viewCamera"/>.
    /// </summary>
    public void Update(Vector3 offset, float visualAltitude, Camera? viewCamera)
    {
        var time = Application.IsPlaying ? Time.GameTime : 0f;
        var v = 1f - Maths.SmoothRange(20_000f, Ceiling, visualAltitude);
        var camera = viewCamera.IsAlive() ? viewCamera!.Transform : null;
        var eye = camera?.Position ?? Vector3.Zero;
        var forward = camera?.Forward ?? Vector3.UnitZ;
        for (var i = 0; i < clouds.Count; i++)
        {
            var renderer = cloudRenderers[i];
            var shared = renderer.SharedMaterial;
            cloudFade.SetFloat(StageVisibilityId, v * (shared is null ? 0f : shared.GetFloat(StageVisibilityId)));
            renderer.SetPropertyBlock(cloudFade);
            renderer.Enabled = v > 0f;

            var cloud = clouds[i];
            var lambda = cloud.LocalScale.X;
            var position = cloudOrigins[i] + offset + new Vector3(28f * lambda * MathF.Sin(0.012f * time + i), 0f, 12f * lambda * MathF.Sin(0.008f * time + i));
            cloud.Position = position;
            renderer.SortingOrder = CloudSortingOrder(Vector3.Dot(position - eye, forward));
        }
    }

    /// <summary>Transparent draw order of a cloud at view depth <paramref name="depth"/>: nearer clouds get higher orders and draw later.</summary>
    public static int CloudSortingOrder(float depth) => -1 - (int)Maths.Clamp(MathF.Round(depth / 10f, MidpointRounding.ToEven), 0f, 32_000f);

    public void Clear()
    {
        clouds.Clear();
        cloudRenderers.Clear();
        cloudOrigins.Clear();
    }
}
