using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Progression.Daily;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// Whether the flights being flown are the daily sky, and of which day: set by the menu's DAILY (which reads the date
/// once), kept through restarts and retries of that flight, ended by a normal PLAY. While set, every obstacle field
/// (and the pickups drawn from it) is made from the day's seed; the coasting wind stays fresh per flight.
/// Kept on the runtime.
/// </summary>
public static class DailyFlight
{
    /// <summary>The day of the daily flights under way, or null for normal flights.</summary>
    public static DateOnly? Date => EngineRuntime.Current.State<Slot>().Date;

    /// <summary>Today's date from the host's clock, read now; null (with one log line) when the host gave no clock.</summary>
    public static DateOnly? ReadToday()
    {
        if (DailySky.DateSource is { } source)
        {
            return source.TodayUtc();
        }

        Log.Warning("Daily sky: no date is available, so there is no daily flight.");
        return null;
    }

    /// <summary>Makes the next flights the daily sky of <paramref name="date"/>.</summary>
    public static void Begin(DateOnly date)
    {
        EngineRuntime.Current.State<Slot>().Date = date;
        ObstacleManager.SeedOverride = DailySky.Seed(date);
    }

    /// <summary>Makes the next flights normal ones again, each with a fresh field; nothing when no daily flight was set.</summary>
    public static void End()
    {
        var slot = EngineRuntime.Current.State<Slot>();
        if (slot.Date is null)
        {
            return;
        }

        slot.Date = null;
        ObstacleManager.SeedOverride = null;
    }

    private sealed class Slot
    {
        public DateOnly? Date { get; set; }
    }
}
