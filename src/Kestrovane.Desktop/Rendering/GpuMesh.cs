using RlMesh = Raylib_cs.Mesh;

namespace Kestrovane.Desktop.Rendering;

/// <summary>A mesh as uploaded: per sub-mesh, the pieces to draw, and the version they were built from.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(int version, List<RlMesh>[] subMeshes)
    {
        Version = version;
        SubMeshes = subMeshes;
    }

    public int Version { get; }

    public List<RlMesh>[] SubMeshes { get; }

    public void Unload()
    {
        foreach (var pieces in SubMeshes)
        {
            GpuGeometry.Unload(pieces);
        }
    }
}
