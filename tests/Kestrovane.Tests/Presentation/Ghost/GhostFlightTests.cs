/*
 * Runs scripted rocket flights in the shipped scene and checks how a best flight is saved to disk
 * and replayed beside the next one. Start builds a scene on a preference file in the test's own
 * temporary directory, so consecutive flights in one test share their saved progress and the track
 * file next to it. Fly drives such a scene to a paid ending and returns a Flown record with poses
 * and state per frame. Most tests fly once to leave a track, then fly or start again and compare.
 * The fixed seed makes those flights repeatable.
 */
using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.Ghost;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Progression.Ghost;
using Kestrovane.Progression.Settings;
using Kestrovane.Scenes;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Presentation.Ghost;

/// <summary>The shipped flight scene keeping its best flight and flying it as a ghost in the next flight.</summary>
public sealed class GhostFlightTests : IDisposable
{
    /// <summary>
    /// Goes into both the obstacle seed override and the global random state in Start; if either
    /// were left to chance, two flights of one test could not be compared frame by frame.
    /// </summary>
    private const int Seed = 5;
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so a case starts without a kept
    /// track and cannot see one from another case.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("kestrovane-ghost-flight-").FullName;

    private string PrefsPath => Path.Combine(directory, "prefs.json");

    /// <summary>
    /// The track is expected beside the preference file and to take its name without the extension,
    /// so this path has to change together with PrefsPath.
    /// </summary>
    private string TrackPath => Path.Combine(directory, "prefs.ghost-MK1.kvghost");

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_best_flight_is_kept_and_the_next_flight_shows_it_covering_the_rocket_pose_for_pose(bool spatial)
    {
        var first = Fly(spatial, holdFrames: 60);
        // With nothing kept yet, the first flight has no ghost even on its first frame.
        Assert.Null(first.GhostPoses[0]);
        Assert.True(File.Exists(TrackPath), "the best flight was not kept");
        var kept = File.ReadAllBytes(TrackPath);

        var second = Fly(spatial, holdFrames: 60);

        Assert.Equal(first.RocketPoses.Count, second.RocketPoses.Count);
        var compared = 0;
        for (var frame = 0; frame < second.RocketPoses.Count; frame++)
        {
            // A missing ghost is accepted only later than ten frames after liftoff. With liftoff
            // at frame 200, a gap at frame 210 fails and one at 211 is skipped, which leaves room
            // for the ghost's flight to end before the rocket's.
            if (second.GhostPoses[frame] is not { } ghost)
            {
                Assert.True(frame > first.LiftoffFrame + 10, $"no ghost at frame {frame}");
                continue;
            }

            var rocket = second.RocketPoses[frame];
            Assert.True(Vector3.Distance(rocket.Position, ghost.Position) < 2e-3f, $"frame {frame}: the rocket at {rocket.Position}, its ghost at {ghost.Position}");
            // A quaternion and its negation are the same rotation, so the sign of the dot product
            // is dropped. A value of 0.99999 corresponds to a turn of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(rocket.Rotation, ghost.Rotation)) > 0.99999f, $"frame {frame}: the rocket turned {rocket.Rotation}, its ghost {ghost.Rotation}");
            compared++;
        }

        // Frames without a ghost are skipped above, so without this count a ghost that vanished
        // early would pass.
        Assert.True(compared > 300, $"only {compared} frames had a ghost");
        Assert.True(second.RocketPoses[^1].Position.Y > second.RocketPoses[0].Position.Y + 1f || second.MaximumAltitude > 20f);

        // The same height again is no new best: the kept track stays.
        Assert.Equal(kept, File.ReadAllBytes(TrackPath));
    }

    [Fact]
    public void A_flight_with_the_ghost_flies_exactly_as_one_without_it()
    {
        // This longer flight leaves a track, so the two 90-frame flights below have something to
        // show or to hide.
        Fly(spatial: true, holdFrames: 120);

        var shown = Fly(spatial: true, holdFrames: 90, ghost: true);
        var hidden = Fly(spatial: true, holdFrames: 90, ghost: false);

        Assert.Contains(shown.GhostPoses, pose => pose is not null);
        Assert.DoesNotContain(hidden.GhostPoses, pose => pose is not null);
        Assert.Equal(hidden.Summary, shown.Summary);
        // The entries hold the raw bits of position, velocity and health, so a difference in the
        // last bit on a single frame is enough to fail.
        Assert.Equal(hidden.Steps, shown.Steps);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_ghost_flies_with_GHOST_off_or_in_the_tutorials_first_flight(bool ghostOn, bool introductionDone)
    {
        // A kept track must exist here; otherwise the missing ghost below would prove nothing
        // about the setting or the tutorial.
        Fly(spatial: true, holdFrames: 60);

        using var flight = Start(spatial: true, ghostOn, introductionDone);
        flight.World.Host.RunFrames(120);

        var ghost = GhostOf();
        Assert.Null(ghost.Track);
        Assert.False(ghost.GhostShown);
        Assert.Null(GameObject.Find(GhostRocket.GhostName));
    }

    [Fact]
    public void A_higher_flight_replaces_the_kept_one_whose_ghost_is_gone_once_its_flight_is_over()
    {
        var low = Fly(spatial: true, holdFrames: 20);
        var lowTrack = File.ReadAllBytes(TrackPath);

        var high = Fly(spatial: true, holdFrames: 150);

        Assert.True(high.MaximumAltitude > low.MaximumAltitude);
        Assert.NotEqual(lowTrack, File.ReadAllBytes(TrackPath));
        Assert.True(GhostTrackFile.TryRead(File.ReadAllBytes(TrackPath), out var kept, out _));
        Assert.Equal(high.MaximumAltitude, kept.MaximumAltitudeMeters);

        // The higher flight flew the lower one's ghost until that flight's end, then no more.
        Assert.True(GhostTrackFile.TryRead(lowTrack, out var lowKept, out _));
        var lastShown = high.GhostPoses.FindLastIndex(pose => pose is not null);
        // The ghost's visible span after liftoff should match the number of kept poses, give or
        // take a few frames. With 400 kept poses and liftoff at frame 200, the last frame with a
        // ghost must lie between 597 and 601.
        Assert.InRange(lastShown - high.LiftoffFrame, lowKept.Count - 3, lowKept.Count + 1);
        Assert.True(high.RocketPoses.Count > lastShown + 100);
    }

    [Fact]
    public void A_ghost_out_of_view_shows_its_altitude_at_that_edge_of_the_hud()
    {
        // The long hold gives a ghost that climbs far enough to leave the view of a rocket that
        // gets no thrust input.
        Fly(spatial: true, holdFrames: 800);
        using var flight = Start(spatial: true);
        var ghost = GhostOf();
        flight.World.Host.RunFrames(10);
        Assert.Equal(0, ghost.Marker!.Side);

        // The rocket stays on its automatic liftoff while the ghost's flight climbs away above it.
        string? shown = null;
        var highest = float.MinValue;
        // Ends when the marker text is caught, when the ghost's flight is over or after 1500
        // frames; the last two leave shown null, and the assertion below then reports the highest
        // viewport position reached.
        for (var i = 0; i < 1500 && shown is null && ghost.GhostShown; i++)
        {
            flight.Frame();
            highest = MathF.Max(highest, Camera.Main!.WorldToViewportPoint(ghost.Ghost!.Root.Transform.Position).Y);
            // Side is 0 while the ghost is in view and 1 once it is past the top edge, where the
            // text carries the up arrow.
            if (ghost.Marker.Side == 1)
            {
                shown = ghost.Marker.Text.Content;
            }
        }

        Assert.True(shown is not null, $"highest {highest}");
        var body = ghost.Ghost!.Root.Transform;
        // Takes the point 1.05 units up the ghost's own axis, turned with its rotation, because
        // the root's position is not its middle. A viewport Y above 1 lies beyond the top edge.
        var view = Camera.Main!.WorldToViewportPoint(body.Position + Vector3.Transform(new Vector3(0f, 1.05f, 0f), body.Rotation));
        Assert.True(view.Y > 1f, $"the marker shows with the ghost's middle at {view} in the view");
        Assert.Matches(@"^↑ GHOST [1-9][0-9]* m$", shown);
        // Cuts the prefix and the suffix off, so "↑ GHOST 123 m" parses as 123.
        var meters = int.Parse(shown["↑ GHOST ".Length..^" m".Length], System.Globalization.CultureInfo.InvariantCulture);
        var ghostAltitude = FlightWorldScale.Altitude(ghost.Ghost.Root.Transform.Position.Y - flight.PadHeight);
        // The altitude is measured from the pad, not from the world origin. One metre either way
        // absorbs the cut to a whole number.
        Assert.InRange(meters, (int)ghostAltitude - 1, (int)ghostAltitude + 1);
        Assert.True(meters > GameObject.FindFirstObjectByType<GameplayUIController>()!.CurrentAltitude + 10f);
    }

    [Fact]
    public void A_frame_with_the_ghost_flying_and_this_flight_kept_allocates_nothing()
    {
        Fly(spatial: true, holdFrames: 250);
        using var flight = Start(spatial: true);
        var ghost = GhostOf();
        flight.RunUntilPlayerControl();
        flight.Input.HoldKey(Key.Space);
        // These frames run before the meter starts, so what they allocate is not counted.
        flight.World.Host.RunFrames(30);
        Assert.True(ghost.GhostShown);
        var capturedBefore = ghost.Captured.Count;

        var before = AllocationMeter.Start();
        for (var i = 0; i < 200; i++)
        {
            // Calling the two callbacks directly keeps the host's frame and the rest of the scene
            // out of the measurement.
            ghost.CallFixedUpdate();
            ghost.CallLateUpdate();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // One capture per fixed step shows that the measured loop really recorded the flight; a
        // component that did nothing would also allocate nothing.
        Assert.Equal(capturedBefore + 200, ghost.Captured.Count);
        Assert.True(ghost.GhostShown, "the ghost's flight ended inside the measured frames");
    }

    private static GhostFlight GhostOf() =>
        GameObject.Find(LaunchPrototypeScene.GhostFlightName)!.GetComponent<GhostFlight>()!;

    /// <summary>
    /// The callback prepares the static state the scene depends on. The spatial flag is set before
    /// the settings are registered and the world scale is initialised, and the preference store is
    /// opened before the switches are written into it.
    /// </summary>
    private LaunchPrototypeSceneFlight Start(bool spatial, bool ghostOn = true, bool introductionDone = true) => new(spatial, _ =>
    {
        // The shipped encounter settings, with the obstacle field and the pickups in the flight.
        Screen.SetSize(540, 960);
        Resources.Unregister(FlightEncounterSettings.ResourcePath);
        var settings = FlightEncounterSettings.Load()!;
        settings.useFixedSpatialWorld = spatial;
        Resources.Register(FlightEncounterSettings.ResourcePath, settings);
        FlightWorldScale.ResetForTests();
        FlightWorldScale.Initialize();
        ObstacleModels.Register();
        ObstacleManager.Register();
        PickupModels.Register();
        AirbornePickupManager.Register();
        // Opening the same file for each flight of a test is what carries the best altitude over
        // to the next one.
        Preferences.Store = JsonFilePreferenceStore.Open(PrefsPath);
        Preferences.SetInt(SavedKeys.TutorialIntroduction.Key, introductionDone ? 1 : 0);
        Preferences.SetInt(SavedKeys.TutorialAutomaticHints.Key, 0);
        Preferences.SetInt(GameSettingsTable.Ghost.Key, ghostOn ? 1 : 0);
        ObstacleManager.SeedOverride = Seed;
        GlobalRandom.InitState(Seed);
    });

    /// <summary>A scripted flight: the automatic liftoff, thrust held for <paramref name="holdFrames"/>, then a fatal hit; until it is paid.</summary>
    private Flown Fly(bool spatial, int holdFrames, bool ghost = true)
    {
        using var flight = Start(spatial, ghost);
        var flown = new Flown();
        var component = GhostOf();
        var hud = GameObject.FindFirstObjectByType<GameplayUIController>()!;
        var held = 0;
        for (var frame = 0; frame < 4000; frame++)
        {
            // Counts frames under player control only, so countdown and automatic liftoff do not
            // use up the hold. On the last one the key goes up and the hit lands before the frame
            // runs: holdFrames 60 gives 59 frames with the key down.
            if (flight.Thrust.LaunchState == RocketLaunchState.PlayerControl && held < holdFrames)
            {
                flight.Input.HoldKey(Key.Space);
                if (++held == holdFrames)
                {
                    flight.Input.ReleaseKey(Key.Space);
                    flight.Crash.ApplyObstacleDamage(1000f);
                }
            }

            flight.Frame();
            // Keeps the first frame on which the component reports liftoff; the sign test stops
            // later frames from overwriting it.
            if (flown.LiftoffFrame < 0 && component.StepsSinceLiftoff >= 0)
            {
                flown.LiftoffFrame = frame;
            }

            var rocket = flight.Thrust.Transform;
            flown.RocketPoses.Add(new GhostPose(rocket.Position, rocket.Rotation));
            // A hidden ghost is stored as null instead of being left out, so the same index means
            // the same frame in the three lists.
            flown.GhostPoses.Add(component.GhostShown ? new GhostPose(component.Ghost!.Root.Transform.Position, component.Ghost.Root.Transform.Rotation) : null);
            flown.Steps.Add($"{Bits(flight.Body.Position)} {Bits(flight.Body.Velocity)} {BitConverter.SingleToInt32Bits(flight.Crash.CurrentHealth)}");
            // Payment ends the loop only after the scripted hit has been dealt.
            if (hud.FlightRewardAwarded && held >= holdFrames)
            {
                break;
            }
        }

        Assert.True(hud.FlightRewardAwarded, "the flight was never paid");
        flight.Frame();
        flown.MaximumAltitude = hud.MaximumAltitudeReached;
        var obstacles = GameObject.FindFirstObjectByType<ObstacleManager>();
        // The R format round-trips a float, so equal summaries mean equal values and not merely
        // equal rounding.
        flown.Summary = $"{hud.MaximumAltitudeReached:R} {flight.Thrust.CurrentFuel:R} {flight.Crash.CurrentHealth:R} {obstacles!.ImpactCount} {obstacles.RunSeed}";
        return flown;
    }

    /// <summary>
    /// Writes the three components as fixed-width hexadecimal bits, which keeps apart values that
    /// would print alike, such as 0 and -0.
    /// </summary>
    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):X8}{BitConverter.SingleToInt32Bits(v.Y):X8}{BitConverter.SingleToInt32Bits(v.Z):X8}";

    private sealed class Flown
    {
        public List<GhostPose> RocketPoses { get; } = [];

        public List<GhostPose?> GhostPoses { get; } = [];

        public List<string> Steps { get; } = [];

        /// <summary>
        /// Stays at -1 until liftoff is seen, since 0 is a valid frame index.
        /// </summary>
        public int LiftoffFrame { get; set; } = -1;

        public float MaximumAltitude { get; set; }

        public string Summary { get; set; } = "";
    }
}
