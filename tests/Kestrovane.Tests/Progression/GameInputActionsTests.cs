/*
 * Checks the key and gamepad bindings the game starts with by driving a HeadlessHost with
 * simulated input. A key, button or stick is set on host.Input, RunFrame carries it into the input
 * system, and the action is then read by its path. Actions enter an InputSystem through
 * GameInputActions.Find or GameInputActions.AddTo, and the last case covers a system that already
 * holds one of them.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Tests.Progression;

public class GameInputActionsTests
{
    public static TheoryData<Key, string, float> StartingKeys() => new()
    {
        { Key.Space, GameInputActions.Thrust, 1f },
        { Key.W, GameInputActions.Thrust, 1f },
        { Key.UpArrow, GameInputActions.Thrust, 1f },
        { Key.A, GameInputActions.Move, -1f },
        { Key.LeftArrow, GameInputActions.Move, -1f },
        { Key.D, GameInputActions.Move, 1f },
        { Key.RightArrow, GameInputActions.Move, 1f },
        { Key.Escape, GameInputActions.Pause, 1f },
    };

    [Theory]
    [MemberData(nameof(StartingKeys))]
    public void A_host_input_reads_the_games_starting_keys_once_the_game_asks_for_its_actions(Key key, string path, float value)
    {
        var host = new HeadlessHost();
        // The host starts without actions, so the three counted below come from the Find call
        // alone.
        Assert.Empty(host.InputSystem.Actions);

        var action = GameInputActions.Find(path)!;
        host.Input.HoldKey(key);
        host.RunFrame();

        Assert.Equal(3, host.InputSystem.Actions.Count);
        // Move carries steering in the X of a vector, so A reads as -1 there, while Thrust and
        // Pause are read as single floats.
        Assert.Equal(value, path == GameInputActions.Move ? action.ReadVector2().X : action.ReadFloat());
        foreach (var other in host.InputSystem.Actions)
        {
            Assert.True(other == action || other.ReadVector2() == Vector2.Zero, $"{key} also moves {other.Path}");
        }
    }

    [Fact]
    public void The_pad_thrusts_with_south_and_steers_with_the_stick_and_the_d_pad()
    {
        var host = new HeadlessHost();
        GameInputActions.AddTo(host.InputSystem);
        host.Input.ConnectGamepad();
        host.Input.PressGamepadButton(GamepadButton.South);
        host.Input.PressGamepadButton(GamepadButton.DpadLeft);
        host.RunFrame();
        Assert.True(host.InputSystem.FindAction(GameInputActions.Thrust)!.IsPressed());
        Assert.Equal(-1f, host.InputSystem.FindAction(GameInputActions.Move)!.ReadVector2().X);

        // Left is released first, or its -1 would still compete with the stick's +1.
        host.Input.ReleaseGamepadButton(GamepadButton.DpadLeft);
        host.Input.SetLeftStick(new Vector2(1f, 0f));
        host.RunFrame();
        Assert.Equal(1f, host.InputSystem.FindAction(GameInputActions.Move)!.ReadVector2().X, 3);
    }

    [Fact]
    public void An_action_the_input_already_has_is_kept_and_only_the_missing_ones_are_added()
    {
        var input = new InputSystem();
        var own = new InputAction(GameInputActions.Pause, InputActionType.Button, InputBinding.FromKey(Key.P));
        input.AddAction(own);

        // The second call must add nothing: the caller's own Pause plus Thrust and Move make
        // three.
        GameInputActions.AddTo(input);
        GameInputActions.AddTo(input);

        Assert.Same(own, input.FindAction(GameInputActions.Pause));
        Assert.Equal(3, input.Actions.Count);
    }
}
