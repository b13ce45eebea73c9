/*
 * These tests pin what DailySky derives from a date and what DailyBest keeps in the preference
 * store. DailyBest reaches its data through the static Preferences.Store, so the constructor
 * installs a store in memory, and some tests then look at that store's keys directly to see what
 * pruning left behind.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Storage;
using Kestrovane.Progression.Daily;

namespace Kestrovane.Tests.Progression;

/// <summary>The daily sky's seed from the date, and the day's best kept for a week.</summary>
public sealed class DailySkyTests
{
    private readonly MemoryPreferenceStore store = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees bests recorded by another.
    /// </summary>
    public DailySkyTests()
    {
        new EngineRuntime().MakeCurrent();
        Preferences.Store = store;
    }

    [Theory]
    [InlineData(2027, 1, 3, "2027-01-03", 912945898)]
    [InlineData(2026, 12, 31, "2026-12-31", -1238724022)]
    public void A_days_seed_is_fixed_for_every_player_run_and_build(int year, int month, int day, string text, int seed)
    {
        var date = new DateOnly(year, month, day);

        Assert.Equal(text, DailySky.DateText(date));
        Assert.Equal(seed, DailySky.Seed(date));
    }

    [Fact]
    public void Every_day_of_ten_years_has_a_seed_of_its_own()
    {
        var first = new DateOnly(2025, 1, 1);
        // The range runs from 2025-01-01 to 2035-01-01 inclusive: ten years with two leap days
        // make 3652 days, plus one.
        var seeds = Enumerable.Range(0, 3653).Select(day => DailySky.Seed(first.AddDays(day))).ToList();

        Assert.Equal(seeds.Count, seeds.Distinct().Count());
    }

    [Fact]
    public void A_day_keeps_its_highest_flight_and_another_day_starts_from_nothing()
    {
        var today = new DateOnly(2027, 1, 3);

        Assert.Equal(0f, DailyBest.Read(today));
        Assert.True(DailyBest.Record(today, 420f));
        // A lower flight returns false and must leave the 420 in place.
        Assert.False(DailyBest.Record(today, 300f));
        Assert.True(DailyBest.Record(today, 4210f));

        Assert.Equal(4210f, DailyBest.Read(today));
        Assert.Equal(0f, DailyBest.Read(today.AddDays(1)));
        Assert.Equal(0f, DailyBest.Read(today.AddDays(-7)));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(30, false)]
    public void A_days_best_is_pruned_once_it_is_seven_days_old(int daysLater, bool kept)
    {
        var day = new DateOnly(2027, 1, 3);
        DailyBest.Record(day, 1000f);

        // Recording the later day is what triggers the pruning. Six days on, both bests remain;
        // seven days on, the older one is gone and only the new one is held.
        DailyBest.Record(day.AddDays(daysLater), 10f);

        Assert.Equal(kept ? 1000f : 0f, DailyBest.Read(day));
        var held = store.Saved.Keys.Count(key => key.StartsWith("Kestrovane.Daily.", StringComparison.Ordinal) && key.EndsWith(".Best", StringComparison.Ordinal));
        Assert.Equal(kept ? 2 : 1, held);
    }

    [Fact]
    public void A_week_of_daily_flights_holds_seven_days_and_no_more()
    {
        var first = new DateOnly(2027, 1, 1);
        for (var day = 0; day < 20; day++)
        {
            DailyBest.Record(first.AddDays(day), 100f + day);
        }

        var last = first.AddDays(19);
        for (var back = 0; back < 7; back++)
        {
            // Day 19 holds 119 and day 13, the oldest kept, holds 113; day 12 must read as
            // nothing.
            Assert.Equal(100f + 19 - back, DailyBest.Read(last.AddDays(-back)));
        }

        Assert.Equal(0f, DailyBest.Read(last.AddDays(-7)));
        // This count has no .Best filter, so it takes in two keys for each of the seven days held.
        Assert.Equal(14, store.Saved.Keys.Count(key => key.StartsWith("Kestrovane.Daily.", StringComparison.Ordinal)));
    }
}
