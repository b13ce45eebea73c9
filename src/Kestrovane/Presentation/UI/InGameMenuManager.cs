using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The flight's pause menu: the always-visible menu button opens the pause overlay and stops time; from the
/// overlay the player resumes, restarts the flight, or leaves for the garage or the main menu. It owns at most
/// one pause and always gives it back: on resume, on every scene load it starts, and when disabled. On a
/// keyboard, the pause key (Escape unless rebound) opens and closes the menu;
/// on a gamepad, Start does, and East closes it. Once the crash result is up the flight is over and the result has
/// its own buttons, so the menu no longer opens: it would sit under the result panel with its buttons hidden.
/// A flight whose window loses focus pauses the same way and stays paused until the player resumes.
/// </summary>
public sealed class InGameMenuManager : Behaviour
{
    public const string MainMenuSceneName = "MainMenu";

    internal const string MissingReferencesMessage = "In-Game Menu Manager requires the menu button and pause overlay references.";

    public GameObject? menuButton;
    public GameObject? menuOverlay;

    private float timeScaleBeforePause = 1f;
    private bool ownsPause;
    private RocketCrashController? flightCrash;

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

    /// <summary>The crash result of this flight is showing (the HUD on this object shows it once the results are ready).</summary>
    internal bool IsResultShowing => FlightCrash is { } crash && crash.ResultsReady;

    private RocketCrashController? FlightCrash
    {
        get
        {
            if (!flightCrash.IsAlive())
            {
                flightCrash = GetComponent<GameplayUIController>()?.rocketCrashController;
            }

            return flightCrash.IsAlive() ? flightCrash : null;
        }
    }

    /// <summary>
    /// Pauses and shows the overlay; ignored while disabled, already paused (so the first remembered time scale is
    /// kept) or once the crash result shows.
    /// </summary>
    public void OpenMenu()
    {
        if (!IsActiveAndEnabled || ownsPause || IsResultShowing)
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
        if (IsResultShowing)
        {
            // Never the pause menu and the result at once, whatever order this frame's calls came in.
            Resume();
            return;
        }

        // Escape belongs to a tutorial card or hint while one is up: resuming under a help card, or pausing under a
        // hint whose own pause would then be given back as "paused", would leave the flight stuck.
        if (TutorialController.HoldsMenuKeys)
        {
            return;
        }

        // The pause key and the pad's Start toggle; the pad's East backs out of an open menu only.
        var toggle = GameInputActions.Find(GameInputActions.Pause)?.WasPressedThisFrame() == true || Gamepad.WasPressedThisFrame(GamepadButton.Start);
        var back = ownsPause && Gamepad.WasPressedThisFrame(GamepadButton.East);
        if (!toggle && !back)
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

    /// <summary>
    /// A flight left behind in another window would fly on unseen: losing focus pauses as Escape does. A wreck has
    /// nothing left to lose, and a tutorial card or hint that is up holds its own pause.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus || FlightCrash is { IsCrashed: true } || TutorialController.HoldsMenuKeys)
        {
            return;
        }

        OpenMenu();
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
