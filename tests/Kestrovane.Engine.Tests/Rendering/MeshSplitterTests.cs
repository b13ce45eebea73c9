/*
 * Checks that MeshSplitter.Split cuts an index list into chunks within a vertex limit without
 * losing or reordering triangles. Grid makes the input, and the tests map each chunk's local
 * indices back through SourceVertices, then compare the joined result with the source indices.
 */
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Tests.Rendering;

public class MeshSplitterTests
{
    /// <summary>A grid of quads over (n + 1)² vertices, two triangles per cell.</summary>
    private static int[] Grid(int n)
    {
        var indices = new List<int>();
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Rows are n + 1 vertices apart. For n = 3, x = 1, y = 1, a is 5 and the cell's
                // triangles are 5, 9, 10 and 5, 10, 6.
                var a = y * (n + 1) + x;
                indices.AddRange([a, a + n + 1, a + n + 2, a, a + n + 2, a + 1]);
            }
        }

        return indices.ToArray();
    }

    [Theory]
    [InlineData(300, 65535)]  // 90,601 vertices: more than 16-bit indices reach
    [InlineData(20, 100)]     // many small chunks
    public void EveryTriangleSurvivesInOrderAndNoChunkIsTooBig(int cells, int maxVertices)
    {
        var indices = Grid(cells);
        var vertexCount = (cells + 1) * (cells + 1);

        var chunks = MeshSplitter.Split(indices, vertexCount, maxVertices);

        Assert.True(chunks.Count > 1);
        var rebuilt = new List<int>();
        foreach (var chunk in chunks)
        {
            Assert.InRange(chunk.SourceVertices.Length, 3, maxVertices);
            // Within a chunk a source vertex appears once, however many triangles share it.
            Assert.Equal(chunk.SourceVertices.Length, chunk.SourceVertices.Distinct().Count());
            foreach (var index in chunk.Indices)
            {
                rebuilt.Add(chunk.SourceVertices[index]);
            }
        }

        Assert.Equal(indices, rebuilt);
    }

    [Fact]
    public void ASmallMeshIsOneChunkWithTheSameIndices()
    {
        var indices = Grid(3);

        var chunks = MeshSplitter.Split(indices, 16);

        var chunk = Assert.Single(chunks);
        // The vertices keep their source order; by first use they would start 0, 4, 5, 1.
        Assert.Equal(Enumerable.Range(0, 16), chunk.SourceVertices);
        Assert.Equal(indices, chunk.Indices.Select(i => (int)i));
    }

    [Theory]
    [InlineData(65535)]  // one chunk
    [InlineData(40)]     // several chunks
    public void APartOfAMeshGetsOnlyTheVerticesItsTrianglesUse(int maxVertices)
    {
        // The last row of a 10 × 10 grid: 22 of its 121 vertices.
        var part = Grid(10)[^60..];

        // The 60 indices are 10 cells of 6, while 121 still counts the whole grid's vertices.
        var chunks = MeshSplitter.Split(part, 121, maxVertices);

        var rebuilt = new List<int>();
        foreach (var chunk in chunks)
        {
            var used = chunk.Indices.Select(i => chunk.SourceVertices[i]).ToHashSet();
            Assert.Equal(used.Order(), chunk.SourceVertices.Order());
            rebuilt.AddRange(chunk.Indices.Select(i => chunk.SourceVertices[i]));
        }

        Assert.Equal(part, rebuilt);
        // Neighbouring cells share two vertices, and one held by two chunks would count twice, so
        // 22 means each is held once.
        Assert.Equal(22, chunks.Sum(c => c.SourceVertices.Length));
    }
}
