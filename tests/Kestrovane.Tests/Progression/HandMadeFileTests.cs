/*
 * Checks that preference files written in unusual but readable ways survive real play. Each case
 * writes its bytes to disk, and Fly opens them as the current store, loads the flight scene,
 * climbs and settles the reward. The test then saves that store, opens the file afresh and
 * compares it with the expected progress. The odd entries are searched for in the raw bytes, since
 * the game itself does not read them as written.
 */
using System.Text;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Progression;

/// <summary>
/// Hand-made preference files, each holding the same progress written a different way and some with odd entries
/// beside it: after a real flight in the flight scene, its reward and a save, every good value is still there and
/// every odd entry is still in the file byte for byte.
/// </summary>
public sealed class HandMadeFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kestrovane-handmade-").FullName;

    private string PrefsPath => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The progress every file holds: MK2 unlocked and selected, engine 3 on MK2, hull 2 on MK1, tilt steering, the introduction done, one hint seen.</summary>
    private const string Progress = """
        "Kestrovane.Rocket.MK2.Unlocked": {"kind": "int", "value": 1},
        "Kestrovane.EnginePower.MK2.Level": {"kind": "int", "value": 3},
        "Kestrovane.Hull.MK1.Level": {"kind": "int", "value": 2},
        "Kestrovane.RocketTier.Selected": {"kind": "int", "value": 1},
        "ControlMode": {"kind": "int", "value": 1},
        "Kestrovane.Tutorial.Intro.v1": {"kind": "int", "value": 1},
        "Kestrovane.Tutorial.Seen.fuel_usage": {"kind": "int", "value": 1},
        """;

    /// <summary>Name, file bytes, the coins it holds as the game reads them, and fragments that must stay in the file.</summary>
    public static TheoryData<string, byte[], int, string[]> Files() => new()
    {
        {
            "as the game writes it",
            File("{\"version\": 1, \"entries\": {" + Progress + "\"Kestrovane.Progression.BestAltitudeMeters\": {\"kind\": \"float\", \"value\": 1000}, \"Kestrovane.Progression.Credits\": {\"kind\": \"int\", \"value\": 1234}}}"),
            1234,
            []
        },
        {
            "by hand: BOM, comments, trailing commas, escaped names, the other numeric kind",
            [0xEF, 0xBB, 0xBF, .. File("""
                // edited by hand
                {
                  "entries": {
                    "Kestrovane.Progression.Credits": {"value": 500.0, "kind": "float"},
                    "Kestrovane\u002EProgression.BestAltitudeMeters": {"kind": "int", "value": 1000},
                    /* the rest */
                """ + Progress + """
                  },
                  "version": 1,
                }
                """)],
            500,
            []
        },
        {
            "beside entries that cannot be used",
            [.. File("{\"version\": 1, \"entries\": {" + Progress + "\"Kestrovane.Progression.BestAltitudeMeters\": {\"kind\": \"float\", \"value\": 1000}, \"Kestrovane.Progression.Credits\": {\"kind\": \"int\", \"value\": 80}, \"Kestrovane.Tutorial.Seen.flight_speed\": {\"kind\": \"int\", \"value\": \"yes\"}, \"Kestrovane.Mod.Name\": {\"kind\": \"string\", \"value\": \"Ren"), 0xE9, .. File("\"}, \"\\udc00\": {\"kind\": \"int\", \"value\": 1}}}")],
            80,
            ["\"Kestrovane.Tutorial.Seen.flight_speed\": {\"kind\": \"int\", \"value\": \"yes\"}", "\"\\udc00\": {\"kind\": \"int\", \"value\": 1}"]
        },
        {
            "with numbers beyond their kind's range",
            File("{\"version\": 1, \"entries\": {" + Progress + "\"Kestrovane.Progression.BestAltitudeMeters\": {\"kind\": \"float\", \"value\": 1000}, \"Kestrovane.Progression.Credits\": {\"kind\": \"int\", \"value\": 99999999999}, \"Kestrovane.Hull.MK5.Level\": {\"kind\": \"int\", \"value\": 12.5}}}"),
            int.MaxValue,
            ["\"Kestrovane.Progression.Credits\": {\"kind\": \"int\", \"value\": 99999999999}", "\"Kestrovane.Hull.MK5.Level\": {\"kind\": \"int\", \"value\": 12.5}"]
        },
    };

    /// <summary>
    /// The coin column is what the game reads, which can differ from the text. The float entry
    /// 500.0 gives 500 coins, and 99999999999 in an int entry gives int.MaxValue although its
    /// digits must stay in the file.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Every_good_value_survives_a_flight_and_a_save(string description, byte[] file, int credits, string[] kept)
    {
        // The namespace is spelled out because the helper method File at the end of this class
        // hides the System.IO type.
        System.IO.File.WriteAllBytes(PrefsPath, file);
        var (flown, store) = Fly();
        Assert.True(store.Save(), description);

        // A second store read from disk makes the checks below see what was saved, not what the
        // first store still has in memory.
        Preferences.Store = JsonFilePreferenceStore.Open(PrefsPath);
        try
        {
            Assert.True(RocketUnlockProgression.IsUnlocked(RocketTier.MK2), description);
            Assert.Equal(RocketTier.MK2, RocketUnlockProgression.GetHighestUnlockedTier());
            Assert.Equal(3, EnginePowerUpgrade.LoadLevel(RocketTier.MK2));
            Assert.Equal(2, HullUpgrade.LoadLevel(RocketTier.MK1));
            // Both tiers passed in are MK1, so an MK2 result can only come from the file.
            RocketTierPreferences.Load(RocketTier.MK1, RocketTier.MK1, out var selected, out _);
            Assert.Equal(RocketTier.MK2, selected);
            Assert.Equal(1, Preferences.GetInt("ControlMode"));
            Assert.False(TutorialProgress.NeedsIntroduction);
            Assert.True(TutorialProgress.Seen("fuel_usage"));
            // The climb stops soon after 150 m, so the file's 1000 m normally stays the best; the
            // maximum also covers a higher flight.
            Assert.Equal(MathF.Max(1000f, flown), BestAltitudeProgression.LoadBestAltitudeMeters());
            // Widened to long because one file already reads as int.MaxValue, where adding the
            // reward would overflow. The expected balance stops at int.MaxValue instead.
            Assert.Equal((int)Math.Min((long)credits + GameplayUIController.CalculateFlightReward(flown), int.MaxValue), CreditsWallet.LoadCredits());
            // Searched as bytes, not as text: one file contains a lone 0xE9, which is not valid
            // UTF-8 and would be altered by decoding.
            var text = System.IO.File.ReadAllBytes(PrefsPath);
            foreach (var fragment in kept)
            {
                Assert.True(text.AsSpan().IndexOf(File(fragment)) >= 0, $"{description}: lost {fragment}");
            }

            // Only the preference file and its lock may remain, so a leftover temporary file from
            // the save fails the case.
            Assert.Equal([".preferences.json.lock", "preferences.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            // Detaches the file store before Dispose deletes its folder.
            Preferences.Store = new MemoryPreferenceStore();
        }
    }

    /// <summary>The flight scene on the file's store: countdown, a climb under thrust, then the HUD's reward as at a crash.</summary>
    private (float Flown, JsonFilePreferenceStore Store) Fly()
    {
        using var world = new FlightTestWorld();
        var store = JsonFilePreferenceStore.Open(PrefsPath);
        // The store must be in place before the scene loads, because the scene's components read
        // the progress from it. The tier check below confirms that the rocket took MK2 from the
        // file.
        Preferences.Store = store;
        world.Host.FrameSeconds = LaunchPrototypeSceneFlight.Step;
        world.Load(LaunchPrototypeScene.Build);
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        var thrust = rocket.GetComponent<RocketThrustController>()!;
        // The rocket's height on the pad is the zero point for the altitudes measured below.
        var padHeight = rocket.Transform.Position.Y;
        Assert.Equal(RocketTier.MK2, rocket.GetComponent<RocketTierController>()!.SelectedTier);

        var highest = 0f;
        // Space is held from the first frame, through the countdown, so thrust is already
        // requested when the player gets control.
        world.Host.Input.HoldKey(Key.Space);
        // The frame limit turns a rocket that never lifts off into a failed check below instead of
        // an endless loop.
        for (var frame = 0; frame < 1000 && highest < 150f; frame++)
        {
            world.Host.RunFrame();
            // The height above the pad is converted to meters by FlightWorldScale, the unit in
            // which the reward and the best altitude are reckoned.
            highest = MathF.Max(highest, FlightWorldScale.Altitude(FlightWorldScale.PhysicsFlightPosition.Y - padHeight));
        }

        Assert.Equal(RocketLaunchState.PlayerControl, thrust.LaunchState);
        Assert.True(highest >= 150f, $"the rocket climbed only {highest} m");
        // Called directly, so the rocket need not crash for the reward to be paid.
        GameplayUIController.SettleFlightReward(highest);
        TutorialProgress.RecordRun();
        // The world is disposed on return, but the store lives on and the caller still has to save
        // it.
        return (highest, store);
    }

    /// <summary>
    /// UTF-8 without a byte order mark; the case that needs one puts its three bytes in front
    /// itself.
    /// </summary>
    private static byte[] File(string text) => Encoding.UTF8.GetBytes(text);
}
