using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The menu scene's panel switch: exactly one of the main, settings and garage panels is shown. It starts a
/// flight, saves the control mode chosen in the settings, and opens on the garage when the flight asked for it.
/// On a keyboard, Enter or Space on the main panel plays while no button has the focus, and Escape (the gamepad's
/// East) on the other panels goes back.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public const string GameplaySceneName = "LaunchPrototype";

    /// <summary>The name of the main panel's title label.</summary>
    public const string TitleName = "Title";

    internal const string MissingReferencesMessage = "Main Menu Controller requires the Main panel, Settings panel, Garage panel and both Control Mode buttons.";

    public GameObject? mainPanel;

    /// <summary>The card that tells what happened before the menu opened (a replay that could not be shown).</summary>
    public MainMenuNoticeCard? notice;
    public GameObject? settingsPanel;
    public GameObject? garagePanel;
    public ControlModeSelectionButton? touchSelectionButton;
    public ControlModeSelectionButton? tiltSelectionButton;

    /// <summary>The settings panel, where the tutorial puts its "How to play" button.</summary>
    public GameObject? TutorialSettingsPanel => settingsPanel;

    public GameObject? TutorialGaragePanel => garagePanel;

    /// <summary>The main panel's title, which the tutorial's hint card keeps clear of.</summary>
    public RectTransform? TutorialTitle => mainPanel.IsAlive() ? mainPanel!.Transform.Find(TitleName) as RectTransform : null;

    /// <summary>A normal flight, with a fresh obstacle field.</summary>
    public void Play()
    {
        DailyFlight.End();
        SceneNavigation.Load(GameplaySceneName);
    }

    /// <summary>Today's daily sky: the date is read now, once, and holds for this flight and its restarts.</summary>
    public void PlayDaily()
    {
        if (DailyFlight.ReadToday() is not { } today)
        {
            return;
        }

        DailyFlight.Begin(today);
        SceneNavigation.Load(GameplaySceneName);
    }

    public void OpenSettings()
    {
        ShowPanels(main: false, settings: true, garage: false);
        RefreshControlModeSelection();
    }

    public void OpenGarage() => ShowPanels(main: false, settings: false, garage: true);

    public void BackToMainPanel() => ShowMainPanel();

    /// <summary>Saves the progress and settings now and asks the host to end the program.</summary>
    public void Quit()
    {
        Preferences.Save();
        Application.Quit();
    }

    public void SelectControlMode(ControlMode mode)
    {
        ControlModePreferences.Save(mode);
        RefreshControlModeSelection();
    }

    protected override void Awake()
    {
        TutorialController.Ensure(GameObject.Scene);
        if (!mainPanel.IsAlive() || !settingsPanel.IsAlive() || !garagePanel.IsAlive() ||
            !touchSelectionButton.IsAlive() || !tiltSelectionButton.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        if (GarageNavigationRequest.ConsumeGarageRequest())
        {
            OpenGarage();
        }
        else
        {
            ShowMainPanel();
        }
    }

    protected override void Update()
    {
        if (!mainPanel.IsAlive())
        {
            return;
        }

        // A press the focus made this frame already did what it should.
        if (TutorialController.HoldsMenuKeys || EventSystem.Current.Navigation.SubmittedThisFrame || (notice.IsAlive() && notice!.HoldsMenuKeys))
        {
            return;
        }

        if (mainPanel!.ActiveSelf)
        {
            // Plays unless a button already had the focus (the press that only shows the focus plays too).
            var navigation = EventSystem.Current.Navigation;
            if ((navigation.Focused is null || navigation.MovedThisFrame) && !Settings.FullscreenShortcut.AltHeld &&
                (Keyboard.WasPressedThisFrame(Key.Enter) || Keyboard.WasPressedThisFrame(Key.Space) || Gamepad.WasPressedThisFrame(GamepadButton.South)))
            {
                Play();
            }
        }
        else if ((Keyboard.WasPressedThisFrame(Key.Escape) || Gamepad.WasPressedThisFrame(GamepadButton.East)) && !Settings.SettingsScreenController.IsCapturingKey)
        {
            ShowMainPanel();
        }
    }

    private void ShowMainPanel() => ShowPanels(main: true, settings: false, garage: false);

    private void ShowPanels(bool main, bool settings, bool garage)
    {
        // Hide before show, so the garage's back button and stage are never shown twice at once.
        SetActive(mainPanel, main);
        SetActive(settingsPanel, settings);
        SetActive(garagePanel, garage);
    }

    private static void SetActive(GameObject? panel, bool active)
    {
        if (panel.IsAlive() && panel!.ActiveSelf != active)
        {
            panel.SetActive(active);
        }
    }

    private void RefreshControlModeSelection()
    {
        var mode = ControlModePreferences.Load();
        touchSelectionButton?.SetSelected(mode == ControlMode.Touch);
        tiltSelectionButton?.SetSelected(mode == ControlMode.Tilt);
    }
}
