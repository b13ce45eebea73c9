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

    /// <summary>A press on a locked rocket whose price the coins do not reach says how many are missing.</summary>
    private void ShowUnlockShortfall()
    {
        if (RocketUnlockProgression.IsUnlocked(displayedTier))
        {
            return;
        }

        ShowShortfall(unlockButtonText, RocketUnlockProgression.GetRequirement(displayedTier).CreditCost - CreditsWallet.LoadCredits());
    }

    private void ShowShortfall(Text? label, int missing)
    {
        if (missing <= 0 || !label.IsAlive())
        {
            return;
        }

        label!.Content = FormatShortfall(missing);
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
