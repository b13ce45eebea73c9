using System.Numerics;

namespace Kestrovane.Engine.Input;

/// <summary>
/// One source of an action's value. Digital bindings give length 0 or 1; an action combines its bindings by
/// taking the one with the largest magnitude.
/// </summary>
public abstract class InputBinding
{
    /// <summary>
    /// Stick readings shorter than this count as zero, and the rest of the range is stretched back to 0..1, so a
    /// resting stick never drifts the rocket and a small push still starts from zero.
    /// </summary>
    public const float StickDeadZone = 0.125f;

    private protected InputBinding()
    {
    }

    public static InputBinding FromKey(Key key) => new KeyBinding(key);

    public static InputBinding FromGamepadButton(GamepadButton button) => new GamepadButtonBinding(button);

    /// <summary>A 2D value from four keys; a direction may be left unbound. Diagonals are scaled to length 1.</summary>
    public static InputBinding FromKeys(Key? up, Key? down, Key? left, Key? right) =>
        new KeyCompositeBinding(up, down, left, right);

    /// <summary>An x value from two pad buttons, as the D-pad banks like the arrow keys.</summary>
    public static InputBinding FromGamepadButtons(GamepadButton negative, GamepadButton positive) =>
        new GamepadAxisBinding(negative, positive);

    public static InputBinding FromLeftStick() => new StickBinding(leftStick: true);

    public static InputBinding FromRightStick() => new StickBinding(leftStick: false);

    internal abstract Vector2 Read(InputDeviceState state);

    /// <summary>Radial dead zone with the remaining range rescaled; the result is at most length 1.</summary>
    internal static Vector2 ApplyStickDeadZone(Vector2 raw)
    {
        var length = raw.Length();
        if (length <= StickDeadZone)
        {
            return Vector2.Zero;
        }

        var scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw * (scaled / length);
    }
}
