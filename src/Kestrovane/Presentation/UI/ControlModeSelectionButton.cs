using Kestrovane.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// One of the settings panel's control-mode buttons: a click hands its mode to the main menu, which saves
/// it and marks the chosen button selected. The label reads <see cref="label"/>, plus "  [SELECTED]" when chosen.
/// </summary>
public sealed class ControlModeSelectionButton : Behaviour, IPointerClickHandler
{
    /// <summary>Receives the choice; when unset, the nearest one among this object's ancestors.</summary>
    public MainMenuController? menuController;
    public ControlMode controlMode;

    /// <summary>Coloured by state; when unset, the graphic on this object.</summary>
    public Graphic? buttonGraphic;

    /// <summary>When unset, the first text among this object's children, inactive ones included.</summary>
    public Text? labelText;
    public string label = "TOUCH";
    public Color availableColor = new(0.08f, 0.24f, 0.42f, 0.92f);
    public Color selectedColor = new(0.10f, 0.50f, 0.32f, 0.95f);

    private bool isSelected;

    public bool IsSelected => isSelected;

    public void SetSelected(bool selected)
    {
        isSelected = selected;
        RefreshVisuals();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !menuController.IsAlive())
        {
            return;
        }

        FlightAudioController.PlayClick();
        menuController!.SelectControlMode(controlMode);
    }

    protected override void Awake()
    {
        if (!menuController.IsAlive())
        {
            menuController = GetComponentInParent<MainMenuController>(includeInactive: true);
        }

        if (!buttonGraphic.IsAlive())
        {
            buttonGraphic = GetComponent<Graphic>();
        }

        if (!labelText.IsAlive())
        {
            labelText = GetComponentInChildren<Text>(includeInactive: true);
        }

        var hasController = menuController.IsAlive();
        var hasGraphic = buttonGraphic.IsAlive();
        var hasLabel = labelText.IsAlive();
        if (!hasController || !hasGraphic || !hasLabel)
        {
            Log.Error(
                $"Control Mode Selection Button '{GameObject.Name}' is missing a required reference: " +
                $"Menu Controller={hasController}, " +
                $"Button Graphic={hasGraphic}, " +
                $"Label Text={hasLabel}.");
            Enabled = false;
            return;
        }

        RefreshVisuals();
    }

    private void RefreshVisuals()
    {
        if (!buttonGraphic.IsAlive() || !labelText.IsAlive())
        {
            return;
        }

        buttonGraphic!.Color = isSelected ? selectedColor : availableColor;
        labelText!.Color = Color.White;
        labelText.Content = isSelected ? label + "  [SELECTED]" : label;
    }
}
