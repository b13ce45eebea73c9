using Kestrovane.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The menu's garage: browses the five rocket tiers on a 3D preview the player spins by dragging, selects the
/// tier to fly, shows its stats, sells upgrade levels for the displayed tier and unlocks locked tiers. Two tiers
/// matter: the selected one (saved, flies next) and the displayed one. Everything shown is read back from the
/// saved progression after every change; nothing is refreshed while nothing changes.
/// </summary>
public sealed partial class GarageManager : Behaviour
{
    public const int MaximumUpgradeLevel = 5;

    internal const string MissingReferencesMessage = "Garage Manager requires its preview stage, five rocket models, five tier buttons, text labels and stat fills.";

    public static readonly Color UpgradeLevelZeroColor = new(0.40f, 0.43f, 0.48f, 1f);
    public static readonly Color UpgradeCardBaseColor = new(0.035f, 0.085f, 0.145f, 0.96f);
    public static readonly Color EngineUpgradeColor = new(1f, 0.32f, 0.10f, 1f);
    public static readonly Color FuelUpgradeColor = new(0.08f, 0.72f, 1f, 1f);
    public static readonly Color HullUpgradeColor = new(0.20f, 0.86f, 0.42f, 1f);
    public static readonly Color LateralControlUpgradeColor = new(1f, 0.72f, 0.12f, 1f);

    /// <summary>The 3D preview stage; shown while the garage is enabled.</summary>
    public GameObject? previewStageRoot;

    /// <summary>Turned about its own up axis by dragging on the preview.</summary>
    public Transform? previewRotationRoot;
    public GameObject? mk1Preview;
    public GameObject? mk2Preview;
    public GameObject? mk3Preview;
    public GameObject? mk4Preview;
    public GameObject? mk5Preview;

    /// <summary>Shows the stage; the drag surface.</summary>
    public RawImage? previewImage;
    public RocketTier defaultHighestUnlockedTier = RocketTier.MK5;

    /// <summary>Must hold exactly five.</summary>
    public GarageTierButton[]? tierButtons;
    public Text? currentTierText;
    public Text? currentRocketNameText;
    public Text? thrustValueText;
    public Text? fuelValueText;
    public Text? healthValueText;
    public Text? lateralControlValueText;
    public Image? thrustFill;
    public Image? fuelFill;
    public Image? healthFill;
    public Image? lateralControlFill;

    private RocketTier selectedTier;
    private RocketTier displayedTier;
    private RocketTier highestUnlockedTier;
    private bool initialized;
    private GameObject? garageBackButton;

    public RocketTier SelectedTier => selectedTier;

    public RocketTier DisplayedTier => displayedTier;

    /// <summary>The name shown under the tier line; "STARTER" for anything that is not a model.</summary>
    public static string GetRocketName(RocketTier tier) => tier switch
    {
        RocketTier.MK2 => "IMPROVED",
        RocketTier.MK3 => "ADVANCED",
        RocketTier.MK4 => "PREMIUM",
        RocketTier.MK5 => "ELITE",
        _ => "STARTER",
    };

    /// <summary>Shows <paramref name="tier"/>; when it is unlocked it also becomes the saved selection.</summary>
    public void SelectTier(RocketTier tier)
    {
        displayedTier = tier;
        if (RocketUnlockProgression.IsUnlocked(tier))
        {
            if (RocketTierController.TrySaveSelectedTier(tier, highestUnlockedTier))
            {
                selectedTier = tier;
            }
            else
            {
                Log.Warning($"Garage cannot select locked rocket tier {tier}.");
            }
        }

        RefreshGarage();
    }

    public void TryPurchaseEnginePower() => TryPurchase(enginePower);

    public void TryPurchaseFuelCapacity() => TryPurchase(fuelCapacity);

    public void TryPurchaseHull() => TryPurchase(hull);

    public void TryPurchaseLateralControl() => TryPurchase(lateralControl);

    public void TryUnlockDisplayedTier()
    {
        if (RocketUnlockProgression.TryUnlock(displayedTier))
        {
            highestUnlockedTier = RocketUnlockProgression.GetHighestUnlockedTier();
            var unlocked = displayedTier;
            RocketTierController.TrySaveSelectedTier(unlocked, highestUnlockedTier);
            selectedTier = displayedTier = unlocked;
        }

        RefreshGarage();
    }

    protected override void Awake()
    {
        if (!HasRequiredReferences())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        ConfigureManualPreview();
        CreateRocketUpgradePanel();
        LoadTierState();
        initialized = true;
        RefreshGarage();
    }

    protected override void OnEnable()
    {
        if (garageBackButton.IsAlive())
        {
            garageBackButton!.SetActive(true);
            garageBackButton.Transform.SetAsLastSibling();
        }

        if (previewStageRoot.IsAlive())
        {
            previewStageRoot!.SetActive(true);
        }

        if (initialized)
        {
            LoadTierState();
            RefreshGarage();
        }
    }

    protected override void OnDisable()
    {
        if (garageBackButton.IsAlive())
        {
            garageBackButton!.SetActive(false);
        }

        if (previewStageRoot.IsAlive())
        {
            previewStageRoot!.SetActive(false);
        }
    }

    private void LoadTierState()
    {
        RocketTierController.LoadSavedTierState(RocketTier.MK1, defaultHighestUnlockedTier, out selectedTier, out highestUnlockedTier);
        displayedTier = selectedTier;
    }

    private void TryPurchase(UpgradeCard card)
    {
        if (!RocketUnlockProgression.IsUnlocked(displayedTier))
        {
            return;
        }

        // The service spends the coins and saves the level before anything here is redrawn.
        if (card.Kind.TryPurchaseNextLevel(displayedTier))
        {
            FlightAudioController.PlayUpgrade();
        }

        RefreshGarage();
    }

    private bool HasRequiredReferences() =>
        previewStageRoot.IsAlive() && previewRotationRoot.IsAlive() &&
        mk1Preview.IsAlive() && mk2Preview.IsAlive() && mk3Preview.IsAlive() && mk4Preview.IsAlive() && mk5Preview.IsAlive() &&
        currentTierText.IsAlive() && currentRocketNameText.IsAlive() &&
        thrustValueText.IsAlive() && fuelValueText.IsAlive() && healthValueText.IsAlive() && lateralControlValueText.IsAlive() &&
        thrustFill.IsAlive() && fuelFill.IsAlive() && healthFill.IsAlive() && lateralControlFill.IsAlive() &&
        tierButtons is { Length: 5 };
}
