using System.Buffers.Binary;
using System.Text;

namespace Kestrovane.Recording;

/// <summary>Reads the little-endian values of a recording; reading past its end is a <see cref="RecordingFormatException"/>.</summary>
internal ref struct RecordingReader
{
    private readonly ReadOnlySpan<byte> bytes;

    // Names the part being read in the faults ("its frames"), or null for the recording as a whole.
    private readonly string? within;

    public RecordingReader(ReadOnlySpan<byte> bytes)
        : this(bytes, 0, null)
    {
    }

    /// <summary>Reads on from <paramref name="position"/>; <paramref name="part"/> names what the bytes hold in a fault.</summary>
    public RecordingReader(ReadOnlySpan<byte> bytes, int position, string? part)
    {
        this.bytes = bytes;
        within = part;
        Position = position;
    }

    public int Position { get; private set; }

    public readonly bool AtEnd => Position == bytes.Length;

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        _ => throw new RecordingFormatException("a flag is neither 0 nor 1"),
    };

    public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public uint VarUInt()
    {
        uint value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return value;
            }
        }

        throw new RecordingFormatException(within is null ? "a number runs on past five bytes" : $"a number in {within} runs on past five bytes");
    }

    /// <summary>A count no larger than <paramref name="maximum"/>.</summary>
    public int Count(int maximum)
    {
        var value = VarUInt();
        return value <= (uint)maximum ? (int)value : throw new RecordingFormatException($"a count of {value} is more than {maximum}");
    }

    public string String()
    {
        var length = Count(bytes.Length - Position);
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(length));
        }
        catch (DecoderFallbackException e)
        {
            throw new RecordingFormatException("a text is not valid UTF-8", e);
        }
    }

    public ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > bytes.Length - Position)
        {
            throw new RecordingFormatException(within is null ? "it ends early" : $"{within} end early");
        }

        var part = bytes.Slice(Position, count);
        Position += count;
        return part;
    }
}
