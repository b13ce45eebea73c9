using Kestrovane.Engine.Input;

namespace Kestrovane.Progression.Settings;

/// <summary>
/// The game's input actions and the bindings they start with, before the player's keys from
/// <see cref="GameSettingsTable"/> replace the keyboard ones. The engine only holds actions by path; these are
/// the game's, and every part of the game finds them here.
/// </summary>
public static class GameInputActions
{
    public const string Thrust = "Player/Thrust";
    public const string Move = "Player/Move";
    public const string Pause = "Player/Pause";

    /// <summary>Adds to <paramref name="input"/> each of the game's actions it does not have yet, with its starting bindings.</summary>
    public static void AddTo(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.FindAction(Thrust) is null)
        {
            input.AddAction(new InputAction(
                Thrust,
                InputActionType.Button,
                InputBinding.FromKey(Key.Space),
                InputBinding.FromKey(Key.W),
                InputBinding.FromKey(Key.UpArrow),
                InputBinding.FromGamepadButton(GamepadButton.South)));
        }

        if (input.FindAction(Move) is null)
        {
            // Move carries no keys on y: W and Up already thrust, and a diagonal with them would shorten the x
            // the rocket banks by.
            input.AddAction(new InputAction(
                Move,
                InputActionType.Value,
                InputBinding.FromKeys(up: null, down: null, left: Key.A, right: Key.D),
                InputBinding.FromKeys(up: null, down: null, left: Key.LeftArrow, right: Key.RightArrow),
                InputBinding.FromGamepadButtons(GamepadButton.DpadLeft, GamepadButton.DpadRight),
                InputBinding.FromLeftStick()));
        }

        if (input.FindAction(Pause) is null)
        {
            input.AddAction(new InputAction(Pause, InputActionType.Button, InputBinding.FromKey(Key.Escape)));
        }
    }

    /// <summary>
    /// The game's action at <paramref name="path"/> in the current input, which is given the game's actions first
    /// when it lacks them (a host makes its input before any of the game's code runs); null for another path.
    /// </summary>
    public static InputAction? Find(string path)
    {
        var input = InputSystem.Current;
        AddTo(input);
        return input.FindAction(path);
    }
}
