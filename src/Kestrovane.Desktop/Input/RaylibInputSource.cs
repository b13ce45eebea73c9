using System.Numerics;
using Kestrovane.Engine.Input;
using Raylib_cs;
using EngineGamepadButton = Kestrovane.Engine.Input.GamepadButton;
using EngineMouseButton = Kestrovane.Engine.Input.MouseButton;
using RaylibGamepadButton = Raylib_cs.GamepadButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace Kestrovane.Desktop.Input;

/// <summary>
/// Reads the window's keyboard, mouse and first gamepad into engine device state. The mouse is the primary
/// pointer (positions in the game area, flipped to the engine's bottom-left origin); a desktop has no gravity sensor.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private const int GamepadIndex = 0;

    /// <summary>
    /// Poll passes on the keys in this table and no others, so a new engine key needs a pair here
    /// to work on the desktop.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeyTable();

    /// <summary>Keys pressed during the last poll, by Raylib key code.</summary>
    private readonly bool[] tapped = new bool[512];

    /// <summary>
    /// Raylib names these buttons by position, so the lower right-hand face button is South
    /// whatever the pad prints on it. The triggers are read here as buttons, down or up, not by how
    /// far they are pulled.
    /// </summary>
    private static readonly (EngineGamepadButton Button, RaylibGamepadButton Raylib)[] gamepadButtons =
    [
        (EngineGamepadButton.South, RaylibGamepadButton.RightFaceDown),
        (EngineGamepadButton.East, RaylibGamepadButton.RightFaceRight),
        (EngineGamepadButton.West, RaylibGamepadButton.RightFaceLeft),
        (EngineGamepadButton.North, RaylibGamepadButton.RightFaceUp),
        (EngineGamepadButton.LeftShoulder, RaylibGamepadButton.LeftTrigger1),
        (EngineGamepadButton.RightShoulder, RaylibGamepadButton.RightTrigger1),
        (EngineGamepadButton.LeftTrigger, RaylibGamepadButton.LeftTrigger2),
        (EngineGamepadButton.RightTrigger, RaylibGamepadButton.RightTrigger2),
        (EngineGamepadButton.Select, RaylibGamepadButton.MiddleLeft),
        (EngineGamepadButton.Start, RaylibGamepadButton.MiddleRight),
        (EngineGamepadButton.LeftStickPress, RaylibGamepadButton.LeftThumb),
        (EngineGamepadButton.RightStickPress, RaylibGamepadButton.RightThumb),
        (EngineGamepadButton.DpadUp, RaylibGamepadButton.LeftFaceUp),
        (EngineGamepadButton.DpadDown, RaylibGamepadButton.LeftFaceDown),
        (EngineGamepadButton.DpadLeft, RaylibGamepadButton.LeftFaceLeft),
        (EngineGamepadButton.DpadRight, RaylibGamepadButton.LeftFaceRight),
    ];

    public void Poll(InputDeviceState state)
    {
        // A key pressed and released within one poll is up by now, but Raylib queued its press: it reads as
        // held for this frame, so the game sees it pressed once and released the next frame.
        Array.Clear(tapped);
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            if ((uint)pressed < (uint)tapped.Length)
            {
                tapped[pressed] = true;
            }
        }

        foreach (var (key, raylib) in keys)
        {
            state.SetKey(key, Raylib.IsKeyDown(raylib) || tapped[(int)raylib]);
        }

        // The pointer is in the game area's pixels, as the UI and cameras see the screen.
        var area = GameArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        state.MousePosition = area.ToScreen(Raylib.GetMousePosition());

        // The same for a quick click, whose press only the X hook saw. Each press is taken whatever the
        // state, so one seen while the button was held is not replayed after its release.
        X11ButtonPresses.Install();
        state.SetMouseButton(EngineMouseButton.Left, Raylib.IsMouseButtonDown(RaylibMouseButton.Left) | X11ButtonPresses.TakePress(1));
        state.SetMouseButton(EngineMouseButton.Middle, Raylib.IsMouseButtonDown(RaylibMouseButton.Middle) | X11ButtonPresses.TakePress(2));
        state.SetMouseButton(EngineMouseButton.Right, Raylib.IsMouseButtonDown(RaylibMouseButton.Right) | X11ButtonPresses.TakePress(3));
        state.ScrollDelta = Raylib.GetMouseWheelMoveV();

        var connected = Raylib.IsGamepadAvailable(GamepadIndex);
        state.GamepadConnected = connected;
        if (connected)
        {
            foreach (var (button, raylib) in gamepadButtons)
            {
                state.SetGamepadButton(button, Raylib.IsGamepadButtonDown(GamepadIndex, raylib));
            }

            // The pad reports down as positive y; the engine's sticks point up.
            state.LeftStick = new Vector2(
                Raylib.GetGamepadAxisMovement(GamepadIndex, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(GamepadIndex, GamepadAxis.LeftY));
            state.RightStick = new Vector2(
                Raylib.GetGamepadAxisMovement(GamepadIndex, GamepadAxis.RightX),
                -Raylib.GetGamepadAxisMovement(GamepadIndex, GamepadAxis.RightY));
        }

        state.GravitySensorAvailable = false;
    }

    /// <summary>
    /// The loops pair the two enums by arithmetic, so letters, digits and F1 to F12 must be
    /// consecutive and in the same order in both: i = 3 pairs Digit0 + 3 with KeyboardKey.Three.
    /// Reordering the engine's enum would pair wrong keys without any compile error.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            table.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            table.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        // Paired one by one, as the names differ in places: Quote is raylib's Apostrophe and
        // Backquote its Grave.
        table.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.Backquote, KeyboardKey.Grave),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash),
        ]);
        return table.ToArray();
    }
}
