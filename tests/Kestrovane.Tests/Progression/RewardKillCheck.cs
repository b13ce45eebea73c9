/*
 * Checks that saving a flight's reward is atomic even when the process dies in the middle. The
 * test starts this same assembly as a child, where RunChild settles flights in a loop, and
 * CheckFile inspects the file after each death. Altitude and Credits tie a flight count to one
 * altitude and one balance, so a file mixing two flights is recognized. Children continue from the
 * file the previous one left, and the settled count is handed from check to check as a lower
 * bound.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Storage;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Xunit.Abstractions;

namespace Kestrovane.Tests.Progression;

/// <summary>
/// A child process pays flight rewards into a real preference file, one after another, and is killed with
/// SIGKILL at random moments and just before and after each rename of a save. Every file left behind must hold
/// the best altitude and the coins of the same settled flight, and everything else it held before.
/// <para>
/// The short run takes seconds; KESTROVANE_LONG_CHECKS=1 runs at least 300 kills at random moments plus every
/// rename of the first 20.
/// </para>
/// </summary>
public sealed class RewardKillCheck(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// First argument after the assembly path in the child's command line; the arguments of
    /// RunChild follow it.
    /// </summary>
    public const string ChildCommand = "reward-kill-child";

    private const string CreditsKey = "Kestrovane.Progression.Credits";
    private const string BestAltitudeKey = "Kestrovane.Progression.BestAltitudeMeters";
    private const int SettlesPerChild = 400;
    /// <summary>
    /// On Unix, .NET reports a process ended by a signal as 128 plus the signal number, here 137.
    /// </summary>
    private const int KilledBySigkill = 128 + 9;

    // Progress that no flight writes, and an entry the game cannot read: all must outlive every kill.
    private const string Seed = """
        {"version": 1, "entries": {
          "Kestrovane.Rocket.MK2.Unlocked": {"kind": "int", "value": 1},
          "Kestrovane.Hull.MK3.Level": {"kind": "int", "value": 4},
          "Kestrovane.Tutorial.Foreign": {"kind": "int", "value": "not a number"},
          "Kestrovane.Progression.BestAltitudeMeters": {"kind": "float", "value": 55},
          "Kestrovane.Progression.Credits": {"kind": "int", "value": 0}
        }}
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("kestrovane-kill-").FullName;

    private string PrefsPath => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Every_file_left_by_a_kill_holds_the_altitude_and_the_coins_of_the_same_flight()
    {
        var longRun = Environment.GetEnvironmentVariable("KESTROVANE_LONG_CHECKS") == "1";
        var randomKills = longRun ? 300 : 12;
        var renamesToKillAt = longRun ? 20 : 3;
        // The fixed seed repeats the sequence of delays, though not the point the child has
        // reached when each one ends.
        var random = new Random(20261225);
        File.WriteAllText(PrefsPath, Seed);
        var settled = 0;
        var kills = 0;
        var killsInsideASave = 0;

        for (var rename = 1; rename <= renamesToKillAt; rename++)
        {
            foreach (var phase in (string[])["before", "after"])
            {
                using var child = StartChild($"{rename}", phase);
                Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the child did not die at its rename");
                Assert.Equal(KilledBySigkill, child.ExitCode);
                kills++;
                // The file is not reset between kills, so this count becomes the minimum for the
                // next check.
                settled = CheckFile(settled, $"killed {phase} rename {rename}");
            }
        }

        for (var randomKill = 0; randomKill < randomKills;)
        {
            // The phase "none" matches neither hook in RunChild, so this child dies only by the
            // kill below.
            using var child = StartChild("0", "none");
            WaitPrecisely(TimeSpan.FromMilliseconds(random.NextDouble() * 30));
            child.Kill();
            child.WaitForExit();
            // A child that settled all its flights before the kill exits with 0. Its file is still
            // checked, but the round does not count and is repeated.
            if (child.ExitCode == KilledBySigkill)
            {
                randomKill++;
                kills++;

                // A temporary file left behind means the kill fell between its creation and the rename.
                killsInsideASave += Directory.GetFiles(folder, "*.tmp").Length > 0 ? 1 : 0;
            }

            settled = CheckFile(settled, $"random kill {randomKill}");
            // Keeps the coins within an int: 10,000 flights leave 500,100,000, while the sum would
            // pass int.MaxValue at about 20,700 flights. The child is dead by now, so the file can
            // be rewritten.
            if (settled > 10_000)
            {
                File.WriteAllText(PrefsPath, Seed);
                settled = 0;
            }
        }

        output.WriteLine($"{kills} kills: {2 * renamesToKillAt} at renames, {randomKills} at random moments of which {killsInsideASave} fell inside a save");
        Assert.True(kills >= randomKills + 2 * renamesToKillAt);
        // Demanded only of the long run, since a dozen random kills may all miss a save.
        Assert.True(!longRun || killsInsideASave > 0, "no random kill fell inside a save");
    }

    /// <summary>Settles flight after flight on the file; with a rename number, kills itself there.</summary>
    internal static int RunChild(string[] args)
    {
        TestRuntime.Ensure();
        var store = JsonFilePreferenceStore.Open(args[0]);
        Preferences.Store = store;
        var killAt = int.Parse(args[1], CultureInfo.InvariantCulture);
        var renames = 0;
        // Runs when the temporary file is complete but the rename is still to come. Counting here
        // gives both hooks the same number for one save, so "before 3" and "after 3" stop on
        // either side of the same rename.
        store.AfterTemporaryFileFlushed = _ =>
        {
            renames++;
            if (renames == killAt && args[2] == "before")
            {
                Process.GetCurrentProcess().Kill();
            }
        };
        store.AfterFileReplaced = () =>
        {
            if (renames == killAt && args[2] == "after")
            {
                Process.GetCurrentProcess().Kill();
            }
        };

        // The parent waits for this line, so its random delay starts with the flights and not with
        // the runtime's startup.
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (var i = 0; i < SettlesPerChild; i++)
        {
            // The next flight is worked out from the file itself, so a new child continues where
            // the killed one stopped. Each flight is 100 m higher than the last and therefore a
            // new best.
            var flights = FlightsSettled(BestAltitudeProgression.LoadBestAltitudeMeters()) ?? throw new InvalidOperationException("unexpected altitude");
            GameplayUIController.SettleFlightReward(Altitude(flights + 1));
        }

        return 0;
    }

    // Flight k reaches 100·k + 55 m and pays 10·k + 5 coins: after k flights the file holds this pair.
    private static float Altitude(int flights) => 100f * flights + 55f;

    /// <summary>
    /// Closed form of the sum of 10·i + 5 for i from 1 to k. Three flights pay 15 + 25 + 35 = 75,
    /// and 5·3·4 + 5·3 gives the same.
    /// </summary>
    private static int Credits(int flights) => 5 * flights * (flights + 1) + 5 * flights;

    private static int? FlightsSettled(float bestAltitude)
    {
        // The cast cuts off the fraction, so the result is verified by going back: 255 m gives
        // flight 2, while 200 m gives 1, whose 155 m does not match, and returns null. Exact
        // comparison works because these whole numbers are small enough for a float to hold
        // precisely.
        var flights = (int)((bestAltitude - 55f) / 100f);
        return flights >= 0 && Altitude(flights) == bestAltitude ? flights : null;
    }

    private int CheckFile(int settledBefore, string what)
    {
        using var log = new LogCapture();
        var store = JsonFilePreferenceStore.Open(PrefsPath);
        // A missing entry reads as -1, which matches no flight and so fails the checks below.
        var best = store.GetFloat(BestAltitudeKey, -1f);
        var credits = store.GetInt(CreditsKey, -1);
        var flights = FlightsSettled(best);

        Assert.True(flights is not null, $"{what}: best altitude {best}");
        Assert.True(Credits(flights.Value) == credits, $"{what}: best altitude {best} m is flight {flights}, which leaves {Credits(flights.Value)} coins, but the file holds {credits}");
        // The child may have settled many more flights since the last check, but a saved one must
        // not be lost.
        Assert.True(flights >= settledBefore, $"{what}: {settledBefore} settled flights went back to {flights}");
        Assert.Equal(1, store.GetInt("Kestrovane.Rocket.MK2.Unlocked"));
        Assert.Equal(4, store.GetInt("Kestrovane.Hull.MK3.Level"));
        Assert.Contains("\"not a number\"", File.ReadAllText(PrefsPath), StringComparison.Ordinal);
        // The seed's unreadable entry accounts for this one warning; a second would mean that the
        // kill spoiled something else.
        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
        return flights.Value;
    }

    private Process StartChild(string killAtRename, string phase)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])["exec", typeof(RewardKillCheck).Assembly.Location, ChildCommand, PrefsPath, killAtRename, phase])
        {
            start.ArgumentList.Add(argument);
        }

        var child = Process.Start(start)!;
        // Standard error is drained and dropped, because a child writing to a full pipe would
        // block.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        // Null when the child ends without printing anything, which the check then reports as a
        // failed start.
        var ready = child.StandardOutput.ReadLine();
        Assert.True(ready == "ready", $"the child did not start: {ready}");
        return child;
    }

    private static string DotnetHost()
    {
        // Prefers the host named by the SDK, then the one belonging to the running runtime, and
        // finally whatever "dotnet" the search path finds.
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, the host in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }

    private static void WaitPrecisely(TimeSpan delay)
    {
        // Spins because a sleep can overshoot by milliseconds, which is coarse against a window of
        // 30 ms.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < delay)
        {
            Thread.SpinWait(100);
        }
    }
}
