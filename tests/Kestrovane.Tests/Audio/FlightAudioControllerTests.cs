/*
 * Checks which sounds the flight's audio controller starts, on which source and how loud, as the
 * rocket's state, focus, pause and scene change. Tests move a FlightAudioRig to a launch state
 * with RunUntil, trigger something through the rocket, the keyboard, the runtime or a static Play
 * method, then step frames. Results are read in two places: the live voices and sources for
 * volume, pitch and position, and the SoundLog for how often a clip started. The log runs on
 * across scene loads, so its counts are totals for the whole test.
 */
using Kestrovane.Audio;
using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Audio;

public class FlightAudioControllerTests
{
    /// <summary>
    /// Clip name, source name and expected volume for each one-shot. The clip name also selects the
    /// trigger in the test's switch, where "click" is the default case.
    /// </summary>
    public static TheoryData<string, string, float> Events => new()
    {
        { "liftoff", FlightAudioController.GameplaySourceName, 0.55f },
        { "fatal", FlightAudioController.GameplaySourceName, 0.85f },
        { "fuel", FlightAudioController.GameplaySourceName, 0.78f },
        { "coin", FlightAudioController.GameplaySourceName, 0.75f },
        { "upgrade", FlightAudioController.UiSourceName, 0.65f },
        { "click", FlightAudioController.UiSourceName, 0.48f },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventPlaysItsClipOnceOnItsSourceAtItsVolume(string clipName, string sourceName, float volume)
    {
        using var rig = new FlightAudioRig();
        rig.Frames(2);
        switch (clipName)
        {
            case "liftoff":
                // Leaving the countdown is what triggers liftoff; the extra frame lets the
                // controller see the new state whichever of the two updates first.
                rig.RunUntil(() => rig.Thrust.LaunchState != RocketLaunchState.Countdown);
                rig.Frame();
                break;
            case "fatal":
                // One point above full health makes the blow fatal in a single hit.
                rig.Crash.ApplyObstacleDamage(rig.Crash.MaxHealth + 1f);
                break;
            case "fuel":
                FlightAudioController.PlayFuel();
                break;
            case "coin":
                FlightAudioController.PlayCoinPickup();
                break;
            case "upgrade":
                FlightAudioController.PlayUpgrade();
                break;
            default:
                FlightAudioController.PlayClick();
                break;
        }

        // Single also proves that nothing else sounds, the engine loop included, at this moment.
        var voice = Assert.Single(rig.Audio.Voices);
        Assert.Equal(clipName, voice.Clip!.Name);
        Assert.Equal(sourceName, voice.Source!.Name);
        Assert.Equal(volume, voice.Volume, 5);
        Assert.Equal(1f, voice.Pitch);
        Assert.True(voice.IsOneShot && !voice.Loop);
    }

    [Fact]
    public void TheEngineLoopRampsAtItsRateOnRealTimeAndStopsSilent()
    {
        using var rig = new FlightAudioRig();
        var engine = rig.Source(FlightAudioController.EngineSourceName);
        rig.RunUntil(() => rig.Thrust.LaunchState == RocketLaunchState.PlayerControl);
        // The loop still sounds from the automatic liftoff. Waiting for it to stop makes the ramp
        // below start from zero.
        rig.RunUntil(() => !engine.IsPlaying, 20);

        // Real time drives the ramp, so a slowed game ramps just as fast. The engine fires from the frame after the
        // key goes down (the thrust component reads it per frame and fires per step).
        Time.TimeScale = 0.5f;
        rig.Input.HoldKey(Key.Space);
        rig.Frame(0.05);
        Assert.Equal(0f, engine.Volume);
        // The full volume of 0.38 takes 0.15 s, so each 0.05 s frame adds 0.38 / 3 = 0.12667 and
        // the fourth frame stays at the top. On scaled time the first step would be half that,
        // 0.06333.
        float[] expected = [0.12667f, 0.25333f, 0.38f, 0.38f];
        foreach (var volume in expected)
        {
            rig.Frame(0.05);
            Assert.True(rig.Thrust.IsApplyingThrust);
            Assert.Equal(volume, engine.Volume, 4);
        }

        var voice = engine.OwnVoice!;
        Assert.True(voice.Loop && !voice.IsOneShot);
        Assert.Equal((FlightAudioRig.Clips.engine, 1f), (voice.Clip, voice.Pitch));

        rig.Input.ReleaseKey(Key.Space);
        // Release counts in the very next frame, without the one-frame delay of the press: 0.38 -
        // 0.12667 = 0.25333, and zero after three frames.
        float[] fading = [0.25333f, 0.12667f, 0f];
        foreach (var volume in fading)
        {
            rig.Frame(0.05);
            Assert.False(rig.Thrust.IsApplyingThrust);
            Assert.Equal(volume, engine.Volume, 4);
        }

        Assert.False(engine.IsPlaying);
        // Reaching zero volume must end the voice, not leave a silent loop running.
        Assert.Equal("stop engine on Engine", rig.Sounds.Events[^1]);
    }

    [Fact]
    public void WithAnEmptyTankTheEngineStaysSilentWhileThrustIsHeld()
    {
        using var rig = new FlightAudioRig();
        var engine = rig.Source(FlightAudioController.EngineSourceName);
        rig.RunUntil(() => rig.Thrust.LaunchState == RocketLaunchState.PlayerControl);
        rig.Input.HoldKey(Key.Space);
        // Burning the whole tank takes longer than the default limit may allow, so this wait gets
        // 4000 frames, 80 s.
        rig.RunUntil(() => rig.Thrust.CurrentFuel <= 0f, 4000);
        // Ten frames are 0.2 s, enough for the 0.15 s fade to finish before silence is checked.
        rig.Frames(10);
        Assert.False(engine.IsPlaying);
        Assert.Equal(0f, engine.Volume);
        // Comparing the start count over 50 more frames catches a loop that flickers on and off,
        // which a single look at IsPlaying could miss.
        var starts = rig.Sounds.StartsOf("engine");
        rig.Frames(50);
        Assert.Equal(starts, rig.Sounds.StartsOf("engine"));
    }

    [Fact]
    public void FatalPlaysOnceAtTheDeathBlowCuttingTheGameplaySoundsAndAgainOnlyInTheNextScene()
    {
        using var rig = new FlightAudioRig();
        rig.RunUntil(() => rig.Thrust.LaunchState == RocketLaunchState.LiftoffMessage);
        rig.Frame();
        Assert.Single(rig.VoicesOf(FlightAudioRig.Clips.liftoff));

        // Half the health is survivable, so no fatal sound yet; the second blow exceeds what is
        // left.
        rig.Crash.ApplyObstacleDamage(rig.Crash.MaxHealth * 0.5f);
        Assert.Equal(0, rig.Sounds.StartsOf("fatal"));
        rig.Crash.ApplyObstacleDamage(rig.Crash.MaxHealth);
        var gameplay = rig.Source(FlightAudioController.GameplaySourceName);
        // The liftoff voice was on this same source a moment ago, so a list with "fatal" alone
        // shows that it was cut.
        Assert.Equal(["fatal"], rig.Audio.Voices.Where(v => v.Source == gameplay).Select(v => v.Clip!.Name));

        // The crash state follows the death; it must not play the sound again.
        rig.RunUntil(() => rig.Crash.ResultsReady);
        rig.Frames(5);
        Assert.Equal(1, rig.Sounds.StartsOf("fatal"));

        rig.LoadFlight();
        // The source belongs to the controller, which outlives the load, so the old fatal voice
        // has to be stopped explicitly to be gone here.
        Assert.DoesNotContain(rig.Audio.Voices, v => v.Source == gameplay);
        rig.Crash.ApplyObstacleDamage(rig.Crash.MaxHealth + 1f);
        Assert.Equal(2, rig.Sounds.StartsOf("fatal"));
    }

    [Fact]
    public void LosingFocusSilencesLiftoffAndTheEngineAndRegainingItRestartsTheLoop()
    {
        using var rig = new FlightAudioRig();
        var engine = rig.Source(FlightAudioController.EngineSourceName);
        var runtime = rig.World.Host.Runtime;
        // Focus goes during the countdown, so the liftoff moment passes while the game is
        // unfocused.
        runtime.SetFocus(false);

        // The sound's own focus handling is under test: the pause that focus loss opens is lifted at once.
        GameObject.FindFirstObjectByType<InGameMenuManager>()!.Resume();
        rig.RunUntil(() => rig.Thrust.LaunchState == RocketLaunchState.AutomaticLiftoff);
        rig.Frames(10);
        Assert.False(engine.IsPlaying);

        // The missed liftoff is not made up for.
        runtime.SetFocus(true);
        rig.Frames(10);
        Assert.Equal(0, rig.Sounds.StartsOf("liftoff"));
        Assert.True(engine.IsPlaying);

        rig.RunUntil(() => rig.Thrust.LaunchState == RocketLaunchState.PlayerControl);
        rig.Input.HoldKey(Key.Space);
        rig.Frames(10);
        Assert.Equal(FlightAudioController.EngineVolume, engine.Volume);
        runtime.SetPaused(true);
        // At 0.38 per 0.15 s, a 0.1 s frame takes off about 0.253 and leaves about 0.127, so the
        // loop still plays; the second such frame reaches zero and stops it.
        rig.Frame(0.1);
        Assert.True(engine.IsPlaying && engine.Volume < FlightAudioController.EngineVolume);
        rig.Frame(0.1);
        Assert.False(engine.IsPlaying);
        runtime.SetPaused(false);
        rig.Frames(10);
        Assert.True(engine.IsPlaying);
        // One start came when focus returned and one after the pause ended; holding thrust in
        // between added none.
        Assert.Equal(2, rig.Sounds.StartsOf("engine"));
    }

    [Fact]
    public void AStoppedClockSilencesTheEngineButUiSoundsPlayThroughTheListenerPause()
    {
        using var rig = new FlightAudioRig();
        var engine = rig.Source(FlightAudioController.EngineSourceName);
        rig.RunUntil(() => rig.Thrust.LaunchState == RocketLaunchState.AutomaticLiftoff);
        rig.Frames(10);
        Assert.True(engine.IsPlaying);

        Time.TimeScale = 0f;
        // The listener is paused before either sound is requested, so the fuel voice never gets to
        // advance.
        AudioListener.Pause = true;
        FlightAudioController.PlayFuel();
        // This frame passes before the upgrade sound starts, which leaves that sound exactly ten
        // frames of 0.02 s: the 0.2 s expected below.
        rig.Frame();
        FlightAudioController.PlayUpgrade();
        rig.Frames(10);
        Assert.False(engine.IsPlaying);
        var fuel = rig.VoicesOf(FlightAudioRig.Clips.fuel).Single();
        Assert.True(fuel.IsPaused);
        Assert.Equal(0f, fuel.Position);
        var upgrade = rig.VoicesOf(FlightAudioRig.Clips.upgrade).Single();
        Assert.False(upgrade.IsPaused);
        Assert.Equal(0.2f, upgrade.Position, 3);
    }

    [Fact]
    public void TheClickASceneLoadWasMadeWithPlaysOnIntoTheNextScene()
    {
        using var rig = new FlightAudioRig();
        rig.Frames(3);
        FlightAudioController.PlayClick();
        // The load goes straight to SceneManager, as a menu button would do it, so the rig's
        // Thrust, Crash and Body still point at the old rocket and are not used afterwards.
        SceneManager.LoadScene(GameScenes.LaunchPrototype);
        rig.Frame();
        Assert.Equal(GameScenes.LaunchPrototype, SceneManager.ActiveSceneName);
        Assert.Single(rig.VoicesOf(FlightAudioRig.Clips.click));
        Assert.Same(rig.Controller, FlightAudioController.Instance);
    }
}
