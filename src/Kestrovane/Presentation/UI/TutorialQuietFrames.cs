using Kestrovane.Engine.Input;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// When a dismissed card or hint may really close: after <see cref="TutorialController.QuietFramesToClose"/>
/// consecutive frames in which the app has focus, runs, and no input is held, so the press that closed it never
/// reaches the game. A change of focus or a suspension starts the count again.
/// </summary>
internal sealed class TutorialQuietFrames
{
    private int frames;

    public bool Focused { get; private set; } = true;

    public bool Suspended { get; private set; }

    /// <summary>Counts this frame; true once enough quiet frames followed each other.</summary>
    public bool Count()
    {
        frames = Focused && !Suspended && !InputsDown() ? frames + 1 : 0;
        return frames >= TutorialController.QuietFramesToClose;
    }

    /// <summary>Starts the count again, as a card or hint is dismissed.</summary>
    public void Restart() => frames = 0;

    /// <summary>Takes the app's focus as it is at start, without restarting the count.</summary>
    public void StartFocused(bool focused) => Focused = focused;

    public void SetFocused(bool focused)
    {
        Focused = focused;
        frames = 0;
    }

    public void SetSuspended(bool suspended)
    {
        Suspended = suspended;
        frames = 0;
    }

    /// <summary>Any key, mouse button, touch, or the gamepad's south or east button or its tilted left stick.</summary>
    internal static bool InputsDown() =>
        Keyboard.AnyKeyHeld ||
        Mouse.IsDown(MouseButton.Left) || Mouse.IsDown(MouseButton.Right) ||
        Touchscreen.AnyTouchPressed ||
        (Gamepad.IsConnected &&
         (Gamepad.IsDown(GamepadButton.South) || Gamepad.IsDown(GamepadButton.East) ||
          Gamepad.LeftStick.LengthSquared() > 0.1f));
}
