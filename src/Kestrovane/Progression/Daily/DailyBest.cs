using Kestrovane.Engine.Storage;

namespace Kestrovane.Progression.Daily;

/// <summary>
/// The best altitude of each daily sky, in logical metres, for the last <see cref="KeptDays"/> days. A day is kept in
/// the slot its day number falls on (seven days, seven slots), so the store never holds more than a week; each new
/// record also clears every slot older than the week before it.
/// </summary>
public static class DailyBest
{
    public const int KeptDays = 7;

    /// <summary>Today's best, 0 when today has none.</summary>
    public static float Read(DateOnly date)
    {
        var slot = SlotOf(date);
        return SavedKeys.DailyDates[slot].Read() == Stamp(date) ? SavedKeys.DailyBests[slot].Read() : 0f;
    }

    /// <summary>Keeps the higher of the day's best and <paramref name="altitudeMeters"/>, prunes old days and saves; true when the best rose.</summary>
    public static bool Record(DateOnly date, float altitudeMeters)
    {
        var slot = SlotOf(date);
        var stamp = Stamp(date);
        var candidate = SavedKeys.DailyBests[slot].Usable(altitudeMeters);
        var sameDay = SavedKeys.DailyDates[slot].Read() == stamp;
        var raised = candidate > (sameDay ? SavedKeys.DailyBests[slot].Read() : 0f);
        if (raised)
        {
            SavedKeys.DailyDates[slot].Write(stamp);
            SavedKeys.DailyBests[slot].Write(candidate, sameDay ? PreferenceMerge.Highest : PreferenceMerge.Replace);
        }

        var pruned = Prune(date);
        if (raised || pruned)
        {
            Preferences.Save();
        }

        return raised;
    }

    // Every slot of a day outside [date - 6, date]: older ones are done with; a later one came from a clock that
    // has since gone back, and would otherwise block its slot until that date came round again.
    private static bool Prune(DateOnly date)
    {
        var pruned = false;
        var newest = date.DayNumber;
        for (var slot = 0; slot < KeptDays; slot++)
        {
            var dates = SavedKeys.DailyDates[slot];
            if (!dates.Exists)
            {
                continue;
            }

            var day = DayNumberOf(dates.Read());
            if (day is { } number && number <= newest && number > newest - KeptDays)
            {
                continue;
            }

            dates.Delete();
            Preferences.DeleteKey(SavedKeys.DailyBests[slot].Key);
            pruned = true;
        }

        return pruned;
    }

    private static int SlotOf(DateOnly date) => date.DayNumber % KeptDays;

    /// <summary>The date as the store keeps it: yyyyMMdd.</summary>
    private static int Stamp(DateOnly date) => (date.Year * 10000) + (date.Month * 100) + date.Day;

    private static int? DayNumberOf(int stamp)
    {
        var (year, month, day) = (stamp / 10000, stamp / 100 % 100, stamp % 100);
        return year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month)
            ? new DateOnly(year, month, day).DayNumber
            : null;
    }
}
