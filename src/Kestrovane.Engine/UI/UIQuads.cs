/*
 * Appends a flat, axis-aligned rectangle to a mesh as four corner vertices of one colour and two
 * triangles that share a diagonal.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.UI;

internal static class UIQuads
{
    /// <summary>Adds a quad (two triangles) with UVs spanning <paramref name="uv"/>.</summary>
    public static void Add(VertexHelper vertexHelper, float xMin, float yMin, float xMax, float yMax, Color color, Rect uv)
    {
        Color32 c = color;
        // Read before adding vertices, because indices count from the mesh's start: with 4
        // vertices present, the triangles are 4, 5, 6 and 6, 7, 4.
        var start = vertexHelper.CurrentVertCount;
        vertexHelper.AddVert(new Vector3(xMin, yMin, 0f), c, new Vector2(uv.XMin, uv.YMin));
        vertexHelper.AddVert(new Vector3(xMin, yMax, 0f), c, new Vector2(uv.XMin, uv.YMax));
        vertexHelper.AddVert(new Vector3(xMax, yMax, 0f), c, new Vector2(uv.XMax, uv.YMax));
        vertexHelper.AddVert(new Vector3(xMax, yMin, 0f), c, new Vector2(uv.XMax, uv.YMin));
        vertexHelper.AddTriangle(start, start + 1, start + 2);
        vertexHelper.AddTriangle(start + 2, start + 3, start);
    }
}
