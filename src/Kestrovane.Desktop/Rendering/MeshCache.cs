using Kestrovane.Engine.Rendering;

namespace Kestrovane.Desktop.Rendering;

/// <summary>Engine meshes uploaded once per <see cref="Mesh.Version"/>; destroyed meshes are released on the next sweep.</summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = [];

    public int Count => uploaded.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var gpu) && gpu.Version == mesh.Version)
        {
            return gpu;
        }

        gpu?.Unload();
        var subMeshes = new List<Raylib_cs.Mesh>[mesh.SubMeshCount];
        for (var i = 0; i < subMeshes.Length; i++)
        {
            subMeshes[i] = GpuGeometry.Upload(mesh.VertexData, mesh.NormalData, mesh.ColorData, mesh.UvData, mesh.IndexData(i));
        }

        gpu = new GpuMesh(mesh.Version, subMeshes);
        uploaded[mesh] = gpu;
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
    }

    public void Dispose()
    {
        foreach (var gpu in uploaded.Values)
        {
            gpu.Unload();
        }

        uploaded.Clear();
    }
}
