using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The flight's pause menu: the always-visible menu button opens the pause overlay and stops time; from the
/// overlay the player resumes, restarts the flight, or leaves for the garage or the main menu. It owns at most
/// one pause and always gives it back: on resume, on every scene load it starts, and when disabled. On a
/// keyboard, the pause key (Escape unless rebound) opens and closes the menu.
/// </summary>
public sealed class InGameMenuManager : Behaviour
{
    public const string MainMenuSceneName = "MainMenu";

    internal const string MissingReferencesMessage = "In-Game Menu Manager requires the menu button and pause overlay references.";

    public GameObject? menuButton;
    public GameObject? menuOverlay;

    private float timeScaleBeforePause = 1f;
    private bool ownsPause;

    public GameObject? MenuButton => menuButton;

    public GameObject? MenuOverlay => menuOverlay;

    /// <summary>The manager holds a pause it started.</summary>
    public bool IsPaused => ownsPause;

    /// <summary>Releases held steering and thrust on every rocket of the loaded scenes, inactive ones included.</summary>
    public static void ResetFlightInput()
    {
        foreach (var tilt in GameObject.FindObjectsByType<RocketTiltController>(includeInactive: true))
        {
            tilt.ResetInputState();
        }
    }

    /// <summary>Pauses and shows the overlay; ignored while disabled or already paused, so the first remembered time scale is kept.</summary>
    public void OpenMenu()
    {
        if (!IsActiveAndEnabled || ownsPause)
        {
            return;
        }

        timeScaleBeforePause = Time.TimeScale;
        ownsPause = true;
        ResetFlightInput();
        menuOverlay?.SetActive(true);
        Time.TimeScale = 0f;
    }

    public void Resume()
    {
        if (!ownsPause)
        {
            return;
        }

        menuOverlay?.SetActive(false);
        Time.TimeScale = timeScaleBeforePause;
        ownsPause = false;
    }

    /// <summary>Leaves for the menu scene, which then opens on the garage.</summary>
    public void OpenGarage()
    {
        if (!SceneNavigation.CanLoad(MainMenuSceneName))
        {
            return;
        }

        GarageNavigationRequest.RequestGarage();
        LoadScene(MainMenuSceneName);
    }

    /// <summary>Reloads the scene that is running, which builds a fresh flight.</summary>
    public void RestartFlight() => LoadScene(SceneManager.ActiveSceneName);

    public void OpenMainMenu() => LoadScene(MainMenuSceneName);

    /// <summary>Resets input, hides the overlay and gives the pause back, then loads <paramref name="sceneName"/>; an unknown name changes nothing.</summary>
    public void LoadScene(string sceneName)
    {
        if (!SceneNavigation.CanLoad(sceneName))
        {
            return;
        }

        ResetFlightInput();
        menuOverlay?.SetActive(false);
        ReleasePause();
        SceneManager.LoadScene(sceneName);
    }

    protected override void Awake()
    {
        if (!menuButton.IsAlive() || !menuOverlay.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        menuButton!.SetActive(true);
        menuOverlay!.SetActive(false);
    }

    protected override void Update()
    {
        // Escape belongs to a tutorial card or hint while one is up: resuming under a help card, or pausing under a
        // hint whose own pause would then be given back as "paused", would leave the flight stuck.
        if (InputActions.Find(InputSystem.PauseActionPath)?.WasPressedThisFrame() != true || TutorialController.HoldsMenuKeys)
        {
            return;
        }

        if (ownsPause)
        {
            Resume();
        }
        else
        {
            OpenMenu();
        }
    }

    protected override void OnDisable() => ReleasePause();

    private void ReleasePause()
    {
        if (!ownsPause)
        {
            return;
        }

        Time.TimeScale = timeScaleBeforePause;
        ownsPause = false;
    }
}
