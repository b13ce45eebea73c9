using System.Globalization;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Progression;
using Kestrovane.Progression.Daily;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The main panel's record line and, under it, today's daily-sky best, read again each time the panel shows (coins
/// change in the garage and in flight, and the day may have turned). Without a clock the daily line stays empty.
/// </summary>
public sealed class MainMenuRecordText : Behaviour
{
    public Text? text;
    public Text? todayText;

    protected override void OnEnable()
    {
        if (!text.IsAlive())
        {
            return;
        }

        var best = DisplayNumber.Whole(BestAltitudeProgression.LoadBestAltitudeMeters());
        var coins = CreditsWallet.LoadCredits().ToString("N0", CultureInfo.InvariantCulture);
        text!.Content = $"BEST: {best} m     COINS: {coins}";

        if (todayText.IsAlive())
        {
            todayText!.Content = DailySky.DateSource is { } clock ? TodayLine(DailyBest.Read(clock.TodayUtc())) : "";
        }
    }

    /// <summary>The daily line for a day's best in logical metres, whole metres as the best beside it shows them.</summary>
    public static string TodayLine(float bestMeters) => $"TODAY: {DisplayNumber.Whole(bestMeters)} m";
}
