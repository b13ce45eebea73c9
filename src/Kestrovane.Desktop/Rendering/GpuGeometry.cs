/*
 * Copies engine vertex streams into raylib meshes and sends them to the GPU, one mesh per chunk
 * that MeshSplitter yields. Each chunk names the source vertices it uses and carries its own
 * indices, so the streams are gathered through that list instead of copied whole. The caller keeps
 * the returned list and releases it through Unload; both methods need raylib's window, and with it
 * the GL context, to be open.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Color = Kestrovane.Engine.Rendering.Color;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Kestrovane.Desktop.Rendering;

/// <summary>Uploads vertex lists as raylib meshes, split into pieces that 16-bit indices can address.</summary>
internal static class GpuGeometry
{
    /// <summary>Uploads the triangles <paramref name="indices"/> of the given vertex streams; missing streams get defaults (up normals, white, zero UV).</summary>
    public static List<RlMesh> Upload(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Color> colors,
        ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<int> indices)
    {
        var pieces = new List<RlMesh>();
        foreach (var chunk in MeshSplitter.Split(indices, positions.Length))
        {
            var sources = chunk.SourceVertices;
            var mesh = new RlMesh(sources.Length, chunk.Indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var outPositions = mesh.VerticesAs<Vector3>();
            var outNormals = mesh.NormalsAs<Vector3>();
            var outColors = mesh.ColorsAs<byte>();
            var outUvs = mesh.TexCoordsAs<Vector2>();
            // A stream counts as present only when it has exactly one entry per position; any
            // other length falls back to the default for the whole mesh.
            var hasNormals = normals.Length == positions.Length;
            var hasColors = colors.Length == positions.Length;
            var hasUvs = uvs.Length == positions.Length;
            for (var i = 0; i < sources.Length; i++)
            {
                var s = sources[i];
                outPositions[i] = positions[s];
                outNormals[i] = hasNormals ? normals[s] : Vector3.UnitY;
                outUvs[i] = hasUvs ? uvs[s] : Vector2.Zero;
                // Colours become four bytes per vertex, so vertex 2 fills bytes 8 to 11.
                Color32 c = hasColors ? colors[s] : Color.White;
                outColors[i * 4] = c.R;
                outColors[i * 4 + 1] = c.G;
                outColors[i * 4 + 2] = c.B;
                outColors[i * 4 + 3] = c.A;
            }

            chunk.Indices.CopyTo(mesh.IndicesAs<ushort>());
            // The mesh is a struct and the upload writes its buffer ids into it, so it joins the
            // list only afterwards; a copy taken earlier would lack them.
            Raylib.UploadMesh(ref mesh, false);
            pieces.Add(mesh);
        }

        return pieces;
    }

    /// <summary>
    /// Clearing the list after freeing leaves a second call with nothing to free twice.
    /// </summary>
    public static void Unload(List<RlMesh> pieces)
    {
        foreach (var piece in pieces)
        {
            Raylib.UnloadMesh(piece);
        }

        pieces.Clear();
    }
}
