using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>What a finished flight pays: coins for its height, the best altitude, and the result's text.</summary>
internal static class FlightReward
{
    /// <summary>One coin per full 10 m of the maximum altitude; nothing for a negative or non-numeric altitude.</summary>
    public static int Calculate(float maximumAltitude)
    {
        if (!(maximumAltitude > 0f))
        {
            return 0;
        }

        var credits = MathF.Floor(maximumAltitude / GameplayUIController.MetersPerCredit);
        return credits >= int.MaxValue ? int.MaxValue : (int)credits;
    }

    /// <summary>
    /// Pays a finished flight: records the best altitude, credits the coins and returns the result text. Both are
    /// saved together, so a process killed mid-save keeps the flight whole or not at all. The caller makes sure
    /// this runs once per flight. <paramref name="newBest"/> tells whether the flight beat the best saved before
    /// it by at least a whole metre, so the result never calls the same shown number a new best.
    /// </summary>
    public static string Settle(float maximumAltitude, out bool newBest)
    {
        newBest = IsNewBest(maximumAltitude, BestAltitudeProgression.LoadBestAltitudeMeters());
        var amount = Calculate(maximumAltitude);
        var total = CreditsWallet.AddCredits(amount, () => BestAltitudeProgression.WriteIfHigher(maximumAltitude));
        return HudFormats.FormatFlightResult(maximumAltitude, amount, total);
    }

    /// <summary>The result's whole metres beat the saved best's whole metres.</summary>
    public static bool IsNewBest(float maximumAltitude, float previousBest) =>
        float.IsFinite(maximumAltitude) && MathF.Floor(maximumAltitude) > MathF.Floor(Math.Max(0f, previousBest));
}
