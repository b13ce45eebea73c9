/*
 * Reads the chosen gamepad stick through the shared radial dead zone.
 */
using System.Numerics;

namespace Kestrovane.Engine.Input;

internal sealed class StickBinding(bool leftStick) : InputBinding
{
    internal override Vector2 Read(InputDeviceState state)
    {
        // Without a connected gamepad, any stick reading left in the state is ignored.
        if (!state.GamepadConnected)
        {
            return Vector2.Zero;
        }

        return ApplyStickDeadZone(leftStick ? state.LeftStick : state.RightStick);
    }
}
