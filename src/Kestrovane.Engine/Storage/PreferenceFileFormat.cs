using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kestrovane.Engine.Storage;

/// <summary>
/// The preference file's text:
/// <c>{ "version": 1, "entries": { "key": { "kind": "int" | "float" | "string", "value": … } } }</c>.
/// Finite floats are written in their shortest round-trip form; NaN and the infinities, which JSON numbers
/// cannot hold, are written as a name plus their exact bits.
/// <para>
/// Reading is per entry: a fault in one entry costs that entry only. A number beyond its kind's range reads as
/// the nearest end of it, a fraction in an int entry reads cut toward zero; such entries, and entries that cannot
/// be used at all, are written back exactly as they were read until the game writes their key.
/// </para>
/// </summary>
internal static class PreferenceFileFormat
{
    public const int Version = 1;

    private const int LongestQuotedText = 60;

    private const string NotUnicode = "holds text that is not valid Unicode";

    // Keys and strings stay readable (non-ASCII text is not turned into \u escapes).
    private static readonly JavaScriptEncoder encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static readonly JsonReaderOptions readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,

        // JSON sets no depth limit, and the reader goes without recursion: an entry nested deeper than a
        // reader's usual 64 levels is one more entry that cannot be used, not a file that is not JSON.
        MaxDepth = int.MaxValue,
    };

    private enum EntryReading
    {
        Exact = 0,
        Adjusted = 1,
        Unusable = 2,
    }

    /// <summary>
    /// The file for <paramref name="values"/>, sorted by key, with each entry of <paramref name="kept"/> in place
    /// of its key's value and the entries of <paramref name="keptUnnamed"/> at the end.
    /// </summary>
    public static byte[] Write(
        IReadOnlyDictionary<string, PreferenceValue> values,
        IReadOnlyDictionary<string, KeptEntry> kept,
        IReadOnlyList<KeptEntry> keptUnnamed)
    {
        // Written by hand rather than with Utf8JsonWriter: kept entries go back byte for byte, names included,
        // and a name that is not valid text cannot pass through a writer. The layout is the writer's indented one.
        var output = new ArrayBufferWriter<byte>();
        Append(output, "{\n  \"version\": "u8);
        AppendNumber(output, Version);
        Append(output, ",\n  \"entries\": {"u8);
        var first = true;
        foreach (var key in values.Keys.Union(kept.Keys, StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            BeginEntry(output, ref first);
            if (kept.TryGetValue(key, out var entry))
            {
                AppendKept(output, entry);
            }
            else
            {
                AppendString(output, key);
                Append(output, ": "u8);
                AppendValue(output, values[key]);
            }
        }

        foreach (var entry in keptUnnamed)
        {
            BeginEntry(output, ref first);
            AppendKept(output, entry);
        }

        Append(output, first ? "}\n}\n"u8 : "\n  }\n}\n"u8);
        return output.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Parses a whole file. Throws <see cref="JsonException"/> when it is not JSON and <see cref="FormatException"/>
    /// when it is not a preference file this build reads; faults inside single entries never throw.
    /// </summary>
    public static PreferenceFileContents Read(ReadOnlySpan<byte> utf8)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (utf8.StartsWith(bom))
        {
            utf8 = utf8[bom.Length..];
        }

        var reader = new Utf8JsonReader(utf8, readerOptions);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new FormatException($"the top level is {Describe(reader.TokenType)}, not an object");
        }

        string? versionText = null;
        var versionNumber = double.NaN;
        PreferenceFileContents? contents = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (NameIs(ref reader, "version"u8))
            {
                reader.Read();
                versionText = Printable(reader.ValueSpan);
                versionNumber = reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var number) ? number : double.NaN;
                reader.Skip();
            }
            else if (NameIs(ref reader, "entries"u8))
            {
                reader.Read();
                contents = reader.TokenType == JsonTokenType.StartObject ? ReadEntries(ref reader, utf8) : null;
                reader.Skip();
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }

        // The reader itself rejects anything but white space and comments after the top-level object.
        reader.Read();

        if (double.IsNaN(versionNumber))
        {
            throw new FormatException("it has no version number");
        }

        if (versionNumber > Version)
        {
            throw new FormatException($"it was written by a newer version of the game (file format {versionText}, this build reads format {Version})");
        }

        if (versionNumber != Version)
        {
            throw new FormatException($"version {versionText} is not one this build reads (expected {Version})");
        }

        return contents ?? throw new FormatException("it has no \"entries\" object");
    }

    private static PreferenceFileContents ReadEntries(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8)
    {
        var contents = new PreferenceFileContents();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // On a name the token starts at its opening quote and the value span is what lies between the quotes.
            var rawName = utf8.Slice((int)reader.TokenStartIndex, reader.ValueSpan.Length + 2).ToArray();
            var key = TryGetString(ref reader);
            reader.Read();
            var valueStart = (int)reader.TokenStartIndex;
            reader.Skip();
            var rawValue = utf8[valueStart..(int)reader.BytesConsumed].ToArray();
            if (key is null)
            {
                contents.KeptUnnamed.Add(new KeptEntry(rawName, rawValue));
                contents.Notes.Add($"entry {Printable(rawName)} has a name that is not valid text; it is ignored and kept in the file as it is");
                continue;
            }

            switch (ReadEntry(rawValue, out var value, out var note))
            {
                case EntryReading.Exact:
                    contents.Values[key] = value;
                    contents.Kept.Remove(key);
                    break;
                case EntryReading.Adjusted:
                    contents.Values[key] = value;
                    contents.Kept[key] = new KeptEntry(rawName, rawValue);
                    contents.Notes.Add($"entry \"{key}\" {note}");
                    break;
                default:
                    contents.Values.Remove(key);
                    contents.Kept[key] = new KeptEntry(rawName, rawValue);
                    contents.Notes.Add($"entry \"{key}\" {note}; it is ignored and kept in the file as it is until the game writes that key");
                    break;
            }
        }

        return contents;
    }

    private static EntryReading ReadEntry(ReadOnlySpan<byte> raw, out PreferenceValue value, out string note)
    {
        value = default;
        note = "";
        var reader = new Utf8JsonReader(raw, readerOptions);
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            note = $"is {Describe(reader.TokenType)}, not an object with a kind and a value";
            return EntryReading.Unusable;
        }

        // The raw JSON of each member, empty when absent; a repeated member counts as its last occurrence.
        ReadOnlySpan<byte> kind = default, stored = default, bits = default;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var member = NameIs(ref reader, "kind"u8) ? 1 : NameIs(ref reader, "value"u8) ? 2 : NameIs(ref reader, "bits"u8) ? 3 : 0;
            reader.Read();
            var start = (int)reader.TokenStartIndex;
            reader.Skip();
            var text = raw[start..(int)reader.BytesConsumed];
            switch (member)
            {
                case 1:
                    kind = text;
                    break;
                case 2:
                    stored = text;
                    break;
                case 3:
                    bits = text;
                    break;
            }
        }

        if (kind.IsEmpty || kind[0] != (byte)'"')
        {
            note = "has no kind";
            return EntryReading.Unusable;
        }

        if (stored.IsEmpty)
        {
            note = "has no value";
            return EntryReading.Unusable;
        }

        var kindName = StringToken(kind);
        var storedType = At(stored).TokenType;
        switch (kindName)
        {
            case null:
                note = NotUnicode;
                return EntryReading.Unusable;
            case "int" when storedType == JsonTokenType.Number:
                return ReadInt(stored, out value, out note);
            case "float" when !bits.IsEmpty:
                return ReadBits(bits, out value, out note);
            case "float" when storedType == JsonTokenType.Number:
                return ReadFloat(stored, out value, out note);
            case "string" when storedType == JsonTokenType.String:
                if (StringToken(stored) is not { } text)
                {
                    note = NotUnicode;
                    return EntryReading.Unusable;
                }

                value = PreferenceValue.Of(text);
                return EntryReading.Exact;
            case "int" or "float" or "string":
                note = $"holds {Printable(stored)}, which is not a valid {kindName}";
                return EntryReading.Unusable;
            default:
                note = $"has the unknown kind {Printable(kind)}";
                return EntryReading.Unusable;
        }
    }

    private static EntryReading ReadInt(ReadOnlySpan<byte> stored, out PreferenceValue value, out string note)
    {
        note = "";
        var reader = At(stored);
        if (reader.TryGetInt32(out var exact))
        {
            value = PreferenceValue.Of(exact);
            return EntryReading.Exact;
        }

        // Numbers too large for a double read as infinite, which saturates like any other out-of-range value.
        reader.TryGetDouble(out var number);
        var read = PreferenceTable.TruncateToInt(number);
        value = PreferenceValue.Of(read);
        if (read == number)
        {
            return EntryReading.Exact;
        }

        note = number is > int.MaxValue or < int.MinValue
            ? $"holds {Printable(stored)}, beyond the range of an int; it reads as {read.ToString(CultureInfo.InvariantCulture)}"
            : $"holds {Printable(stored)}, which is not a whole number; it reads as {read.ToString(CultureInfo.InvariantCulture)}";
        return EntryReading.Adjusted;
    }

    private static EntryReading ReadFloat(ReadOnlySpan<byte> stored, out PreferenceValue value, out string note)
    {
        note = "";
        var reader = At(stored);
        if (reader.TryGetSingle(out var exact) && float.IsFinite(exact))
        {
            value = PreferenceValue.Of(exact);
            return EntryReading.Exact;
        }

        var read = reader.TryGetDouble(out var number) && number < 0 ? float.MinValue : float.MaxValue;
        value = PreferenceValue.Of(read);
        note = $"holds {Printable(stored)}, beyond the range of a float; it reads as {read.ToString(CultureInfo.InvariantCulture)}";
        return EntryReading.Adjusted;
    }

    private static EntryReading ReadBits(ReadOnlySpan<byte> bits, out PreferenceValue value, out string note)
    {
        if (At(bits).TokenType == JsonTokenType.String
            && uint.TryParse(StringToken(bits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var raw))
        {
            value = PreferenceValue.Of(BitConverter.UInt32BitsToSingle(raw));
            note = "";
            return EntryReading.Exact;
        }

        value = default;
        note = $"has unreadable float bits {Printable(bits)}";
        return EntryReading.Unusable;
    }

    /// <summary>A reader standing on the single JSON value <paramref name="token"/>.</summary>
    private static Utf8JsonReader At(ReadOnlySpan<byte> token)
    {
        var reader = new Utf8JsonReader(token, readerOptions);
        reader.Read();
        return reader;
    }

    /// <summary>The text of a JSON string token; null when it is not valid Unicode.</summary>
    private static string? StringToken(ReadOnlySpan<byte> token)
    {
        var reader = At(token);
        return TryGetString(ref reader);
    }

    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static bool NameIs(ref Utf8JsonReader reader, ReadOnlySpan<byte> name)
    {
        try
        {
            return reader.ValueTextEquals(name);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Raw JSON for a message: bytes that are not UTF-8 show as U+FFFD, line breaks as spaces, long texts cut.</summary>
    private static string Printable(ReadOnlySpan<byte> raw)
    {
        var text = Encoding.UTF8.GetString(raw).ReplaceLineEndings(" ");
        return text.Length <= LongestQuotedText ? text : string.Concat(text.AsSpan(0, LongestQuotedText), "…");
    }

    private static void BeginEntry(ArrayBufferWriter<byte> output, ref bool first)
    {
        Append(output, first ? "\n    "u8 : ",\n    "u8);
        first = false;
    }

    private static void AppendKept(ArrayBufferWriter<byte> output, KeptEntry entry)
    {
        Append(output, entry.RawName);
        Append(output, ": "u8);
        Append(output, entry.RawValue);
    }

    private static void AppendValue(ArrayBufferWriter<byte> output, PreferenceValue value)
    {
        Append(output, "{\n      \"kind\": "u8);
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                Append(output, "\"int\",\n      \"value\": "u8);
                AppendNumber(output, value.IntValue);
                break;
            case PreferenceKind.Float when float.IsFinite(value.FloatValue):
                Append(output, "\"float\",\n      \"value\": "u8);
                AppendNumber(output, value.FloatValue);
                break;
            case PreferenceKind.Float:
                Append(output, "\"float\",\n      \"value\": "u8);
                AppendString(output, value.FloatValue.ToString(CultureInfo.InvariantCulture));
                Append(output, ",\n      \"bits\": "u8);
                AppendString(output, BitConverter.SingleToUInt32Bits(value.FloatValue).ToString("X8", CultureInfo.InvariantCulture));
                break;
            case PreferenceKind.String:
                Append(output, "\"string\",\n      \"value\": "u8);
                AppendString(output, value.StringValue ?? "");
                break;
            default:
                throw new InvalidOperationException($"Unknown preference kind {value.Kind}.");
        }

        Append(output, "\n    }"u8);
    }

    private static void AppendString(ArrayBufferWriter<byte> output, string text)
    {
        // Through UTF-8 first, so a lone surrogate becomes U+FFFD instead of failing the save.
        Append(output, "\""u8);
        Append(output, JsonEncodedText.Encode(Encoding.UTF8.GetBytes(text), encoder).EncodedUtf8Bytes);
        Append(output, "\""u8);
    }

    private static void AppendNumber<T>(ArrayBufferWriter<byte> output, T number)
        where T : IUtf8SpanFormattable
    {
        // The shortest text that reads back as the same number, as JSON writers use.
        var span = output.GetSpan(32);
        number.TryFormat(span, out var written, default, CultureInfo.InvariantCulture);
        output.Advance(written);
    }

    private static void Append(ArrayBufferWriter<byte> output, ReadOnlySpan<byte> bytes) => output.Write(bytes);

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
