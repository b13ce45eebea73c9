using System.Numerics;

namespace Kestrovane.Engine.Input;

/// <summary>
/// An input source driven by code, for tests and autopilots. What it is told persists until changed, except
/// what only lasts one frame on real devices: a scroll, and the Began, Moved, Ended and Canceled phases of a
/// touch (a touch reads Stationary after the frame it began or moved, and is gone after the frame it ended).
/// Changes between two polls are seen together at the next poll.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputDeviceState script = new();

    public void HoldKey(Key key) => script.SetKey(key, true);

    public void ReleaseKey(Key key) => script.SetKey(key, false);

    public void ReleaseAllKeys()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            script.SetKey(key, false);
        }
    }

    public void MoveMouse(Vector2 position) => script.MousePosition = position;

    public void PressMouse(MouseButton button) => script.SetMouseButton(button, true);

    public void ReleaseMouse(MouseButton button) => script.SetMouseButton(button, false);

    /// <summary>Scrolls by this amount in the next polled frame only.</summary>
    public void Scroll(Vector2 delta) => script.ScrollDelta += delta;

    /// <summary>Plugs a gamepad in (pressing a button or moving a stick also does).</summary>
    public void ConnectGamepad() => script.GamepadConnected = true;

    /// <summary>Unplugs the gamepad, releasing its buttons and centring its sticks.</summary>
    public void DisconnectGamepad()
    {
        script.GamepadConnected = false;
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            script.SetGamepadButton(button, false);
        }

        script.LeftStick = Vector2.Zero;
        script.RightStick = Vector2.Zero;
    }

    public void PressGamepadButton(GamepadButton button)
    {
        script.GamepadConnected = true;
        script.SetGamepadButton(button, true);
    }

    public void ReleaseGamepadButton(GamepadButton button) => script.SetGamepadButton(button, false);

    public void SetLeftStick(Vector2 value)
    {
        script.GamepadConnected = true;
        script.LeftStick = value;
    }

    public void SetRightStick(Vector2 value)
    {
        script.GamepadConnected = true;
        script.RightStick = value;
    }

    /// <summary>Puts a finger down; a finger already down with this id just moves.</summary>
    public void BeginTouch(int fingerId, Vector2 position)
    {
        var index = script.IndexOfTouch(fingerId);
        if (index >= 0)
        {
            MoveTouch(fingerId, position);
            return;
        }

        if (!script.AddTouch(fingerId, position, TouchPhase.Began))
        {
            throw new InvalidOperationException($"At most {InputDeviceState.MaximumTouches} touches at once.");
        }
    }

    public void MoveTouch(int fingerId, Vector2 position)
    {
        var index = RequireTouch(fingerId);
        var phase = script.GetTouch(index).Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
        script.SetTouchAt(index, new Touch(fingerId, position, Vector2.Zero, phase));
    }

    public void EndTouch(int fingerId) => Finish(fingerId, TouchPhase.Ended);

    public void CancelTouch(int fingerId) => Finish(fingerId, TouchPhase.Canceled);

    /// <summary>Gives the device a gravity sensor reading this value.</summary>
    public void SetGravity(Vector3 gravity)
    {
        script.GravitySensorAvailable = true;
        script.Gravity = gravity;
    }

    public void RemoveGravitySensor()
    {
        script.GravitySensorAvailable = false;
        script.Gravity = Vector3.Zero;
    }

    public void Poll(InputDeviceState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.CopyFrom(script);
        script.ScrollDelta = Vector2.Zero;

        for (var i = script.TouchCount - 1; i >= 0; i--)
        {
            var touch = script.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Ended or TouchPhase.Canceled:
                    script.RemoveTouchAt(i);
                    break;
                case TouchPhase.Began or TouchPhase.Moved:
                    script.SetTouchAt(i, new Touch(touch.FingerId, touch.Position, Vector2.Zero, TouchPhase.Stationary));
                    break;
            }
        }
    }

    private void Finish(int fingerId, TouchPhase phase)
    {
        var index = RequireTouch(fingerId);
        script.SetTouchAt(index, new Touch(fingerId, script.GetTouch(index).Position, Vector2.Zero, phase));
    }

    private int RequireTouch(int fingerId)
    {
        var index = script.IndexOfTouch(fingerId);
        return index >= 0 ? index : throw new InvalidOperationException($"No touch with finger id {fingerId} is down.");
    }
}
