/*
 * Starts the game as a child process whose sound settings lead to no usable device, lets it run
 * 240 frames on the session's display, and counts the error lines that carry the no-device
 * warning.
 */
using System.Diagnostics;
using Kestrovane.Desktop.Audio;
using Kestrovane.Desktop.Tests.UI;

namespace Kestrovane.Desktop.Tests.Audio;

[Collection(WindowCollection.Name)]
public sealed class SilentRunWindowTests
{
    [WindowFact]
    public void WithoutASoundDeviceTheGameRunsSilentAndSaysSoOnce()
    {
        using var session = new WindowSession();

        // No card for ALSA and no sound server to fall back on.
        var config = Path.Combine(session.Directory, "alsa-no-card.conf");
        File.WriteAllText(config, "pcm.!default { type hw card 99 }\n");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = session.Directory };
        foreach (var arg in (string[])[session.AppPath, "--scene", "LaunchPrototype", "--frames", "240", "--prefs", Path.Combine(session.Directory, "prefs.json")])
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = session.Display;
        // Set on the child's start info, so the test process keeps its own sound settings.
        info.Environment["ALSA_CONFIG_PATH"] = config;
        info.Environment["PULSE_SERVER"] = "unix:/nonexistent/kestrovane";
        var errors = WindowSession.Finish(Process.Start(info)!);

        var warnings = errors.Split('\n').Count(line => line.Contains(RaylibAudioOutput.NoDeviceWarning, StringComparison.Ordinal));
        // Zero would mean the silence went unreported; two or more, that the warning repeats while
        // the game runs.
        Assert.Equal(1, warnings);
    }
}
