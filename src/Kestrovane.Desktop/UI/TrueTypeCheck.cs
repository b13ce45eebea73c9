using System.Buffers.Binary;

namespace Kestrovane.Desktop.UI;

/// <summary>
/// Whether bytes are a whole TrueType font before they reach Raylib: its font reader trusts the file's table
/// directory, so a cut-short or foreign file would make it read past the data and take the game down.
/// </summary>
internal static class TrueTypeCheck
{
    private const int HeaderBytes = 12;
    private const int RecordBytes = 16;

    // The tables Raylib's reader needs to find a glyph, measure it and draw its outline.
    private static readonly string[] requiredTables = ["cmap", "head", "hhea", "hmtx", "loca", "glyf"];

    /// <summary>What is wrong with <paramref name="data"/> as a font, or null when its tables are all there and inside it.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderBytes || BinaryPrimitives.ReadUInt32BigEndian(data) is not (0x00010000 or 0x74727565))
        {
            return "is not a TrueType font";
        }

        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (HeaderBytes + (long)tableCount * RecordBytes > data.Length)
        {
            return "is cut short (its table directory runs past the end)";
        }

        var missing = new List<string>(requiredTables);
        for (var i = 0; i < tableCount; i++)
        {
            var record = data.Slice(HeaderBytes + i * RecordBytes, RecordBytes);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            if ((long)offset + length > data.Length)
            {
                return $"is cut short (its \"{tag}\" table runs past the end)";
            }

            missing.Remove(tag);
        }

        return missing.Count == 0 ? null : $"is not a usable TrueType font (no \"{missing[0]}\" table)";
    }
}
