/*
 * Answers key queries from the current input system, finding presses and releases by comparing
 * this frame's polled state with the previous frame's.
 */
namespace Kestrovane.Engine.Input;

public static class Keyboard
{
    public static bool IsDown(Key key) => InputSystem.Current.State.IsKeyDown(key);

    /// <summary>
    /// A key held through both frames gives false, so a long hold counts once.
    /// </summary>
    public static bool WasPressedThisFrame(Key key)
    {
        var input = InputSystem.Current;
        return input.State.IsKeyDown(key) && !input.PreviousState.IsKeyDown(key);
    }

    public static bool WasReleasedThisFrame(Key key)
    {
        var input = InputSystem.Current;
        return !input.State.IsKeyDown(key) && input.PreviousState.IsKeyDown(key);
    }

    public static bool AnyKeyHeld => InputSystem.Current.State.AnyKeyDown;
}
