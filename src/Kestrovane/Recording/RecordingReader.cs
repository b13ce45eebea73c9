using System.Buffers.Binary;
using System.Text;

namespace Kestrovane.Recording;

/// <summary>Reads the little-endian values of a recording; reading past its end is a <see cref="RecordingFormatException"/>.</summary>
internal ref struct RecordingReader(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> bytes = bytes;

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

        throw new RecordingFormatException("a number runs on past five bytes");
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
            throw new RecordingFormatException("it ends early");
        }

        var part = bytes.Slice(Position, count);
        Position += count;
        return part;
    }
}
