using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Desktop.Rendering;

/// <summary>Engine meshes uploaded once per <see cref="Mesh.Version"/>; destroyed meshes are released on the next sweep.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, GpuLodMesh> paired = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = [];

    public int Count => uploaded.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version)
        {
            return gpu;
        }

        // Null on a first request; otherwise the outdated copy, freed here because its dictionary
        // entry is overwritten below.
        gpu?.Unload();
        var subMeshes = new List<Raylib_cs.Mesh>[mesh.SubMeshCount];
        var pieceBounds = new List<Bounds>[mesh.SubMeshCount];
        for (var i = 0; i < subMeshes.Length; i++)
        {
            subMeshes[i] = [];
            pieceBounds[i] = [];
            foreach (var (indices, bounds) in SpatialCells.Split(mesh.VertexData, mesh.IndexData(i), mesh.Bounds))
            {
                var pieces = GpuGeometry.Upload(mesh.VertexData, mesh.NormalData, mesh.ColorData, mesh.UvData, indices);
                subMeshes[i].AddRange(pieces);
                // One cell may upload as several pieces, so its bounds are repeated to keep both
                // lists index-aligned: a cell giving 3 pieces adds 3 equal bounds.
                pieceBounds[i].AddRange(Enumerable.Repeat(bounds, pieces.Count));
            }
        }

        gpu = new GpuMesh(mesh.Version, subMeshes, pieceBounds);
        uploaded[mesh] = gpu;
        return gpu;
    }

    /// <summary>A mesh cut into cells together with its far mesh, uploaded once per version of the two.</summary>
    public GpuLodMesh GetPair(Mesh near, Mesh far)
    {
        if (paired.TryGetValue(near, out var gpu) && gpu.IsCurrent(near, far))
        {
            return gpu;
        }

        gpu?.Unload();
        gpu = new GpuLodMesh(near, far);
        paired[near] = gpu;
        return gpu;
    }

    /// <summary>Releases the GPU copies of meshes that were destroyed.</summary>
    public void Sweep()
    {
        foreach (var pair in uploaded)
        {
            if (pair.Key.IsDestroyed)
            {
                stale.Add(pair.Key);
            }
        }

        foreach (var mesh in stale)
        {
            uploaded[mesh].Unload();
            uploaded.Remove(mesh);
        }

        stale.Clear();
        foreach (var pair in paired)
        {
            if (pair.Key.IsDestroyed || pair.Value.Far.IsDestroyed)
            {
                stale.Add(pair.Key);
            }
        }

        foreach (var mesh in stale)
        {
            paired[mesh].Unload();
            paired.Remove(mesh);
        }

        stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in uploaded.Values)
        {
            gpu.Unload();
        }

        foreach (var gpu in paired.Values)
        {
            gpu.Unload();
        }

        uploaded.Clear();
        paired.Clear();
    }
}
