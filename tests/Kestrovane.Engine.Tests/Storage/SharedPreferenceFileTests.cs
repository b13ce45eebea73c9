/*
 * Checks what `JsonFilePreferenceStore.Save` leaves on disk when several stores are open on one
 * path. A seed store writes the starting file, two more stores open it and so begin from the same
 * values, they change keys under a `PreferenceMerge` rule and save, and a store opened last reads
 * what the file really holds. The order matters: both stores must be open before either saves, or
 * the later one would simply start from the newer values. Further tests cover a store without
 * changes, a save begun during another, and a lock that stays taken.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Engine.Tests.Storage;

/// <summary>Two instances of the game on one preference file: each save keeps what the other saved meanwhile.</summary>
public sealed class SharedPreferenceFileTests : IDisposable
{
    private const string Key = "Kestrovane.Progression.Credits";
    /// <summary>
    /// Written by the seed only. If it went missing, a save would have dropped a key its own
    /// instance did not change.
    /// </summary>
    private const string Bystander = "Kestrovane.Hull.MK3.Level";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the file or
    /// the log entries of another.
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
    /// The key as both instances read it, as the other instance saved it, as this one then writes it with its
    /// merge rule (null: deleted), and what the file holds after this instance's save.
    /// </summary>
    public static TheoryData<string, PreferenceMerge, PreferenceValue?, PreferenceValue?, PreferenceValue?, PreferenceValue?> Saves() => new()
    {
        { "two rewards to one balance", PreferenceMerge.Add, Int(500), Int(561), Int(561), Int(622) },
        { "a purchase beside a reward", PreferenceMerge.Add, Int(500), Int(561), Int(100), Int(161) },
        { "two first rewards", PreferenceMerge.Add, null, Int(61), Int(61), Int(122) },
        { "two rewards near the top of the int range", PreferenceMerge.Add, Int(int.MaxValue - 100), Int(int.MaxValue - 40), Int(int.MaxValue - 40), Int(int.MaxValue) },
        { "a balance rewritten unchanged", PreferenceMerge.Add, Int(500), Int(561), Int(500), Int(561) },
        { "a lower best beside a higher one", PreferenceMerge.Highest, Float(100.5f), Float(617.56f), Float(610.1f), Float(617.56f) },
        { "a higher best beside a lower one", PreferenceMerge.Highest, Float(100.5f), Float(610.1f), Float(617.56f), Float(617.56f) },
        { "a choice made in both", PreferenceMerge.Replace, Int(0), Int(2), Int(1), Int(1) },
        { "a choice made in the other and rewritten unchanged in this one", PreferenceMerge.Replace, Int(0), Int(2), Int(0), Int(2) },
        { "a key deleted in this one", PreferenceMerge.Replace, Int(9), Int(9), null, null },
    };

    /// <summary>
    /// Add applies this instance's change to the value now in the file: 561 + (561 - 500) = 622,
    /// and for the purchase 561 + (100 - 500) = 161. A missing key counts as 0, and near the top
    /// the sum (max - 40) + 60 stops at `int.MaxValue` instead of wrapping. Highest keeps the
    /// larger of the two. Replace lets this instance win, but only if its value differs from the
    /// one it read.
    /// </summary>
    [Theory]
    [MemberData(nameof(Saves))]
    public void AKeyThisInstanceChangedMeetsTheOthersSaveByItsRule(
        string description, PreferenceMerge merge, PreferenceValue? bothRead, PreferenceValue? otherSaved, PreferenceValue? thisWrites, PreferenceValue? fileHolds)
    {
        var seed = JsonFilePreferenceStore.Open(PrefsPath);
        Write(seed, bothRead, PreferenceMerge.Replace);
        seed.SetInt(Bystander, 4);
        Assert.True(seed.Save());
        var first = JsonFilePreferenceStore.Open(PrefsPath);
        var second = JsonFilePreferenceStore.Open(PrefsPath);

        // The file still holds what this store read, so Replace puts the value there exactly as
        // the row gives it.
        Write(second, otherSaved, PreferenceMerge.Replace);
        second.SetInt("ControlMode", 1);
        Assert.True(second.Save());
        // `first` has not seen the other save: it still starts from `bothRead`, which is what
        // makes its own change measurable.
        Write(first, thisWrites, merge);
        Assert.True(first.Save());

        var file = JsonFilePreferenceStore.Open(PrefsPath);
        // Compared as text, so a missing key, an int and a float can share one check and the
        // message can name the row.
        Assert.True(Holds(file, fileHolds) == Describe(fileHolds), $"{description}: the file holds {Holds(file, fileHolds)}, not {Describe(fileHolds)}");
        Assert.Equal(4, file.GetInt(Bystander));
        Assert.Equal(1, file.GetInt("ControlMode"));

        // The saving instance now sees the file as it is.
        Assert.Equal(Describe(fileHolds), Holds(first, fileHolds));
        // `first` never set this key; it can only have come from the file during its own save.
        Assert.Equal(1, first.GetInt("ControlMode"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void AnInstanceThatChangedNothingSavesWithoutUndoingTheOthersProgress()
    {
        var seed = JsonFilePreferenceStore.Open(PrefsPath);
        seed.SetInt(Key, 500);
        seed.SetFloat("Kestrovane.Progression.BestAltitudeMeters", 100.5f);
        Assert.True(seed.Save());
        var idle = JsonFilePreferenceStore.Open(PrefsPath);
        var flying = JsonFilePreferenceStore.Open(PrefsPath);

        flying.SetInt(Key, 561, PreferenceMerge.Add);
        flying.SetFloat("Kestrovane.Progression.BestAltitudeMeters", 617.56f, PreferenceMerge.Highest);
        flying.SetInt("Kestrovane.Tutorial.CompletedRun", 1);
        Assert.True(flying.Save());
        var afterFlight = File.ReadAllBytes(PrefsPath);

        // Leaving the menu: the exit save of an instance that only looked.
        Assert.True(idle.Save());

        // Comparing bytes also catches a rewrite that keeps the values but alters their order or
        // formatting.
        Assert.Equal(afterFlight, File.ReadAllBytes(PrefsPath));
        Assert.Equal(561, idle.GetInt(Key));
        Assert.Equal(617.56f, idle.GetFloat("Kestrovane.Progression.BestAltitudeMeters"));
    }

    [Fact]
    public void ASaveThatStartsWhileAnotherIsWritingWaitsForItAndKeepsBoth()
    {
        var seed = JsonFilePreferenceStore.Open(PrefsPath);
        seed.SetInt(Key, 500);
        Assert.True(seed.Save());
        var first = JsonFilePreferenceStore.Open(PrefsPath);
        var second = JsonFilePreferenceStore.Open(PrefsPath);
        first.SetInt(Key, 561, PreferenceMerge.Add);
        second.SetInt(Key, 561, PreferenceMerge.Add);

        // The second save starts once the first has read the file and written its new content, before the rename.
        var secondSaved = false;
        Thread? secondSave = null;
        // The hook runs inside `first.Save()`, while that save is unfinished. If the second save
        // did not wait, both would compute 561 from the 500 on disk and one reward would be lost.
        first.AfterTemporaryFileFlushed = _ =>
        {
            secondSave = new Thread(() => secondSaved = second.Save());
            secondSave.Start();
            // The wait needs a limit: the second save cannot finish until this callback returns,
            // so an open-ended join here would hold up both.
            secondSave.Join(TimeSpan.FromMilliseconds(300));
        };
        Assert.True(first.Save());
        Assert.NotNull(secondSave);
        // Joined before `secondSaved` is read, so the thread's result is complete and visible
        // here.
        secondSave.Join();

        Assert.True(secondSaved);
        // 500 + 61 + 61: the second save added its change to the 561 the first had just written.
        Assert.Equal(622, JsonFilePreferenceStore.Open(PrefsPath).GetInt(Key));
    }

    [Fact]
    public void AnInstanceHoldingTheSaveLockForTooLongDoesNotStopTheSave()
    {
        var store = JsonFilePreferenceStore.Open(PrefsPath);
        // Shortened so that the blocked save below gives up quickly.
        store.LockPatience = TimeSpan.FromMilliseconds(100);
        store.SetInt(Key, 7);
        // This save also leaves the lock file behind, which the `FileMode.Open` below needs to
        // find.
        Assert.True(store.Save());

        using (new FileStream(folder[".preferences.json.lock"], FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store.SetInt(Key, 8);
            Assert.True(store.Save());
        }

        Assert.Equal(8, JsonFilePreferenceStore.Open(PrefsPath).GetInt(Key));
        // Exactly one: the unhindered save before it logged no warning.
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains($"\"{PrefsPath}\"", warning, StringComparison.Ordinal);
        Assert.Contains("saved without it", warning, StringComparison.Ordinal);
    }

    private static PreferenceValue Int(int value) => PreferenceValue.Of(value);

    private static PreferenceValue Float(float value) => PreferenceValue.Of(value);

    /// <summary>
    /// Null deletes the key, and `merge` then plays no part. The int case must stay ahead of the
    /// last one, which takes whatever value is left and reads it as a float.
    /// </summary>
    private static void Write(JsonFilePreferenceStore store, PreferenceValue? value, PreferenceMerge merge)
    {
        switch (value)
        {
            case null:
                store.DeleteKey(Key);
                break;
            case { Kind: PreferenceKind.Int } i:
                store.SetInt(Key, i.IntValue, merge);
                break;
            case { } f:
                store.SetFloat(Key, f.FloatValue, merge);
                break;
        }
    }

    /// <summary>The key's value as <paramref name="store"/> reads it, in the kind <paramref name="expected"/> has.</summary>
    private static string Holds(JsonFilePreferenceStore store, PreferenceValue? expected) => !store.HasKey(Key) ? "nothing"
        : expected is { Kind: PreferenceKind.Float } ? $"float {store.GetFloat(Key)}"
        : $"int {store.GetInt(Key)}";

    /// <summary>
    /// Must word values exactly as `Holds` does, since the tests compare the two strings.
    /// </summary>
    private static string Describe(PreferenceValue? value) => value switch
    {
        null => "nothing",
        { Kind: PreferenceKind.Float } f => $"float {f.FloatValue}",
        { } i => $"int {i.IntValue}",
    };
}
