/*
 * Exercises the preference store against real files in a temporary folder, with a captured log as
 * the second witness. A typical test opens a store, sets values, saves, then opens the same path
 * again to see what reached the disk. Failures are brought about by damaged content, by
 * obstructions at the path, or through two seams: a replaceable move function and a callback that
 * runs after the temporary file is flushed. After a failure the tests look at the old file, the
 * values in memory, the log and any leftover files.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Engine.Tests.Storage;

public sealed class JsonFilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no files or log entries
    /// carry over from one case to the next.
    /// </summary>
    private readonly TemporaryFolder folder = new();
    private readonly LogCapture log = new();

    private string PrefsPath => folder["preferences.json"];

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Order matters: the round-trip test reads index 2, -123.456, again as an int. 16777217 needs
    /// more than a float's 24 significant bits and becomes 16777216 on compilation.
    /// </summary>
    private static readonly float[] awkwardFloats =
    [
        0.1f, 1f / 3f, -123.456f, -0f, float.Epsilon, 1.17549421e-38f /* subnormal */, float.MaxValue, float.MinValue,
        16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, BitConverter.Int32BitsToSingle(0x7FC00123),
    ];

    /// <summary>
    /// Index 2, -5, is read again as a float and as a string, so new values belong at the end.
    /// </summary>
    private static readonly int[] awkwardInts = [0, -1, -5, int.MinValue, int.MaxValue, 7];

    private static readonly string[] awkwardStrings = ["", "Ünïcødé ✓ 火箭 🚀", "quote \" backslash \\ newline \n tab \t", "</script>&'"];

    [Fact]
    public void EveryKindSurvivesARealFileBitForBit()
    {
        var store = JsonFilePreferenceStore.Open(PrefsPath);
        for (var i = 0; i < awkwardFloats.Length; i++)
        {
            store.SetFloat($"Kestrovane.Float.{i}", awkwardFloats[i]);
        }

        for (var i = 0; i < awkwardInts.Length; i++)
        {
            store.SetInt($"Kestrovane.Int.{i}", awkwardInts[i]);
        }

        for (var i = 0; i < awkwardStrings.Length; i++)
        {
            // The key carries a non-ASCII character too, so names are tested along with values.
            store.SetString($"Kestrovane.String.{i} ✓", awkwardStrings[i]);
        }

        // Set and deleted before the save, so the key must not show up in the reopened store.
        store.SetInt("Kestrovane.Progression.EnginePowerLevel", 9);
        store.DeleteKey("Kestrovane.Progression.EnginePowerLevel");
        Assert.True(store.Save());

        var reopened = JsonFilePreferenceStore.Open(PrefsPath);
        for (var i = 0; i < awkwardFloats.Length; i++)
        {
            // Bits are compared because -0 equals 0 and one NaN equals another under Equals, which
            // would hide a lost sign or NaN payload. The fallback 42 is not among the values, so a
            // missing key fails as well.
            Assert.Equal(BitConverter.SingleToUInt32Bits(awkwardFloats[i]), BitConverter.SingleToUInt32Bits(reopened.GetFloat($"Kestrovane.Float.{i}", 42f)));
        }

        for (var i = 0; i < awkwardInts.Length; i++)
        {
            Assert.Equal(awkwardInts[i], reopened.GetInt($"Kestrovane.Int.{i}", 42));
        }

        for (var i = 0; i < awkwardStrings.Length; i++)
        {
            Assert.Equal(awkwardStrings[i], reopened.GetString($"Kestrovane.String.{i} ✓", "missing"));
        }

        // The kind is kept: the other numeric kind reads converted, a number never reads as a string.
        Assert.Equal(-5f, reopened.GetFloat("Kestrovane.Int.2", 42f));
        // Conversion to int drops the fraction towards zero: -123.456 gives -123.
        Assert.Equal(-123, reopened.GetInt("Kestrovane.Float.2", 42));
        Assert.Equal("missing", reopened.GetString("Kestrovane.Int.2", "missing"));
        Assert.False(reopened.HasKey("Kestrovane.Progression.EnginePowerLevel"));
        // Reading a value as another kind, or falling back to the default, is ordinary use and
        // must log nothing.
        Assert.Empty(log.Entries);

        // Saving what was read writes the same file again.
        var first = File.ReadAllBytes(PrefsPath);
        Assert.True(reopened.Save());
        Assert.Equal(first, File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void AMissingFileIsAnEmptyStoreAndNothingIsWrittenUntilSaved()
    {
        var store = JsonFilePreferenceStore.Open(folder["not/yet/there/preferences.json"]);

        Assert.False(store.HasKey("Kestrovane.Progression.Credits"));
        Assert.Empty(log.Entries);
        // Opening creates no folders; the save below has to create the three missing levels
        // itself.
        Assert.False(Directory.Exists(folder["not"]));

        store.SetInt("Kestrovane.Progression.Credits", 12);
        Assert.True(store.Save());
        Assert.Equal(12, JsonFilePreferenceStore.Open(folder["not/yet/there/preferences.json"]).GetInt("Kestrovane.Progression.Credits"));
    }

    [Fact]
    public void ASaveKilledBeforeTheRenameLeavesTheOldFileWithItsOldValues()
    {
        var store = JsonFilePreferenceStore.Open(PrefsPath);
        store.SetInt("Kestrovane.Progression.Credits", 100);
        store.SetFloat("Kestrovane.Progression.BestAltitudeMeters", 250.5f);
        Assert.True(store.Save());

        store.SetInt("Kestrovane.Progression.Credits", 5);
        store.DeleteKey("Kestrovane.Progression.BestAltitudeMeters");
        string? temporary = null;
        // The callback runs once the temporary file is complete but before it takes the real name,
        // so throwing here stops the save between those two steps.
        store.AfterTemporaryFileFlushed = path =>
        {
            temporary = path;
            throw new SimulatedKill();
        };
        Assert.Throws<SimulatedKill>(() => store.Save());

        // The new content was fully on disk beside the old file, which is untouched.
        Assert.NotNull(temporary);
        // Both files must share a folder, because a rename replaces a file in one step only within
        // one file system.
        Assert.Equal(Path.GetDirectoryName(PrefsPath), Path.GetDirectoryName(temporary));
        Assert.Equal(5, JsonFilePreferenceStore.Open(temporary).GetInt("Kestrovane.Progression.Credits"));

        var afterRestart = JsonFilePreferenceStore.Open(PrefsPath);
        // The old file still says 100 and still holds the altitude, though the store in memory had
        // changed the one to 5 and deleted the other.
        Assert.Equal(100, afterRestart.GetInt("Kestrovane.Progression.Credits"));
        Assert.Equal(250.5f, afterRestart.GetFloat("Kestrovane.Progression.BestAltitudeMeters"));
        Assert.Empty(log.Entries);

        // The next good save clears the killed save's leftover; the lock file of saves stays.
        Assert.True(afterRestart.Save());
        // Comparing the whole listing proves the temporary file is gone. Ordinal order puts the
        // name with the leading dot first.
        Assert.Equal([".preferences.json.lock", "preferences.json"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheFirstSaveKilledBeforeTheRenameLeavesNoFile()
    {
        var store = JsonFilePreferenceStore.Open(PrefsPath);
        store.SetInt("ControlMode", 1);
        // With no earlier file to fall back on, the path must stay empty rather than hold a
        // half-finished save, and the leftover beside it must not be read or reported.
        store.AfterTemporaryFileFlushed = _ => throw new SimulatedKill();
        Assert.Throws<SimulatedKill>(() => store.Save());

        Assert.False(JsonFilePreferenceStore.Open(PrefsPath).HasKey("ControlMode"));
        Assert.Empty(log.Entries);
    }

    /// <summary>Only a file that is not a preference file at all, or one from a newer game, is set aside whole.</summary>
    [Theory]
    [InlineData("{\"version\": 1, \"entries\": {", "not valid JSON")]
    [InlineData("{\"version\": 1, \"entries\": {}} trailing", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("\0\0\0\0", "not valid JSON")]
    [InlineData("[1, 2]", "not an object")]
    [InlineData("{\"entries\": {}}", "no version")]
    [InlineData("{\"version\": \"1\", \"entries\": {}}", "no version")]
    [InlineData("{\"version\": 0, \"entries\": {}}", "version 0 is not one")]
    [InlineData("{\"version\": 2, \"entries\": {\"a\": {\"kind\": \"int\", \"value\": 5}}}", "newer version of the game")]
    [InlineData("{\"version\": 99, \"entries\": {}}", "newer version of the game")]
    [InlineData("{\"version\": 1, \"entries\": []}", "no \"entries\" object")]
    [InlineData("{\"version\": 1}", "no \"entries\" object")]
    public void ACorruptFileIsSetAsideIntactWithAWarningNamingBothPaths(string content, string reason)
    {
        var original = System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(PrefsPath, original);

        var store = JsonFilePreferenceStore.Open(PrefsPath);

        // The version 2 row holds a well-formed entry "a"; it must not be read from a file whose
        // version is refused.
        Assert.False(store.HasKey("a"));
        Assert.False(File.Exists(PrefsPath));
        // A single file in the folder means the bad one was moved, not copied, and that opening
        // alone makes no lock file.
        var aside = Assert.Single(Directory.GetFiles(folder.Path));
        Assert.StartsWith(PrefsPath + ".corrupt-", aside, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(aside));
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains($"\"{PrefsPath}\"", warning, StringComparison.Ordinal);
        Assert.Contains($"\"{aside}\"", warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Empty(log.Messages(LogLevel.Error));

        store.SetInt("Kestrovane.Progression.Credits", 3);
        Assert.True(store.Save());
        Assert.Equal(3, JsonFilePreferenceStore.Open(PrefsPath).GetInt("Kestrovane.Progression.Credits"));
        // The new save goes to the freed path and must leave the copy that was set aside as it
        // was.
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    [Fact]
    public void ASecondCorruptionInTheSameSecondDoesNotReplaceTheFirstSetAside()
    {
        // The two opens follow each other so closely that a name built from the time in seconds
        // alone would collide, and the second move would then fail or replace "first".
        File.WriteAllText(PrefsPath, "first");
        JsonFilePreferenceStore.Open(PrefsPath);
        File.WriteAllText(PrefsPath, "second");
        JsonFilePreferenceStore.Open(PrefsPath);

        // Sorted because the order of a directory listing is not fixed.
        var kept = Directory.GetFiles(folder.Path).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void AnUnreadableFileThatCannotBeMovedAsideIsNeverSavedOver()
    {
        File.WriteAllText(PrefsPath, "{ broken");
        var movesAllowed = false;
        // The second argument replaces the store's own move. It fails until the flag is set, which
        // lets one store meet both outcomes.
        var store = JsonFilePreferenceStore.Open(PrefsPath, (from, to) =>
        {
            if (!movesAllowed)
            {
                throw new IOException("device busy");
            }

            File.Move(from, to);
        });

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains(PrefsPath, warning, StringComparison.Ordinal);
        Assert.Contains("device busy", warning, StringComparison.Ordinal);

        store.SetInt("Kestrovane.Progression.Credits", 40);
        // While the broken file cannot be moved away, saving would destroy it, so the save is
        // refused with an error and the value stays in memory.
        Assert.False(store.Save());
        Assert.Contains(PrefsPath, Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);
        Assert.Equal("{ broken", File.ReadAllText(PrefsPath));
        Assert.Equal(40, store.GetInt("Kestrovane.Progression.Credits"));

        movesAllowed = true;
        // The save tries the move again by itself: the broken text lands in the set-aside file
        // first, then the new file is written, without reopening the store.
        Assert.True(store.Save());
        Assert.Equal(40, JsonFilePreferenceStore.Open(PrefsPath).GetInt("Kestrovane.Progression.Credits"));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "preferences.json.corrupt-*"));
        Assert.Equal("{ broken", File.ReadAllText(aside));
    }

    public enum Obstruction
    {
        /// <summary>
        /// The folder that should hold the preferences cannot be created, because a regular file
        /// has its name.
        /// </summary>
        ParentIsAFile,
        /// <summary>
        /// The temporary file can be written, but it cannot be renamed over a folder.
        /// </summary>
        TargetIsAFolder,
    }

    // Tests run as root, which ignores permission bits: these obstructions fail for root too.
    [Theory]
    [InlineData(Obstruction.ParentIsAFile)]
    [InlineData(Obstruction.TargetIsAFolder)]
    public void AFailedSaveIsLoggedKeepsTheValuesAndALaterSaveSucceeds(Obstruction obstruction)
    {
        var path = obstruction == Obstruction.ParentIsAFile ? folder["blocker/preferences.json"] : PrefsPath;
        var store = JsonFilePreferenceStore.Open(path);
        store.SetInt("Kestrovane.Progression.Credits", 77);
        store.SetFloat("Kestrovane.Progression.BestAltitudeMeters", 1234.5f);
        // The obstruction is placed only after the store has opened, so that opening finds a free
        // path and the save is the first step to fail.
        if (obstruction == Obstruction.ParentIsAFile)
        {
            File.WriteAllText(folder["blocker"], "a file where the folder should be");
        }
        else
        {
            Directory.CreateDirectory(path);
        }

        Assert.False(store.Save());

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains($"\"{path}\"", error, StringComparison.Ordinal);
        Assert.Equal(77, store.GetInt("Kestrovane.Progression.Credits"));
        Assert.Equal(1234.5f, store.GetFloat("Kestrovane.Progression.BestAltitudeMeters"));
        // An ordinary failure has to clean up its temporary file, in contrast to a killed save,
        // which leaves one behind.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp", SearchOption.AllDirectories));

        if (obstruction == Obstruction.ParentIsAFile)
        {
            File.Delete(folder["blocker"]);
        }
        else
        {
            Directory.Delete(path);
        }

        // The same store recovers once the path is free, with no need to set the values again.
        Assert.True(store.Save());
        var reopened = JsonFilePreferenceStore.Open(path);
        Assert.Equal(77, reopened.GetInt("Kestrovane.Progression.Credits"));
        Assert.Equal(1234.5f, reopened.GetFloat("Kestrovane.Progression.BestAltitudeMeters"));
    }

    [Fact]
    public void ASaveThatWouldOutgrowWhatTheGameReadsIsRefusedAndTheFileStillOpens()
    {
        // A file the game wrote itself, 200 bytes under the largest it reads.
        var store = JsonFilePreferenceStore.Open(PrefsPath);
        store.SetString("Kestrovane.Mod.Notes", "");
        Assert.True(store.Save());
        // Each added "x" is one byte in the file, so the padding is the target size less the size
        // with an empty text. Had that file been 120 bytes, the padding would be the maximum less
        // 320, and the result 120 more than that: the maximum less 200.
        var padding = (int)(JsonFilePreferenceStore.MaximumFileBytes - 200 - new FileInfo(PrefsPath).Length);
        store.SetString("Kestrovane.Mod.Notes", new string('x', padding));
        Assert.True(store.Save());
        var accepted = File.ReadAllBytes(PrefsPath);
        Assert.Equal(JsonFilePreferenceStore.MaximumFileBytes - 200, accepted.Length);

        // A flight's first reward adds three keys, some 230 bytes.
        var flying = JsonFilePreferenceStore.Open(PrefsPath);
        flying.SetInt("Kestrovane.Progression.Credits", 61);
        flying.SetFloat("Kestrovane.Progression.BestAltitudeMeters", 617.56f);
        flying.SetInt("Kestrovane.Tutorial.CompletedRun", 1);
        // Some 230 bytes on top of a file 200 under the limit would end about 30 over it. The save
        // must refuse before touching the file, since a file over the limit is not read at the
        // next start.
        Assert.False(flying.Save());

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains($"\"{PrefsPath}\"", error, StringComparison.Ordinal);
        Assert.Contains("larger than 4 MB", error, StringComparison.Ordinal);
        Assert.Equal(accepted, File.ReadAllBytes(PrefsPath));
        Assert.Equal(61, flying.GetInt("Kestrovane.Progression.Credits"));

        var restarted = JsonFilePreferenceStore.Open(PrefsPath);
        Assert.Equal(padding, restarted.GetString("Kestrovane.Mod.Notes").Length);
        // Still the one error from the refused save: the file on disk opens without a new one.
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AFullDiskIsReportedOnceForAllTheSavesItFails()
    {
        var store = JsonFilePreferenceStore.Open(PrefsPath);
        store.SetInt("Kestrovane.Progression.Credits", 500);
        Assert.True(store.Save());
        var before = File.ReadAllBytes(PrefsPath);

        // As the system reports it: the same error, naming each save's own temporary file.
        var diskFull = true;
        // An IOException is handled inside the save, which returns false. The text differs each
        // time because of the temporary name, so repeats cannot be recognised by comparing the
        // whole message.
        store.AfterTemporaryFileFlushed = temporary =>
        {
            if (diskFull)
            {
                throw new IOException($"No space left on device : '{temporary}'", 28);
            }
        };
        for (var reward = 1; reward <= 3; reward++)
        {
            store.SetInt("Kestrovane.Progression.Credits", 500 + reward);
            Assert.False(store.Save());
        }

        // Three failed saves, for 501, 502 and 503, leave one error between them.
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains($"\"{PrefsPath}\"", error, StringComparison.Ordinal);
        Assert.Contains("No space left on device", error, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
        Assert.Equal(503, store.GetInt("Kestrovane.Progression.Credits"));

        // Once there is room the progress kept in memory is saved; a later full disk is reported anew.
        diskFull = false;
        Assert.True(store.Save());
        Assert.Equal(503, JsonFilePreferenceStore.Open(PrefsPath).GetInt("Kestrovane.Progression.Credits"));
        diskFull = true;
        store.SetInt("Kestrovane.Progression.Credits", 504);
        Assert.False(store.Save());
        // The successful save in between ends the first run of failures, so this failure is logged
        // as the second error.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
    }

    /// <summary>
    /// Derived straight from Exception so that it passes out of the save, as a killed process would
    /// leave it, with the temporary file still there. An IOException would be handled and cleaned
    /// up instead.
    /// </summary>
    private sealed class SimulatedKill : Exception;
}
