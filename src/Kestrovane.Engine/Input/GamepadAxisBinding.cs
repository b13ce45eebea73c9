using System.Numerics;

namespace Kestrovane.Engine.Input;

/// <summary>An x value from two pad buttons (the D-pad's left and right): −1, 0 or 1.</summary>
internal sealed class GamepadAxisBinding(GamepadButton negative, GamepadButton positive) : InputBinding
{
    internal override Vector2 Read(InputDeviceState state)
    {
        if (!state.GamepadConnected)
        {
            return Vector2.Zero;
        }

        var x = (state.IsGamepadButtonDown(positive) ? 1f : 0f) - (state.IsGamepadButtonDown(negative) ? 1f : 0f);
        return new Vector2(x, 0f);
    }
}
