/*
 * Turns the eligible static mesh renderers into world-space batches that can be drawn without
 * their own transforms. Update filters the list it is given, folds what it finds into a signature
 * and calls Rebuild only when that differs from the last one. Rebuild frees the old batches, sorts
 * the eligible renderers' submeshes into Builders, then uploads the non-empty ones through
 * GpuGeometry. The merged renderers are kept in a set that Contains queries, so a caller can tell
 * whether a renderer is already covered by a batch.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Color = Kestrovane.Engine.Rendering.Color;
using Material = Kestrovane.Engine.Rendering.Material;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// Merges opaque static renderers that share a material (and layer, and a coarse world cell, so culling
/// still works) into few meshes. The merge is rebuilt only when a member's pose, mesh, materials or
/// overrides change, or the set of static renderers does.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Edge of the world cells that keep one merged mesh from spanning everything.</summary>
    public const float CellSize = 200f;

    private readonly List<StaticBatch> batches = [];
    private readonly HashSet<Renderer> members = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> eligible = [];
    private long signature = long.MinValue;

    /// <summary>
    /// The live list, emptied and refilled in place by a rebuild, so its batches and their pieces
    /// are valid only until the next one.
    /// </summary>
    public List<StaticBatch> Batches => batches;

    public int Rebuilds { get; private set; }

    public bool Contains(Renderer renderer) => members.Contains(renderer);

    public void Update(List<Renderer> renderers)
    {
        eligible.Clear();
        var hash = new HashCode();
        foreach (var renderer in renderers)
        {
            if (renderer is MeshRenderer { IsStatic: true } meshRenderer && IsEligible(meshRenderer))
            {
                eligible.Add(meshRenderer);
                var mesh = meshRenderer.Mesh!;
                hash.Add(meshRenderer.InstanceId);
                hash.Add(meshRenderer.Transform.Version);
                hash.Add(meshRenderer.Version);
                hash.Add(meshRenderer.GameObject.Layer);
                hash.Add(mesh.InstanceId);
                hash.Add(mesh.Version);
            }
        }

        // Hash in the upper half, eligible count in the lower; the uint cast keeps sign bits out
        // of the hash. A hash of 5 with 3 renderers gives 5 × 2^32 + 3. HashCode depends on order,
        // so reordering the same renderers also causes a rebuild.
        var current = ((long)hash.ToHashCode() << 32) | (uint)eligible.Count;
        if (current == signature)
        {
            return;
        }

        signature = current;
        Rebuild();
    }

    public void Dispose()
    {
        foreach (var batch in batches)
        {
            GpuGeometry.Unload(batch.Pieces);
        }

        batches.Clear();
        members.Clear();
    }

    /// <summary>
    /// One unsuitable material keeps the whole renderer out, because membership is recorded per
    /// renderer, not per submesh.
    /// </summary>
    private static bool IsEligible(MeshRenderer renderer)
    {
        // A renderer with a far mesh changes what it draws with the camera's distance, so it stays out of the merge.
        if (renderer.Mesh is null || renderer.FarMesh is not null || renderer.HasPropertyBlock || renderer.ShadowCasting == ShadowCastingMode.ShadowsOnly)
        {
            return false;
        }

        var materials = renderer.SharedMaterialsView;
        if (materials.Length == 0)
        {
            return false;
        }

        foreach (var material in materials)
        {
            if (material is null || material.IsDestroyed || material.IsTransparent)
            {
                return false;
            }
        }

        return true;
    }

    private void Rebuild()
    {
        // Unloads the previous pieces and clears batches and members, but leaves eligible alone,
        // since the loop below reads it.
        Dispose();
        Rebuilds++;
        var groups = new Dictionary<(Material, int, int, int, int), Builder>();
        foreach (var renderer in eligible)
        {
            var mesh = renderer.Mesh!;
            var materials = renderer.SharedMaterialsView;
            var center = renderer.Bounds.Center;
            // Floor rather than a plain cast, which would fold both sides of zero into one cell: x
            // = -10 gives -1, x = 250 gives 1. The centre decides, so a large renderer may
            // overhang its cell.
            var cell = (X: (int)MathF.Floor(center.X / CellSize), Y: (int)MathF.Floor(center.Y / CellSize), Z: (int)MathF.Floor(center.Z / CellSize));
            var localToWorld = renderer.Transform.LocalToWorldMatrix;
            // The inverse transpose keeps normals perpendicular to their surfaces under uneven
            // scale; a matrix that can't be inverted, such as one with a zero scale, is used as it
            // is.
            var normalMatrix = Matrix4x4.Invert(localToWorld, out var inverse) ? Matrix4x4.Transpose(inverse) : localToWorld;
            for (var i = 0; i < materials.Length; i++)
            {
                var key = (materials[i]!, renderer.GameObject.Layer, cell.X, cell.Y, cell.Z);
                if (!groups.TryGetValue(key, out var builder))
                {
                    builder = new Builder();
                    groups[key] = builder;
                }

                // Materials beyond the last submesh draw that submesh again: three materials on
                // two submeshes use 0, 1, 1.
                builder.Add(mesh, Math.Min(i, mesh.SubMeshCount - 1), localToWorld, normalMatrix);
            }

            members.Add(renderer);
        }

        foreach (var ((material, layer, _, _, _), builder) in groups)
        {
            if (builder.Indices.Count == 0)
            {
                continue;
            }

            var pieces = GpuGeometry.Upload(
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(builder.Positions),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(builder.Normals),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(builder.Colors),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(builder.Uvs),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(builder.Indices));
            batches.Add(new StaticBatch(material, layer, builder.Bounds, pieces));
        }
    }

    /// <summary>
    /// Positions, normals, colours and UVs run in parallel, one entry per vertex, because a single
    /// index addresses all four.
    /// </summary>
    private sealed class Builder
    {
        public List<Vector3> Positions { get; } = [];

        public List<Vector3> Normals { get; } = [];

        public List<Color> Colors { get; } = [];

        public List<Vector2> Uvs { get; } = [];

        public List<int> Indices { get; } = [];

        public Bounds Bounds { get; private set; }

        /// <summary>
        /// Appends all the mesh's vertices, even those the chosen submesh doesn't use, so its
        /// indices need only a constant shift.
        /// </summary>
        public void Add(Mesh mesh, int subMesh, Matrix4x4 localToWorld, Matrix4x4 normalMatrix)
        {
            var start = Positions.Count;
            var positions = mesh.VertexData;
            var normals = mesh.NormalData;
            var colors = mesh.ColorData;
            var uvs = mesh.UvData;
            var bounds = Bounds;
            for (var v = 0; v < positions.Length; v++)
            {
                var world = Vector3.Transform(positions[v], localToWorld);
                Positions.Add(world);
                // The first vertex starts the box; growing the default one would wrongly take in
                // the world origin.
                if (start == 0 && v == 0)
                {
                    bounds = new Bounds(world, Vector3.Zero);
                }
                else
                {
                    bounds.Encapsulate(world);
                }

                var normal = normals.Length == positions.Length ? Vector3.TransformNormal(normals[v], normalMatrix) : Vector3.UnitY;
                // Normalizing a zero-length normal would give NaN, so up stands in.
                Normals.Add(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY);
                Colors.Add(colors.Length == positions.Length ? colors[v] : Color.White);
                Uvs.Add(uvs.Length == positions.Length ? uvs[v] : Vector2.Zero);
            }

            Bounds = bounds;
            foreach (var index in mesh.IndexData(subMesh))
            {
                // With 24 vertices already merged, this mesh's index 0 becomes 24.
                Indices.Add(start + index);
            }
        }
    }
}
