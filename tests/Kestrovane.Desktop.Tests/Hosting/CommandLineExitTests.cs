/*
 * Runs the app as a child process and judges it from outside by exit code, error text and the
 * files it leaves. Bad output paths must fail with a single line, a signal must end a headless run
 * with a save, and a good path must yield a CSV. Every test keeps its files in one temporary
 * directory, which Dispose deletes.
 */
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
    [InlineData(1, "--headless", "--frames", "30", "--scene", "LaunchPrototype", "--telemetry", "/dev/full")]
    [InlineData(1, "--autopilot", "--frames", "30", "--telemetry", "/nonexistent-folder/telemetry.csv")]
    public void A_bad_telemetry_or_screenshot_file_is_one_line_and_its_exit_code(int exitCode, params string[] args)
    {
        var (code, _, errors) = AppProcess.Run(Path.Combine(directory, "prefs.json"), args);

        Assert.Equal(exitCode, code);
        // Dropping empty entries keeps the trailing newline from counting as a second line. Single
        // then fails on silence as well as on extra output, and returns the line.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("Kestrovane: ", line);
        Assert.DoesNotContain("   at ", errors);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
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
