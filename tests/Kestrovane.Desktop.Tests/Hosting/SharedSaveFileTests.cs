/*
 * Runs several App processes on one preference file and reads the file back through
 * JsonFilePreferenceStore to see whose changes survived. One test lets two flights overlap; the
 * other closes an idle game after a flight has saved. Both start from a file written by Seeded,
 * and Succeeds waits for a process to end, so the file is read only after the save in question.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrovane.Engine.Storage;

namespace Kestrovane.Desktop.Tests.Hosting;

/// <summary>Two games running on one preference file: neither loses what the other saved.</summary>
public sealed class SharedSaveFileTests : IDisposable
{
    private const string CreditsKey = "Kestrovane.Progression.Credits";
    private const string BestAltitudeKey = "Kestrovane.Progression.BestAltitudeMeters";

    private const string Seed = """
        {"version": 1, "entries": {
          "Kestrovane.Progression.Credits": {"kind": "int", "value": 500},
          "Kestrovane.Progression.BestAltitudeMeters": {"kind": "float", "value": 100.5}
        }}
        """;

    private readonly string directory = Directory.CreateTempSubdirectory("kestrovane-shared-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Two_autopilot_flights_at_once_pay_both_rewards()
    {
        // The autopilot flies the same flight every time: one alone shows what each pays.
        var alone = Seeded("alone.json");
        using (var solo = AppProcess.Start(alone, "--autopilot"))
        {
            Succeeds(solo);
        }

        // The seed holds 500 credits, so what is above that is the reward of one flight.
        var (reward, best) = (Credits(alone) - 500, Best(alone));
        Assert.True(reward > 0, $"the flight paid {reward}");

        var shared = Seeded("shared.json");
        using var first = AppProcess.Start(shared, "--autopilot");
        // Started before the first is waited for, so that both runs can load the seed before
        // either saves.
        using var second = AppProcess.Start(shared, "--autopilot");
        Succeeds(first);
        Succeeds(second);

        // With a reward of 40 this expects 580; 540 would mean that one run had overwritten the
        // other's payment.
        Assert.Equal(500 + (2 * reward), Credits(shared));
        // The best altitude is a maximum, not a sum, so two equal flights leave the same value as
        // one.
        Assert.Equal(best, Best(shared));
    }

    [Fact]
    public void A_game_idling_in_the_menu_keeps_the_reward_another_saved_when_it_closes()
    {
        var shared = Seeded("shared.json");
        using var idle = AppProcess.Start(shared, "--headless", "--frames", "100000000");
        try
        {
            // Gives the idle game time to load the seed, so that it holds the old 500 credits when
            // the flight saves.
            Thread.Sleep(2000);
            Assert.False(idle.HasExited, "the idle game ended before the flight");

            using (var flight = AppProcess.Start(shared, "--autopilot"))
            {
                Succeeds(flight);
            }

            var (credits, best) = (Credits(shared), Best(shared));
            Assert.True(credits > 500, $"the flight left {credits} coins");

            using (var term = Process.Start("kill", ["-TERM", idle.Id.ToString(CultureInfo.InvariantCulture)])!)
            {
                term.WaitForExit();
            }

            Succeeds(idle);
            // An idle game that wrote its loaded values back on closing would put the credits at
            // 500 again.
            Assert.Equal(credits, Credits(shared));
            Assert.Equal(best, Best(shared));
        }
        finally
        {
            // Reached with the process still running when a check above has failed; with its huge
            // frame count it would otherwise outlive the test.
            if (!idle.HasExited)
            {
                idle.Kill();
            }
        }
    }

    private string Seeded(string name)
    {
        var path = Path.Combine(directory, name);
        File.WriteAllText(path, Seed);
        return path;
    }

    private static void Succeeds(Process app)
    {
        var (code, _, errors) = AppProcess.Finish(app);
        Assert.True(code == 0, $"exit {code}: {errors}");
    }

    /// <summary>
    /// The default of -1 cannot be mistaken for a seeded value, so a missing entry fails the
    /// checks.
    /// </summary>
    private static int Credits(string path) => JsonFilePreferenceStore.Open(path).GetInt(CreditsKey, -1);

    private static float Best(string path) => JsonFilePreferenceStore.Open(path).GetFloat(BestAltitudeKey, -1f);
}
