/*
 * Drives the fuel can clock directly, with no scene or host. A stream is seeded first, which sets
 * the clock; ticks then count it down, and drawing an opportunity sets it anew. The tests cover
 * how focus and pause events affect the next tick, when the clock falls due, and that equal seeds
 * repeat their draws.
 */
using Kestrovane.Gameplay.Pickups;

namespace Kestrovane.Tests.Gameplay.Pickups;

public sealed class FuelCanStreamTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_of_focus_or_pause_holds_the_clock_for_one_frame_only(bool focus)
    {
        var stream = new FuelCanStream();
        stream.Seed(7);
        var clock = stream.Clock;

        if (focus)
        {
            stream.FocusChanged(true);
        }
        else
        {
            // False is the resume event; coming back is what holds the next tick, just as
            // regaining focus does.
            stream.PauseChanged(false);
        }

        // The held tick drops its whole 0.25 s, and the one after it counts in full.
        Assert.False(stream.Tick(0.25f));
        Assert.Equal(clock, stream.Clock);
        stream.Tick(0.25f);
        Assert.Equal(clock - 0.25f, stream.Clock, 5);
    }

    [Fact]
    public void The_starting_focus_does_not_hold_the_clock_and_an_unfocused_or_paused_game_is_not_attended()
    {
        var stream = new FuelCanStream();
        stream.Seed(7);
        var clock = stream.Clock;

        stream.StartFocused(false);
        Assert.False(stream.Attended);
        // The clock still runs while unattended: Tick does not stop for it.
        stream.Tick(0.25f);
        Assert.Equal(clock - 0.25f, stream.Clock, 5);

        stream.FocusChanged(true);
        // Focus alone is not enough; a paused game stays unattended until it resumes.
        stream.PauseChanged(true);
        Assert.False(stream.Attended);
        stream.PauseChanged(false);
        Assert.True(stream.Attended);
    }

    [Fact]
    public void The_clock_falls_due_at_zero_and_each_opportunity_sets_the_next_16_to_24_seconds_away()
    {
        var stream = new FuelCanStream();
        stream.Seed(11);
        Assert.InRange(stream.Clock, 3f, 6f);

        Assert.False(stream.Tick(stream.Clock - 0.001f));
        Assert.True(stream.Tick(0.001f));
        for (var i = 0; i < 50; i++)
        {
            // Each draw replaces the clock without any tick in between, so the range is checked on
            // 50 fresh values.
            stream.DrawOpportunity();
            Assert.InRange(stream.Clock, 16f, 24f);
        }

        Assert.Equal(50, stream.Opportunities);
    }

    [Fact]
    public void Two_runs_of_one_seed_draw_the_same_cans_and_spots()
    {
        var first = Draws(42);

        Assert.Equal(first, Draws(42));
        Assert.NotEqual(first, Draws(43));
    }

    /// <summary>
    /// Flattens a run into 33 numbers, the first clock and then four values for each of 8 rounds,
    /// so that comparing two lists compares values and their order together.
    /// </summary>
    private static List<float> Draws(int seed)
    {
        var stream = new FuelCanStream();
        stream.Seed(seed);
        var draws = new List<float> { stream.Clock };
        for (var i = 0; i < 8; i++)
        {
            draws.Add(stream.DrawOpportunity() ? 1f : 0f);
            draws.Add(stream.Clock);
            draws.Add(stream.Range(0f, 10f));
            draws.Add(stream.Side());
        }

        return draws;
    }
}
