namespace Kestrovane.Engine.Rendering;

/// <summary>Cuts a triangle list into chunks of at most a given number of vertices, keeping every triangle whole.</summary>
public static class MeshSplitter
{
    /// <summary>The most vertices 16-bit indices can address.</summary>
    public const int MaxVerticesPerChunk = 65535;

    /// <summary>
    /// Splits <paramref name="indices"/> (triangles over <paramref name="vertexCount"/> vertices) into chunks
    /// of at most <paramref name="maxVertices"/> vertices each. Triangle order is kept; vertices shared
    /// across a cut are duplicated into both chunks. Each chunk holds only the vertices its triangles use.
    /// </summary>
    public static List<MeshChunk> Split(ReadOnlySpan<int> indices, int vertexCount, int maxVertices = MaxVerticesPerChunk)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var chunks = new List<MeshChunk>();
        if (indices.Length == 0)
        {
            return chunks;
        }

        if (vertexCount <= maxVertices)
        {
            chunks.Add(Compact(indices, vertexCount));
            return chunks;
        }

        var local = new int[vertexCount];
        Array.Fill(local, -1);
        var sources = new List<int>(maxVertices);
        var chunkIndices = new List<ushort>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var needed = (local[a] < 0 ? 1 : 0) + (local[b] < 0 && b != a ? 1 : 0) + (local[c] < 0 && c != a && c != b ? 1 : 0);
            if (sources.Count + needed > maxVertices)
            {
                Flush(chunks, sources, chunkIndices, local);
            }

            for (var k = 0; k < 3; k++)
            {
                var source = indices[t + k];
                if (local[source] < 0)
                {
                    local[source] = sources.Count;
                    sources.Add(source);
                }

                chunkIndices.Add((ushort)local[source]);
            }
        }

        Flush(chunks, sources, chunkIndices, local);
        return chunks;
    }

    /// <summary>
    /// One chunk of the vertices the triangles use, in their source order: a cell cut out of a large mesh
    /// indexes a few of its vertices, and uploading all of them for every cell multiplied the mesh's memory.
    /// </summary>
    private static MeshChunk Compact(ReadOnlySpan<int> indices, int vertexCount)
    {
        var local = new int[vertexCount];
        foreach (var index in indices)
        {
            local[index] = 1;
        }

        var used = 0;
        for (var v = 0; v < vertexCount; v++)
        {
            if (local[v] != 0)
            {
                local[v] = used++;
            }
            else
            {
                local[v] = -1;
            }
        }

        var sources = new int[used];
        for (var v = 0; v < vertexCount; v++)
        {
            if (local[v] >= 0)
            {
                sources[local[v]] = v;
            }
        }

        var small = new ushort[indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            small[i] = (ushort)local[indices[i]];
        }

        return new MeshChunk(sources, small);
    }

    private static void Flush(List<MeshChunk> chunks, List<int> sources, List<ushort> chunkIndices, int[] local)
    {
        if (chunkIndices.Count == 0)
        {
            return;
        }

        chunks.Add(new MeshChunk(sources.ToArray(), chunkIndices.ToArray()));
        foreach (var source in sources)
        {
            local[source] = -1;
        }

        sources.Clear();
        chunkIndices.Clear();
    }
}
