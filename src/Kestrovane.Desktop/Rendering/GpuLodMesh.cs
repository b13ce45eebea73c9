using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// A mesh and its far mesh as uploaded together, cut on one grid: per sub-mesh, each cell's near and far pieces
/// and a local box holding both, so a cell draws whichever its distance calls for and never both.
/// </summary>
internal sealed class GpuLodMesh
{
    public GpuLodMesh(Mesh near, Mesh far)
    {
        Far = far;
        NearVersion = near.Version;
        FarVersion = far.Version;
        var count = Math.Max(near.SubMeshCount, far.SubMeshCount);
        Cells = new List<Cell>[count];
        for (var i = 0; i < count; i++)
        {
            Cells[i] = [];
            var nearIndices = i < near.SubMeshCount ? near.IndexData(i) : [];
            var farIndices = i < far.SubMeshCount ? far.IndexData(i) : [];
            foreach (var (nearPart, farPart, bounds) in SpatialCells.SplitPair(near.VertexData, nearIndices, near.Bounds, far.VertexData, farIndices, far.Bounds))
            {
                Cells[i].Add(new Cell(bounds, Upload(near, nearPart), Upload(far, farPart)));
            }
        }
    }

    /// <summary>The far mesh this was built with: a renderer that changes it needs a new upload.</summary>
    public Mesh Far { get; }

    public int NearVersion { get; }

    public int FarVersion { get; }

    public List<Cell>[] Cells { get; }

    public bool IsCurrent(Mesh near, Mesh far) => ReferenceEquals(far, Far) && near.Version == NearVersion && far.Version == FarVersion;

    public void Unload()
    {
        foreach (var cells in Cells)
        {
            foreach (var cell in cells)
            {
                GpuGeometry.Unload(cell.Near);
                GpuGeometry.Unload(cell.Far);
            }
        }
    }

    private static List<RlMesh> Upload(Mesh mesh, int[] indices) =>
        indices.Length == 0 ? [] : GpuGeometry.Upload(mesh.VertexData, mesh.NormalData, mesh.ColorData, mesh.UvData, indices);

    /// <summary>One cell: its local box, and the pieces of the mesh and of the far mesh whose triangles centre in it.</summary>
    internal sealed record Cell(Bounds Bounds, List<RlMesh> Near, List<RlMesh> Far);
}
