/*
 * Flies the real flight scene with a scripted pilot and checks the sounds of a whole run, then
 * checks that steady flight allocates nothing. The first test sets the keys before each frame from
 * the fuel level and the time since the player got control, and judges the order of events in the
 * SoundLog once the rocket has crashed and come to rest. The second holds thrust, warms up and
 * measures bytes on the current thread.
 */
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Gameplay.Rocket;
using Xunit.Abstractions;

namespace Kestrovane.Tests.Audio;

public sealed class FlightAudioFlightTests(ITestOutputHelper output)
{
    [Fact]
    public void AWholeFlightSoundsLiftoffTheEngineOnAndOffAndFatalAtMostOnce()
    {
        using var rig = new FlightAudioRig();
        var input = rig.Input;
        double? control = null;
        // Number of logged events when the tank first ran dry; -1 until then. It later splits the
        // log into before and after.
        var dryAt = -1;
        for (var elapsed = 0.0; elapsed < 400.0; elapsed += FlightAudioRig.Step)
        {
            if (rig.Crash.ResultsReady && rig.Body.Constraints == RigidbodyConstraints.FreezeAll)
            {
                break;
            }

            if (rig.Thrust.LaunchState == RocketLaunchState.PlayerControl)
            {
                control ??= elapsed;
            }

            // The headless pilot: thrust while there is fuel, a right-left-right tap every 4 s.
            var phase = (elapsed - (control ?? elapsed)) % 4.0;
            Hold(input, Key.Space, rig.Thrust.CurrentFuel > 0f);
            // Each 4 s cycle steers right for 0.1 s at 0 and at 2 s, and left for 0.2 s at 1 s, so
            // the taps balance out.
            Hold(input, Key.D, control is not null && (phase < 0.1 || phase is >= 2.0 and < 2.1));
            Hold(input, Key.A, control is not null && phase is >= 1.0 and < 1.2);
            if (dryAt < 0 && rig.Thrust.CurrentFuel <= 0f)
            {
                dryAt = rig.Sounds.Events.Count;
            }

            rig.Frame();
        }

        var events = rig.Sounds.Events;
        output.WriteLine(string.Join("\n", events));
        Assert.True(dryAt > 0, "the tank never ran dry");
        Assert.Equal("start liftoff on Gameplay SFX", events[0]);
        Assert.Equal("start engine on Engine", events[1]);

        // The engine alternates on and off and ends off; nothing starts it once the tank is dry.
        var engine = events.Where(e => e.Contains(" engine ", StringComparison.Ordinal)).ToArray();
        // Entries at even positions must be starts: with six engine events, those at 0, 2 and 4,
        // which is half the length.
        Assert.Equal(engine.Length / 2, engine.Where((e, i) => i % 2 == 0 && e.StartsWith("start", StringComparison.Ordinal)).Count());
        Assert.Equal("stop engine on Engine", engine[^1]);
        Assert.DoesNotContain("start engine on Engine", events.Skip(dryAt));

        Assert.True(rig.Crash.IsCrashed, "the flight did not end in a crash");
        Assert.Equal(1, rig.Sounds.StartsOf("fatal"));
        Assert.Equal(0, rig.Sounds.StartsOf("impact"));
    }

    [Fact]
    public void FlyingWithTheEngineOnAndButtonScansAllocatesNothing()
    {
        using var rig = new FlightAudioRig();
        rig.RunUntil(() => rig.Thrust.LaunchState == RocketLaunchState.PlayerControl);
        rig.Input.HoldKey(Key.Space);
        // These 60 frames, 1.2 s, cover the volume ramp and first button searches, so one-time
        // allocations fall before the measurement.
        rig.Frames(60);
        // The log builds a string for each event, which would count as allocation, so it is
        // detached first.
        rig.Audio.Output = null;
        var engine = rig.Source(Kestrovane.Audio.FlightAudioController.EngineSourceName);

        var before = AllocationMeter.Start();
        rig.Frames(120);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards the measurement: zero bytes would mean little if the engine were silent or no
        // button were being watched.
        Assert.True(engine.IsPlaying && rig.Controller.Buttons.Count > 0);
        Assert.Equal(0L, bytes);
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
