using System.Globalization;
using System.Numerics;
using Kestrovane.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The menu's garage: browses the five rocket tiers on a 3D preview the player spins by dragging, selects the
/// tier to fly, shows its stats, sells upgrade levels for the displayed tier and unlocks locked tiers. Two tiers
/// matter: the selected one (saved, flies next) and the displayed one. Everything shown is read back from the
/// saved progression after every change; nothing is refreshed while nothing changes. The upgrade and unlock
/// cards are its <see cref="GarageUpgradePanel"/>; this component keeps the tiers, the stat rows and the preview.
/// </summary>
public sealed class GarageManager : Behaviour
{
    public const int MaximumUpgradeLevel = 5;

    internal const string MissingReferencesMessage = "Garage Manager requires its preview stage, five rocket models, five tier buttons, text labels and stat fills.";

    /// <summary>
    /// How long a purchase button ignores presses after it appears: unlocking swaps the unlock button for the
    /// upgrade cards under the pointer, and the second click of a double click must not buy an upgrade.
    /// </summary>
    internal const float PurchaseAppearanceGuardSeconds = 0.3f;

    /// <summary>How long a pressed, unaffordable button says what is missing, unscaled seconds.</summary>
    internal const float ShortfallSeconds = 2f;

    private const string TierSelectionName = "Tier Selection";
    private const string SelectionHintName = "Selection Hint";
    private const string GarageBackButtonName = "Garage Back Button";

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

    private readonly GarageUpgradePanel upgrades = new();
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

    /// <summary>A stat's text is its value as a whole percentage (halves away from zero); its bar shows value / maximum, clamped.</summary>
    public static void SetStat(Text text, Image fill, float value, float maximum)
    {
        var percent = MathF.Round(value * 100f, MidpointRounding.AwayFromZero);
        text.Content = percent.ToString("0", CultureInfo.InvariantCulture) + "%";
        SetVisibleFillWidth(fill, maximum > float.Epsilon ? Maths.Clamp01(value / maximum) : 0f);
    }

    /// <summary>Sizes a bar's fill inside its parent: 2 units in from the left edge, <paramref name="amount"/> of the width less 4.</summary>
    public static void SetVisibleFillWidth(Image fill, float amount)
    {
        if (fill.Transform.Parent is not RectTransform parent)
        {
            return;
        }

        fill.FillAmount = 1f;
        var usableWidth = MathF.Max(0f, parent.Rect.Width - 4f);
        fill.RectTransform.SetInsetAndSizeFromParentEdge(RectTransformEdge.Left, 2f, Maths.Clamp01(amount) * usableWidth);
    }

    /// <summary>Grey at level 0; from there 42 % of the way to the category colour at once, the rest with the level; pure at the maximum.</summary>
    public static Color GetUpgradeProgressColor(Color category, int level, int maximum)
    {
        if (level < 1 || maximum <= 0)
        {
            return UpgradeLevelZeroColor;
        }

        var t = Maths.Clamp01((float)level / maximum);
        if (t >= 1f)
        {
            return category;
        }

        var start = Color.Lerp(UpgradeLevelZeroColor, category, 0.42f);
        return Color.Lerp(start, category, t);
    }

    /// <summary>floor(max(value, 0)) with comma thousands separators whatever the locale (12,500).</summary>
    public static string FormatWholeNumber(double value) =>
        value > 0d ? Math.Floor(value).ToString("#,0", CultureInfo.InvariantCulture) : "0";

    /// <summary>The label a pressed, unaffordable button shows: the coins still missing, on two lines to fit the button.</summary>
    internal static string FormatShortfall(int missingCoins) =>
        string.Format(CultureInfo.InvariantCulture, "NEED {0}\nMORE COINS", FormatWholeNumber(missingCoins));

    /// <summary>The label a pressed locked rocket shows when only the best altitude is short: the height to reach.</summary>
    internal static string FormatAltitudeShortfall(float requiredMeters) =>
        string.Format(CultureInfo.InvariantCulture, "REACH {0} m\nFIRST", FormatWholeNumber(requiredMeters));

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

    public void TryPurchaseEnginePower() => TryPurchase(upgrades.EnginePower);

    public void TryPurchaseFuelCapacity() => TryPurchase(upgrades.FuelCapacity);

    public void TryPurchaseHull() => TryPurchase(upgrades.Hull);

    public void TryPurchaseLateralControl() => TryPurchase(upgrades.LateralControl);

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

    /// <summary>
    /// Turns the rocket about its own up axis by the drag's horizontal movement over the preview image (primary
    /// button only): a drag across the image's full width turns it once around.
    /// </summary>
    public void RotatePreview(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !previewRotationRoot.IsAlive() || !previewImage.IsAlive() || eventData.Button != PointerButton.Left)
        {
            return;
        }

        // Overlay canvases have no press camera; the conversion then works in screen pixels.
        var rect = previewImage!.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, eventData.PressEventCamera, out var current) ||
            !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position - eventData.Delta, eventData.PressEventCamera, out var previous))
        {
            return;
        }

        var degrees = (current.X - previous.X) * -360f / MathF.Max(rect.Rect.Width, 1f);
        previewRotationRoot!.Rotate(new Vector3(0f, degrees, 0f));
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

    protected override void Update()
    {
        if (upgrades.ShortfallEnded(Time.UnscaledTime))
        {
            RefreshGarage();
        }
    }

    private void ConfigureManualPreview()
    {
        if (!previewImage.IsAlive() || !previewRotationRoot.IsAlive())
        {
            return;
        }

        previewImage!.RaycastTarget = true;
        var trigger = PointerEventTrigger.GetOrAdd(previewImage.GameObject);
        trigger.Drag += RotatePreview;
    }

    /// <summary>Lays the garage out for the upgrade section (tier row up, hint hidden, back button beside the panel) and builds the section.</summary>
    private void CreateRocketUpgradePanel()
    {
        var own = GameObject.Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();
        if (own.Find(TierSelectionName) is RectTransform tierSelection)
        {
            tierSelection.AnchoredPosition = new Vector2(0f, 559f);
            tierSelection.SizeDelta = new Vector2(900f, 135f);
        }

        own.Find(SelectionHintName)?.GameObject.SetActive(false);
        if (own.Find(GarageBackButtonName) is RectTransform back)
        {
            garageBackButton = back.GameObject;
            back.SetParent(own.Parent, worldPositionStays: false);
            back.SetLayout(GarageWidgets.BottomCentre, GarageWidgets.BottomCentre, GarageWidgets.Centre, new Vector2(0f, 84f), new Vector2(460f, 88f));
            garageBackButton.SetActive(true);
        }

        upgrades.Build(
            own,
            GameObject.Layer,
            TryPurchaseEnginePower,
            TryPurchaseFuelCapacity,
            TryPurchaseHull,
            TryPurchaseLateralControl,
            TryUnlockDisplayedTier,
            card => upgrades.ShowUpgradeShortfall(card, displayedTier, Time.UnscaledTime),
            () => upgrades.ShowUnlockShortfall(displayedTier, Time.UnscaledTime));
        garageBackButton?.Transform.SetAsLastSibling();
    }

    private void RefreshGarage()
    {
        SetPreviewActive(mk1Preview, RocketTier.MK1);
        SetPreviewActive(mk2Preview, RocketTier.MK2);
        SetPreviewActive(mk3Preview, RocketTier.MK3);
        SetPreviewActive(mk4Preview, RocketTier.MK4);
        SetPreviewActive(mk5Preview, RocketTier.MK5);

        var unlocked = RocketUnlockProgression.IsUnlocked(displayedTier);
        currentTierText!.Content = unlocked ? $"SELECTED  {displayedTier}" : $"{displayedTier}  LOCKED";
        currentRocketNameText!.Content = GetRocketName(displayedTier);

        var stats = RocketTierController.GetTierStats(displayedTier);
        var best = RocketTierController.GetTierStats(RocketTier.MK5);
        SetStat(thrustValueText!, thrustFill!,
            stats.ThrustMultiplier * EnginePowerUpgrade.GetThrustMultiplier(displayedTier),
            best.ThrustMultiplier * EnginePowerUpgrade.GetThrustMultiplierForLevel(RocketTier.MK5, MaximumUpgradeLevel));
        SetStat(fuelValueText!, fuelFill!,
            stats.FuelCapacityMultiplier * FuelCapacityUpgrade.GetCapacityMultiplier(displayedTier),
            best.FuelCapacityMultiplier * FuelCapacityUpgrade.GetCapacityMultiplierForLevel(RocketTier.MK5, MaximumUpgradeLevel));
        SetStat(healthValueText!, healthFill!,
            stats.HealthMultiplier * HullUpgrade.GetHealthMultiplier(displayedTier),
            best.HealthMultiplier * HullUpgrade.GetHealthMultiplierForLevel(MaximumUpgradeLevel));
        SetStat(lateralControlValueText!, lateralControlFill!,
            MathF.Sqrt(stats.LateralControlMultiplier) * LateralControlUpgrade.GetControlMultiplier(displayedTier),
            MathF.Sqrt(best.LateralControlMultiplier) * LateralControlUpgrade.GetControlMultiplierForLevel(MaximumUpgradeLevel));

        thrustFill!.Color = GetUpgradeProgressColor(EngineUpgradeColor, EnginePowerUpgrade.LoadLevel(displayedTier), MaximumUpgradeLevel);
        fuelFill!.Color = GetUpgradeProgressColor(FuelUpgradeColor, FuelCapacityUpgrade.LoadLevel(displayedTier), MaximumUpgradeLevel);
        healthFill!.Color = GetUpgradeProgressColor(HullUpgradeColor, HullUpgrade.LoadLevel(displayedTier), MaximumUpgradeLevel);
        lateralControlFill!.Color = GetUpgradeProgressColor(LateralControlUpgradeColor, LateralControlUpgrade.LoadLevel(displayedTier), MaximumUpgradeLevel);

        // The highlight follows the tier that will fly, not the one being looked at.
        foreach (var button in tierButtons!)
        {
            if (button.IsAlive())
            {
                button.SetState(button.Tier == selectedTier, RocketUnlockProgression.IsUnlocked(button.Tier));
            }
        }

        upgrades.Refresh(displayedTier);
    }

    private void SetPreviewActive(GameObject? preview, RocketTier tier)
    {
        var shown = tier == displayedTier;
        if (preview.IsAlive() && preview!.ActiveSelf != shown)
        {
            preview.SetActive(shown);
        }
    }

    private void LoadTierState()
    {
        RocketTierController.LoadSavedTierState(RocketTier.MK1, defaultHighestUnlockedTier, out selectedTier, out highestUnlockedTier);
        displayedTier = selectedTier;
    }

    private void TryPurchase(GarageUpgradeCard card)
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
