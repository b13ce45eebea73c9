using Kestrovane.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Presentation.UI.Settings;

/// <summary>A button of the settings screen: a click plays the click sound and hands its command to the screen.</summary>
public sealed class SettingsButton : Behaviour, IPointerClickHandler
{
    /// <summary>When unset, the nearest one among this object's ancestors.</summary>
    public SettingsScreenController? screen;
    public SettingsCommand command;
    public SettingsPage page;
    public IntSetting? setting;
    public int steps = 1;
    public BoundAction action;
    public int slot;

    /// <summary>The button's label, which the screen keeps up to date (values, key names).</summary>
    public Text? labelText;
    public HudVectorGraphic? surface;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !screen.IsAlive())
        {
            return;
        }

        FlightAudioController.PlayClick();
        screen!.Press(this);
    }

    protected override void Awake()
    {
        if (!screen.IsAlive())
        {
            screen = GetComponentInParent<SettingsScreenController>(includeInactive: true);
        }

        if (!screen.IsAlive())
        {
            Log.Error($"Settings Button '{GameObject.Name}' has no settings screen above it.");
            Enabled = false;
        }
    }
}
