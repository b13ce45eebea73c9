using System.Numerics;
using System.Runtime.InteropServices;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.UI;

/// <summary>
/// The mesh builder a graphic fills when it is rebuilt: vertices and triangles (three indices each). Its
/// lists are kept between builds, so rebuilding a mesh of the same size allocates nothing.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> vertices = [];
    private readonly List<int> indices = [];

    public int CurrentVertCount => vertices.Count;

    public int CurrentIndexCount => indices.Count;

    public int TriangleCount => indices.Count / 3;

    public ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(vertices);

    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(indices);

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => vertices.Add(vertex);

    public void AddTriangle(int index0, int index1, int index2)
    {
        indices.Add(index0);
        indices.Add(index1);
        indices.Add(index2);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => vertices[index] = vertex;

    /// <summary>Copies the current mesh into the given lists (cleared first), for effects that re-emit it.</summary>
    internal void CopyTo(List<UIVertex> vertexCopy, List<int> indexCopy)
    {
        vertexCopy.Clear();
        vertexCopy.AddRange(vertices);
        indexCopy.Clear();
        indexCopy.AddRange(indices);
    }
}
