using Kestrovane.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// One of the garage's five tier buttons: a click (any pointer button) shows its tier, and selects it when it is
/// unlocked. The garage colours and labels it on every refresh.
/// </summary>
public sealed class GarageTierButton : Behaviour, IPointerClickHandler
{
    private static readonly Color LockedLabelColor = new(0.55f, 0.60f, 0.68f, 1f);

    /// <summary>When unset, the nearest one among this object's ancestors.</summary>
    public GarageManager? garageManager;
    public RocketTier tier;

    /// <summary>When unset, the graphic on this object.</summary>
    public Graphic? buttonGraphic;

    /// <summary>Required.</summary>
    public Text? label;
    public Color normalColor = new(0.055f, 0.13f, 0.22f, 0.96f);
    public Color selectedColor = new(0.04f, 0.42f, 0.66f, 1f);
    public Color lockedColor = new(0.04f, 0.06f, 0.09f, 0.9f);

    private bool isUnlocked;

    public RocketTier Tier => tier;

    public bool IsUnlocked => isUnlocked;

    public void SetState(bool isSelected, bool unlocked)
    {
        isUnlocked = unlocked;
        if (buttonGraphic.IsAlive())
        {
            buttonGraphic!.Color = !unlocked ? lockedColor : isSelected ? selectedColor : normalColor;
        }

        if (label.IsAlive())
        {
            var name = tier.ToString();
            label!.Content = !unlocked ? name + "\nLOCKED" : isSelected ? name + "\nSELECTED" : name;
            label.Color = unlocked ? Color.White : LockedLabelColor;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !garageManager.IsAlive())
        {
            return;
        }

        FlightAudioController.PlayClick();
        garageManager!.SelectTier(tier);
    }

    protected override void Awake()
    {
        if (!garageManager.IsAlive())
        {
            garageManager = GetComponentInParent<GarageManager>(includeInactive: true);
        }

        if (!buttonGraphic.IsAlive())
        {
            buttonGraphic = GetComponent<Graphic>();
        }

        if (!garageManager.IsAlive() || !buttonGraphic.IsAlive() || !label.IsAlive())
        {
            Log.Error($"Garage tier button '{GameObject.Name}' is missing a required Garage Manager, Graphic or Label reference.");
            Enabled = false;
            return;
        }

        buttonGraphic!.RaycastTarget = true;
    }
}
