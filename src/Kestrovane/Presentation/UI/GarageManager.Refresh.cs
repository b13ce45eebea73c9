/*
 * Redraws the garage from the saved progression. RefreshGarage sets the previews, the header, the
 * stat bars and the tier buttons, then hands over to RefreshUpgradeUI, which writes the coins line
 * and fills either the four upgrade cards or the unlock card. Nearly everything follows
 * displayedTier; selectedTier only decides which tier button is highlighted. Nothing here spends
 * coins or saves, so a changed level or balance shows up only once a refresh runs again. The
 * static helpers turn levels and multipliers into text, bar widths and colours.
 */
using System.Globalization;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

// Everything shown, read back from the saved progression.
public sealed partial class GarageManager
{
    /// <summary>A stat's text is its value as a whole percentage (halves away from zero); its bar shows value / maximum, clamped.</summary>
    public static void SetStat(Text text, Image fill, float value, float maximum)
    {
        // Not limited by maximum: a value of 1.5 against a maximum of 2 reads 150% beside a bar
        // three quarters full. A value of 1.125 gives 112.5 and reads 113%, where the default
        // rounding to even would give 112%.
        var percent = MathF.Round(value * 100f, MidpointRounding.AwayFromZero);
        text.Content = percent.ToString("0", CultureInfo.InvariantCulture) + "%";
        // A zero or negative maximum gives an empty bar instead of a division by zero.
        SetVisibleFillWidth(fill, maximum > float.Epsilon ? Maths.Clamp01(value / maximum) : 0f);
    }

    /// <summary>Sizes a bar's fill inside its parent: 2 units in from the left edge, <paramref name="amount"/> of the width less 4.</summary>
    public static void SetVisibleFillWidth(Image fill, float amount)
    {
        // The width is measured from the parent, so without a parent rectangle the fill stays as
        // it is.
        if (fill.Transform.Parent is not RectTransform parent)
        {
            return;
        }

        // The rectangle's width alone carries the amount; a fractional fill left on the image
        // would shorten the bar a second time.
        fill.FillAmount = 1f;
        // A parent 200 wide leaves 196, so an amount of 0.5 makes a fill 98 wide. A parent
        // narrower than 4 gives 0 rather than a negative width.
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

        // A level above the maximum clamps to 1 and gets the pure category colour. The check above
        // has already ruled out a zero divisor.
        var t = Maths.Clamp01((float)level / maximum);
        if (t >= 1f)
        {
            return category;
        }

        // Level 5 of 10 starts 42 % of the way from grey and covers half of the remaining 58 %,
        // ending at 71 %.
        var start = Color.Lerp(UpgradeLevelZeroColor, category, 0.42f);
        return Color.Lerp(start, category, t);
    }

    /// <summary>floor(max(value, 0)) with comma thousands separators whatever the locale (12,500).</summary>
    public static string FormatWholeNumber(double value) =>
        value > 0d ? Math.Floor(value).ToString("#,0", CultureInfo.InvariantCulture) : "0";

    /// <summary>
    /// The header texts, stat texts, fills and tierButtons are used without a check, so they must
    /// be assigned before the first call. The previews and the parts built by
    /// CreateRocketUpgradePanel may be missing.
    /// </summary>
    private void RefreshGarage()
    {
        // The redraw overwrites any shortfall message on a button, so its timer is dropped too;
        // otherwise Update would redraw once more when it ran out.
        shortfallEndsAt = float.NegativeInfinity;
        SetPreviewActive(mk1Preview, RocketTier.MK1);
        SetPreviewActive(mk2Preview, RocketTier.MK2);
        SetPreviewActive(mk3Preview, RocketTier.MK3);
        SetPreviewActive(mk4Preview, RocketTier.MK4);
        SetPreviewActive(mk5Preview, RocketTier.MK5);

        var unlocked = RocketUnlockProgression.IsUnlocked(displayedTier);
        currentTierText!.Content = unlocked ? $"SELECTED  {displayedTier}" : $"{displayedTier}  LOCKED";
        currentRocketNameText!.Content = GetRocketName(displayedTier);

        var stats = RocketTierController.GetTierStats(displayedTier);
        // MK5 at the maximum upgrade level is the full length of each bar, which keeps bars
        // comparable from one tier to the next.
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
        // The square root is taken of both the tier's and MK5's multiplier, so value and maximum
        // stay on one scale: a multiplier of 4 counts as 2, or 200% before upgrades.
        SetStat(lateralControlValueText!, lateralControlFill!,
            MathF.Sqrt(stats.LateralControlMultiplier) * LateralControlUpgrade.GetControlMultiplier(displayedTier),
            MathF.Sqrt(best.LateralControlMultiplier) * LateralControlUpgrade.GetControlMultiplierForLevel(MaximumUpgradeLevel));

        // Colour follows the upgrade level alone while length follows the whole stat, so a fully
        // upgraded lower tier can show the pure colour on a short bar.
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

        RefreshUpgradeUI();
    }

    private void SetPreviewActive(GameObject? preview, RocketTier tier)
    {
        var shown = tier == displayedTier;
        if (preview.IsAlive() && preview!.ActiveSelf != shown)
        {
            preview.SetActive(shown);
        }
    }

    private void RefreshUpgradeUI()
    {
        // Read once and passed down, so the cards are all judged against the same balance.
        var credits = CreditsWallet.LoadCredits();
        if (creditsText.IsAlive())
        {
            creditsText!.Content = "COINS: " + credits.ToString(CultureInfo.InvariantCulture);
        }

        var unlocked = RocketUnlockProgression.IsUnlocked(displayedTier);
        // Only the group being shown is refilled below; the hidden one keeps its old content until
        // a refresh shows it again.
        SetCardsActive(unlocked);
        if (unlocked)
        {
            RefreshUpgradeCard(enginePower, credits);
            RefreshUpgradeCard(fuelCapacity, credits);
            RefreshUpgradeCard(hull, credits);
            RefreshUpgradeCard(lateralControl, credits);
        }
        else
        {
            RefreshUnlockUI(credits);
        }
    }

    private void SetCardsActive(bool upgradesShown)
    {
        enginePower.Card?.SetActive(upgradesShown);
        fuelCapacity.Card?.SetActive(upgradesShown);
        hull.Card?.SetActive(upgradesShown);
        lateralControl.Card?.SetActive(upgradesShown);
        unlockCard?.SetActive(!upgradesShown);
    }

    private void RefreshUpgradeCard(UpgradeCard card, int credits)
    {
        // ApplyUpgradeVisualState uses both without checking, so a card lacking either is skipped
        // whole.
        if (!card.StatusText.IsAlive() || !card.UpgradeButton.IsAlive())
        {
            return;
        }

        var level = card.Kind.LoadLevel(displayedTier);
        ApplyUpgradeVisualState(card, level, MaximumUpgradeLevel);
        var button = card.UpgradeButton!;
        button.GameObject.SetActive(true);
        // No next cost is taken to mean the top level. With 250 coins and a cost of 300 the button
        // becomes unavailable, and pressing it makes ShowUpgradeShortfall say 50 more are needed;
        // exactly 300 coins is enough.
        if (card.Kind.TryGetNextLevelCost(displayedTier, level, out var cost))
        {
            card.StatusText!.Content = FormattableString.Invariant($"{card.Kind.TitleLine}LVL {level}/{MaximumUpgradeLevel}\nNEXT: {cost} COINS");
            button.Interactable = credits >= cost;
            SetLabel(card.UpgradeButtonText, "UPGRADE");
        }
        else
        {
            card.StatusText!.Content = card.Kind.TitleLine + "MAX LEVEL";
            button.Interactable = false;
            SetLabel(card.UpgradeButtonText, "MAX LEVEL");
        }

        // Has to come last: the ink depends on the button's Interactable state and on the button
        // and card colours set above.
        SetLabelColor(card.UpgradeButtonText, button, card.CardImage?.Color ?? UpgradeCardBaseColor);
    }

    /// <summary>Colours a card by its level: status text and button in the progress colour, the card tinted towards it, a glow at the maximum.</summary>
    private static void ApplyUpgradeVisualState(UpgradeCard card, int level, int maximum)
    {
        var category = card.Kind.CategoryColor;
        var c = GetUpgradeProgressColor(category, level, maximum);
        if (card.UpgradeButton!.TargetGraphic is Image buttonImage)
        {
            buttonImage.Color = c;
        }

        if (card.CardImage.IsAlive())
        {
            var t = maximum < 1 ? 0f : Maths.Clamp01((float)level / maximum);
            // The tint grows from 8 % at level 0 to 16 % at the maximum, and the card keeps its
            // base alpha.
            var e = Maths.Clamp01(0.08f + 0.08f * t);
            var tinted = Color.Lerp(UpgradeCardBaseColor, c, e);
            card.CardImage!.Color = new Color(tinted.R, tinted.G, tinted.B, UpgradeCardBaseColor.A);
        }

        // The progress colour as far as it reads on the card: the level-0 grey is lifted a little towards white.
        card.StatusText!.Color = ReadableInk.Lift(c, card.CardImage?.Color ?? UpgradeCardBaseColor);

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

    private void RefreshUnlockUI(int credits)
    {
        var requirement = RocketUnlockProgression.GetRequirement(displayedTier);
        var best = BestAltitudeProgression.LoadBestAltitudeMeters();
        var altitudeMet = best >= requirement.RequiredBestAltitudeMeters;
        var coinsMet = credits >= requirement.CreditCost;
        // FormatWholeNumber rounds down, so 4999.7 of 5000 reads 4,999 / 5,000 and an unmet height
        // does not look reached.
        var altitudeLine = altitudeMet
            ? "ALTITUDE: COMPLETE"
            : "ALTITUDE: " + FormatWholeNumber(best) + " / " + FormatWholeNumber(requirement.RequiredBestAltitudeMeters) + " m";
        var coinsLine = coinsMet
            ? "COINS: COMPLETE"
            : "COINS: " + FormatWholeNumber(credits) + " / " + FormatWholeNumber(requirement.CreditCost);
        if (unlockStatusText.IsAlive())
        {
            unlockStatusText!.Content = $"{displayedTier} - LOCKED\nREQUIRES\n{altitudeLine}\n{coinsLine}";
        }

        var ready = altitudeMet && coinsMet;
        if (unlockButton.IsAlive())
        {
            // While this is false, a press goes to ShowUnlockShortfall instead of
            // TryUnlockDisplayedTier.
            unlockButton!.Interactable = ready;
        }

        SetLabel(unlockButtonText, ready ? "UNLOCK\n" + FormatWholeNumber(requirement.CreditCost) + " COINS" : "LOCKED");
        if (unlockButton.IsAlive())
        {
            SetLabelColor(unlockButtonText, unlockButton!, UnlockCardColor);
        }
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
        // Contrast is judged on the blended result, because a see-through button lets the card
        // colour show.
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
