/*
 * Exposes the current input system's mouse state; button edges come from comparing this frame's
 * poll with the previous one.
 */
using System.Numerics;

namespace Kestrovane.Engine.Input;

/// <summary>The mouse, the desktop's primary pointer. Positions are screen pixels, origin bottom-left, y up.</summary>
public static class Mouse
{
    public static Vector2 Position => InputSystem.Current.State.MousePosition;

    public static Vector2 Delta => InputSystem.Current.MouseDelta;

    /// <summary>
    /// The state is cleared before each poll, so a scroll does not carry over unless the source
    /// reports it again.
    /// </summary>
    public static Vector2 ScrollDelta => InputSystem.Current.State.ScrollDelta;

    public static bool IsDown(MouseButton button) => InputSystem.Current.State.IsMouseButtonDown(button);

    /// <summary>
    /// A press and release that both fall between two polls goes unseen, because only the polled
    /// states are compared.
    /// </summary>
    public static bool WasPressedThisFrame(MouseButton button)
    {
        var input = InputSystem.Current;
        return input.State.IsMouseButtonDown(button) && !input.PreviousState.IsMouseButtonDown(button);
    }

    public static bool WasReleasedThisFrame(MouseButton button)
    {
        var input = InputSystem.Current;
        return !input.State.IsMouseButtonDown(button) && input.PreviousState.IsMouseButtonDown(button);
    }
}
