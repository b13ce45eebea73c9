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
    internal static string SettleFlightReward(float maximumAltitude)
    {
        var amount = CalculateFlightReward(maximumAltitude);
        var total = CreditsWallet.AddCredits(amount, () => BestAltitudeProgression.WriteIfHigher(maximumAltitude));
        return FormatFlightResult(maximumAltitude, amount, total);
    }

    /// <summary>Pays this flight's reward unless it was paid already; shows the result panel when asked.</summary>
    private void AwardFlightReward(bool showResults)
    {
        if (!flightResult.TryClaimReward())
        {
            return;
        }

        var text = SettleFlightReward(flightResult.MaximumAltitudeReached);
        if (flightResultText is not null)
        {
            flightResultText.Content = text;
        }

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
