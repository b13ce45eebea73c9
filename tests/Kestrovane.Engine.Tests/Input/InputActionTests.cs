/*
 * Checks the default Thrust button and Move value actions, plus one custom key composite, from
 * scripted device state to polled results and events. Each test scripts controls, calls Frame() to
 * let the input system evaluate its actions, and then reads the action or the list its event
 * handlers filled. The base class installs a new input system for every test, so disabling or
 * adding actions does not carry over.
 */
using System.Numerics;
using Kestrovane.Engine.Input;

namespace Kestrovane.Engine.Tests.Input;

public sealed class InputActionTests : InputTestBase
{
    /// <summary>
    /// Looked up by path on each use through the current input system; the null-forgiving operator
    /// relies on the default actions being present.
    /// </summary>
    private InputAction Thrust => InputActions.Find("Player/Thrust")!;

    private InputAction Move => InputActions.Find("Player/Move")!;

    /// <summary>
    /// Takes object because the theories mix Key and GamepadButton values in one parameter. A value
    /// of another type matches no case and presses nothing.
    /// </summary>
    private void Hold(object control)
    {
        switch (control)
        {
            case Key key:
                Script.HoldKey(key);
                break;
            case GamepadButton button:
                Script.PressGamepadButton(button);
                break;
        }
    }

    private void Release(object control)
    {
        switch (control)
        {
            case Key key:
                Script.ReleaseKey(key);
                break;
            case GamepadButton button:
                Script.ReleaseGamepadButton(button);
                break;
        }
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.W)]
    [InlineData(Key.UpArrow)]
    [InlineData(GamepadButton.South)]
    public void Thrust_is_pressed_this_frame_only_when_its_binding_goes_down_and_released_when_it_comes_up(object control)
    {
        Hold(control);
        Frame();
        Assert.Equal((true, true, false), (Thrust.IsPressed(), Thrust.WasPressedThisFrame(), Thrust.WasReleasedThisFrame()));

        // The control is still held but went down a frame earlier, so only IsPressed remains true.
        Frame();
        Assert.Equal((true, false, false), (Thrust.IsPressed(), Thrust.WasPressedThisFrame(), Thrust.WasReleasedThisFrame()));

        Release(control);
        Frame();
        Assert.Equal((false, false, true), (Thrust.IsPressed(), Thrust.WasPressedThisFrame(), Thrust.WasReleasedThisFrame()));

        Frame();
        Assert.False(Thrust.WasReleasedThisFrame());
    }

    [Theory]
    [InlineData(Key.S)]
    [InlineData(Key.DownArrow)]
    [InlineData(GamepadButton.East)]
    public void Thrust_ignores_controls_it_is_not_bound_to(object control)
    {
        Hold(control);
        Frame();
        Assert.False(Thrust.IsPressed());
    }

    /// <summary>
    /// The disconnect comes before the first Frame(), so the scripted South press must never reach
    /// the action.
    /// </summary>
    [Fact]
    public void Thrust_from_gamepad_south_needs_a_connected_gamepad()
    {
        Script.PressGamepadButton(GamepadButton.South);
        Script.DisconnectGamepad();
        Frame();
        Assert.False(Thrust.IsPressed());
    }

    [Fact]
    public void Button_events_start_and_perform_on_press_and_cancel_once_on_release()
    {
        var events = new List<string>();
        Thrust.Started += _ => events.Add("started");
        Thrust.Performed += _ => events.Add("performed");
        // Records IsPressed inside the handler to show that the action already reads released when
        // Canceled is raised.
        Thrust.Canceled += a => events.Add($"canceled:{a.IsPressed()}");

        Script.HoldKey(Key.Space);
        Frame();
        Script.HoldKey(Key.W); // a second binding joining in is not a new press
        Frame();
        // W still holds the action, so letting go of Space must not cancel it; only the last
        // binding to come up does.
        Script.ReleaseKey(Key.Space);
        Frame();
        Script.ReleaseKey(Key.W);
        Frame();
        Frame();

        Assert.Equal(["started", "performed", "canceled:False"], events);
    }

    [Fact]
    public void Disabling_a_held_action_cancels_it_once_and_it_reads_released_until_enabled_again()
    {
        var cancels = 0;
        Thrust.Canceled += _ => cancels++;
        Script.HoldKey(Key.Space);
        Frame();

        Thrust.Disable();
        // The second call finds the action already disabled and must not raise Canceled again.
        Thrust.Disable();
        Assert.Equal(1, cancels);
        Assert.False(Thrust.IsPressed());

        Frame();
        Assert.False(Thrust.IsPressed());
        // The cancel was raised by Disable() itself, so the next frame does not also report a
        // release.
        Assert.False(Thrust.WasReleasedThisFrame());

        Script.ReleaseKey(Key.Space);
        Frame();
        // Releasing the key while the action is disabled raises nothing, so the count stays at 1.
        Assert.Equal(1, cancels);

        // The key goes down while the action is still disabled; the first frame after enabling
        // treats it as a new press.
        Script.HoldKey(Key.Space);
        Thrust.Enable();
        Frame();
        Assert.True(Thrust.WasPressedThisFrame());
    }

    [Fact]
    public void Disabling_an_idle_action_raises_nothing()
    {
        var cancels = 0;
        Thrust.Canceled += _ => cancels++;
        Frame();
        Thrust.Disable();
        Assert.Equal(0, cancels);
        Assert.False(Thrust.Enabled);
    }

    /// <summary>
    /// Move's keys act on x only. Opposite keys cancel to 0, and W or the up arrow add no y; if
    /// they did, scaling the diagonal to unit length would cut x from 1 to about 0.71.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.LeftArrow }, -1f, 0f)]
    [InlineData(new[] { Key.RightArrow }, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.W }, 1f, 0f)] // thrusting with W must not shorten the bank
    [InlineData(new[] { Key.D, Key.UpArrow, Key.Space }, 1f, 0f)]
    public void Move_reads_the_keys_on_x(Key[] held, float x, float y)
    {
        foreach (var key in held)
        {
            Script.HoldKey(key);
        }

        Frame();
        Assert.Equal(new Vector2(x, y), Move.ReadVector2());
    }

    [Fact]
    public void Move_takes_the_stick_when_it_is_pushed_further_than_the_keys_and_the_keys_otherwise()
    {
        Script.HoldKey(Key.A);
        Script.SetLeftStick(new Vector2(0.3f, 0f));
        Frame();
        // The sources are not added: the key vector has length 1 against a stick below 0.3, so the
        // longer one wins whole.
        Assert.Equal(new Vector2(-1f, 0f), Move.ReadVector2());

        // A and D cancel to zero, so the half-pushed stick is the largest.
        Script.HoldKey(Key.D);
        Script.SetLeftStick(new Vector2(0f, 0.5625f));
        Frame();
        var value = Move.ReadVector2();
        Assert.Equal(0f, value.X, 4);
        // With a dead zone of 0.125 the live range is rescaled to 0..1: (0.5625 - 0.125) / (1 -
        // 0.125) = 0.5.
        Assert.Equal(0.5f, value.Y, 4);
    }

    /// <summary>
    /// Input at or below 0.125 reads as zero, and the rest is stretched so that a full push still
    /// gives 1 instead of 0.875. The last row is a small push on y, which must not leak into x.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(0.125f, 0f, 0f)]
    [InlineData(0.5625f, 0f, 0.5f)] // halfway through the live range
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0f, 0.1f, 0f)]
    public void Move_from_the_stick_has_a_small_dead_zone_and_keeps_full_range(float stickX, float stickY, float expectedX)
    {
        Script.SetLeftStick(new Vector2(stickX, stickY));
        Frame();
        Assert.Equal(expectedX, Move.ReadVector2().X, 4);
    }

    [Fact]
    public void Key_composites_scale_diagonals_to_unit_length()
    {
        var action = new InputAction("Test/Look", InputActionType.Value, InputBinding.FromKeys(Key.W, Key.S, Key.A, Key.D));
        // An action has to be added to the system before Frame() will evaluate it.
        System.AddAction(action);
        Script.HoldKey(Key.W);
        Script.HoldKey(Key.D);
        Frame();

        var value = action.ReadVector2();
        // W and D give (1, 1), which is scaled to about (0.707, 0.707), so diagonals are no
        // stronger than a single key.
        Assert.Equal(1f, value.Length(), 5);
        Assert.Equal(value.X, value.Y, 5);
        Assert.True(value.X > 0f);
    }

    [Fact]
    public void Value_events_perform_on_each_change_and_cancel_once_back_at_zero()
    {
        var events = new List<string>();
        Move.Started += _ => events.Add("started");
        Move.Performed += a => events.Add($"performed:{a.ReadVector2().X:0.##}");
        Move.Canceled += _ => events.Add("canceled");

        Script.SetLeftStick(new Vector2(0.5625f, 0f));
        Frame();
        Frame(); // unchanged: nothing
        Script.SetLeftStick(new Vector2(1f, 0f));
        Frame();
        Script.SetLeftStick(new Vector2(0.05f, 0f)); // inside the dead zone counts as zero
        Frame();
        Frame();

        // Started comes once, on leaving zero, and Performed on each later change too. The return
        // to zero gives Canceled alone, with no "performed:0".
        Assert.Equal(["started", "performed:0.5", "performed:1", "canceled"], events);
    }

    [Fact]
    public void Disabled_action_reads_zero()
    {
        Script.HoldKey(Key.D);
        Frame();
        Move.Disable();
        Frame();
        Assert.Equal(Vector2.Zero, Move.ReadVector2());
        Assert.Equal(0f, Move.ReadFloat());
    }

    /// <summary>
    /// Lookup needs the full path in exact case: an unknown name, a lower-case path, a bare action
    /// name and an empty string all give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("Player/Jump")]
    [InlineData("player/thrust")]
    [InlineData("Thrust")]
    [InlineData("")]
    public void Unknown_action_paths_find_nothing(string path)
    {
        Assert.Null(InputActions.Find(path));
    }

    [Fact]
    public void Default_actions_have_their_paths_names_and_types()
    {
        Assert.Equal(("Thrust", InputActionType.Button), (Thrust.Name, Thrust.Type));
        Assert.Equal(("Move", InputActionType.Value), (Move.Name, Move.Type));
        // Paths are unique within a system, so adding a second "Player/Thrust" throws instead of
        // replacing the first.
        Assert.Throws<InvalidOperationException>(() =>
            System.AddAction(new InputAction("Player/Thrust", InputActionType.Button)));
    }
}
