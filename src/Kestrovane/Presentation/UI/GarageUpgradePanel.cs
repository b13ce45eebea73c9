using System.Globalization;
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The garage's upgrade section, built in code: the coins line, the four upgrade cards of an unlocked tier and
/// the unlock card of a locked one, all read back from the saved progression on every refresh. A press the coins
/// or the best altitude do not reach swaps the button's label for what is missing, for
/// <see cref="GarageManager.ShortfallSeconds"/> of unscaled time.
/// </summary>
internal sealed class GarageUpgradePanel
{
    private static readonly Color UpgradeButtonColor = new(0.08f, 0.68f, 0.95f, 1f);
    private static readonly Color UnlockCardColor = new(0.035f, 0.085f, 0.145f, 0.98f);

    // Unavailable buttons keep their label readable but dimmer than the ones a press would act on.
    private static readonly Color UnavailableLabelColor = new(0.78f, 0.80f, 0.84f, 1f);

    // The section runs from just above the back button to just below the stat rows (layout units from the bottom).
    private const float SectionBottom = 140f;
    private const float CardHeight = 108f;
    private const float CardPitch = CardHeight + 8f;
    private const float SectionHeight = 4f * CardPitch + 46f;
    private const float SectionCentreY = SectionBottom + SectionHeight / 2f;

    private static readonly GarageUpgradeKind EnginePowerKind = new(
        "Engine Power", "ENGINE POWER\n", GarageManager.EngineUpgradeColor, EnginePowerUpgrade.LoadLevel, EnginePowerUpgrade.TryGetNextLevelCost, EnginePowerUpgrade.TryPurchaseNextLevel);

    private static readonly GarageUpgradeKind FuelCapacityKind = new(
        "Fuel Capacity", "FUEL CAPACITY\n", GarageManager.FuelUpgradeColor, FuelCapacityUpgrade.LoadLevel, FuelCapacityUpgrade.TryGetNextLevelCost, FuelCapacityUpgrade.TryPurchaseNextLevel);

    private static readonly GarageUpgradeKind HullKind = new(
        "Hull", "HEALTH\n", GarageManager.HullUpgradeColor, HullUpgrade.LoadLevel, HullUpgrade.TryGetNextLevelCost, HullUpgrade.TryPurchaseNextLevel);

    private static readonly GarageUpgradeKind LateralControlKind = new(
        "Lateral Control", "LATERAL CONTROL\n", GarageManager.LateralControlUpgradeColor, LateralControlUpgrade.LoadLevel, LateralControlUpgrade.TryGetNextLevelCost, LateralControlUpgrade.TryPurchaseNextLevel);

    private Text? creditsText;
    private GameObject? unlockCard;
    private Text? unlockStatusText;
    private Button? unlockButton;
    private Text? unlockButtonText;
    private float shortfallEndsAt = float.NegativeInfinity;

    public GarageUpgradeCard EnginePower { get; } = new(EnginePowerKind);

    public GarageUpgradeCard FuelCapacity { get; } = new(FuelCapacityKind);

    public GarageUpgradeCard Hull { get; } = new(HullKind);

    public GarageUpgradeCard LateralControl { get; } = new(LateralControlKind);

    /// <summary>
    /// Builds the section under <paramref name="garage"/>: four cards tall enough for a three-line status at a
    /// readable size, stacked between the back button and the stat rows, the coins line above them, and the unlock
    /// card across the middle ones, its button where the hull card's appears once the rocket is unlocked.
    /// </summary>
    public void Build(
        RectTransform garage,
        int layer,
        Action purchaseEnginePower,
        Action purchaseFuelCapacity,
        Action purchaseHull,
        Action purchaseLateralControl,
        Action unlock,
        Action<GarageUpgradeCard> upgradeShortfall,
        Action unlockShortfall)
    {
        var centre = GarageWidgets.Centre;
        var section = GarageWidgets.CreateRect("Rocket Upgrade Section", garage, layer, GarageWidgets.BottomCentre, new Vector2(0f, SectionCentreY), new Vector2(900f, SectionHeight));
        creditsText = GarageWidgets.CreateText(GarageWidgets.CreateRect("Credits", section, layer, centre, new Vector2(0f, SectionHeight / 2f - 18f), new Vector2(840f, 36f)), 30, TextAnchor.MiddleLeft, 1f, "");

        BuildUpgradeCard(section, layer, EnginePower, CardY(0), purchaseEnginePower);
        BuildUpgradeCard(section, layer, FuelCapacity, CardY(1), purchaseFuelCapacity);
        BuildUpgradeCard(section, layer, Hull, CardY(2), purchaseHull);
        BuildUpgradeCard(section, layer, LateralControl, CardY(3), purchaseLateralControl);
        foreach (var card in new[] { EnginePower, FuelCapacity, Hull, LateralControl })
        {
            var shown = card;
            card.UpgradeButton?.OnUnavailableClick.AddListener(() => upgradeShortfall(shown));
        }

        var unlockRect = GarageWidgets.CreateRect("Rocket Unlock Card", section, layer, centre, new Vector2(0f, CardY(1) - CardPitch / 2f), new Vector2(900f, 250f));
        unlockRect.GameObject.AddComponent<Image>().Color = UnlockCardColor;
        unlockCard = unlockRect.GameObject;
        unlockStatusText = GarageWidgets.CreateText(GarageWidgets.CreateRect("Unlock Status", unlockRect, layer, centre, new Vector2(-150f, 0f), new Vector2(560f, 220f)), 28, TextAnchor.MiddleLeft, 1f, "");
        (unlockButton, unlockButtonText) = GarageWidgets.CreateCardButton(unlockRect, layer, "Unlock Rocket Button", new Vector2(296f, -50f), new Vector2(290f, 100f), new Vector2(280f, 90f), 28, "LOCKED", UpgradeButtonColor, unlock);
        unlockButton.OnUnavailableClick.AddListener(unlockShortfall);
        unlockCard.SetActive(false);
    }

    /// <summary>Shows the coins and either the upgrade cards of <paramref name="tier"/> or, while it is locked, its unlock card; ends a shown shortfall.</summary>
    public void Refresh(RocketTier tier)
    {
        shortfallEndsAt = float.NegativeInfinity;
        var credits = CreditsWallet.LoadCredits();
        if (creditsText.IsAlive())
        {
            creditsText!.Content = "COINS: " + credits.ToString(CultureInfo.InvariantCulture);
        }

        var unlocked = RocketUnlockProgression.IsUnlocked(tier);
        SetCardsActive(unlocked);
        if (unlocked)
        {
            RefreshUpgradeCard(EnginePower, tier, credits);
            RefreshUpgradeCard(FuelCapacity, tier, credits);
            RefreshUpgradeCard(Hull, tier, credits);
            RefreshUpgradeCard(LateralControl, tier, credits);
        }
        else
        {
            RefreshUnlockCard(tier, credits);
        }
    }

    /// <summary>
    /// True once, on the first call at or after <paramref name="now"/> (unscaled seconds) passes the end of a
    /// shown shortfall: the labels are then due to be read back.
    /// </summary>
    public bool ShortfallEnded(float now)
    {
        if (now < shortfallEndsAt || !(shortfallEndsAt > float.NegativeInfinity))
        {
            return false;
        }

        shortfallEndsAt = float.NegativeInfinity;
        return true;
    }

    /// <summary>A press on an upgrade the coins do not reach says how many are missing; nothing is spent.</summary>
    public void ShowUpgradeShortfall(GarageUpgradeCard card, RocketTier tier, float now)
    {
        if (!RocketUnlockProgression.IsUnlocked(tier)
            || !card.Kind.TryGetNextLevelCost(tier, card.Kind.LoadLevel(tier), out var cost))
        {
            return;
        }

        var missing = cost - CreditsWallet.LoadCredits();
        if (missing > 0)
        {
            ShowShortfall(card.UpgradeButtonText, GarageManager.FormatShortfall(missing), now);
        }
    }

    /// <summary>
    /// A press on a locked rocket says what is missing: the coins when they fall short, else the best altitude
    /// still to reach.
    /// </summary>
    public void ShowUnlockShortfall(RocketTier tier, float now)
    {
        if (RocketUnlockProgression.IsUnlocked(tier))
        {
            return;
        }

        var requirement = RocketUnlockProgression.GetRequirement(tier);
        var missingCoins = requirement.CreditCost - CreditsWallet.LoadCredits();
        if (missingCoins > 0)
        {
            ShowShortfall(unlockButtonText, GarageManager.FormatShortfall(missingCoins), now);
        }
        else if (BestAltitudeProgression.LoadBestAltitudeMeters() < requirement.RequiredBestAltitudeMeters)
        {
            ShowShortfall(unlockButtonText, GarageManager.FormatAltitudeShortfall(requirement.RequiredBestAltitudeMeters), now);
        }
    }

    /// <summary>The centre of the <paramref name="index"/>th card from the top, relative to the section's centre.</summary>
    private static float CardY(int index) => -SectionHeight / 2f + (3 - index) * CardPitch + CardHeight / 2f;

    private static void BuildUpgradeCard(RectTransform section, int layer, GarageUpgradeCard card, float y, Action purchase)
    {
        var name = card.Kind.Name;
        var centre = GarageWidgets.Centre;
        var rect = GarageWidgets.CreateRect(name + " Upgrade Card", section, layer, centre, new Vector2(0f, y), new Vector2(900f, CardHeight));
        card.CardImage = rect.GameObject.AddComponent<Image>();
        card.CardImage.Color = GarageManager.UpgradeCardBaseColor;
        card.Card = rect.GameObject;
        card.StatusText = GarageWidgets.CreateText(GarageWidgets.CreateRect(name + " Status", rect, layer, centre, new Vector2(-125f, 0f), new Vector2(590f, CardHeight - 6f)), 28, TextAnchor.MiddleLeft, 0.95f, "");
        (card.UpgradeButton, card.UpgradeButtonText) = GarageWidgets.CreateCardButton(rect, layer, "Upgrade " + name + " Button", new Vector2(320f, 0f), new Vector2(220f, 88f), new Vector2(204f, 80f), 28, "UPGRADE", UpgradeButtonColor, purchase);
    }

    private void SetCardsActive(bool upgradesShown)
    {
        EnginePower.Card?.SetActive(upgradesShown);
        FuelCapacity.Card?.SetActive(upgradesShown);
        Hull.Card?.SetActive(upgradesShown);
        LateralControl.Card?.SetActive(upgradesShown);
        unlockCard?.SetActive(!upgradesShown);
    }

    private static void RefreshUpgradeCard(GarageUpgradeCard card, RocketTier tier, int credits)
    {
        if (!card.StatusText.IsAlive() || !card.UpgradeButton.IsAlive())
        {
            return;
        }

        var maximum = GarageManager.MaximumUpgradeLevel;
        var level = card.Kind.LoadLevel(tier);
        ApplyUpgradeVisualState(card, level, maximum);
        var button = card.UpgradeButton!;
        button.GameObject.SetActive(true);
        if (card.Kind.TryGetNextLevelCost(tier, level, out var cost))
        {
            card.StatusText!.Content = FormattableString.Invariant($"{card.Kind.TitleLine}LVL {level}/{maximum}\nNEXT: {cost} COINS");
            button.Interactable = credits >= cost;
            SetLabel(card.UpgradeButtonText, "UPGRADE");
        }
        else
        {
            card.StatusText!.Content = card.Kind.TitleLine + "MAX LEVEL";
            button.Interactable = false;
            SetLabel(card.UpgradeButtonText, "MAX LEVEL");
        }

        SetLabelColor(card.UpgradeButtonText, button, card.CardImage?.Color ?? GarageManager.UpgradeCardBaseColor);
    }

    /// <summary>Colours a card by its level: status text and button in the progress colour, the card tinted towards it, a glow at the maximum.</summary>
    private static void ApplyUpgradeVisualState(GarageUpgradeCard card, int level, int maximum)
    {
        var baseColor = GarageManager.UpgradeCardBaseColor;
        var category = card.Kind.CategoryColor;
        var c = GarageManager.GetUpgradeProgressColor(category, level, maximum);
        if (card.UpgradeButton!.TargetGraphic is Image buttonImage)
        {
            buttonImage.Color = c;
        }

        if (card.CardImage.IsAlive())
        {
            var t = maximum < 1 ? 0f : Maths.Clamp01((float)level / maximum);
            var e = Maths.Clamp01(0.08f + 0.08f * t);
            var tinted = Color.Lerp(baseColor, c, e);
            card.CardImage!.Color = new Color(tinted.R, tinted.G, tinted.B, baseColor.A);
        }

        // The progress colour as far as it reads on the card: the level-0 grey is lifted a little towards white.
        card.StatusText!.Color = ReadableInk.Lift(c, card.CardImage?.Color ?? baseColor);

        if (card.Card.IsAlive())
        {
            // Added once, on the first refresh; later refreshes only switch and recolour it.
            card.MaxLevelOutline ??= card.Card!.AddComponent<Outline>(outline =>
            {
                outline.EffectDistance = new(2f, -2f);
                outline.UseGraphicAlpha = true;
            });
            card.MaxLevelOutline.EffectColor = new Color(category.R, category.G, category.B, 0.48f);
            card.MaxLevelOutline.Enabled = level >= maximum;
        }
    }

    private void RefreshUnlockCard(RocketTier tier, int credits)
    {
        var requirement = RocketUnlockProgression.GetRequirement(tier);
        var best = BestAltitudeProgression.LoadBestAltitudeMeters();
        var altitudeMet = best >= requirement.RequiredBestAltitudeMeters;
        var coinsMet = credits >= requirement.CreditCost;
        var altitudeLine = altitudeMet
            ? "ALTITUDE: COMPLETE"
            : "ALTITUDE: " + GarageManager.FormatWholeNumber(best) + " / " + GarageManager.FormatWholeNumber(requirement.RequiredBestAltitudeMeters) + " m";
        var coinsLine = coinsMet
            ? "COINS: COMPLETE"
            : "COINS: " + GarageManager.FormatWholeNumber(credits) + " / " + GarageManager.FormatWholeNumber(requirement.CreditCost);
        if (unlockStatusText.IsAlive())
        {
            unlockStatusText!.Content = $"{tier} - LOCKED\nREQUIRES\n{altitudeLine}\n{coinsLine}";
        }

        var ready = altitudeMet && coinsMet;
        if (unlockButton.IsAlive())
        {
            unlockButton!.Interactable = ready;
        }

        SetLabel(unlockButtonText, ready ? "UNLOCK\n" + GarageManager.FormatWholeNumber(requirement.CreditCost) + " COINS" : "LOCKED");
        if (unlockButton.IsAlive())
        {
            SetLabelColor(unlockButtonText, unlockButton!, UnlockCardColor);
        }
    }

    private void ShowShortfall(Text? label, string content, float now)
    {
        if (!label.IsAlive())
        {
            return;
        }

        label!.Content = content;
        shortfallEndsAt = now + GarageManager.ShortfallSeconds;
    }

    /// <summary>
    /// White or dark ink, whichever reads on the button as drawn: its colour in its state's tint over the card
    /// (an unavailable button is dimmed and half see-through, a light one at full strength wants dark ink).
    /// </summary>
    private static void SetLabelColor(Text? label, Button button, Color card)
    {
        if (!label.IsAlive() || button.TargetGraphic is not { } graphic)
        {
            return;
        }

        var colors = button.Colors;
        var tint = (button.Interactable ? colors.NormalColor : colors.DisabledColor) * colors.ColorMultiplier;
        var drawn = ReadableInk.Over(graphic.Color * tint, card);
        var ink = ReadableInk.On(drawn);

        // An unavailable button's white label is a little dimmer, as long as it still reads.
        label!.Color = !button.Interactable && ink == Color.White && ReadableInk.Contrast(UnavailableLabelColor, drawn) >= ReadableInk.MinimumContrast
            ? UnavailableLabelColor
            : ink;
    }

    private static void SetLabel(Text? label, string content)
    {
        if (label.IsAlive())
        {
            label!.Content = content;
        }
    }
}
