using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kestrovane.Engine.Storage;

/// <summary>
/// The preference file's text:
/// <c>{ "version": 1, "entries": { "key": { "kind": "int" | "float" | "string", "value": … } } }</c>.
/// Finite floats are written in their shortest round-trip form; NaN and the infinities, which JSON numbers
/// cannot hold, are written as a name plus their exact bits.
/// </summary>
internal static class PreferenceFileFormat
{
    public const int Version = 1;

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // Keys and strings stay readable (non-ASCII text is not turned into \u escapes).
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static byte[] Write(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("entries");
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                WriteValue(writer, values[key]);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses a whole file; any fault in it throws <see cref="FormatException"/> or <see cref="JsonException"/>.</summary>
    public static Dictionary<string, PreferenceValue> Read(ReadOnlyMemory<byte> utf8)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (utf8.Span.StartsWith(bom))
        {
            utf8 = utf8[bom.Length..];
        }

        using var document = JsonDocument.Parse(utf8, readerOptions);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"the top level is {Describe(root.ValueKind)}, not an object");
        }

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
        {
            throw new FormatException("it has no version number");
        }

        if (!version.TryGetInt32(out var versionNumber) || versionNumber != Version)
        {
            throw new FormatException($"version {version.GetRawText()} is not one this build reads (expected {Version})");
        }

        if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("it has no \"entries\" object");
        }

        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var entry in entries.EnumerateObject())
        {
            values[entry.Name] = ReadValue(entry.Name, entry.Value);
        }

        return values;
    }

    private static void WriteValue(Utf8JsonWriter writer, PreferenceValue value)
    {
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                writer.WriteString("kind", "int");
                writer.WriteNumber("value", value.IntValue);
                break;
            case PreferenceKind.Float when float.IsFinite(value.FloatValue):
                writer.WriteString("kind", "float");
                writer.WriteNumber("value", value.FloatValue);
                break;
            case PreferenceKind.Float:
                writer.WriteString("kind", "float");
                writer.WriteString("value", value.FloatValue.ToString(CultureInfo.InvariantCulture));
                writer.WriteString("bits", BitConverter.SingleToUInt32Bits(value.FloatValue).ToString("X8", CultureInfo.InvariantCulture));
                break;
            case PreferenceKind.String:
                writer.WriteString("kind", "string");
                writer.WriteString("value", value.StringValue ?? "");
                break;
            default:
                throw new InvalidOperationException($"Unknown preference kind {value.Kind}.");
        }
    }

    private static PreferenceValue ReadValue(string key, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"entry \"{key}\" is {Describe(entry.ValueKind)}, not an object");
        }

        if (!entry.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String)
        {
            throw new FormatException($"entry \"{key}\" has no kind");
        }

        if (!entry.TryGetProperty("value", out var value))
        {
            throw new FormatException($"entry \"{key}\" has no value");
        }

        switch (kind.GetString())
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return PreferenceValue.Of(i);
            case "float" when entry.TryGetProperty("bits", out var bits):
                return PreferenceValue.Of(ReadBits(key, bits));
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f):
                return PreferenceValue.Of(f);
            case "string" when value.ValueKind == JsonValueKind.String:
                return PreferenceValue.Of(value.GetString()!);
            case "int" or "float" or "string":
                throw new FormatException($"entry \"{key}\" holds {value.GetRawText()}, which is not a valid {kind.GetString()}");
            default:
                throw new FormatException($"entry \"{key}\" has the unknown kind \"{kind.GetString()}\"");
        }
    }

    private static float ReadBits(string key, JsonElement bits)
    {
        if (bits.ValueKind == JsonValueKind.String
            && uint.TryParse(bits.GetString(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var raw))
        {
            return BitConverter.UInt32BitsToSingle(raw);
        }

        throw new FormatException($"entry \"{key}\" has unreadable float bits {bits.GetRawText()}");
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
