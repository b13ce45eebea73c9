/*
 * Proves that a recorded flight, replayed from its setup and frames, ends in the same outcome.
 * RecordingWorld flies the real scene from scripted keys while its recorder listens;
 * FlightReplayer then flies the recording again, and DifferenceFrom returns null when the two
 * outcomes match. Other tests check that earlier flights in the process leave no trace, that the
 * platform setting is given back, that a changed seed is noticed, and that recording adds no
 * allocations per frame. Fly holds the shared flight scripts.
 */
using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.Timing;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Recording;
using Kestrovane.Tests.Audio;
using Kestrovane.Tests.Presentation.UI;

namespace Kestrovane.Tests.Recording;

/// <summary>Recorded flights, flown again headless in a runtime of their own, end with the same bits.</summary>
public sealed class FlightReplayTests
{
    /// <summary>
    /// What the scripted hands do in Fly; each choice also decides how the recording ends.
    /// </summary>
    public enum Script
    {
        ClimbAndCrash,
        PauseAndResume,
        EndAndRetry,
    }

    /// <summary>
    /// Seeds a store with the MK5 selected and its four upgrades at level 5. It runs before the
    /// scene loads, so the flight's setup picks the values up.
    /// </summary>
    private static void UpgradedMk5(MemoryPreferenceStore store)
    {
        for (var tier = 2; tier <= 5; tier++)
        {
            store.SetInt($"Kestrovane.Rocket.MK{tier}.Unlocked", 1);
        }

        store.SetInt("Kestrovane.RocketTier.Selected", (int)RocketTier.MK5);
        store.SetInt("Kestrovane.EnginePower.PerRocketMigrationComplete", 1);
        foreach (var upgrade in new[] { "EnginePower", "FuelCapacity", "Hull", "LateralControl" })
        {
            store.SetInt($"Kestrovane.{upgrade}.MK5.Level", 5);
        }
    }

    [Theory]
    [InlineData(true, false, Script.ClimbAndCrash)]
    [InlineData(false, false, Script.ClimbAndCrash)]
    [InlineData(true, true, Script.ClimbAndCrash)]
    [InlineData(false, true, Script.ClimbAndCrash)]
    [InlineData(true, false, Script.PauseAndResume)]
    [InlineData(true, true, Script.PauseAndResume)]
    [InlineData(true, false, Script.EndAndRetry)]

    // In the fixed world's field the banking MK5 is hit down before its tank runs dry; the classic one coasts.
    [InlineData(false, true, Script.EndAndRetry)]
    public void A_recorded_flight_replays_to_the_same_end_bit_for_bit(bool fixedSpatialWorld, bool upgradedMk5, Script script)
    {
        using var world = new RecordingWorld(fixedSpatialWorld, upgradedMk5 ? UpgradedMk5 : null);
        Fly(world, script);
        // Clicking the retry button ends the flight by itself, so its recording is already the
        // first in the list. The other scripts are still being recorded and need Finish to close
        // them.
        var recording = script == Script.EndAndRetry ? world.Recorder.Flights[0] : world.Finish();
        Assert.Equal(upgradedMk5 ? RocketTier.MK5 : RocketTier.MK1, recording.Setup.Tier);
        Assert.Equal(upgradedMk5 ? [5, 5, 5, 5] : new[] { 0, 0, 0, 0 }, recording.Setup.UpgradeLevels);
        // Guards against a match that means nothing: two flights that never left the ground would
        // agree too.
        Assert.True(recording.Outcome.MaximumAltitudeMeters > 50f, $"the flight hardly flew: {recording.Outcome}");
        Assert.Equal(script == Script.EndAndRetry ? "END & RETRY" : "crashed", recording.Outcome.Ending);

        // Through the file, as a replay reads it.
        var bytes = FlightRecordingFile.Write([recording]);
        Assert.True(FlightRecordingFile.TryRead(bytes, out var read, out var problem), problem);
        var replayed = FlightReplayer.ReplayHeadless(read[0], out var framesRun);

        // Equal outcomes are not enough; the replay must also use exactly as many frames as were
        // recorded.
        Assert.Equal(recording.FrameCount, framesRun);
        Assert.Null(replayed.DifferenceFrom(recording.Outcome));
    }

    [Fact]
    public void A_flight_is_the_same_whatever_flew_before_it_in_the_process()
    {
        // As in a fresh process: no obstacle or pickup model registered yet.
        TestRuntime.Ensure();
        foreach (var path in ObstacleModels.Paths.Concat(PickupModels.Paths))
        {
            Resources.Unregister(path);
        }

        var first = ClimbOfUpgradedMk5();

        // Another test's flight that registers the game's models for itself and leaves them behind.
        ObstacleModels.Register();
        PickupModels.Register();
        using (var other = new FlightAudioRig())
        {
            other.Frames(2);
        }

        // The same flight again, now with the models registered by others. If the world relied on
        // whatever was registered before it, the two climbs would meet different obstacles.
        var second = ClimbOfUpgradedMk5();

        Assert.Null(second.DifferenceFrom(first));
        // Without a hit, the climbs could agree even if the obstacle field were missing from one
        // of them.
        Assert.True(first.ObstacleHits > 0, $"the climb met no obstacle: {first}");
    }

    private static FlightOutcome ClimbOfUpgradedMk5()
    {
        using var world = new RecordingWorld(fixedSpatialWorld: true, UpgradedMk5);
        Fly(world, Script.ClimbAndCrash);
        return world.Finish().Outcome;
    }

    [Fact]
    public void A_replay_flies_on_its_recording_s_platform_and_gives_the_runtime_its_own_back()
    {
        // Replayed while the world's models are still registered, as they are in the game.
        using var world = new RecordingWorld(fixedSpatialWorld: true);
        Fly(world, Script.ClimbAndCrash);
        var recording = world.Finish();
        Assert.False(recording.Setup.DesktopPlatform);
        // The replay below works in a runtime of its own, so the current one is kept and made
        // current again in the finally block, even when an assert fails.
        var previous = EngineRuntime.Current;
        // Set to the opposite of the recording's platform, so the replay has to change it and
        // later change it back.
        var runtime = new EngineRuntime { IsDesktopPlatform = true };
        var input = new InputSystem();
        var source = new ReplayInputSource();
        runtime.AddSystem(new InputFrameSystem(input, source));
        try
        {
            var replayer = FlightReplayer.Start(recording, runtime, input, source);
            var platformsSeen = new HashSet<bool>();
            // Each turn takes the recorded frame time, runs the frame with it, then lets the
            // replayer follow up. The set collects the platform after each frame, the last one
            // included, so the runtime's own value may return only once the frames have run out.
            while (replayer.TryNextFrame(out var delta))
            {
                runtime.RunFrame(delta);
                replayer.AfterFrame();
                platformsSeen.Add(runtime.IsDesktopPlatform);
            }

            Assert.Null(replayer.Outcome!.DifferenceFrom(recording.Outcome));
            Assert.Equal([false], platformsSeen);

            // The window's menus keep their QUIT once the replay is over.
            Assert.True(runtime.IsDesktopPlatform);
        }
        finally
        {
            previous.MakeCurrent();
        }
    }

    [Fact]
    public void A_replay_from_another_seed_is_told_apart()
    {
        using var world = new RecordingWorld(fixedSpatialWorld: true, UpgradedMk5);
        Fly(world, Script.ClimbAndCrash);
        var recording = world.Finish();

        // The unchanged recording must match first, so that the difference found below can be put
        // down to the seeds.
        Assert.Null(FlightReplayer.ReplayHeadless(recording, out _).DifferenceFrom(recording.Outcome));

        // Adding 1 to a null seed gives null, which would leave the recording unchanged and the
        // test pointless.
        Assert.NotNull(recording.Setup.RunSeed);
        // Another obstacle field and another coasting wind under the same hands.
        var otherSeeds = recording with { Setup = recording.Setup with { RunSeed = recording.Setup.RunSeed + 1, WindSeed = recording.Setup.WindSeed + 1 } };
        var replayed = FlightReplayer.ReplayHeadless(otherSeeds, out _);

        Assert.NotNull(replayed.DifferenceFrom(recording.Outcome));
    }

    [Fact]
    public void Recording_a_steady_flight_allocates_nothing_per_frame()
    {
        var without = SteadyFlightBytes(recording: false);
        var with = SteadyFlightBytes(recording: true);

        // The flight itself may allocate now and then; recording adds nothing to it.
        Assert.True(with <= without, $"{with} bytes in 600 recorded frames, {without} without recording");
    }

    /// <summary>
    /// Measures the bytes this thread allocates over 600 frames of steady climb, with or without
    /// the recorder in the runtime. Both runs do the same work, so the test's own allocations
    /// cancel out in the comparison.
    /// </summary>
    private static long SteadyFlightBytes(bool recording)
    {
        using var world = new RecordingWorld(fixedSpatialWorld: true, record: recording);
        world.Input.HoldKey(Key.Space);
        world.RunUntil(() => world.Thrust.PlayerControlEnabled);
        // Lets first-time allocations settle before the measuring starts.
        world.Frames(120);
        Assert.Equal(recording, world.Recorder.Recording);

        var before = AllocationMeter.Start();
        for (var i = 0; i < 600; i++)
        {
            // A new mouse position and frame time every frame: every frame writes, none folds into a run.
            world.Input.MoveMouse(new(100f + i, 200f));
            world.Frames(1);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Checked again after the loop: had the flight ended on the way, the remaining frames
        // would not have been recorded and would look free.
        Assert.Equal(recording, world.Recorder.Recording);
        return bytes;
    }

    private static void Fly(RecordingWorld world, Script script)
    {
        world.Input.HoldKey(Key.Space);
        // RunUntil stops quietly after 20,000 frames, so a condition that never comes true shows
        // up only in a later assert.
        world.RunUntil(() => world.Thrust.PlayerControlEnabled);
        var frame = 0;
        // The condition doubles as the pilot: it runs before each frame and sets the keys for it.
        world.RunUntil(() =>
        {
            // Bank in a pattern while the tank lasts.
            frame++;
            // In each 240 frames, D is held for the first 12 and A for 20 from the middle, so the
            // rocket banks one way and then the other.
            Hold(world.Input, Key.D, frame % 240 < 12);
            Hold(world.Input, Key.A, frame % 240 is >= 120 and < 140);
            // Frame 200 lies outside both banking windows, so neither A nor D is held over the
            // pause. The taps and the wait run 4 + 90 + 4 = 98 frames in here without moving the
            // counter, so the pattern resumes where it stopped.
            if (script == Script.PauseAndResume && frame == 200)
            {
                world.Input.ReleaseKey(Key.Space);
                world.Tap(Key.Escape);
                Assert.Equal(0f, Time.TimeScale);
                world.Frames(90);
                world.Tap(Key.Escape);
                Assert.Equal(1f, Time.TimeScale);
                world.Input.HoldKey(Key.Space);
            }

            return world.Thrust.CurrentFuel <= 0f || world.Crash.IsCrashed;
        });
        world.Input.ReleaseAllKeys();
        if (script == Script.EndAndRetry)
        {
            // Two seconds of coasting arm END & RETRY; then a click on it, through the mouse.
            world.Frames(150);
            // About 2.5 seconds pass at 60 frames a second. A crash in that time would end the
            // flight another way.
            Assert.False(world.Crash.IsCrashed, "crashed before the retry could be pressed");
            world.Click(MenuWorld.Named(FlightHudView.EmptyFuelRetryName));
            Assert.NotEmpty(world.Recorder.Flights);
            return;
        }

        world.RunUntil(() => world.Crash.IsCrashed);
        // Goes on for about five seconds after the crash, so the recording also covers what
        // follows the impact.
        world.Frames(300);
    }

    private static void Hold(ScriptedInput input, Key key, bool held)
    {
        if (held)
        {
            input.HoldKey(key);
        }
        else
        {
            input.ReleaseKey(key);
        }
    }
}
