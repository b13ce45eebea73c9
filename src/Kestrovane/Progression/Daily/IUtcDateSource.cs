namespace Kestrovane.Progression.Daily;

/// <summary>Today's calendar date in UTC, read from the system clock by the host that runs the game (tests pass a fixed one).</summary>
public interface IUtcDateSource
{
    DateOnly TodayUtc();
}
