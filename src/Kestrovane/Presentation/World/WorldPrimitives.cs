using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Presentation;

/// <summary>
/// Mesh primitives the generated world's vegetation, rocks, props and clouds are merged from. Each appends
/// vertices with colours and triangles to a <see cref="MeshBuilder"/> owned by the caller; normals come from the
/// triangles once the mesh is built.
/// </summary>
internal static class WorldPrimitives
{
    /// <summary>How far a lobe's vertices reach beyond its nominal ellipsoid.</summary>
    internal const float MaximumLobeWobble = 1.12f;

    private static readonly Color Bark = new(0.12f, 0.085f, 0.05f, 1f);

    /// <summary>A wobbly ellipsoid: (rings + 1) × (sides + 1) vertices, rings × sides × 2 triangles, brighter on top.</summary>
    internal static void AddLobe(MeshBuilder mesh, Vector3 center, Vector3 size, Color color, int seed, int sides, int rings)
    {
        var first = mesh.VertexCount;
        for (var i = 0; i <= rings; i++)
        {
            var phi = MathF.PI * i / rings;
            var (sinPhi, cosPhi) = MathF.SinCos(phi);
            var shade = 0.65f + 0.55f * Maths.Clamp01((cosPhi + 1f) / 2f);
            var ringColor = Scale(color, shade);
            for (var j = 0; j <= sides; j++)
            {
                var theta = 2f * MathF.PI * j / sides;
                var (sinTheta, cosTheta) = MathF.SinCos(theta);
                var w = 1f + 0.12f * MathF.Sin(2f * phi + 3f * theta + seed);
                mesh.AddVertex(center + new Vector3(size.X * sinPhi * cosTheta * w, size.Y * cosPhi * w, size.Z * sinPhi * sinTheta * w), color: ringColor);
            }
        }

        for (var i = 0; i < rings; i++)
        {
            var r0 = first + i * (sides + 1);
            var r1 = r0 + sides + 1;
            for (var k = 0; k < sides; k++)
            {
                mesh.AddTriangle(r0 + k, r0 + k + 1, r1 + k);
                mesh.AddTriangle(r0 + k + 1, r1 + k + 1, r1 + k);
            }
        }
    }

    /// <summary>A six-sided tube from <paramref name="start"/> to <paramref name="end"/>, tapering between the radii.</summary>
    internal static void AddBranch(MeshBuilder mesh, Vector3 start, Vector3 end, float bottomRadius, float topRadius, Color bark)
    {
        var direction = end - start;
        var rotation = direction.LengthSquared() > 0f ? Rotations.FromToRotation(Vector3.UnitY, Vector3.Normalize(direction)) : Quaternion.Identity;
        var s = mesh.VertexCount;
        for (var ring = 0; ring < 2; ring++)
        {
            var (center, radius) = ring == 0 ? (start, bottomRadius) : (end, topRadius);
            for (var j = 0; j < 6; j++)
            {
                var (sin, cos) = MathF.SinCos(2f * MathF.PI * j / 6f);
                mesh.AddVertex(center + Vector3.Transform(new Vector3(cos, 0f, sin) * radius, rotation), color: Scale(bark, 0.9f + 0.025f * j));
            }
        }

        for (var i = 0; i < 6; i++)
        {
            var n = (i + 1) % 6;
            mesh.AddTriangle(s + i, s + i + 6, s + n);
            mesh.AddTriangle(s + n, s + i + 6, s + n + 6);
        }
    }

    /// <summary>An axis-aligned, flat-shaded box: four own vertices per face.</summary>
    internal static void AddUtilityBox(MeshBuilder mesh, Vector3 center, Vector3 halfExtents, Color tint)
    {
        ReadOnlySpan<int> faces = [0, 2, 3, 1, 4, 5, 7, 6, 0, 4, 6, 2, 1, 3, 7, 5, 2, 6, 7, 3, 0, 1, 5, 4];
        for (var f = 0; f < 6; f++)
        {
            var s = mesh.VertexCount;
            for (var c = 0; c < 4; c++)
            {
                var corner = faces[4 * f + c];
                var position = center + new Vector3(
                    (corner & 1) != 0 ? halfExtents.X : -halfExtents.X,
                    (corner & 2) != 0 ? halfExtents.Y : -halfExtents.Y,
                    (corner & 4) != 0 ? halfExtents.Z : -halfExtents.Z);
                mesh.AddVertex(position, color: tint);
            }

            mesh.AddQuad(s, s + 1, s + 2, s + 3);
        }
    }

    /// <summary>
    /// A leaning, half-buried boulder standing on <paramref name="foot"/>; its shape follows the seed, its lobe has
    /// <paramref name="sides"/> × <paramref name="rings"/> quads (fewer for a far view).
    /// </summary>
    internal static void AddRock(MeshBuilder mesh, Vector3 foot, float size, Color tint, int seed, int sides = 6, int rings = 3)
    {
        var factors = (seed & 3) switch
        {
            0 => new Vector3(1.25f, 0.38f, 0.85f),
            1 => new Vector3(0.8f, 0.9f, 0.75f),
            2 => new Vector3(1.35f, 0.58f, 0.65f),
            _ => new Vector3(0.95f, 0.65f, 1.1f),
        };
        var first = mesh.VertexCount;
        AddLobe(mesh, Vector3.Zero, size * factors, tint, seed, sides, rings);
        var q = Rotations.Euler(8f * MathF.Sin(seed), 137.5f * seed, 9f * MathF.Cos(seed));
        var lift = foot + Vector3.UnitY * (0.27f * factors.Y * size);
        var shear = 0.22f * MathF.Sin(2.1f * seed);
        foreach (ref var p in mesh.Positions[first..])
        {
            p = lift + Vector3.Transform(new Vector3(p.X + shear * p.Y, p.Y, p.Z), q);
        }
    }

    /// <summary>
    /// A tree of height about <paramref name="height"/> on <paramref name="foot"/>: a bent trunk, branches and a crown
    /// of leaf lobes; distant trees are coarser. The volumes it fills go into <paramref name="sight"/> when given.
    /// </summary>
    internal static void AddTree(
        MeshBuilder mesh, Vector3 foot, float height, Color leaf, int seed, bool distant, SightShapes? sight = null) =>
        AddTree(mesh, foot, height, leaf, seed, distant ? TreeDetail.Distant : TreeDetail.Near, sight);

    /// <summary>The same tree for a far view: one trunk and three coarse leaf lobes, about a third of a distant tree's triangles.</summary>
    internal static void AddFarTree(MeshBuilder mesh, Vector3 foot, float height, Color leaf, int seed) =>
        AddTree(mesh, foot, height, leaf, seed, TreeDetail.Far, null);

    private enum TreeDetail
    {
        Near,
        Distant,
        Far,
    }

    private static void AddTree(MeshBuilder mesh, Vector3 foot, float height, Color leaf, int seed, TreeDetail detail, SightShapes? sight)
    {
        var distant = detail != TreeDetail.Near;
        var variant = ((seed % 4) + 4) % 4;
        ReadOnlySpan<float> heightFactors = [0.9f, 1.12f, 1f, 1f];
        ReadOnlySpan<float> trunkFractions = [0.4f, 0.26f, 0.34f, 0.32f];
        ReadOnlySpan<float> spreads = [1.38f, 0.72f, 1.1f, 1.22f];
        ReadOnlySpan<float> verticalFactors = [0.85f, 1.18f, 1.08f, 1.08f];
        var h = height * heightFactors[variant];
        var spread = spreads[variant];
        var gamma = 2.39996f * seed;
        var lean = (variant == 3 ? 0.12f : 0.045f) * h * new Vector3(MathF.Cos(gamma), 0f, MathF.Sin(gamma));

        var p1 = foot + Vector3.UnitY * (trunkFractions[variant] * h) + lean / 2f;
        var p2 = foot + Vector3.UnitY * (0.79f * h) + lean;
        if (detail == TreeDetail.Far)
        {
            AddBranch(mesh, foot - 0.15f * Vector3.UnitY, p2, 0.037f * h, 0.007f * h, Bark);
            AddCrown(mesh, foot, h, lean, spread, variant, seed, crownLevels: 3, sides: 5, rings: 2, leaf, null, p1, branches: 0, verticalFactors[variant]);
            return;
        }

        var trunk = mesh.VertexCount;
        AddBranch(mesh, foot - 0.15f * Vector3.UnitY, p1, 0.037f * h, 0.023f * h, Bark);
        sight?.AddBox(mesh.Positions, trunk);
        trunk = mesh.VertexCount;
        AddBranch(mesh, p1, p2, 0.023f * h, 0.007f * h, Bark);
        sight?.AddBox(mesh.Positions, trunk);

        AddCrown(mesh, foot, h, lean, spread, variant, seed, distant ? 4 : 7, distant ? 6 : 8, distant ? 3 : 4, leaf, sight, p1, distant ? 2 : int.MaxValue, verticalFactors[variant]);
    }

    // The crown's leaf lobes, each with a branch from the trunk's fork for the first few.
    private static void AddCrown(
        MeshBuilder mesh, Vector3 foot, float h, Vector3 lean, float spread, int variant, int seed, int crownLevels, int sides, int rings,
        Color leaf, SightShapes? sight, Vector3 p1, int branches, float verticalFactor)
    {
        var crown = Color.LerpUnclamped(leaf, variant == 1 ? new Color(0.045f, 0.17f, 0.095f, 1f) : new Color(0.15f, 0.2f, 0.065f, 1f), 0.18f);
        var levels = crownLevels;
        for (var i = 0; i < levels; i++)
        {
            var j = (float)i / (levels - 1);
            float k, radial, spreadJ;
            if (variant == 1)
            {
                (k, radial, spreadJ) = (0.43f + 0.45f * j, 0.11f, j);
            }
            else
            {
                (k, radial, spreadJ) = (0.57f + 0.22f * j + 0.055f * MathF.Sin(2.1f * i + seed), 0.23f, 0.7f * j);
            }

            var gammaI = 2.39996f * (seed + i);
            var reach = h * spread * (1f - spreadJ) * radial;
            var point = foot + lean + new Vector3(reach * MathF.Cos(gammaI), h * k, reach * MathF.Sin(gammaI));
            if (i < branches)
            {
                var branch = mesh.VertexCount;
                AddBranch(mesh, p1, point, 0.018f * h, 0.005f * h, Bark);
                sight?.AddBox(mesh.Positions, branch);
            }

            var radius = h * (0.185f + 0.035f * MathF.Sin(1.7f * i + seed));
            if (variant == 1)
            {
                radius *= 1.2f - 0.6f * j;
            }

            var first = mesh.VertexCount;
            var semiAxes = new Vector3(spread * radius, radius * verticalFactor, spread * radius * 0.88f);
            AddLobe(mesh, point, semiAxes, Scale(crown, 0.84f + 0.32f * j), seed + i, sides, rings);
            foreach (ref var p in mesh.Positions[first..])
            {
                var d = p - point;
                var push = 1f + 0.12f * MathF.Sin(29f * d.X / h + seed) * MathF.Sin(23f * d.Z / h + i);
                p = point + d * push;
            }

            // The lobe's wobble and the leaf push each reach 12 % out.
            sight?.AddEllipsoid(point, semiAxes * (MaximumLobeWobble * MaximumLobeWobble));
        }
    }

    internal static Color Scale(Color color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A * factor);

    // The world's meshes carry colours only: normals follow from the triangles once built.
    internal static MeshBuilder NewParts() => new(MeshChannels.Colors);
}
