/*
 * Checks the launch timer of RocketThrustController as plain state plus remaining time, with no
 * scene. The expected values give a countdown of 3 s, a liftoff message of 0.5 s and an automatic
 * liftoff of 2.5 s, so player control comes after 6 s. The tests cover one long frame, frames
 * without usable time, many short frames, and the number displayed.
 */
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public sealed class LaunchSequenceTests
{
    /// <summary>
    /// A frame that ends exactly on a boundary enters the next phase with its full time. For 3.6 s,
    /// 3 and 0.5 are used up and 0.1 comes off the 2.5, leaving 2.4. Past the last phase the
    /// surplus is dropped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, RocketLaunchState.Countdown, 2.5f)]
    [InlineData(3.0f, RocketLaunchState.LiftoffMessage, 0.5f)]
    [InlineData(3.5f, RocketLaunchState.AutomaticLiftoff, 2.5f)]
    [InlineData(3.6f, RocketLaunchState.AutomaticLiftoff, 2.4f)]
    [InlineData(5.9f, RocketLaunchState.AutomaticLiftoff, 0.1f)]
    [InlineData(6.0f, RocketLaunchState.PlayerControl, 0f)]
    [InlineData(40f, RocketLaunchState.PlayerControl, 0f)]
    public void One_frame_carries_its_leftover_time_through_the_phases(float frame, RocketLaunchState state, float remaining)
    {
        var (actualState, actualRemaining) = Advance(frame);

        Assert.Equal(state, actualState);
        Assert.Equal(remaining, actualRemaining, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_frame_without_positive_time_changes_nothing(float frame)
    {
        // The comparison is exact, since the remaining time must not be touched at all.
        Assert.Equal((RocketLaunchState.Countdown, 3f), Advance(frame));
    }

    [Fact]
    public void Many_small_frames_reach_player_control_after_six_seconds()
    {
        var state = RocketLaunchState.Countdown;
        var remaining = RocketThrustController.CountdownDuration;
        var frames = 0;
        while (state != RocketLaunchState.PlayerControl)
        {
            RocketThrustController.AdvanceLaunchSequence(ref state, ref remaining, 0.01f);
            frames++;
        }

        // Repeatedly subtracting 0.01 gathers float rounding, so the count may be one frame off
        // 600.
        Assert.InRange(frames, 599, 601);
    }

    /// <summary>
    /// The number is the remaining time rounded up, so 2.01 shows 3 and 2.0 shows 2. It stays at 1
    /// when no time is left and is 0 outside the countdown.
    /// </summary>
    [Theory]
    [InlineData(RocketLaunchState.Countdown, 3.0f, 3)]
    [InlineData(RocketLaunchState.Countdown, 2.01f, 3)]
    [InlineData(RocketLaunchState.Countdown, 2.0f, 2)]
    [InlineData(RocketLaunchState.Countdown, 0.4f, 1)]
    [InlineData(RocketLaunchState.Countdown, 0f, 1)]
    [InlineData(RocketLaunchState.LiftoffMessage, 0.4f, 0)]
    [InlineData(RocketLaunchState.AutomaticLiftoff, 2.5f, 0)]
    public void The_countdown_shows_three_two_one(RocketLaunchState state, float remaining, int number)
    {
        Assert.Equal(number, RocketThrustController.CountdownNumberFor(state, remaining));
    }

    private static (RocketLaunchState, float) Advance(float frame)
    {
        var state = RocketLaunchState.Countdown;
        var remaining = RocketThrustController.CountdownDuration;
        RocketThrustController.AdvanceLaunchSequence(ref state, ref remaining, frame);
        return (state, remaining);
    }
}
