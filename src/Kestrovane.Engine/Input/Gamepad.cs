using System.Numerics;

namespace Kestrovane.Engine.Input;

/// <summary>The first connected gamepad. Without one every button reads up and both sticks read zero.</summary>
public static class Gamepad
{
    public static bool IsConnected => InputSystem.Current.State.GamepadConnected;

    public static bool IsDown(GamepadButton button) => IsDownIn(InputSystem.Current.State, button);

    public static bool WasPressedThisFrame(GamepadButton button)
    {
        var input = InputSystem.Current;
        return IsDownIn(input.State, button) && !IsDownIn(input.PreviousState, button);
    }

    public static bool WasReleasedThisFrame(GamepadButton button)
    {
        var input = InputSystem.Current;
        return !IsDownIn(input.State, button) && IsDownIn(input.PreviousState, button);
    }

    /// <summary>Raw reading, each axis −1..1, y up, no dead zone (actions apply theirs).</summary>
    public static Vector2 LeftStick => IsConnected ? InputSystem.Current.State.LeftStick : Vector2.Zero;

    public static Vector2 RightStick => IsConnected ? InputSystem.Current.State.RightStick : Vector2.Zero;

    private static bool IsDownIn(InputDeviceState state, GamepadButton button) =>
        state.GamepadConnected && state.IsGamepadButtonDown(button);
}
