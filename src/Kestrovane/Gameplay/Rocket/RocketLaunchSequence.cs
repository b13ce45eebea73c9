namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The launch sequence of one rocket: countdown, liftoff message, automatic burn, then the player's control.
/// Times are seconds; the phase durations are <see cref="RocketThrustController"/>'s constants.
/// </summary>
internal sealed class RocketLaunchSequence
{
    public RocketLaunchState State { get; private set; }

    /// <summary>Seconds left in the current phase; 0 once the player has control.</summary>
    public float Remaining { get; private set; }

    public int CountdownNumber => CountdownNumberFor(State, Remaining);

    public float AutoLaunchTimeRemaining => State == RocketLaunchState.AutomaticLiftoff ? Math.Max(0f, Remaining) : 0f;

    /// <summary>Back to the start of the countdown.</summary>
    public void Restart()
    {
        State = RocketLaunchState.Countdown;
        Remaining = RocketThrustController.CountdownDuration;
    }

    public void Advance(float delta)
    {
        var state = State;
        var remaining = Remaining;
        Advance(ref state, ref remaining, delta);
        State = state;
        Remaining = remaining;
    }

    /// <summary>
    /// Moves the sequence on by <paramref name="delta"/> seconds, carrying what is left of a long frame into the
    /// following phases. A phase ends when the elapsed time exactly equals its remaining time.
    /// </summary>
    public static void Advance(ref RocketLaunchState state, ref float remaining, float delta)
    {
        if (!(delta > 0f) || state == RocketLaunchState.PlayerControl)
        {
            return;
        }

        if (delta < remaining)
        {
            remaining = Math.Max(0f, remaining - delta);
            return;
        }

        while (delta >= remaining && state != RocketLaunchState.PlayerControl)
        {
            delta -= remaining;
            state = NextState(state);
            remaining = DurationOf(state);
        }

        remaining = Math.Max(0f, remaining - delta);
    }

    /// <summary>3, 2, 1 during the countdown (the ceiling of the time left), 0 in every other phase.</summary>
    public static int CountdownNumberFor(RocketLaunchState state, float remaining) =>
        state == RocketLaunchState.Countdown ? Math.Clamp((int)MathF.Ceiling(remaining), 1, 3) : 0;

    private static RocketLaunchState NextState(RocketLaunchState state) => state switch
    {
        RocketLaunchState.Countdown => RocketLaunchState.LiftoffMessage,
        RocketLaunchState.LiftoffMessage => RocketLaunchState.AutomaticLiftoff,
        _ => RocketLaunchState.PlayerControl,
    };

    private static float DurationOf(RocketLaunchState state) => state switch
    {
        RocketLaunchState.Countdown => RocketThrustController.CountdownDuration,
        RocketLaunchState.LiftoffMessage => RocketThrustController.LiftoffMessageDuration,
        RocketLaunchState.AutomaticLiftoff => RocketThrustController.AutomaticLiftoffDuration,
        _ => 0f,
    };
}
