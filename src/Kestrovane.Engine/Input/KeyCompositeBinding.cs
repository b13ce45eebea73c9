/*
 * Combines up to four keys into a direction of length 1 at most, with an unbound key counting as
 * not held.
 */
using System.Numerics;

namespace Kestrovane.Engine.Input;

internal sealed class KeyCompositeBinding(Key? up, Key? down, Key? left, Key? right) : InputBinding
{
    internal override Vector2 Read(InputDeviceState state)
    {
        var value = new Vector2(Axis(state, left, right), Axis(state, down, up));
        var lengthSquared = value.LengthSquared();
        // Right and up give (1, 1), squared length 2, so each component becomes about 0.707.
        return lengthSquared > 1f ? value / MathF.Sqrt(lengthSquared) : value;
    }

    /// <summary>
    /// Opposite keys held together cancel to 0.
    /// </summary>
    private static float Axis(InputDeviceState state, Key? negative, Key? positive) =>
        (positive is { } p && state.IsKeyDown(p) ? 1f : 0f) - (negative is { } n && state.IsKeyDown(n) ? 1f : 0f);
}
