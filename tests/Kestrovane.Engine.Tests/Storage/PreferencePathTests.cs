/*
 * Covers what the store does when the preference path holds something it cannot use, and when the
 * path is a symbolic link. For the first, a test places the occupant, takes a textual snapshot of
 * the folder, opens and saves, and compares the snapshot again before removing the occupant. For
 * the second, it builds a link, saves through it, and checks both the link and the file behind it.
 * Place, Remove and Describe do the file work for the occupant cases.
 */
using System.Diagnostics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Engine.Tests.Storage;

/// <summary>Something other than a preference file at the path: the game starts at once, says what it found, and leaves it alone.</summary>
public sealed class PreferencePathTests : IDisposable
{
    private readonly TemporaryFolder folder = new();
    private readonly LogCapture log = new();

    private string PrefsPath => folder["preferences.json"];

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    public enum Occupant
    {
        Folder,
        NamedPipe,
        LinkToDevZero,
        HugeFile,
    }

    /// <summary>
    /// Opening runs on another thread with a ten-second limit, so a read that blocks fails the test
    /// with a timeout instead of hanging the run. The second value of each row is the phrase the
    /// error must contain.
    /// </summary>
    [Theory]
    [InlineData(Occupant.Folder, "is a folder")]
    [InlineData(Occupant.NamedPipe, "is a named pipe")]
    [InlineData(Occupant.LinkToDevZero, "is a link to \"/dev/zero\", which is a character device")]
    [InlineData(Occupant.HugeFile, "larger than 4 MB")]
    public async Task TheGameRunsWithoutSavingAndLeavesWhatIsThereUntouched(Occupant occupant, string said)
    {
        Place(occupant);
        var before = Describe();

        // A pipe must not wait for a writer, a device must not be read until memory runs out.
        var store = await Task.Run(() => JsonFilePreferenceStore.Open(PrefsPath)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(store.HasKey("Kestrovane.Progression.Credits"));
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains($"\"{PrefsPath}\"", error, StringComparison.Ordinal);
        Assert.Contains(said, error, StringComparison.Ordinal);
        Assert.Contains("does not save", error, StringComparison.Ordinal);
        Assert.Empty(log.Messages(LogLevel.Warning));

        store.SetInt("Kestrovane.Progression.Credits", 9);
        Assert.False(store.Save());
        // One error came from opening and one from the refused save.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        // The snapshot was taken before opening, so a lock file, temporary file or set-aside copy
        // left by either step would show here.
        Assert.Equal(before, Describe());
        Assert.Equal(9, store.GetInt("Kestrovane.Progression.Credits"));

        // Once it is gone, the next save writes the progress kept in memory.
        Remove(occupant);
        // The save looks at the path afresh, so the store that was refused earlier can now write.
        Assert.True(store.Save());
        Assert.Equal(9, JsonFilePreferenceStore.Open(PrefsPath).GetInt("Kestrovane.Progression.Credits"));
    }

    public enum Link
    {
        Relative,
        Absolute,
        ToALink,
        ToNothingYet,
    }

    /// <summary>
    /// The links differ in how they reach the same file. In the last case that file does not exist
    /// yet, and the save has to create it at the link's target.
    /// </summary>
    [Theory]
    [InlineData(Link.Relative)]
    [InlineData(Link.Absolute)]
    [InlineData(Link.ToALink)]
    [InlineData(Link.ToNothingYet)]
    public void ALinkedFileIsSavedThroughTheLink(Link link)
    {
        var target = folder["saves/real.json"];
        Directory.CreateDirectory(folder["saves"]);
        if (link != Link.ToNothingYet)
        {
            var seed = JsonFilePreferenceStore.Open(target);
            seed.SetInt("Kestrovane.Progression.Credits", 5);
            seed.SetInt("ControlMode", 1);
            Assert.True(seed.Save());
        }

        var linkTarget = link switch
        {
            Link.Absolute => target,
            Link.ToALink => "middle.json",
            _ => "saves/real.json",
        };
        // A link may be created before its target exists, which is why "middle.json" can follow
        // afterwards.
        File.CreateSymbolicLink(PrefsPath, linkTarget);
        if (link == Link.ToALink)
        {
            File.CreateSymbolicLink(folder["middle.json"], "saves/real.json");
        }

        var store = JsonFilePreferenceStore.Open(PrefsPath);
        Assert.Equal(link == Link.ToNothingYet ? 0 : 5, store.GetInt("Kestrovane.Progression.Credits"));
        store.SetInt("Kestrovane.Progression.Credits", 9);
        Assert.True(store.Save());

        // Renaming the new file over the link would turn it into a regular file and leave the real
        // one stale; the link must still hold its first target.
        Assert.Equal(linkTarget, new FileInfo(PrefsPath).LinkTarget);
        var throughLink = JsonFilePreferenceStore.Open(PrefsPath);
        Assert.Equal(9, throughLink.GetInt("Kestrovane.Progression.Credits"));
        // ControlMode was not set through the link, so its 1 shows that the old entries were read
        // and carried over.
        Assert.Equal(link == Link.ToNothingYet ? 0 : 1, throughLink.GetInt("ControlMode"));
        Assert.Equal(9, JsonFilePreferenceStore.Open(target).GetInt("Kestrovane.Progression.Credits"));
        // Searches subfolders as well, since the temporary file may be written beside the target
        // in "saves".
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp", SearchOption.AllDirectories));
        Assert.Empty(log.Entries);
    }

    private void Place(Occupant occupant)
    {
        switch (occupant)
        {
            case Occupant.Folder:
                Directory.CreateDirectory(PrefsPath);
                // Gives the folder content, so that emptying or replacing it would show in the
                // snapshot.
                File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "kept");
                break;
            case Occupant.NamedPipe:
                // Needs the mkfifo command of a Unix system; the exit code is checked so that a
                // missing pipe is not taken for a passing case.
                using (var mkfifo = Process.Start("mkfifo", [PrefsPath]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case Occupant.LinkToDevZero:
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            case Occupant.HugeFile:
                using (var huge = File.Create(PrefsPath))
                {
                    // One byte over the limit, set as a length without writing that much data.
                    huge.SetLength(JsonFilePreferenceStore.MaximumFileBytes + 1L);
                }

                break;
        }
    }

    private void Remove(Occupant occupant)
    {
        if (occupant == Occupant.Folder)
        {
            // Recursive because the folder holds a file. In the other branch, deleting a link
            // removes the link and not the device it points to.
            Directory.Delete(PrefsPath, recursive: true);
        }
        else
        {
            File.Delete(PrefsPath);
        }
    }

    /// <summary>Every entry of the folder with its kind, link target and size, to see that nothing was moved or changed.</summary>
    private string Describe() => string.Join("\n", Directory.EnumerateFileSystemEntries(folder.Path, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(path =>
        {
            // FileInfo reads only metadata, so a pipe can be described without opening it. Folders
            // and links get size 0, as Length throws for a folder.
            var info = new FileInfo(path);
            return $"{path} {info.Attributes} {info.LinkTarget} {(info.Attributes.HasFlag(FileAttributes.Directory) || info.LinkTarget is not null ? 0 : info.Length)}";
        }));
}
