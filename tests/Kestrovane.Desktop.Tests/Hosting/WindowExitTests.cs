using System.Diagnostics;
using Kestrovane.Desktop.Tests.UI;

namespace Kestrovane.Desktop.Tests.Hosting;

/// <summary>
/// Every way a real window can be ended from outside closes the game as its close button does: the
/// preferences are written (the menu writes none until it closes) and the exit code is 0.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowExitTests
{
    [WindowTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("windowclose")]
    [InlineData("windowkill")]
    public void Ending_the_window_from_outside_saves_and_exits_0(string how)
    {
        using var session = new WindowSession();
        // Not the session's "prefs.json", which starts as a returning player's.
        var prefs = Path.Combine(session.Directory, "exit-prefs.json");
        var app = session.StartApp("--prefs", prefs);
        var window = session.XDoTool("search", "--sync", "--name", "Kestrovane").Split('\n')[0].Trim();
        Thread.Sleep(1500);
        Assert.False(File.Exists(prefs), "the menu saved before it closed: this check would prove nothing");

        if (how.StartsWith("window", StringComparison.Ordinal))
        {
            // windowclose destroys the window under the game; windowkill cuts its connection to the X server.
            session.XDoTool(how, window);
        }
        else
        {
            using var kill = Process.Start("kill", [$"-{how}", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
            kill.WaitForExit();
        }

        var errors = WindowSession.Finish(app, 30_000);
        Assert.True(File.Exists(prefs), $"no save after {how}");
        Assert.DoesNotContain("X Error", errors);
    }

    /// <summary>
    /// However a flight with --telemetry and --stats ends, the CSV ends with a whole row (every row has the header's
    /// columns and the file ends with a line break) and the frame statistics are printed.
    /// </summary>
    [WindowTheory]
    [InlineData("windowclose")]
    [InlineData("windowkill")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("frames")]
    public void Every_ending_closes_the_telemetry_whole_and_prints_the_statistics(string how)
    {
        using var session = new WindowSession();
        var telemetry = Path.Combine(session.Directory, "telemetry.csv");
        string[] common = ["--scene", "LaunchPrototype", "--telemetry", telemetry, "--stats"];
        var app = session.StartApp(how == "frames" ? [.. common, "--frames", "240"] : common);
        var output = app.StandardOutput.ReadToEndAsync();
        var errors = app.StandardError.ReadToEndAsync();
        if (how != "frames")
        {
            var window = session.FindWindow();
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (new FileInfo(telemetry) is { Exists: true, Length: < 20_000 } && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }

            if (how.StartsWith("window", StringComparison.Ordinal))
            {
                session.XDoTool(how, window);
            }
            else
            {
                using var kill = Process.Start("kill", [$"-{how}", app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
                kill.WaitForExit();
            }
        }

        Assert.True(app.WaitForExit(60_000), "the App did not end");
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}: {errors.Result}");
        var text = File.ReadAllText(telemetry);
        var rows = text.Split('\n');
        Assert.True(rows.Length > 10, $"only {rows.Length} rows: the flight wrote too little for this check to mean anything");
        Assert.Equal("", rows[^1]);
        var columns = rows[0].Split(',').Length;
        Assert.All(rows[..^1], row => Assert.Equal(columns, row.Split(',').Length));
        Assert.Matches(@"(?m)^frames \d+, frame time median", output.Result);
    }

    [WindowFact]
    public void A_window_larger_than_the_screen_opens_at_the_screen_size_with_one_line()
    {
        using var session = new WindowSession();
        var shot = Path.Combine(session.Directory, "huge.png");

        var errors = WindowSession.Finish(session.StartApp("--width", "99999", "--height", "99999", "--frames", "5", "--screenshot", shot));

        Assert.Equal("Kestrovane: a 99999×99999 window does not fit the 1080×1920 screen; opening it at 1080×1080.", errors.Trim());
        Assert.Equal((1080, 1080), session.Size(shot));
    }

    [WindowTheory]
    [InlineData("", ": it is a directory")]
    [InlineData("/proc/screenshot.png", " (is the folder writable, and does the name end in .png?)")]
    public void A_screenshot_that_cannot_be_written_fails_with_one_line_and_exit_1(string path, string reason)
    {
        using var session = new WindowSession();
        path = path.Length == 0 ? session.Directory : path;

        var app = session.StartApp("--frames", "5", "--screenshot", path);
        var errors = app.StandardError.ReadToEnd();
        app.WaitForExit(30_000);

        Assert.Equal(1, app.ExitCode);
        Assert.Equal($"Kestrovane: cannot write the screenshot to \"{path}\"{reason}", errors.Trim());
    }
}
