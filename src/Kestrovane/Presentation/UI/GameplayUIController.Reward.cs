using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

public sealed partial class GameplayUIController
{
    /// <summary>One coin per full 10 m of the maximum altitude; nothing for a negative or non-numeric altitude.</summary>
    public static int CalculateFlightReward(float maximumAltitude)
    {
        if (!(maximumAltitude > 0f))
        {
            return 0;
        }

        var credits = MathF.Floor(maximumAltitude / MetersPerCredit);
        return credits >= int.MaxValue ? int.MaxValue : (int)credits;
    }

    /// <summary>
    /// Pays a finished flight: records the best altitude, credits the coins and returns the result text. Both are
    /// saved together, so a process killed mid-save keeps the flight whole or not at all. The caller makes sure
    /// this runs once per flight.
    /// </summary>
    internal static string SettleFlightReward(float maximumAltitude) => SettleFlightReward(maximumAltitude, out _);

    /// <summary>
    /// As <see cref="SettleFlightReward(float)"/>; <paramref name="newBest"/> tells whether the flight beat the best
    /// saved before it by at least a whole metre, so the result never calls the same shown number a new best.
    /// </summary>
    internal static string SettleFlightReward(float maximumAltitude, out bool newBest)
    {
        newBest = IsNewBest(maximumAltitude, BestAltitudeProgression.LoadBestAltitudeMeters());
        var amount = CalculateFlightReward(maximumAltitude);
        var total = CreditsWallet.AddCredits(amount, () => BestAltitudeProgression.WriteIfHigher(maximumAltitude));
        return FormatFlightResult(maximumAltitude, amount, total);
    }

    /// <summary>The result's whole metres beat the saved best's whole metres.</summary>
    internal static bool IsNewBest(float maximumAltitude, float previousBest) =>
        float.IsFinite(maximumAltitude) && MathF.Floor(maximumAltitude) > MathF.Floor(Math.Max(0f, previousBest));

    /// <summary>Pays this flight's reward unless it was paid already; shows the result panel when asked.</summary>
    private void AwardFlightReward(bool showResults)
    {
        if (!flightResult.TryClaimReward())
        {
            return;
        }

        var text = SettleFlightReward(flightResult.MaximumAltitudeReached, out var newBest);
        if (flightResultText is not null)
        {
            flightResultText.Content = text;
        }

        ShowResultHeadlines(newBest);

        if (showResults)
        {
            SetActive(flightResultPanel, true);
        }
    }

    /// <summary>
    /// At an obstacle death the result is the altitude of that moment (or an earlier higher one): the wreck may
    /// be thrown upwards afterwards, which must not pay. The plain conversion is used, as the wreck is not grounded.
    /// </summary>
    private void CaptureObstacleDeathResult() =>
        flightResult.Capture(Math.Max(0f, FlightWorldScale.Logical(RocketHeight())));
}
