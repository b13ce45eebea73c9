using Kestrovane.Engine.Mathematics;
using RlMesh = Raylib_cs.Mesh;

namespace Kestrovane.Desktop.Rendering;

/// <summary>A mesh as uploaded: per sub-mesh, the pieces to draw with their local bounds, and the version they were built from.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(int version, List<RlMesh>[] subMeshes, List<Bounds>[] pieceBounds)
    {
        Version = version;
        SubMeshes = subMeshes;
        PieceBounds = pieceBounds;
    }

    public int Version { get; }

    public List<RlMesh>[] SubMeshes { get; }

    /// <summary>Local bounds of each piece, parallel to <see cref="SubMeshes"/>; pieces of a large mesh cover one cell each.</summary>
    public List<Bounds>[] PieceBounds { get; }

    public void Unload()
    {
        foreach (var pieces in SubMeshes)
        {
            GpuGeometry.Unload(pieces);
        }
    }
}
