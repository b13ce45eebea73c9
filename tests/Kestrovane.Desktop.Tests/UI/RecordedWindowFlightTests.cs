using System.Diagnostics;
using System.Globalization;
using Kestrovane.Desktop.Tests.Hosting;

namespace Kestrovane.Desktop.Tests.UI;

/// <summary>A flight flown in a window with real key presses, recorded, replays headless to the same end.</summary>
[Collection(WindowCollection.Name)]
public class RecordedWindowFlightTests
{
    [WindowFact]
    public void A_windowed_flight_with_real_keys_replays_headless_to_its_recorded_end()
    {
        using var session = new WindowSession();
        var recording = Path.Combine(session.Directory, "window.kvflight");
        var app = session.StartApp("--scene", "LaunchPrototype", "--record", recording);
        var window = session.FindWindow();
        session.Focus(window);

        // Past the countdown and the automatic liftoff, then thrust held by hand for a while and a bank tapped.
        Thread.Sleep(6_500);
        session.XDoTool("keydown", "--window", window, "space");
        Thread.Sleep(3_000);
        session.XDoTool("keydown", "--window", window, "d");
        Thread.Sleep(200);
        session.XDoTool("keyup", "--window", window, "d");
        Thread.Sleep(2_000);
        session.XDoTool("keyup", "--window", window, "space");
        Thread.Sleep(1_000);
        using (var term = Process.Start("kill", ["-TERM", app.Id.ToString(CultureInfo.InvariantCulture)])!)
        {
            term.WaitForExit();
        }

        WindowSession.Finish(app);
        Assert.True(File.Exists(recording), "the run wrote no recording");

        var (code, output, errors) = AppProcess.Run(Path.Combine(session.Directory, "replay.json"), "--replay", recording, "--headless");

        Assert.True(code == 0, errors + output);
        Assert.Contains("ended: run ended in flight", output, StringComparison.Ordinal);
        Assert.DoesNotContain("max altitude 0.0 m", output, StringComparison.Ordinal);
    }
}
