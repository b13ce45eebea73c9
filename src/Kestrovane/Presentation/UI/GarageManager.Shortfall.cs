using System.Globalization;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

public sealed partial class GarageManager
{
    /// <summary>How long a pressed, unaffordable button says what is missing, unscaled seconds.</summary>
    internal const float ShortfallSeconds = 2f;

    // Unavailable buttons keep their label readable but dimmer than the ones a press would act on.
    private static readonly Color UnavailableLabelColor = new(0.78f, 0.80f, 0.84f, 1f);

    private float shortfallEndsAt = float.NegativeInfinity;

    /// <summary>The label a pressed, unaffordable button shows: the coins still missing, on two lines to fit the button.</summary>
    internal static string FormatShortfall(int missingCoins) =>
        string.Format(CultureInfo.InvariantCulture, "NEED {0}\nMORE COINS", FormatWholeNumber(missingCoins));

    /// <summary>A press on an upgrade the coins do not reach says how many are missing; nothing is spent.</summary>
    private void ShowUpgradeShortfall(UpgradeCard card)
    {
        if (!RocketUnlockProgression.IsUnlocked(displayedTier)
            || !card.Kind.TryGetNextLevelCost(displayedTier, card.Kind.LoadLevel(displayedTier), out var cost))
        {
            return;
        }

        ShowShortfall(card.UpgradeButtonText, cost - CreditsWallet.LoadCredits());
    }

    /// <summary>The label a pressed locked rocket shows when only the best altitude is short: the height to reach.</summary>
    internal static string FormatAltitudeShortfall(float requiredMeters) =>
        string.Format(CultureInfo.InvariantCulture, "REACH {0} m\nFIRST", FormatWholeNumber(requiredMeters));

    /// <summary>
    /// A press on a locked rocket says what is missing: the coins when they fall short, else the best altitude
    /// still to reach.
    /// </summary>
    private void ShowUnlockShortfall()
    {
        if (RocketUnlockProgression.IsUnlocked(displayedTier))
        {
            return;
        }

        var requirement = RocketUnlockProgression.GetRequirement(displayedTier);
        var missingCoins = requirement.CreditCost - CreditsWallet.LoadCredits();
        if (missingCoins > 0)
        {
            ShowShortfall(unlockButtonText, FormatShortfall(missingCoins));
        }
        else if (BestAltitudeProgression.LoadBestAltitudeMeters() < requirement.RequiredBestAltitudeMeters)
        {
            ShowShortfall(unlockButtonText, FormatAltitudeShortfall(requirement.RequiredBestAltitudeMeters));
        }
    }

    private void ShowShortfall(Text? label, int missing)
    {
        if (missing > 0)
        {
            ShowShortfall(label, FormatShortfall(missing));
        }
    }

    private void ShowShortfall(Text? label, string content)
    {
        if (!label.IsAlive())
        {
            return;
        }

        label!.Content = content;
        shortfallEndsAt = Time.UnscaledTime + ShortfallSeconds;
    }

    protected override void Update()
    {
        if (Time.UnscaledTime < shortfallEndsAt)
        {
            return;
        }

        if (shortfallEndsAt > float.NegativeInfinity)
        {
            shortfallEndsAt = float.NegativeInfinity;
            RefreshGarage();
        }
    }
}
