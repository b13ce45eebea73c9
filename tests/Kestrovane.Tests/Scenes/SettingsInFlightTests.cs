/*
 * Checks that player settings take effect in play: rebound keys, the health number and reduced
 * motion. Key bindings are written in the beforeLoad callback, after the world exists and before
 * the scene is built, and keys are then scripted frame by frame. The motion test uses a camera rig
 * instead of a flight.
 */
using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression.Settings;
using Kestrovane.Tests.Presentation;

namespace Kestrovane.Tests.Scenes;

public class SettingsInFlightTests
{
    [Fact]
    public void A_thrust_key_rebound_before_the_flight_thrusts_and_the_old_one_does_not()
    {
        // TryBind returns null when the binding is accepted, so the assert stops the test if the
        // key was refused.
        using var flight = new LaunchPrototypeSceneFlight(beforeLoad: _ => Assert.Null(GameSettings.TryBind(BoundAction.Thrust, 0, Key.K)));
        flight.RunUntilPlayerControl();

        flight.Input.HoldKey(Key.Space);
        flight.Frame();
        // The old key gets the same two frames as the new one below, so a late reaction would show
        // in both cases.
        flight.Frame();
        Assert.False(flight.Thrust.IsApplyingThrust);
        flight.Input.ReleaseKey(Key.Space);

        flight.Input.HoldKey(Key.K);
        flight.Frame();
        flight.Frame();
        Assert.True(flight.Thrust.IsApplyingThrust);
    }

    [Fact]
    public void Rebound_bank_and_pause_keys_work_in_the_next_flight()
    {
        using var flight = new LaunchPrototypeSceneFlight(beforeLoad: _ =>
        {
            Assert.Null(GameSettings.TryBind(BoundAction.BankLeft, 0, Key.J));
            Assert.Null(GameSettings.TryBind(BoundAction.Pause, 0, Key.P));
        });
        var move = InputActions.Find(GameInputActions.Move)!;

        flight.Input.HoldKey(Key.A);
        flight.Frame();
        Assert.Equal(Vector2.Zero, move.ReadVector2());
        flight.Input.ReleaseKey(Key.A);
        flight.Input.HoldKey(Key.J);
        flight.Frame();
        // Bank left reads as -1 on the X axis.
        Assert.Equal(-Vector2.UnitX, move.ReadVector2());
        flight.Input.ReleaseKey(Key.J);

        var pause = GameObject.FindFirstObjectByType<InGameMenuManager>()!;
        Press(flight, Key.Escape);
        Assert.False(pause.IsPaused);
        Press(flight, Key.P);
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void The_heart_shows_health_as_a_number()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        flight.Frame();
        var number = HealthNumber();
        Assert.Equal("100", number.Content);

        // Thirty percent of full health is taken, so the display goes from 100 to 70.
        flight.Crash.ApplyObstacleDamage(flight.Crash.MaxHealth * 0.3f);
        flight.Frame();
        Assert.Equal("70", number.Content);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_takes_the_shake_out_of_an_impact(bool reducedMotion)
    {
        using var rig = new CameraRig(spatialWorld: true);
        GameSettings.Set(GameSettingsTable.ReducedMotion, reducedMotion ? 1 : 0);
        // The camera needs time to settle; one more frame then proves it is at rest, so later
        // movement comes from the shake.
        rig.RunFrames(240);
        var settled = rig.View.Transform.Position;
        rig.RunFrames(1);
        Assert.True(Vector3.Distance(settled, rig.View.Transform.Position) < 1e-5f, "the camera rests before the impact");

        var largest = 0f;
        rig.Follow.PlayImpactShake(0.1f, 0.4f);
        for (var i = 0; i < 10; i++)
        {
            rig.RunFrames(1);
            // Keeps the largest offset of ten frames, as a shake may pass close to the rest
            // position in any single one.
            largest = MathF.Max(largest, Vector3.Distance(settled, rig.View.Transform.Position));
        }

        if (reducedMotion)
        {
            Assert.True(largest < 1e-5f, $"the camera moved {largest} under reduced motion");
        }
        else
        {
            Assert.True(largest > 0.02f, $"the shake moved the camera only {largest}");
        }
    }

    /// <summary>
    /// Key down and key up each get a frame, so the next press starts from a released key.
    /// </summary>
    private static void Press(LaunchPrototypeSceneFlight flight, Key key)
    {
        flight.Input.HoldKey(key);
        flight.Frame();
        flight.Input.ReleaseKey(key);
        flight.Frame();
    }

    private static Text HealthNumber()
    {
        // Inactive texts are searched too, and a missing one throws here rather than returning
        // null to the caller.
        foreach (var text in GameObject.FindObjectsByType<Text>(includeInactive: true))
        {
            if (text.GameObject.Name == "Health Value")
            {
                return text;
            }
        }

        throw new InvalidOperationException("no health number");
    }
}
