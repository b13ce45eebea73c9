/*
 * Turns a pointer click on a menu button into one call on the menu controller. Awake fills in
 * references left unset and disables the component if either is still missing; the click handler
 * then relies on that setup, but checks again that the controller is alive before each use.
 */
using Kestrovane.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>A main-menu button: a click plays the click sound and runs its <see cref="action"/> on the menu.</summary>
public sealed class MainMenuActionButton : Behaviour, IPointerClickHandler
{
    /// <summary>When unset, the nearest one among this object's ancestors.</summary>
    public MainMenuController? menuController;
    public MainMenuAction action;

    /// <summary>The pointer target; when unset, the graphic on this object.</summary>
    public Graphic? buttonGraphic;

    public MainMenuAction Action => action;

    public void OnPointerClick(PointerEventData eventData)
    {
        // Checked before the sound, so a refused click is silent as well as without effect.
        if (!IsActiveAndEnabled || !menuController.IsAlive())
        {
            return;
        }

        FlightAudioController.PlayClick();
        // A value without a case here still clicks but does nothing, so a new action needs its own
        // case.
        switch (action)
        {
            case MainMenuAction.Play:
                menuController!.Play();
                break;
            case MainMenuAction.OpenSettings:
                menuController!.OpenSettings();
                break;
            case MainMenuAction.Back:
                menuController!.BackToMainPanel();
                break;
            case MainMenuAction.OpenGarage:
                menuController!.OpenGarage();
                break;
            case MainMenuAction.Quit:
                menuController!.Quit();
                break;
            case MainMenuAction.Daily:
                menuController!.PlayDaily();
                break;
        }
    }

    protected override void Awake()
    {
        if (!menuController.IsAlive())
        {
            // Inactive ancestors count too, so the lookup does not depend on the controller's
            // object being active.
            menuController = GetComponentInParent<MainMenuController>(includeInactive: true);
        }

        if (!buttonGraphic.IsAlive())
        {
            buttonGraphic = GetComponent<Graphic>();
        }

        if (!menuController.IsAlive() || !buttonGraphic.IsAlive())
        {
            Log.Error($"Main Menu Action Button '{GameObject.Name}' is missing a required Menu Controller or Button Graphic reference.");
            Enabled = false;
            return;
        }

        // Set here so that pointer raycasts can hit the graphic even if it was configured to
        // ignore them.
        buttonGraphic!.RaycastTarget = true;
    }
}
