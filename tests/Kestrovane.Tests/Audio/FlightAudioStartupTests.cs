/*
 * Checks how the sound controller comes into being and what it does when its clips cannot be used.
 * Each test takes a fresh FlightAudioRig, whose constructor has already booted one controller, and
 * then disturbs that state: by booting again, by adding a rival, or by having given the rig no
 * usable clips. Results are read from the scene, the captured logs and the recorded sound events.
 */
using Kestrovane.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Tests.Audio;

public class FlightAudioStartupTests
{
    [Fact]
    public void BootMakesOnePersistentControllerWithItsThreeSources()
    {
        using var rig = new FlightAudioRig();
        // The rig has booted once already, so finding a single controller afterwards shows that a
        // repeated boot adds none.
        FlightAudioController.Boot();
        Assert.Single(GameObject.FindObjectsByType<FlightAudioController>(includeInactive: true));
        Assert.Equal(FlightAudioController.ObjectName, rig.Controller.GameObject.Name);
        Assert.True(rig.Controller.GameObject.Scene.IsPersistent);

        var engine = rig.Source(FlightAudioController.EngineSourceName);
        var gameplay = rig.Source(FlightAudioController.GameplaySourceName);
        var ui = rig.Source(FlightAudioController.UiSourceName);
        // The engine source is looped and ready but at volume 0, so it makes no sound before the
        // flight drives it.
        Assert.Equal((FlightAudioRig.Clips.engine, true, 0f, 1f), (engine.Clip, engine.Loop, engine.Volume, engine.Pitch));
        // Only the UI source keeps sounding while the listener is paused.
        Assert.Equal((false, false, true), (engine.IgnoreListenerPause, gameplay.IgnoreListenerPause, ui.IgnoreListenerPause));
        Assert.False(engine.IsPlaying || gameplay.IsPlaying || ui.IsPlaying);
    }

    [Fact]
    public void ASecondControllerDestroysItself()
    {
        using var rig = new FlightAudioRig();
        var intruder = new GameObject("Scene Audio").AddComponent<FlightAudioController>();
        // The intruder is checked after a frame, which gives the engine time to carry out its
        // removal.
        rig.Frame();
        Assert.False(intruder.IsAlive());
        Assert.Same(rig.Controller, FlightAudioController.Instance);
        FlightAudioController.PlayClick();
        // Exactly one voice means that the static call reached the surviving controller and was
        // not played twice.
        Assert.Single(rig.VoicesOf(FlightAudioRig.Clips.click));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingOrMalformedClipsAssetIsReportedAndEverySoundIsSilent(bool malformed)
    {
        // When malformed is false, the string is ignored and the path is left unregistered; when
        // it is true, the string itself is registered as the asset. The flight is loaded later,
        // after the errors are checked.
        using var rig = new FlightAudioRig(clipsAsset: "not a clips asset", loadFlight: false, registerClips: malformed);
        Assert.True(rig.World.Logs.Contains(LogLevel.Error, FlightAudioController.MissingClipsError));
        if (malformed)
        {
            Assert.Contains(rig.World.Logs.Messages(LogLevel.Error), m => m.StartsWith("Resource \"FlightAudioClips\" is a String", StringComparison.Ordinal));
        }

        Assert.False(rig.Controller.Enabled);
        // The disabled controller remains the instance, so the static Play calls below run against
        // it.
        Assert.Same(rig.Controller, FlightAudioController.Instance);

        rig.LoadFlight();
        // Up to 400 frames, or 8 s, to reach thrust. Liftoff, engine and fatal are sounds a flight
        // makes with good clips, so the empty log covers them as well as the direct calls.
        rig.RunUntil(() => rig.Thrust.IsApplyingThrust, 400);
        FlightAudioController.PlayClick();
        FlightAudioController.PlayFuel();
        FlightAudioController.PlayUpgrade();
        FlightAudioController.PlayCoinPickup();
        rig.Crash.ApplyObstacleDamage(1000f);
        rig.Frames(5);
        Assert.Empty(rig.Sounds.Events);
    }
}
