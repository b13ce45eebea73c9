using Kestrovane.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// A button on the crash result: invisible and deaf to clicks until the crash results are ready, then a click
/// (any pointer button) restarts the flight or returns to the main menu.
/// </summary>
public sealed class CrashRestartButton : Behaviour, IPointerClickHandler
{
    public const string PrototypeSceneName = "LaunchPrototype";
    public const string MainMenuSceneName = "MainMenu";

    internal const string MissingReferencesMessage = "Crash Restart Button requires all references.";

    public RocketCrashController? crashController;
    public Graphic? buttonGraphic;
    public Graphic? labelGraphic;
    public CrashMenuAction menuAction;

    private bool isVisible;

    public bool IsVisible => isVisible;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isVisible || !IsActiveAndEnabled)
        {
            return;
        }

        FlightAudioController.PlayClick();
        SceneNavigation.Load(menuAction == CrashMenuAction.MainMenu ? MainMenuSceneName : PrototypeSceneName);
    }

    protected override void Awake()
    {
        if (!crashController.IsAlive() || !buttonGraphic.IsAlive() || !labelGraphic.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        // Forced: the graphics may start enabled while the flag already reads hidden.
        isVisible = true;
        SetVisible(false);
    }

    protected override void Update()
    {
        if (crashController.IsAlive())
        {
            SetVisible(crashController!.ResultsReady);
        }

        if (isVisible && IsActiveAndEnabled && ShortcutPressed())
        {
            OnPointerClick(new PointerEventData { Button = PointerButton.Left });
        }
    }

    /// <summary>Enter or the pad's South restarts, Escape or East leaves for the main menu, unless the focus pressed a button this frame.</summary>
    private bool ShortcutPressed()
    {
        if (EventSystem.Current.Navigation.SubmittedThisFrame)
        {
            return false;
        }

        return menuAction == CrashMenuAction.MainMenu
            ? Keyboard.WasPressedThisFrame(Key.Escape) || Gamepad.WasPressedThisFrame(GamepadButton.East)
            : Keyboard.WasPressedThisFrame(Key.Enter) || Gamepad.WasPressedThisFrame(GamepadButton.South);
    }

    private void SetVisible(bool visible)
    {
        if (isVisible == visible && buttonGraphic!.Enabled == visible && labelGraphic!.Enabled == visible)
        {
            return;
        }

        isVisible = visible;
        buttonGraphic!.Enabled = visible;
        buttonGraphic.RaycastTarget = visible;
        labelGraphic!.Enabled = visible;
    }
}
