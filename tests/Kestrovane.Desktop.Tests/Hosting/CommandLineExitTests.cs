namespace Kestrovane.Desktop.Tests.Hosting;

/// <summary>Bad command-line files end with one clear line and the documented code (2 usage, 1 failure), never a stack trace.</summary>
public class CommandLineExitTests : IDisposable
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
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("Kestrovane: ", line);
        Assert.DoesNotContain("   at ", errors);
    }

    [Fact]
    public void A_good_telemetry_file_gets_its_header_and_a_row_per_step()
    {
        var file = Path.Combine(directory, "telemetry.csv");

        var (code, _, errors) = AppProcess.Run(Path.Combine(directory, "prefs.json"), "--headless", "--frames", "30", "--scene", "LaunchPrototype", "--telemetry", file);

        Assert.True(code == 0, errors);
        var rows = File.ReadAllLines(file);
        Assert.StartsWith("time,", rows[0]);
        Assert.True(rows.Length > 20, $"{rows.Length} rows");
    }
}
