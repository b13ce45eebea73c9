using Kestrovane.Engine.Input;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

// The cards without a mouse: their buttons take no focus, the keys and the pad's buttons act on them directly.
public sealed partial class TutorialController
{
    private void HandleCardKeys()
    {
        // The press that opened the help pages this frame is not also their first Next.
        if (EventSystem.Current.Navigation.SubmittedThisFrame)
        {
            return;
        }

        if (modal && !closing)
        {
            if (Keyboard.WasPressedThisFrame(Key.Escape) || Gamepad.WasPressedThisFrame(GamepadButton.East))
            {
                // "Skip tips" on the opening, "Close" on the manual pages.
                BeginClose(skip: !manual);
            }
            else if (Pressed(Key.Enter, GamepadButton.South) || Pressed(Key.Space, GamepadButton.DpadRight) || Keyboard.WasPressedThisFrame(Key.RightArrow))
            {
                Navigate(1);
            }
            else if (Pressed(Key.LeftArrow, GamepadButton.DpadLeft) || Keyboard.WasPressedThisFrame(Key.Backspace))
            {
                Navigate(-1);
            }

            return;
        }

        if (hintIndex >= 0 && !hintClosing &&
            (Pressed(Key.Enter, GamepadButton.South) || Pressed(Key.Escape, GamepadButton.East)))
        {
            SkipHint();
        }
    }

    private static bool Pressed(Key key, GamepadButton button) =>
        Keyboard.WasPressedThisFrame(key) || Gamepad.WasPressedThisFrame(button);
}
