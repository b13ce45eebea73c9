using Kestrovane.Engine.Scenes;
using Kestrovane.Progression.Daily;

namespace Kestrovane.Presentation.UI;

/// <summary>When a daily flight is paid, keeps its maximum altitude as the day's best if it is higher.</summary>
public sealed class DailyFlightRecord : Behaviour
{
    public GameplayUIController? hud;

    private bool recorded;

    protected override void LateUpdate()
    {
        if (recorded || !hud.IsAlive() || !hud!.FlightRewardAwarded)
        {
            return;
        }

        recorded = true;
        if (DailyFlight.Date is { } date)
        {
            DailyBest.Record(date, hud.MaximumAltitudeReached);
        }
    }
}
