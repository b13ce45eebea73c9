/*
 * Supplies the set of actions that the input tests share, added to whichever input system a test
 * passes in. Tests look actions up by name, and some spell the name out instead of using the
 * constants, so a rename has to reach them too.
 */
using Kestrovane.Engine.Input;

namespace Kestrovane.Engine.Tests.Input;

/// <summary>A game's actions as these tests use them: a thrust button, a steering value and a pause button.</summary>
internal static class TestActions
{
    public const string Thrust = "Player/Thrust";
    public const string Move = "Player/Move";

    public static InputSystem AddTo(InputSystem input)
    {
        input.AddAction(new InputAction(
            Thrust,
            InputActionType.Button,
            InputBinding.FromKey(Key.Space),
            InputBinding.FromKey(Key.W),
            InputBinding.FromKey(Key.UpArrow),
            InputBinding.FromGamepadButton(GamepadButton.South)));
        // Up and down stay unbound, so keys steer along x only. The rebinding test counts on the
        // two key groups being replaced together.
        input.AddAction(new InputAction(
            Move,
            InputActionType.Value,
            InputBinding.FromKeys(up: null, down: null, left: Key.A, right: Key.D),
            InputBinding.FromKeys(up: null, down: null, left: Key.LeftArrow, right: Key.RightArrow),
            InputBinding.FromGamepadButtons(GamepadButton.DpadLeft, GamepadButton.DpadRight),
            InputBinding.FromLeftStick()));
        input.AddAction(new InputAction("Player/Pause", InputActionType.Button, InputBinding.FromKey(Key.Escape)));
        return input;
    }
}
