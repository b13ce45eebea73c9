using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.Numerics;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression.Ghost;

/// <summary>
/// A ghost track as bytes, little-endian: the magic "KVGT", a 16-bit version (<see cref="Version"/>), the tier, a
/// flags byte (bit 0: the fixed spatial world), units per metre, step seconds and maximum altitude (32-bit floats),
/// the pose count and the payload's length (32-bit ints), the payload, then the CRC-32 of everything before it.
/// The payload is deflated: per pose seven zig-zag varints, the position in 1/<see cref="PositionSteps"/> world
/// units and the rotation's four components (w made non-negative) in 1/<see cref="RotationSteps"/>, each the change
/// from the pose before (the first from zero). A 60 s flight takes a few tens of kilobytes at most.
/// </summary>
public static class GhostTrackFile
{
    public const ushort Version = 1;

    /// <summary>Position quantum: 1/1024 world unit (under a millimetre in the classic world).</summary>
    public const float PositionSteps = 1024f;

    public const float RotationSteps = 32767f;

    private const int HeaderLength = 28;
    private const int ChecksumLength = 4;
    private const int ValuesPerPose = 7;
    private static ReadOnlySpan<byte> Magic => "KVGT"u8;

    public static byte[] Write(GhostTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        var payload = Deflate(Encode(track));
        var bytes = new byte[HeaderLength + payload.Length + ChecksumLength];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        span[6] = (byte)track.Tier;
        span[7] = track.SpatialWorld ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteSingleLittleEndian(span[8..], track.UnitsPerMeter);
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], track.StepSeconds);
        BinaryPrimitives.WriteSingleLittleEndian(span[16..], track.MaximumAltitudeMeters);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], track.Count);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], payload.Length);
        payload.CopyTo(span[HeaderLength..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[^ChecksumLength..], Crc32.Of(span[..^ChecksumLength]));
        return bytes;
    }

    /// <summary>The track in <paramref name="bytes"/>; false with what is wrong when they are not one this game wrote.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out GhostTrack? track, [NotNullWhen(false)] out string? problem)
    {
        track = null;
        if (bytes.Length < HeaderLength + ChecksumLength || !bytes[..4].SequenceEqual(Magic))
        {
            problem = "it is not a ghost track";
            return false;
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version)
        {
            problem = $"it is of version {version}, this game reads version {Version}";
            return false;
        }

        if (Crc32.Of(bytes[..^ChecksumLength]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[^ChecksumLength..]))
        {
            problem = "its checksum does not match (damaged or cut short)";
            return false;
        }

        var tier = bytes[6];
        var units = BinaryPrimitives.ReadSingleLittleEndian(bytes[8..]);
        var step = BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]);
        var maximum = BinaryPrimitives.ReadSingleLittleEndian(bytes[16..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes[20..]);
        var payloadLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]);
        if (tier > (byte)RocketTier.MK5 || bytes[7] > 1 || !(units > 0f) || !float.IsFinite(units) || !(step > 0f) || !float.IsFinite(step) ||
            !float.IsFinite(maximum) || count <= 0 || count > GhostPoseBuffer.MaximumPoses || payloadLength != bytes.Length - HeaderLength - ChecksumLength)
        {
            problem = "its header is not one this game writes";
            return false;
        }

        if (!TryDecode(bytes.Slice(HeaderLength, payloadLength), count, out var poses))
        {
            problem = "its poses cannot be read";
            return false;
        }

        track = new GhostTrack((RocketTier)tier, bytes[7] == 1, units, step, maximum, poses);
        problem = null;
        return true;
    }

    private static byte[] Encode(GhostTrack track)
    {
        using var stream = new MemoryStream(track.Count * ValuesPerPose * 2);
        Span<long> previous = stackalloc long[ValuesPerPose];
        Span<long> current = stackalloc long[ValuesPerPose];
        for (var i = 0; i < track.Count; i++)
        {
            Quantise(track[i], current);
            for (var v = 0; v < ValuesPerPose; v++)
            {
                WriteVarint(stream, ZigZag(current[v] - previous[v]));
            }

            current.CopyTo(previous);
        }

        return stream.ToArray();
    }

    private static bool TryDecode(ReadOnlySpan<byte> payload, int count, [NotNullWhen(true)] out GhostPose[]? poses)
    {
        poses = null;
        byte[] raw;
        try
        {
            using var input = new MemoryStream(payload.ToArray());
            using var inflate = new DeflateStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();

            // At most ten bytes a value: anything longer is not ours, and reading stops there.
            var limit = (long)count * ValuesPerPose * 10;
            var buffer = new byte[8192];
            int read;
            while ((read = inflate.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, read);
                if (output.Length > limit)
                {
                    return false;
                }
            }

            raw = output.ToArray();
        }
        catch (InvalidDataException)
        {
            return false;
        }

        var decoded = new GhostPose[count];
        Span<long> values = stackalloc long[ValuesPerPose];
        var at = 0;
        for (var i = 0; i < count; i++)
        {
            for (var v = 0; v < ValuesPerPose; v++)
            {
                if (!TryReadVarint(raw, ref at, out var delta))
                {
                    return false;
                }

                values[v] += UnZigZag(delta);
            }

            decoded[i] = Dequantise(values);
        }

        if (at != raw.Length)
        {
            return false;
        }

        poses = decoded;
        return true;
    }

    private static void Quantise(in GhostPose pose, Span<long> values)
    {
        values[0] = Steps(pose.Position.X, PositionSteps);
        values[1] = Steps(pose.Position.Y, PositionSteps);
        values[2] = Steps(pose.Position.Z, PositionSteps);

        // q and -q turn alike; one sign keeps the changes small.
        var q = Quaternion.Normalize(pose.Rotation);
        if (q.W < 0f)
        {
            q = Quaternion.Negate(q);
        }

        values[3] = Steps(q.X, RotationSteps);
        values[4] = Steps(q.Y, RotationSteps);
        values[5] = Steps(q.Z, RotationSteps);
        values[6] = Steps(q.W, RotationSteps);
    }

    private static GhostPose Dequantise(ReadOnlySpan<long> values)
    {
        var position = new Vector3(values[0] / PositionSteps, values[1] / PositionSteps, values[2] / PositionSteps);
        var rotation = new Quaternion(values[3] / RotationSteps, values[4] / RotationSteps, values[5] / RotationSteps, values[6] / RotationSteps);
        var length = rotation.Length();
        return new GhostPose(position, length > 1e-6f && float.IsFinite(length) ? Quaternion.Normalize(rotation) : Quaternion.Identity);
    }

    // A value beyond what a flight reaches (a runaway) is held at the end of the range rather than wrapped.
    private static long Steps(float value, float steps) =>
        float.IsFinite(value) ? (long)Math.Clamp(MathF.Round(value * steps), -1e15f, 1e15f) : 0L;

    private static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));

    private static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);

    private static void WriteVarint(Stream stream, ulong value)
    {
        while (value >= 0x80)
        {
            stream.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        stream.WriteByte((byte)value);
    }

    private static bool TryReadVarint(byte[] bytes, ref int at, out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= bytes.Length)
            {
                return false;
            }

            var b = bytes[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return true;
            }
        }

        return false;
    }

    private static byte[] Deflate(byte[] raw)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(raw);
        }

        return output.ToArray();
    }
}
