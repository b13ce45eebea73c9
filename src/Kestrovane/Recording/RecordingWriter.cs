/*
 * Builds a recording's bytes in one growing buffer, with fixed-width values going through Reserve
 * and the rest appended directly. Nothing marks a value's type or place, so RecordingReader must
 * read them back in the order written.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Kestrovane.Recording;

/// <summary>Writes the little-endian values of a recording file; used once per flight, not per frame.</summary>
internal sealed class RecordingWriter
{
    private readonly ArrayBufferWriter<byte> buffer = new(4096);

    public int Length => buffer.WrittenCount;

    public ReadOnlySpan<byte> Written => buffer.WrittenSpan;

    public void Byte(byte value) => buffer.Write([value]);

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void UInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);

    public void UInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void Float(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void Double(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>
    /// Seven bits to a byte, low bits first, with the top bit set on all but the last: 300 becomes
    /// AC 02.
    /// </summary>
    public void VarUInt(uint value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }

        Byte((byte)value);
    }

    public void String(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        // The length counts UTF-8 bytes, not characters: "é" is written as 2.
        VarUInt((uint)bytes.Length);
        buffer.Write(bytes);
    }

    public void Bytes(ReadOnlySpan<byte> bytes) => buffer.Write(bytes);

    private Span<byte> Reserve(int count)
    {
        // GetSpan may return more than asked, hence the slice.
        var span = buffer.GetSpan(count)[..count];
        buffer.Advance(count);
        return span;
    }
}
