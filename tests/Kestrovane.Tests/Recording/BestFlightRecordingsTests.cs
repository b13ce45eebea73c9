/*
 * Tests the keeping of one best flight for each rocket in a file beside the preferences file. Each
 * test gets its own temporary folder and a file store inside it, set as the shared preference
 * store, because the recordings' paths follow from that store's file. Tests pass made-up flights
 * to KeepIfBest, read them back with TryLoad and compare the altitude. The previous store is put
 * back at the end, since it is shared with other tests.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Storage;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Recording;

namespace Kestrovane.Tests.Recording;

/// <summary>Each rocket's best flight beside the progress: replaced only by a higher one, a damaged one ignored with one log line.</summary>
public sealed class BestFlightRecordingsTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("kestrovane-best-").FullName;
    private readonly IPreferenceStore previousStore;

    public BestFlightRecordingsTests()
    {
        // The runtime first: the store is its state.
        TestRuntime.Ensure();
        // Kept before the swap, so that Dispose can hand later tests the store they expect.
        previousStore = Preferences.Store;
        Preferences.Store = JsonFilePreferenceStore.Open(Path.Combine(directory, "preferences.json"));
    }

    public void Dispose()
    {
        // The shared store must stop pointing into the folder before the folder goes.
        Preferences.Store = previousStore;
        Directory.Delete(directory, recursive: true);
    }

    [Theory]
    [InlineData(500f, 400f, false)]
    [InlineData(500f, 500f, false)]
    [InlineData(500f, 600f, true)]
    public void Only_a_higher_flight_of_the_same_rocket_replaces_the_best(float kept, float flown, bool replaced)
    {
        // With nothing kept yet, the first flight is taken as the best.
        Assert.True(BestFlightRecordings.KeepIfBest(Flight(RocketTier.MK3, kept)));

        // An equal height is not an improvement: 500 after 500 returns false and the first
        // recording stays.
        Assert.Equal(replaced, BestFlightRecordings.KeepIfBest(Flight(RocketTier.MK3, flown)));
        Assert.True(BestFlightRecordings.TryLoad(RocketTier.MK3, out var best));
        Assert.Equal(replaced ? flown : kept, best.Outcome.MaximumAltitudeMeters);
        // A best for MK3 must not answer for another rocket.
        Assert.False(BestFlightRecordings.TryLoad(RocketTier.MK2, out _));
        // The name is built from the store's own file: preferences.json without its extension,
        // then the rocket's tier.
        Assert.Equal(Path.Combine(directory, "preferences.best-MK3.kvflight"), BestFlightRecordings.PathFor(RocketTier.MK3));
        // Two flights were offered, and even when the second wins it takes the first one's place,
        // so one file remains.
        Assert.Single(Directory.GetFiles(directory, "*.kvflight"));
    }

    [Fact]
    public void A_damaged_best_is_ignored_with_one_log_line_and_the_next_flight_replaces_it()
    {
        Assert.True(BestFlightRecordings.KeepIfBest(Flight(RocketTier.MK1, 900f)));
        var path = BestFlightRecordings.PathFor(RocketTier.MK1)!;
        var bytes = File.ReadAllBytes(path);
        // Cutting the last three bytes leaves a file that exists and starts correctly but is
        // incomplete, as an interrupted write might.
        File.WriteAllBytes(path, bytes[..(bytes.Length - 3)]);

        // Capturing starts after the damage is done, so the single entry comes from the failed
        // load.
        using var logs = new LogCapture();
        Assert.False(BestFlightRecordings.TryLoad(RocketTier.MK1, out _));
        var line = Assert.Single(logs.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The path in the warning tells the player or maintainer which file to look at.
        Assert.Contains(path, line.Message, StringComparison.Ordinal);

        // 10 m is far below the damaged flight's 900 m. It is still kept, because an unreadable
        // best counts as none and must not block new ones.
        Assert.True(BestFlightRecordings.KeepIfBest(Flight(RocketTier.MK1, 10f)));
        Assert.True(BestFlightRecordings.TryLoad(RocketTier.MK1, out var best));
        Assert.Equal(10f, best.Outcome.MaximumAltitudeMeters);
    }

    [Fact]
    public void A_store_without_a_file_keeps_no_best()
    {
        // A memory store has no file to put a recording beside, so keeping and loading both return
        // false rather than throw.
        Preferences.Store = new MemoryPreferenceStore();

        Assert.False(BestFlightRecordings.KeepIfBest(Flight(RocketTier.MK1, 900f)));
        Assert.False(BestFlightRecordings.TryLoad(RocketTier.MK1, out _));
    }

    /// <summary>
    /// Builds a complete recording in which only the tier and the maximum altitude vary, the two
    /// values these tests depend on. The rest is fixed filler, and nothing here replays it.
    /// </summary>
    private static FlightRecording Flight(RocketTier tier, float altitude) => new()
    {
        Setup = new FlightSetup
        {
            GameVersion = "test",
            SceneName = "LaunchPrototype",
            FixedSpatialWorld = true,
            UnitsPerMeter = 0.026f,
            DesktopPlatform = true,
            Tier = tier,
            UpgradeLevels = [1, 2, 3, 4],
            ControlMode = ControlMode.Touch,
            RunSeed = 7,
            WindSeed = null,
            Cosmetic = new(1, 2, 3, 4),
            Clock = default,
            PreviousFrame = new RecordedFrame(1f / 60f, 540, 960, true, false),
            PreviousInput = null,
            Preferences = [new("Kestrovane.RocketTier.Selected", PreferenceValue.Of((int)tier))],
        },
        FrameCount = 3,
        Frames = [0x01, 0, 0, 0x80, 0x3F, 0, 2],
        EndedWithSceneLoad = false,
        Outcome = new FlightOutcome
        {
            MaximumAltitudeMeters = altitude,
            FlightSeconds = 1.5,
            FuelUsed = 2f,
            HealthLeft = 50f,
            Crashed = true,
            Ending = "crashed",
            ObstacleHits = 1,
            ObstacleDamage = 5f,
            FuelSpawned = 1,
            FuelCollected = 1,
            ShieldsSpawned = 0,
            ShieldsCollected = 0,
            Position = new(1f, 2f, 3f),
            Velocity = default,
            Rotation = System.Numerics.Quaternion.Identity,
            AngularVelocity = default,
            PhysicsTime = 2.0,
        },
    };
}
