/*
 * Runs the App twice in turn with one data folder and one save in a separate folder, then reads
 * the log both runs wrote and checks its start lines.
 */
namespace Kestrovane.Desktop.Tests.Hosting;

/// <summary>The log file tells one run from the next and stays in the data folder wherever the save is.</summary>
public sealed class RunLogTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("kestrovane-log-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Each_run_starts_its_log_with_one_line_naming_the_version_and_time()
    {
        // Only the path is made here; the App has to create the folder, or reading the log below
        // fails.
        var data = Path.Combine(directory, "data");
        var saves = Directory.CreateDirectory(Path.Combine(directory, "saves")).FullName;
        var prefs = Path.Combine(saves, "prefs.json");
        for (var run = 0; run < 2; run++)
        {
            using var app = AppProcess.Start(prefs, new Dictionary<string, string> { ["KESTROVANE_DATA_DIR"] = data }, "--headless", "--frames", "5");
            var (code, _, errors) = AppProcess.Finish(app);
            Assert.True(code == 0, $"exit {code}: {errors}");
            Assert.DoesNotContain("started", errors);
        }

        var lines = File.ReadAllLines(Path.Combine(data, "kestrovane.log"));
        var markers = lines.Where(l => l.Contains("[info] Kestrovane ", StringComparison.Ordinal) && l.Contains(" started ", StringComparison.Ordinal)).ToArray();
        // Two markers show that the second run added to the log instead of replacing it.
        Assert.Equal(2, markers.Length);
        // Nothing may be logged ahead of the start line, so the first marker has to open the file.
        Assert.Equal(markers[0], lines[0]);
        Assert.Matches(@"\[info\] Kestrovane \d+\.\d+\.\d+\S* started \d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2} [+-]\d{2}:\d{2}$", markers[1]);
        Assert.False(File.Exists(Path.Combine(saves, "kestrovane.log")), "a log beside the save");
    }
}
