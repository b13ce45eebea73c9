/*
 * Drives the static device facades from a scripted source and checks what they report frame by
 * frame. Each test changes Script, then calls Frame, which hands the script to the input system;
 * the facades are read after that. Presses, releases and deltas compare a frame with the one
 * before it, so the number and place of the Frame calls are part of what is tested. The system,
 * script and runtime come from the base class and are new for each test, because xUnit creates an
 * instance per test.
 */
using System.Numerics;
using Kestrovane.Engine.Input;

namespace Kestrovane.Engine.Tests.Input;

public sealed class DeviceFacadeTests : InputTestBase
{
    [Fact]
    public void Escape_is_pressed_this_frame_only_in_the_frame_it_went_down()
    {
        Frame();
        Script.HoldKey(Key.Escape);
        Frame();
        Assert.True(Keyboard.WasPressedThisFrame(Key.Escape));
        Assert.False(Keyboard.WasPressedThisFrame(Key.Enter));

        // Nothing changes in the script here: the key is still held, so it stays down but no
        // longer counts as newly pressed.
        Frame();
        Assert.True(Keyboard.IsDown(Key.Escape));
        Assert.False(Keyboard.WasPressedThisFrame(Key.Escape));

        Script.ReleaseKey(Key.Escape);
        Frame();
        Assert.True(Keyboard.WasReleasedThisFrame(Key.Escape));
        Assert.False(Keyboard.IsDown(Key.Escape));
    }

    [Fact]
    public void Any_key_held_follows_every_key_and_nothing_else()
    {
        // Mouse and gamepad buttons are pressed first to show that they don't count as keys.
        Script.PressMouse(MouseButton.Left);
        Script.PressGamepadButton(GamepadButton.South);
        Frame();
        Assert.False(Keyboard.AnyKeyHeld);

        Script.HoldKey(Key.F12);
        Frame();
        Assert.True(Keyboard.AnyKeyHeld);

        Script.ReleaseAllKeys();
        Frame();
        Assert.False(Keyboard.AnyKeyHeld);
    }

    [Fact]
    public void Mouse_reports_position_delta_buttons_and_a_one_frame_scroll()
    {
        Script.MoveMouse(new Vector2(100, 50));
        Frame();
        Assert.Equal(Vector2.Zero, Mouse.Delta); // no jump from the origin in the first frame

        Script.MoveMouse(new Vector2(130, 40));
        Script.PressMouse(MouseButton.Right);
        Script.Scroll(new Vector2(0, 2));
        Frame();
        Assert.Equal(new Vector2(130, 40), Mouse.Position);
        // The movement since the previous frame: (130, 40) - (100, 50) = (30, -10).
        Assert.Equal(new Vector2(30, -10), Mouse.Delta);
        Assert.True(Mouse.WasPressedThisFrame(MouseButton.Right));
        Assert.False(Mouse.IsDown(MouseButton.Left));
        Assert.Equal(new Vector2(0, 2), Mouse.ScrollDelta);

        Script.ReleaseMouse(MouseButton.Right);
        // Neither MoveMouse nor Scroll was called since the last frame, so both deltas must fall
        // back to zero by themselves.
        Frame();
        Assert.Equal(Vector2.Zero, Mouse.Delta);
        Assert.Equal(Vector2.Zero, Mouse.ScrollDelta);
        Assert.True(Mouse.WasReleasedThisFrame(MouseButton.Right));
    }

    [Fact]
    public void Touches_go_through_their_phases_with_deltas()
    {
        Script.BeginTouch(7, new Vector2(10, 10));
        Frame();
        Assert.Equal(1, Touchscreen.TouchCount);
        Assert.Equal((7, TouchPhase.Began, Vector2.Zero), Read(0));
        Assert.True(Touchscreen.AnyTouchPressed);

        Script.BeginTouch(8, new Vector2(300, 300));
        Frame();
        // Finger 7 has not moved since it began, so one more frame turns Began into Stationary. It
        // keeps index 0 when finger 8 joins.
        Assert.Equal((7, TouchPhase.Stationary, Vector2.Zero), Read(0));
        Assert.Equal((8, TouchPhase.Began, Vector2.Zero), Read(1));

        Script.MoveTouch(7, new Vector2(25, 5));
        // A lifted finger is still listed for one frame, as Ended, and keeps its index in that
        // frame.
        Script.EndTouch(8);
        Frame();
        // From (10, 10) to (25, 5) gives (15, -5).
        Assert.Equal((7, TouchPhase.Moved, new Vector2(15, -5)), Read(0));
        Assert.Equal((8, TouchPhase.Ended, Vector2.Zero), Read(1));

        Script.CancelTouch(7);
        Frame();
        // Finger 8 was reported as Ended in the last frame and has now left the list. The canceled
        // finger still counts as a touch, yet not as a pressed one.
        Assert.Equal(1, Touchscreen.TouchCount);
        Assert.Equal((7, TouchPhase.Canceled, Vector2.Zero), Read(0));
        Assert.False(Touchscreen.AnyTouchPressed);

        Frame();
        Assert.Equal(0, Touchscreen.TouchCount);
        // With no touches left, even index 0 is out of range and throws instead of returning an
        // empty touch.
        Assert.Throws<ArgumentOutOfRangeException>(() => Touchscreen.GetTouch(0));
    }

    [Fact]
    public void A_finger_id_reused_after_lifting_begins_again_without_a_delta()
    {
        Script.BeginTouch(1, new Vector2(10, 10));
        Frame();
        Script.EndTouch(1);
        Frame();
        Script.BeginTouch(1, new Vector2(500, 500));
        Frame();
        // The finger was last seen at (10, 10). A remembered position would give a delta of (490,
        // 490) here.
        Assert.Equal((1, TouchPhase.Began, Vector2.Zero), Read(0));
    }

    [Fact]
    public void Gamepad_reads_nothing_until_connected_and_nothing_after_unplugging()
    {
        Frame();
        Assert.False(Gamepad.IsConnected);
        Assert.Equal(Vector2.Zero, Gamepad.LeftStick);

        // No ConnectGamepad call comes first: using a button or stick in the script is enough to
        // make the pad appear as connected.
        Script.PressGamepadButton(GamepadButton.East);
        Script.SetLeftStick(new Vector2(0.2f, 0.1f));
        Frame();
        Assert.True(Gamepad.IsConnected);
        Assert.True(Gamepad.WasPressedThisFrame(GamepadButton.East));
        Assert.Equal(new Vector2(0.2f, 0.1f), Gamepad.LeftStick); // raw: no dead zone on the device

        Script.DisconnectGamepad();
        Frame();
        Assert.False(Gamepad.IsDown(GamepadButton.East));
        // Unplugging with East still held must look like a release, so that code waiting for one
        // does not hang on a held button.
        Assert.True(Gamepad.WasReleasedThisFrame(GamepadButton.East));
        Assert.Equal(Vector2.Zero, Gamepad.LeftStick);
    }

    [Fact]
    public void Gravity_sensor_is_absent_by_default()
    {
        Frame();
        GravitySensor.Enable();
        Assert.False(GravitySensor.IsAvailable);
        Assert.Equal(Vector3.Zero, GravitySensor.Gravity);
    }

    [Fact]
    public void Gravity_sensor_reads_only_while_enabled()
    {
        Script.SetGravity(new Vector3(0.2f, -0.98f, 0f));
        Frame();
        Assert.True(GravitySensor.IsAvailable);
        Assert.False(GravitySensor.IsEnabled);
        Assert.Equal(Vector3.Zero, GravitySensor.Gravity);

        GravitySensor.Enable();
        // No Frame call lies between Enable and this read: the value taken in by the last frame
        // becomes visible at once.
        Assert.Equal(new Vector3(0.2f, -0.98f, 0f), GravitySensor.Gravity);

        Script.RemoveGravitySensor();
        Frame();
        Assert.False(GravitySensor.IsAvailable);
        Assert.Equal(Vector3.Zero, GravitySensor.Gravity);
    }

    [Fact]
    public void Facades_follow_the_current_system()
    {
        Script.HoldKey(Key.Space);
        Frame();
        InputSystem.Current = TestActions.AddTo(new InputSystem());
        // The key is still held in the script, but the new system has not run a frame, so the
        // facade must not show the old system's state.
        Assert.False(Keyboard.IsDown(Key.Space));
        Assert.False(InputActions.Find("Player/Thrust")!.IsPressed());
    }

    /// <summary>
    /// Packs the checked fields of a touch into a tuple, so that one Assert.Equal compares all
    /// three and a failure shows them together.
    /// </summary>
    private static (int FingerId, TouchPhase Phase, Vector2 Delta) Read(int index)
    {
        var touch = Touchscreen.GetTouch(index);
        return (touch.FingerId, touch.Phase, touch.Delta);
    }
}
