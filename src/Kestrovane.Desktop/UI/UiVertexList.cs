/*
 * Gathers vertices in one array that both adding methods enlarge through Reserve before they
 * write; clearing or truncating only lowers the count, so the next fill reuses the same storage.
 */
using System.Runtime.InteropServices;

namespace Kestrovane.Desktop.UI;

/// <summary>A growable run of <see cref="UiBatchVertex"/> values that allocates only when it grows.</summary>
internal sealed class UiVertexList
{
    private UiBatchVertex[] items;

    public UiVertexList(int capacity = 256)
    {
        items = new UiBatchVertex[Math.Max(1, capacity)];
    }

    public int Count { get; private set; }

    /// <summary>
    /// A view of the current array, not a copy: once an add grows the list, a span taken earlier
    /// still points at the old array.
    /// </summary>
    public Span<UiBatchVertex> Span => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in UiBatchVertex vertex)
    {
        Reserve(1);
        items[Count++] = vertex;
    }

    public void AddRange(ReadOnlySpan<UiBatchVertex> vertices)
    {
        Reserve(vertices.Length);
        vertices.CopyTo(items.AsSpan(Count));
        Count += vertices.Length;
    }

    /// <summary>Keeps the first <paramref name="count"/> vertices.</summary>
    public void Truncate(int count) => Count = Math.Min(Count, count);

    public ReadOnlySpan<byte> Bytes => MemoryMarshal.AsBytes(Span);

    private void Reserve(int extra)
    {
        if (Count + extra > items.Length)
        {
            // Doubling keeps single adds cheap, and a larger range wins: 4096 full slots plus 6000
            // more give 10096, not 8192.
            Array.Resize(ref items, Math.Max(Count + extra, items.Length * 2));
        }
    }
}
