namespace Kestrovane.Recording;

/// <summary>
/// An append-only byte buffer grown in large chunks, so appending a frame never allocates except when a chunk
/// fills (every few minutes of flight).
/// </summary>
internal sealed class FrameChunks
{
    public const int ChunkBytes = 64 * 1024;

    private readonly List<byte[]> full = [];
    private byte[] chunk = new byte[ChunkBytes];
    private int used;

    public int Length => full.Count * ChunkBytes + used;

    public void Add(byte value)
    {
        if (used == chunk.Length)
        {
            full.Add(chunk);
            chunk = new byte[ChunkBytes];
            used = 0;
        }

        chunk[used++] = value;
    }

    public void AddUInt32(uint value)
    {
        Add((byte)value);
        Add((byte)(value >> 8));
        Add((byte)(value >> 16));
        Add((byte)(value >> 24));
    }

    public void AddFloat(float value) => AddUInt32(BitConverter.SingleToUInt32Bits(value));

    public void AddVarUInt(uint value)
    {
        while (value >= 0x80)
        {
            Add((byte)(value | 0x80));
            value >>= 7;
        }

        Add((byte)value);
    }

    /// <summary>Everything added so far, in one array.</summary>
    public byte[] ToArray()
    {
        var bytes = new byte[Length];
        var at = 0;
        foreach (var part in full)
        {
            part.CopyTo(bytes, at);
            at += part.Length;
        }

        Array.Copy(chunk, 0, bytes, at, used);
        return bytes;
    }
}
