/*
 * Reads a held button on a connected gamepad as (1, 0), whose length of 1 passes the press point
 * of InputAction, and anything else as zero.
 */
using System.Numerics;

namespace Kestrovane.Engine.Input;

internal sealed class GamepadButtonBinding(GamepadButton button) : InputBinding
{
    internal override Vector2 Read(InputDeviceState state) =>
        state.GamepadConnected && state.IsGamepadButtonDown(button) ? Vector2.UnitX : Vector2.Zero;
}
