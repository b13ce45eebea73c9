/*
 * Flips the stored fullscreen setting between 0 and 1 from a per-frame key check; Create puts the
 * component on a GameObject of its own.
 */
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Presentation.UI.Settings;

/// <summary>F11 or Alt+Enter switches fullscreen on any screen, saved like the settings screen's switch.</summary>
public sealed class FullscreenShortcut : Behaviour
{
    public const string ObjectName = "Fullscreen Shortcut";

    public static bool AltHeld => Keyboard.IsDown(Key.LeftAlt) || Keyboard.IsDown(Key.RightAlt);

    public static void Create() => new GameObject(ObjectName).AddComponent<FullscreenShortcut>();

    protected override void Update()
    {
        // F11 and Enter count in the frame they go down, so holding them doesn't toggle
        // repeatedly; Alt must be held already.
        if (Keyboard.WasPressedThisFrame(Key.F11) || (AltHeld && Keyboard.WasPressedThisFrame(Key.Enter)))
        {
            GameSettings.Set(GameSettingsTable.Fullscreen, GameSettings.Get(GameSettingsTable.Fullscreen) == 0 ? 1 : 0);
        }
    }
}
