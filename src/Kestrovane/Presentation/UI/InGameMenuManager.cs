using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The flight scene's menu manager as far as the HUD needs it: the always-visible menu button, the pause overlay,
/// whether it holds a pause, and restarting the flight. Opening and closing the pause menu come with the menus.
/// </summary>
public sealed class InGameMenuManager : Behaviour
{
    public const string MainMenuSceneName = "MainMenu";

    internal const string MissingReferencesMessage = "In-Game Menu Manager requires the menu button and pause overlay references.";

    public GameObject? menuButton;
    public GameObject? menuOverlay;

    public GameObject? MenuButton => menuButton;

    public GameObject? MenuOverlay => menuOverlay;

    /// <summary>The manager holds a pause it started; the stand-in never pauses.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Reloads the scene that is running, which builds a fresh flight.</summary>
    public void RestartFlight() => SceneManager.LoadScene(SceneManager.ActiveSceneName);

    protected override void Awake()
    {
        if (!menuButton.IsAlive() || !menuOverlay.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        menuButton.SetActive(true);
        menuOverlay.SetActive(false);
    }
}
