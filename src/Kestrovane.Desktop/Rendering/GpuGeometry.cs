/*
 * Turns vertex streams and integer triangle indices into raylib meshes on the GPU. Cut works on
 * the CPU alone: it takes chunks from MeshSplitter and copies out the vertices each one uses. The
 * public Upload passes each resulting piece to the private overload, which fills native buffers
 * and sends them to the GPU. Whoever holds the returned list must later give it to Unload, and
 * uploading and unloading both need the window's GL context.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Raylib_cs;
using Color = Kestrovane.Engine.Rendering.Color;
using RlMesh = Raylib_cs.Mesh;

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
        foreach (var piece in Cut(positions, normals, colors, uvs, indices))
        {
            pieces.Add(Upload(piece));
        }

        return pieces;
    }

    /// <summary>
    /// The pieces <see cref="Upload(ReadOnlySpan{Vector3}, ReadOnlySpan{Vector3}, ReadOnlySpan{Color}, ReadOnlySpan{Vector2}, ReadOnlySpan{int})"/>
    /// sends: each with only the vertices its triangles use.
    /// </summary>
    public static List<GeometryPiece> Cut(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Color> colors,
        ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<int> indices)
    {
        var pieces = new List<GeometryPiece>();
        // A stream counts only if it matches the positions in length; otherwise it is ignored
        // whole, so 100 positions with 99 normals get 100 up normals and no read below runs past
        // the end.
        var hasNormals = normals.Length == positions.Length;
        var hasColors = colors.Length == positions.Length;
        var hasUvs = uvs.Length == positions.Length;
        foreach (var chunk in MeshSplitter.Split(indices, positions.Length))
        {
            var sources = chunk.SourceVertices;
            var outPositions = new Vector3[sources.Length];
            var outNormals = new Vector3[sources.Length];
            var outColors = new byte[sources.Length * 4];
            var outUvs = new Vector2[sources.Length];
            for (var i = 0; i < sources.Length; i++)
            {
                // Output vertex i comes from source vertex s: with sources [7, 2], vertex 0 copies
                // positions[7].
                var s = sources[i];
                outPositions[i] = positions[s];
                outNormals[i] = hasNormals ? normals[s] : Vector3.UnitY;
                outUvs[i] = hasUvs ? uvs[s] : Vector2.Zero;
                Color32 c = hasColors ? colors[s] : Color.White;
                // Four bytes per vertex, so vertex 2 fills bytes 8 to 11.
                outColors[i * 4] = c.R;
                outColors[i * 4 + 1] = c.G;
                outColors[i * 4 + 2] = c.B;
                outColors[i * 4 + 3] = c.A;
            }

            pieces.Add(new GeometryPiece(outPositions, outNormals, outColors, outUvs, chunk.Indices));
        }

        return pieces;
    }

    public static void Unload(List<RlMesh> pieces)
    {
        foreach (var piece in pieces)
        {
            Raylib.UnloadMesh(piece);
        }

        // Emptying the list makes a second Unload of it do nothing instead of freeing the same
        // meshes twice.
        pieces.Clear();
    }

    private static RlMesh Upload(GeometryPiece piece)
    {
        // The Alloc calls size their buffers from these counts, so the counts must be set first.
        var mesh = new RlMesh(piece.Positions.Length, piece.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        piece.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        piece.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        piece.Colors.CopyTo(mesh.ColorsAs<byte>());
        piece.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        piece.Indices.CopyTo(mesh.IndicesAs<ushort>());
        // Passed by ref because raylib writes the buffer ids into the struct; copies made
        // afterwards carry them. False asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
