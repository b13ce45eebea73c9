/*
 * Drives the App's --record and --replay options through AppProcess, with a temporary folder for
 * each test case. One test records an autopilot flight, replays it on a different preference file,
 * and compares the part of both summaries that Encounters cuts out. The other records a short
 * flight, writes damaged variants of it, and expects each replay to fail. Recording has to succeed
 * first in both, because the later steps read its file.
 */
using System.Text.RegularExpressions;

namespace Kestrovane.Desktop.Tests.Hosting;

/// <summary>--record and --replay from the command line: autopilot flights replay to their recorded end; damaged files are one line and exit 1.</summary>
public sealed partial class FlightReplayCommandTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("kestrovane-replay-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void An_autopilot_flight_replays_headless_to_its_recorded_end(bool classicWorld, bool upgradedMk5)
    {
        var prefs = Path.Combine(directory, "prefs.json");
        if (upgradedMk5)
        {
            // Has to be in place before the recording run, which reads it as its save. Without it
            // the flight starts with no save, and its best recording is looked for under MK1.
            File.Copy(Path.Combine(WindowTestEnvironmentRoot(), "bench", "upgraded-mk5.prefs.json"), prefs);
        }

        var recording = Path.Combine(directory, "flight.kvflight");
        string[] world = classicWorld ? ["--classic-world"] : [];
        var (flown, autopilot, flightErrors) = AppProcess.Run(prefs, [.. world, "--autopilot", "--record", recording]);
        Assert.True(flown == 0, flightErrors);

        // Nothing has written other.json, so the replay cannot lean on the progress that the
        // recorded flight started from or saved.
        var (code, output, errors) = AppProcess.Run(Path.Combine(directory, "other.json"), "--replay", recording, "--headless");

        Assert.True(code == 0, errors + output);
        // The counts mean the same in both lines (the altitudes do not: the autopilot reads its own, the replay the flight's).
        Assert.Equal(Encounters(autopilot), Encounters(output));
        Assert.StartsWith("replay: ", output, StringComparison.Ordinal);
        if (classicWorld && upgradedMk5)
        {
            // This one flies into obstacles and picks up a fuel can: the table has a flight with both.
            Assert.Matches(@"obstacle hits [1-9]", autopilot);
            Assert.Matches(@"fuel cans [1-9]\d*/", autopilot);
        }

        // The flight was its rocket's best so far: kept beside the progress, and it replays as well.
        var best = Path.Combine(directory, upgradedMk5 ? "prefs.best-MK5.kvflight" : "prefs.best-MK1.kvflight");
        Assert.Equal(File.ReadAllBytes(recording), File.ReadAllBytes(best));
    }

    [Fact]
    public void A_damaged_recording_is_one_line_and_exit_1_and_the_progress_is_untouched()
    {
        var prefs = Path.Combine(directory, "prefs.json");
        var recording = Path.Combine(directory, "flight.kvflight");
        var (flown, _, flightErrors) = AppProcess.Run(prefs, "--autopilot", "--frames", "600", "--record", recording);
        Assert.True(flown == 0, flightErrors);
        var whole = File.ReadAllBytes(recording);
        var progress = File.ReadAllBytes(prefs);

        var cases = new List<(string Name, byte[]? Bytes)>();
        // Cuts at 0% to 90%, so the cases include an empty file but never the whole one: 1,000
        // bytes would give lengths of 0, 100 and so on up to 900.
        for (var tenth = 0; tenth < 10; tenth++)
        {
            cases.Add(($"cut at {tenth * 10}%", whole[..(whole.Length * tenth / 10)]));
        }

        var flipped = (byte[])whole.Clone();
        // The XOR turns over a single bit, so the byte is sure to differ from the recorded one
        // while the length stays the same.
        flipped[whole.Length / 2] ^= 0x10;
        cases.Add(("one byte flipped", flipped));
        var future = (byte[])whole.Clone();
        // Made from a fresh copy, not from the flipped one, so that this byte is the only thing
        // that can cause the refusal.
        future[4] = 2;
        cases.Add(("a future version", future));
        // Null bytes tell the loop below to make a directory instead of a file.
        cases.Add(("a directory", null));

        foreach (var (name, bytes) in cases)
        {
            // The case names differ, so IndexOf finds each case itself and every case gets its own
            // path.
            var file = Path.Combine(directory, $"damaged-{cases.IndexOf((name, bytes))}");
            if (bytes is null)
            {
                Directory.CreateDirectory(file);
            }
            else
            {
                File.WriteAllBytes(file, bytes);
            }

            // Runs on the real progress file, so the byte comparison below would catch a replay
            // that saves anything.
            var (code, output, errors) = AppProcess.Run(prefs, "--replay", file, "--headless", "--prefs", prefs);

            Assert.True(code == 1, $"{name}: exit {code}: {errors}");
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"Kestrovane: cannot replay \"{file}\": ", line, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", errors);
            Assert.Equal("", output);
            Assert.Equal(progress, File.ReadAllBytes(prefs));
        }

        Assert.Contains(cases, c => c.Name == "a future version");
    }

    private static string Encounters(string summary)
    {
        // A summary without the expected wording fails here with its full text, rather than as two
        // empty strings that compare equal.
        var match = EncounterPattern().Match(summary);
        Assert.True(match.Success, summary);
        return match.Value;
    }

    private static string WindowTestEnvironmentRoot() => Rendering.WindowTestEnvironment.RepositoryRoot();

    [GeneratedRegex(@"obstacle hits .* shields \d+/\d+ collected")]
    private static partial Regex EncounterPattern();
}
