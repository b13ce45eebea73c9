using System.Diagnostics;
using System.Globalization;

namespace Kestrovane.Desktop.Tests.Hosting;

/// <summary>Bad command-line files end with one clear line and the documented code (2 usage, 1 failure), never a stack trace.</summary>
public sealed class CommandLineExitTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("kestrovane-cli-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Theory]
    [InlineData(2, "--headless", "--frames", "5", "--telemetry", "")]
    [InlineData(2, "--frames", "5", "--screenshot", "")]
    [InlineData(2, "--headless", "--frames", "5", "--prefs", "")]
    [InlineData(2, "--headless", "--frames", "5", "--prefs", "   ")]
    [InlineData(1, "--headless", "--frames", "30", "--scene", "LaunchPrototype", "--telemetry", "/dev/full")]
    [InlineData(1, "--autopilot", "--frames", "30", "--telemetry", "/nonexistent-folder/telemetry.csv")]
    public void A_bad_file_name_or_file_is_one_line_and_its_exit_code(int exitCode, params string[] args)
    {
        var (code, _, errors) = AppProcess.Run(Path.Combine(directory, "prefs.json"), args);

        Assert.Equal(exitCode, code);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("Kestrovane: ", line);
        Assert.DoesNotContain("   at ", errors);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_ends_a_headless_run_as_its_last_frame_would(string signal)
    {
        var prefs = Path.Combine(directory, "prefs.json");
        // The frame count is far too large to finish during the sleep, so only the signal can end
        // the run.
        using var app = AppProcess.Start(prefs, "--headless", "--frames", "100000000");
        Thread.Sleep(2000);
        Assert.False(app.HasExited, "the run ended before the signal");
        // The file must be absent here, or its presence after the signal would not show that the
        // signal caused the save.
        Assert.False(File.Exists(prefs), "the menu saved before it ended: this check would prove nothing");

        using (var kill = Process.Start("kill", [$"-{signal}", app.Id.ToString(CultureInfo.InvariantCulture)])!)
        {
            kill.WaitForExit();
        }

        var (code, _, errors) = AppProcess.Finish(app);
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.True(File.Exists(prefs), "no save");
    }

    /// <summary>Standard output full or closed: what the App meant to print is lost, and it says so in one line with exit 1.</summary>
    [Theory]
    [InlineData(">/dev/full", "--help")]
    [InlineData(">&-", "--help")]
    [InlineData(">/dev/full", "--autopilot", "--frames", "30")]
    [InlineData(">&-", "--autopilot", "--frames", "30")]
    [InlineData(">/dev/full", "--headless", "--frames", "5", "--stats")]
    public void An_unwritable_standard_output_is_one_line_and_exit_1(string redirection, params string[] args)
    {
        var (code, _, errors) = AppProcess.RunRedirected(Path.Combine(directory, "prefs.json"), redirection, args);

        Assert.True(code == 1, $"exit {code}: {errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Kestrovane: cannot write to standard output", line);
    }

    /// <summary>Standard error full or closed: there is nowhere to tell, so the run ends with the code it would have had.</summary>
    [Theory]
    [InlineData(">/dev/full", 2, "--bogus")]
    [InlineData(">&-", 2, "--bogus")]
    [InlineData(">/dev/full", 0, "--autopilot", "--frames", "30")]
    [InlineData(">&-", 0, "--help")]
    public void An_unwritable_standard_error_leaves_the_exit_code_as_it_was(string redirection, int exitCode, params string[] args)
    {
        var (code, output, _) = AppProcess.RunRedirected(Path.Combine(directory, "prefs.json"), "2" + redirection, args);

        Assert.Equal(exitCode, code);
        if (exitCode == 0)
        {
            Assert.NotEmpty(output);
        }
    }

    /// <summary>
    /// A log on a full disk (the log file is a link to /dev/full, and an unusable entry in the save makes the game
    /// log): the failed write is named once on standard error and the run ends as it would have.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--frames", "30")]
    [InlineData("--autopilot", "--frames", "30")]
    public void A_log_on_a_full_disk_is_reported_once_and_ends_nothing(params string[] args)
    {
        var data = Directory.CreateDirectory(Path.Combine(directory, "data")).FullName;
        File.CreateSymbolicLink(Path.Combine(data, "kestrovane.log"), "/dev/full");
        var prefs = Path.Combine(directory, "prefs.json");
        File.WriteAllText(prefs, """{ "version": 1, "entries": { "Unusable": { "kind": "colour", "value": 1 } } }""");

        using var app = AppProcess.Start(prefs, new Dictionary<string, string> { ["KESTROVANE_DATA_DIR"] = data }, args);
        var (code, _, errors) = AppProcess.Finish(app);

        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.DoesNotContain("   at ", errors);
        var reports = errors.Split('\n').Where(l => l.Contains("kestrovane.log", StringComparison.Ordinal)).ToArray();
        var report = Assert.Single(reports);
        Assert.Contains("No space left on device", report);
    }

    [Fact]
    public void A_good_telemetry_file_gets_its_header_and_a_row_per_step()
    {
        var file = Path.Combine(directory, "telemetry.csv");

        var (code, _, errors) = AppProcess.Run(Path.Combine(directory, "prefs.json"), "--headless", "--frames", "30", "--scene", "LaunchPrototype", "--telemetry", file);

        Assert.True(code == 0, errors);
        var rows = File.ReadAllLines(file);
        Assert.StartsWith("time,", rows[0]);
        // The count includes the header, so 30 frames must leave at least 20 data rows.
        Assert.True(rows.Length > 20, $"{rows.Length} rows");
    }
}
