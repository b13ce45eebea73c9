/*
 * Connects one clickable element of the pause menu to the manager that carries out its action.
 * Awake finds the manager and disables the component if a reference is missing; each later click
 * is checked again, then passed on according to the configured action. Pausing, time scale and
 * scene loading stay with the manager.
 */
using Kestrovane.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>A button of the flight's menu: a primary click plays the click sound and runs its action on the menu manager.</summary>
public sealed class InGameMenuActionButton : Behaviour, IPointerClickHandler
{
    /// <summary>When unset, the nearest one among this object's ancestors.</summary>
    public InGameMenuManager? menuManager;

    /// <summary>Required.</summary>
    public Graphic? buttonGraphic;
    public MenuAction menuAction;

    public MenuAction Action => menuAction;

    public void OnPointerClick(PointerEventData eventData)
    {
        // The manager is tested again because it can be destroyed after Awake.
        if (!IsActiveAndEnabled || eventData.Button != PointerButton.Left || !menuManager.IsAlive())
        {
            return;
        }

        // Played before the manager decides, so a call it ignores, such as Resume with no pause
        // held, still clicks.
        FlightAudioController.PlayClick();
        switch (menuAction)
        {
            case MenuAction.OpenMenu:
                menuManager!.OpenMenu();
                break;
            case MenuAction.Resume:
                menuManager!.Resume();
                break;
            case MenuAction.Garage:
                menuManager!.OpenGarage();
                break;
            case MenuAction.RestartFlight:
                menuManager!.RestartFlight();
                break;
            case MenuAction.MainMenu:
                menuManager!.OpenMainMenu();
                break;
        }
    }

    protected override void Awake()
    {
        if (!menuManager.IsAlive())
        {
            menuManager = GetComponentInParent<InGameMenuManager>(includeInactive: true);
        }

        // Only the manager is searched for; the graphic must be assigned beforehand.
        if (!menuManager.IsAlive() || !buttonGraphic.IsAlive())
        {
            Log.Error($"In-game menu button '{GameObject.Name}' requires an In-Game Menu Manager and button Graphic reference.");
            Enabled = false;
        }
    }
}
