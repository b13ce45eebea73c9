/*
 * Checks when a closing card may go: Count returns true from the second quiet call in a row. One
 * test scripts a single input, runs frames and records the answer after each; the other changes
 * focus and suspension and calls Restart by hand. In the first, the frame must run before Count,
 * so that the scripted input has been polled.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Tests.Presentation.UI;

public sealed class TutorialQuietFramesTests
{
    /// <summary>
    /// Nothing here releases the input, so it stays down for the whole test. A name without a case
    /// does nothing, which makes a row that expects a hold fail.
    /// </summary>
    private static void Hold(ScriptedInput input, string what)
    {
        switch (what)
        {
            case "key":
                input.HoldKey(Key.A);
                break;
            case "left mouse":
                input.PressMouse(MouseButton.Left);
                break;
            case "right mouse":
                input.PressMouse(MouseButton.Right);
                break;
            case "touch":
                input.BeginTouch(1, new Vector2(100f, 100f));
                break;
            case "pad south":
                input.ConnectGamepad();
                input.PressGamepadButton(GamepadButton.South);
                break;
            case "pad east":
                input.ConnectGamepad();
                input.PressGamepadButton(GamepadButton.East);
                break;
            case "stick tilted":
                input.ConnectGamepad();
                // A deflection of 0.6 holds the card and 0.3 does not, so the limit lies between
                // the two.
                input.SetLeftStick(new Vector2(0.6f, 0f));
                break;
            case "stick resting":
                input.ConnectGamepad();
                input.SetLeftStick(new Vector2(0.3f, 0f));
                break;
            case "pad right":
                input.ConnectGamepad();
                input.PressGamepadButton(GamepadButton.DpadRight);
                break;
        }
    }

    [Theory]
    [InlineData("key", true)]
    [InlineData("left mouse", true)]
    [InlineData("right mouse", true)]
    [InlineData("touch", true)]
    [InlineData("pad south", true)]
    [InlineData("pad east", true)]
    [InlineData("stick tilted", true)]
    [InlineData("stick resting", false)]
    [InlineData("pad right", false)]
    public void A_card_closes_on_the_second_quiet_frame_and_only_the_inputs_that_act_on_it_hold_it(string what, bool holds)
    {
        var host = new HeadlessHost();
        var quiet = new TutorialQuietFrames();
        Hold(host.Input, what);

        var counts = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            host.RunFrame();
            counts.Add(quiet.Count());
        }

        // Without a holding input the first frame counts one, the second reaches two, and the
        // answer then stays true.
        bool[] expected = holds ? [false, false, false] : [false, true, true];
        Assert.Equal(expected, counts);
    }

    [Fact]
    public void Focus_and_suspension_hold_a_card_and_each_change_starts_the_count_again()
    {
        var host = new HeadlessHost();
        var quiet = new TutorialQuietFrames();
        // Only one frame runs in this test; after it, each call of Count stands for a frame of its
        // own.
        host.RunFrame();
        Assert.False(quiet.Count());

        quiet.SetFocused(false);
        Assert.False(quiet.Count());
        Assert.False(quiet.Count());
        quiet.SetFocused(true);
        Assert.False(quiet.Count());
        Assert.True(quiet.Count());

        quiet.SetSuspended(true);
        Assert.False(quiet.Count());
        Assert.False(quiet.Count());
        quiet.SetSuspended(false);
        // Count had already been true before the suspension, yet two fresh quiet calls are needed
        // after it.
        quiet.Restart();
        Assert.False(quiet.Count());
        Assert.True(quiet.Count());
    }
}
