using Kestrovane.Progression.Daily;

namespace Kestrovane.App;

/// <summary>Today's UTC date from the system clock, read each time it is asked (when DAILY is pressed, when the menu shows).</summary>
internal sealed class SystemUtcDate : IUtcDateSource
{
    public DateOnly TodayUtc() => DateOnly.FromDateTime(DateTime.UtcNow);
}
