/*
 * Reads one key as a digital value: (1, 0) while held, otherwise zero.
 */
using System.Numerics;

namespace Kestrovane.Engine.Input;

internal sealed class KeyBinding(Key key) : InputBinding
{
    internal override Vector2 Read(InputDeviceState state) => state.IsKeyDown(key) ? Vector2.UnitX : Vector2.Zero;
}
