/*
 * Puts one unusual entry between two good ones in a hand-written preference file and checks what
 * the store reads, logs and writes back. The files are built as bytes, because several cases hold
 * text that is not valid UTF-8. The usual path is to write the file, open the store, check the
 * good entries, save, and search the saved bytes for the odd entry's original text. Other cases
 * cover entries whose names cannot be decoded, a flood of odd entries, and a complete file that
 * must come back byte for byte.
 */
using System.Text;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Engine.Tests.Storage;

/// <summary>One odd entry among good ones: it costs itself only, and nothing of the file is lost by saving.</summary>
public sealed class PreferenceEntryTests : IDisposable
{
    /// <summary>
    /// The key that carries the odd entry. It must differ from the two good keys in
    /// WriteFileAround, or the file would hold a duplicate.
    /// </summary>
    private const string OddKey = "Kestrovane.Progression.Credits";

    private readonly TemporaryFolder folder = new();
    private readonly LogCapture log = new();

    private string PrefsPath => folder["preferences.json"];

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>Entry text, what it reads as (null: missing), and whether the log names it.</summary>
    public static TheoryData<string, byte[], PreferenceValue?, bool> OddEntries() => new()
    {
        { "int beyond the int range", Utf8("{\"kind\": \"int\", \"value\": 99999999999}"), PreferenceValue.Of(int.MaxValue), true },
        { "int below the int range", Utf8("{\"kind\": \"int\", \"value\": -99999999999}"), PreferenceValue.Of(int.MinValue), true },
        { "int beyond even a double", Utf8("{\"kind\": \"int\", \"value\": 1e400}"), PreferenceValue.Of(int.MaxValue), true },
        { "int with a fraction", Utf8("{\"kind\": \"int\", \"value\": 12.5}"), PreferenceValue.Of(12), true },
        { "negative int with a fraction", Utf8("{\"kind\": \"int\", \"value\": -12.9}"), PreferenceValue.Of(-12), true },
        { "int in exponent form", Utf8("{\"kind\": \"int\", \"value\": 1.2e1}"), PreferenceValue.Of(12), false },
        { "float beyond the float range", Utf8("{\"kind\": \"float\", \"value\": 1e39}"), PreferenceValue.Of(float.MaxValue), true },
        { "float below the float range", Utf8("{\"kind\": \"float\", \"value\": -1e39}"), PreferenceValue.Of(float.MinValue), true },
        { "float stored as a whole number", Utf8("{\"kind\": \"float\", \"value\": 1000}"), PreferenceValue.Of(1000f), false },
        { "int held as text", Utf8("{\"kind\": \"int\", \"value\": \"12\"}"), null, true },
        { "float with bad bits", Utf8("{\"kind\": \"float\", \"value\": \"NaN\", \"bits\": \"zz\"}"), null, true },
        { "unknown kind", Utf8("{\"kind\": \"bool\", \"value\": 1}"), null, true },
        { "no value", Utf8("{\"kind\": \"string\"}"), null, true },
        { "no kind", Utf8("{\"value\": 3}"), null, true },
        { "bare number", Utf8("5"), null, true },
        { "nested value", Utf8("{\"kind\": \"int\", \"value\": {\"a\": [1,\n 2]}}"), null, true },
        { "arrays nested 63 deep", Utf8(new string('[', 63) + new string(']', 63)), null, true },
        { "value nested 100,000 deep", Utf8("{\"kind\": \"int\", \"value\": " + new string('[', 100_000) + new string(']', 100_000) + "}"), null, true },
        { "string that is not UTF-8", [.. Utf8("{\"kind\": \"string\", \"value\": \"Ren"), 0xE9, .. Utf8("\"}")], null, true },
        { "kind that is not UTF-8", [.. Utf8("{\"kind\": \"in"), 0xFF, .. Utf8("t\", \"value\": 1}")], null, true },
        { "string with a lone low surrogate", Utf8("{\"kind\": \"string\", \"value\": \"\\udc00\"}"), null, true },
        { "string with a lone high surrogate", Utf8("{\"kind\": \"string\", \"value\": \"a\\ud800b\"}"), null, true },
    };

    /// <summary>
    /// Follows one row through open, save, reopen and overwrite. With 12.5 under kind int, the
    /// store reads 12, logs one warning and keeps the original text until the key is set. With
    /// 1.2e1 it reads 12 exactly, logs nothing, and is free to write the number in its own form. A
    /// null expectation means the key counts as missing, though its text is still kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddEntries))]
    public void AnOddEntryCostsOnlyItselfAndIsKeptUntilTheGameWritesIt(string description, byte[] entry, PreferenceValue? readsAs, bool noted)
    {
        // Name and value together, so that the later searches cannot match a value belonging to
        // some other key.
        var rawEntry = (byte[])[.. Utf8($"\"{OddKey}\": "), .. entry];
        WriteFileAround(rawEntry);

        var store = JsonFilePreferenceStore.Open(PrefsPath);

        AssertGoodEntriesRead(store);
        Assert.Equal(readsAs is not null, store.HasKey(OddKey));
        // The table expects only int, float or missing; a missing entry skips both branches, as
        // HasKey has already covered it.
        if (readsAs is { Kind: PreferenceKind.Int } i)
        {
            Assert.Equal(i.IntValue, store.GetInt(OddKey, -1));
        }
        else if (readsAs is { Kind: PreferenceKind.Float } f)
        {
            Assert.Equal(f.FloatValue, store.GetFloat(OddKey, -1f));
        }

        Assert.Empty(log.Messages(LogLevel.Error));
        var warnings = log.Messages(LogLevel.Warning).ToArray();
        // Assert.True is used for its message, which shows the row's description and the actual
        // warnings.
        Assert.True(warnings.Length == (noted ? 1 : 0), $"{description}: {string.Join(" | ", warnings)}");
        if (noted)
        {
            Assert.Contains($"\"{PrefsPath}\"", warnings[0], StringComparison.Ordinal);
            Assert.Contains($"\"{OddKey}\"", warnings[0], StringComparison.Ordinal);
        }

        // A save that does not touch the key writes the entry back byte for byte, around the game's own writes.
        store.SetInt("Kestrovane.Hull.MK1.Level", 2);
        Assert.True(store.Save());
        // The warning flag decides this too. An entry that was warned about is kept in its
        // original bytes, while one that was read exactly is rewritten in the store's own layout,
        // so its old text is gone.
        Assert.Equal(noted, Contains(File.ReadAllBytes(PrefsPath), rawEntry));
        var reopened = JsonFilePreferenceStore.Open(PrefsPath);
        AssertGoodEntriesRead(reopened);
        Assert.Equal(2, reopened.GetInt("Kestrovane.Hull.MK1.Level"));
        // Compares the reading before and after the save: a clamped value must clamp the same way
        // again, and a missing one gives -1 both times.
        Assert.Equal(store.GetInt(OddKey, -1), reopened.GetInt(OddKey, -1));
        // No set-aside copy appears, because one odd entry does not make the whole file corrupt.
        Assert.Equal([".preferences.json.lock", "preferences.json"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // Once the game writes the key, its value replaces the old entry.
        reopened.SetInt(OddKey, 7);
        Assert.True(reopened.Save());
        Assert.False(Contains(File.ReadAllBytes(PrefsPath), rawEntry));
        // Counted here because earlier opens have already logged for the odd rows. From now on the
        // entry is a normal one and must add nothing.
        var warningsBefore = log.Entries.Count;
        var rewritten = JsonFilePreferenceStore.Open(PrefsPath);
        Assert.Equal(7, rewritten.GetInt(OddKey));
        AssertGoodEntriesRead(rewritten);
        Assert.Equal(warningsBefore, log.Entries.Count);
    }

    [Fact]
    public void DeletingTheKeyDropsTheOldEntry()
    {
        var rawEntry = Utf8($"\"{OddKey}\": {{\"kind\": \"int\", \"value\": \"12\"}}");
        WriteFileAround(rawEntry);
        var store = JsonFilePreferenceStore.Open(PrefsPath);

        // HasKey is false for this entry, as its int is held as text, yet deleting the key must
        // still remove the kept text.
        store.DeleteKey(OddKey);
        Assert.True(store.Save());

        Assert.False(Contains(File.ReadAllBytes(PrefsPath), rawEntry));
        AssertGoodEntriesRead(JsonFilePreferenceStore.Open(PrefsPath));
    }

    /// <summary>
    /// Names that do not decode to text: a byte that breaks UTF-8, and an escape for half of a
    /// surrogate pair.
    /// </summary>
    public static TheoryData<string, byte[]> OddNames() => new()
    {
        { "not UTF-8", [.. Utf8("\"Ren"), 0xE9, .. Utf8("\"")] },
        { "a lone surrogate", Utf8("\"\\udc00\"") },
    };

    /// <summary>
    /// The name matches no string the game could pass, so no set or delete can reach the entry. It
    /// has to survive a save that writes a different key.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddNames))]
    public void AnEntryWhoseNameIsNotTextIsNamedOnceAndStaysForGood(string description, byte[] name)
    {
        var rawEntry = (byte[])[.. name, .. Utf8(": {\"kind\": \"int\", \"value\": 3}")];
        WriteFileAround(rawEntry);

        var store = JsonFilePreferenceStore.Open(PrefsPath);

        AssertGoodEntriesRead(store);
        Assert.True(log.Messages(LogLevel.Warning).Count() == 1, description);
        store.SetInt(OddKey, 10);
        Assert.True(store.Save());
        Assert.True(Contains(File.ReadAllBytes(PrefsPath), rawEntry));
        Assert.Equal(10, JsonFilePreferenceStore.Open(PrefsPath).GetInt(OddKey));
    }

    /// <summary>A few odd entries are named one by one; a flood of them is one line with the count and the first.</summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(10_000, 1)]
    public void ManyOddEntriesAreSummarisedInOneLine(int count, int lines)
    {
        // The kind "colour" is unknown to the store, so each generated entry is odd. They are
        // joined with commas to fill the single slot in the file.
        var entries = Enumerable.Range(0, count).Select(i => $"\"Odd.{i}\": {{\"kind\": \"colour\", \"value\": {i}}}");
        WriteFileAround(Utf8(string.Join(",\n  ", entries)));

        var store = JsonFilePreferenceStore.Open(PrefsPath);

        AssertGoodEntriesRead(store);
        var warnings = log.Messages(LogLevel.Warning).ToArray();
        // Five entries give five lines and 10,000 give one; where the switch happens between those
        // counts is not fixed here.
        Assert.Equal(lines, warnings.Length);
        Assert.Contains("\"Odd.0\"", warnings[0], StringComparison.Ordinal);
        if (lines == 1)
        {
            // The count is spelled out with its thousands separator, so this text must change
            // along with the 10_000 in the test data.
            Assert.Contains($"\"{PrefsPath}\": 10,000 unusable entries, first: entry \"Odd.0\" has the unknown kind", warnings[0], StringComparison.Ordinal);
            Assert.DoesNotContain("\"Odd.1\"", warnings[0], StringComparison.Ordinal);
        }
    }

    /// <summary>A file as the game wrote it before entries were read one by one still loads and saves to the same bytes.</summary>
    [Fact]
    public void AFileFromEarlierBuildsLoadsAndSavesUnchanged()
    {
        // In a raw string a backslash is just a backslash, so the escapes here are JSON escapes as
        // they stand in the file. The rocket is therefore stored as an escaped surrogate pair,
        // while ✓ is stored as itself. The blank line before the closing quotes gives the file its
        // final line break.
        const string earlier = """
            {
              "version": 1,
              "entries": {
                "ControlMode": {
                  "kind": "int",
                  "value": 1
                },
                "Kestrovane.Progression.BestAltitudeMeters": {
                  "kind": "float",
                  "value": 1000.25
                },
                "Kestrovane.Progression.Credits": {
                  "kind": "int",
                  "value": 1234
                },
                "Test.NaN": {
                  "kind": "float",
                  "value": "NaN",
                  "bits": "FFC00000"
                },
                "Test.Text": {
                  "kind": "string",
                  "value": "Ünïcødé ✓ \uD83D\uDE80 \" \\ \n </script>&' \u0001"
                },
                "Test.Third": {
                  "kind": "float",
                  "value": 0.33333334
                }
              }
            }

            """;
        File.WriteAllText(PrefsPath, earlier);

        var store = JsonFilePreferenceStore.Open(PrefsPath);

        Assert.Equal(1, store.GetInt("ControlMode"));
        Assert.Equal(1000.25f, store.GetFloat("Kestrovane.Progression.BestAltitudeMeters"));
        Assert.Equal(1234, store.GetInt("Kestrovane.Progression.Credits"));
        Assert.True(float.IsNaN(store.GetFloat("Test.NaN")));
        Assert.Equal("Ünïcødé ✓ 🚀 \" \\ \n </script>&' \u0001", store.GetString("Test.Text"));
        // 0.33333334 is enough digits to give back exactly the float nearest to one third.
        Assert.Equal(1f / 3f, store.GetFloat("Test.Third"));
        Assert.Empty(log.Entries);
        Assert.True(store.Save());
        // Holds the layout, the escapes and the number format in place: changing how the store
        // writes any of them breaks this comparison.
        Assert.Equal(earlier, File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// The caller passes the name, colon and value without a trailing comma. A good entry follows
    /// the slot, so a reader that loses its place in the odd entry will miss the altitude.
    /// </summary>
    private void WriteFileAround(byte[] rawEntry) => File.WriteAllBytes(PrefsPath,
    [
        .. Utf8("{\"version\": 1, \"entries\": {\n  \"Kestrovane.Rocket.MK2.Unlocked\": {\"kind\": \"int\", \"value\": 1},\n  "),
        .. rawEntry,
        .. Utf8(",\n  \"Kestrovane.Progression.BestAltitudeMeters\": {\"kind\": \"float\", \"value\": 1000}\n}}"),
    ]);

    private static void AssertGoodEntriesRead(JsonFilePreferenceStore store)
    {
        Assert.Equal(1, store.GetInt("Kestrovane.Rocket.MK2.Unlocked"));
        Assert.Equal(1000f, store.GetFloat("Kestrovane.Progression.BestAltitudeMeters"));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Searches bytes, not decoded text, because decoding would replace invalid bytes and hide
    /// whether they were kept.
    /// </summary>
    private static bool Contains(byte[] file, byte[] part) => file.AsSpan().IndexOf(part) >= 0;
}
