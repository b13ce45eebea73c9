using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The main panel's controls hint, naming the first key of each flight action as the player has bound it, so a
/// rebind in the settings shows here when the player comes back.
/// </summary>
public sealed class MainMenuControlsText : Behaviour
{
    public Text? text;

    private int shownVersion = -1;

    /// <summary>The hint with the keys bound now; with the default keys it is the hint the menu has always shown.</summary>
    public static string Compose() =>
        $"ENTER TO PLAY  •  HOLD {FirstKey(BoundAction.Thrust)} TO THRUST\n"
        + $"{FirstKey(BoundAction.BankLeft)} / {FirstKey(BoundAction.BankRight)} TO BANK  •  {FirstKey(BoundAction.Pause)} TO PAUSE";

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    // The first slot, or the second when the first is cleared; the dash only when the action has no key at all.
    private static string FirstKey(BoundAction action) =>
        KeyNames.Display(GameSettings.GetKey(action, 0) ?? GameSettings.GetKey(action, 1));

    private void Refresh()
    {
        if (!text.IsAlive() || shownVersion == GameSettings.Version)
        {
            return;
        }

        text!.Content = Compose();
        shownVersion = GameSettings.Version;
    }
}
