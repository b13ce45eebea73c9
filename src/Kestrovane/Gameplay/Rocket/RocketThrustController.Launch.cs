using Kestrovane.Engine.Input;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>The launch sequence: countdown, liftoff message, automatic burn, then the player's control.</summary>
public sealed partial class RocketThrustController
{
    public const float CountdownDuration = 3.0f;
    public const float LiftoffMessageDuration = 0.5f;
    public const float AutomaticLiftoffDuration = 2.5f;

    /// <summary>
    /// Moves the sequence on by <paramref name="delta"/> seconds, carrying what is left of a long frame into the
    /// following phases. A phase ends when the elapsed time exactly equals its remaining time.
    /// </summary>
    internal static void AdvanceLaunchSequence(ref RocketLaunchState state, ref float remaining, float delta)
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
            state = NextLaunchState(state);
            remaining = DurationOf(state);
        }

        remaining = Math.Max(0f, remaining - delta);
    }

    /// <summary>Releasing the thrust key stops the engine at once unless an on-screen control still holds it.</summary>
    private void OnThrustCanceled(InputAction action)
    {
        keyboardThrustHeld = false;
        if (!externalThrustHeld)
        {
            isApplyingThrust = false;
        }
    }

    /// <summary>3, 2, 1 during the countdown (the ceiling of the time left), 0 in every other phase.</summary>
    internal static int CountdownNumberFor(RocketLaunchState state, float remaining) =>
        state == RocketLaunchState.Countdown ? Math.Clamp((int)MathF.Ceiling(remaining), 1, 3) : 0;

    private static RocketLaunchState NextLaunchState(RocketLaunchState state) => state switch
    {
        RocketLaunchState.Countdown => RocketLaunchState.LiftoffMessage,
        RocketLaunchState.LiftoffMessage => RocketLaunchState.AutomaticLiftoff,
        _ => RocketLaunchState.PlayerControl,
    };

    private static float DurationOf(RocketLaunchState state) => state switch
    {
        RocketLaunchState.Countdown => CountdownDuration,
        RocketLaunchState.LiftoffMessage => LiftoffMessageDuration,
        RocketLaunchState.AutomaticLiftoff => AutomaticLiftoffDuration,
        _ => 0f,
    };
}
