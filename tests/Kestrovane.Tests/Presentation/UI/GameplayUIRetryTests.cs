/*
 * Tests RetryClock without a scene. The clock adds up time spent with an empty tank and no thrust,
 * decides whether a retry is possible, and remembers whether a press has armed the control. Run
 * feeds it frames of equal length, and Ready asks with all other conditions met, so only the
 * collected time decides. Focus and suspension changes affect both the time and the armed press.
 */
using Kestrovane.Presentation.UI;

namespace Kestrovane.Tests.Presentation.UI;

public sealed class GameplayUIRetryTests
{
    // A power of two, so sums of frames are exact and the 2 s threshold is hit on a known frame.
    private const float Frame = 1f / 64f;

    /// <summary>
    /// The defaults describe the case that counts: alive, no fuel or thrust, and interaction
    /// active. Tests override only what they examine.
    /// </summary>
    private static void Run(GameplayUIController.RetryClock clock, int frames, bool alive = true, bool fuelOrThrust = false, bool interaction = true)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(alive, fuelOrThrust, interaction, Frame);
        }
    }

    private static bool Ready(GameplayUIController.RetryClock clock) => clock.CanEndAndRetry(true, true, 0f, false);

    [Fact]
    public void Two_seconds_of_empty_engine_off_coasting_make_retry_possible()
    {
        var clock = new GameplayUIController.RetryClock(focused: true);

        // 127 frames are 1.984375 s. One more makes exactly 2 s, which is already enough.
        Run(clock, 127);
        Assert.False(Ready(clock));

        Run(clock, 1);
        Assert.True(Ready(clock));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Fuel_thrust_or_a_rocket_that_cannot_retry_restart_the_clock(bool alive, bool fuelOrThrust)
    {
        var clock = new GameplayUIController.RetryClock(focused: true);
        Run(clock, 120);

        // One frame of a non-counting state must clear the 1.875 s collected so far, not just
        // pause it.
        Run(clock, 1, alive, fuelOrThrust);
        Assert.Equal(0f, clock.EmptyFuelSeconds);

        // 120 + 127 frames would be well over 2 s, so staying unready shows that counting began
        // again from zero.
        Run(clock, 127);
        Assert.False(Ready(clock));
    }

    [Fact]
    public void Inactive_interaction_freezes_the_clock_without_resetting_it()
    {
        var clock = new GameplayUIController.RetryClock(focused: true);
        Run(clock, 64);

        // At 64 frames per second this would add 9.375 s if it counted, yet the clock must stay at
        // 1 s.
        Run(clock, 600, interaction: false);
        Assert.Equal(1f, clock.EmptyFuelSeconds);

        // 64 + 63 = 127 frames is one short, so the next frame completes the two seconds from
        // where the clock was frozen.
        Run(clock, 63);
        Assert.False(Ready(clock));
        Run(clock, 1);
        Assert.True(Ready(clock));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_frame_after_a_focus_or_pause_change_does_not_count(bool focusChange)
    {
        var clock = new GameplayUIController.RetryClock(focused: true);
        Run(clock, 60);
        var before = clock.EmptyFuelSeconds;

        if (focusChange)
        {
            // Each change is undone at once, so the clock is back in its starting state and only
            // the change itself can cost it the next frame.
            clock.SetFocused(false);
            clock.SetFocused(true);
        }
        else
        {
            clock.SetSuspended(true);
            clock.SetSuspended(false);
        }

        Run(clock, 1);
        Assert.Equal(before, clock.EmptyFuelSeconds);
        Run(clock, 1);
        Assert.Equal(before + Frame, clock.EmptyFuelSeconds, 5);
    }

    /// <summary>
    /// The first row meets all the conditions; each later row breaks exactly one, so none of them
    /// can be dropped unnoticed.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1f, true, false, true)]
    [InlineData(false, false, 1f, true, false, false)]
    [InlineData(true, true, 1f, true, false, false)]
    [InlineData(true, false, 0f, true, false, false)]
    [InlineData(true, false, 1f, false, false, false)]
    [InlineData(true, false, 1f, true, true, false)]
    public void Interaction_needs_focus_no_system_pause_running_time_and_an_open_unpaused_menu(
        bool focused, bool suspended, float timeScale, bool menuAvailable, bool menuPaused, bool expected)
    {
        var clock = new GameplayUIController.RetryClock(focused);
        if (suspended)
        {
            clock.SetSuspended(true);
        }

        Assert.Equal(expected, clock.IsInteractionActive(timeScale, menuAvailable, menuPaused));
    }

    [Theory]
    [InlineData(true, true, 0f, false, true)]
    [InlineData(false, true, 0f, false, false)]
    [InlineData(true, false, 0f, false, false)]
    [InlineData(true, true, 0.01f, false, false)]
    [InlineData(true, true, 0f, true, false)]
    public void Retry_needs_an_alive_flight_interaction_an_empty_tank_and_no_thrust(
        bool alive, bool interaction, float fuel, bool thrust, bool expected)
    {
        var clock = new GameplayUIController.RetryClock(focused: true);
        // 128 frames fill the two seconds in advance, leaving the four arguments to decide. Even
        // 0.01 of fuel rules a retry out.
        Run(clock, 128);

        Assert.Equal(expected, clock.CanEndAndRetry(alive, interaction, fuel, thrust));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Only_a_primary_press_while_retry_is_possible_arms_the_control(bool primary, bool canRetry, bool armed)
    {
        // No time has been run on this clock: PointerDown relies on the canRetry value it is
        // given.
        var clock = new GameplayUIController.RetryClock(focused: true);

        clock.PointerDown(primary, canRetry);

        Assert.Equal(armed, clock.ConsumeArming());
        // Reading the armed state also clears it, so one press can start at most one retry.
        Assert.False(clock.ConsumeArming());
    }

    [Fact]
    public void Focus_pause_and_a_new_rocket_disarm_a_press()
    {
        var clock = new GameplayUIController.RetryClock(focused: true);
        Action<GameplayUIController.RetryClock>[] disarmers =
        [
            c => c.SetFocused(false),
            c => c.SetSuspended(true),
            c => c.Restart(),
            c => c.Disarm(),
        ];

        foreach (var disarm in disarmers)
        {
            // Armed again in each round, because the previous disarmer has just cleared the press.
            clock.PointerDown(true, true);
            disarm(clock);
            Assert.False(clock.PointerArmed);
        }
    }
}
