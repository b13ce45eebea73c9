using System.Buffers.Binary;
using System.Text;

namespace Kestrovane.Desktop;

/// <summary>
/// The game's icon, drawn by code: a white rocket with red nose and fins over a flame, on a transparent square.
/// The window takes its pixels; the PNG beside the executable (for the Linux .desktop entry) is the same picture.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    /// <summary>RGBA, rows top to bottom, <see cref="Size"/> × <see cref="Size"/>.</summary>
    public static byte[] Pixels()
    {
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var colour = ColourAt((x + 0.5f) / Size, (y + 0.5f) / Size);
                var i = ((y * Size) + x) * 4;
                pixels[i] = (byte)(colour >> 24);
                pixels[i + 1] = (byte)(colour >> 16);
                pixels[i + 2] = (byte)(colour >> 8);
                pixels[i + 3] = (byte)colour;
            }
        }

        return pixels;
    }

    /// <summary>The icon as a PNG file: uncompressed deflate blocks, so the bytes depend on nothing but the pixels.</summary>
    public static byte[] Png()
    {
        var pixels = Pixels();
        var raw = new byte[Size * ((Size * 4) + 1)];
        for (var y = 0; y < Size; y++)
        {
            Array.Copy(pixels, y * Size * 4, raw, (y * ((Size * 4) + 1)) + 1, Size * 4);
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", StoredZlib(raw));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static uint ColourAt(float u, float v)
    {
        const uint White = 0xF2F4F8FF, Red = 0xE0463CFF, Window = 0x2A6FDBFF, Flame = 0xFFB238FF, Clear = 0;
        var dx = MathF.Abs(u - 0.5f);
        if (v >= 0.18f && v < 0.72f && dx < 0.13f)
        {
            return (u - 0.5f) * (u - 0.5f) + ((v - 0.38f) * (v - 0.38f)) < 0.0036f ? Window : White;
        }

        // Nose: a cone from the body's top to the tip.
        if (v >= 0.04f && v < 0.18f && dx < 0.13f * (v - 0.04f) / 0.14f)
        {
            return Red;
        }

        // Fins: triangles beside the lower body.
        if (v >= 0.52f && v < 0.80f && dx >= 0.13f && dx < 0.13f + (0.14f * (v - 0.52f) / 0.28f))
        {
            return Red;
        }

        // Flame below the nozzle, narrowing downward.
        if (v >= 0.72f && v < 0.96f && dx < 0.09f * (0.96f - v) / 0.24f)
        {
            return Flame;
        }

        return Clear;
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        file.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        file.Write(word);
    }

    private static byte[] StoredZlib(byte[] data)
    {
        using var stream = new MemoryStream();
        stream.Write([0x78, 0x01]);
        for (var offset = 0; offset < data.Length || offset == 0; offset += 65535)
        {
            var length = Math.Min(65535, data.Length - offset);
            var last = offset + length >= data.Length;
            stream.WriteByte(last ? (byte)1 : (byte)0);
            stream.Write([(byte)length, (byte)(length >> 8), (byte)~length, (byte)(~length >> 8)]);
            stream.Write(data, offset, length);
            if (last)
            {
                break;
            }
        }

        uint a = 1, b = 0;
        foreach (var value in data)
        {
            a = (a + value) % 65521;
            b = (b + a) % 65521;
        }

        Span<byte> adler = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adler, (b << 16) | a);
        stream.Write(adler);
        return stream.ToArray();
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var value in data)
        {
            crc ^= value;
            for (var bit = 0; bit < 8; bit++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
