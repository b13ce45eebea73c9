using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation.UI;

public sealed partial class GameplayUIController
{
    /// <summary>The flight is one the player could still end early: powered by the player, unfinished, unpaid.</summary>
    private bool IsEmptyFuelRetryAlive()
    {
        var thrust = rocketThrustController;
        var crash = rocketCrashController;
        return IsActiveAndEnabled && thrust.IsAlive() && crash.IsAlive() && thrust.IsActiveAndEnabled &&
               thrust.PlayerControlEnabled && !thrust.InfiniteFuelForTesting && !crash.IsCrashed && !crash.IsDying &&
               !flightResult.RewardAwarded && !retryTransitionPending;
    }

    /// <summary>The player can act: focused, not paused by the system or the menu, time running, a menu to restart with.</summary>
    private bool IsRetryInteractionActive()
    {
        var menu = retryMenu;
        var menuAvailable = menu.IsAlive() && menu.IsActiveAndEnabled;
        return retryClock.IsInteractionActive(Time.TimeScale, menuAvailable, menuAvailable && menu!.IsPaused);
    }

    private bool CanEndAndRetry()
    {
        var thrust = rocketThrustController;
        if (!thrust.IsAlive())
        {
            return false;
        }

        return retryClock.CanEndAndRetry(IsEmptyFuelRetryAlive(), IsRetryInteractionActive(), thrust.CurrentFuel, thrust.IsApplyingThrust);
    }

    private void RefreshEmptyFuelRetry()
    {
        if (!ReferenceEquals(retryTarget, rocketThrustController))
        {
            retryTarget = rocketThrustController;
            retryClock.Restart();
        }

        var alive = IsEmptyFuelRetryAlive();
        var thrust = rocketThrustController;
        var fuelOrThrust = alive && thrust is not null && (thrust.CurrentFuel > 0f || thrust.IsApplyingThrust);
        retryClock.Advance(alive, fuelOrThrust, alive && IsRetryInteractionActive(), Time.DeltaTime);
        SetEmptyFuelRetryVisible(CanEndAndRetry());
    }

    private void SetEmptyFuelRetryVisible(bool visible)
    {
        if (!visible)
        {
            retryClock.Disarm();
        }

        if (emptyFuelRetryButton is not null && emptyFuelRetryButton.Interactable != visible)
        {
            emptyFuelRetryButton.Interactable = visible;
        }

        SetActive(emptyFuelRetryRoot?.GameObject, visible || KeptInViewForHint());
    }

    /// <summary>
    /// A tutorial hint's pause stops time, which makes retry impossible; the control that the hint points at then
    /// stays in view, inert and disarmed, and is usable again the moment the pause is given back.
    /// </summary>
    private bool KeptInViewForHint() =>
        TutorialController.HoldsHintPause && emptyFuelRetryRoot is { } root && root.GameObject.ActiveSelf && IsEmptyFuelRetryAlive();

    /// <summary>
    /// The retry control's click: ends an empty-tank coast, pays the reward silently and reloads the flight. Only a
    /// press that went down while the control was usable counts.
    /// </summary>
    public void EndAndRetry()
    {
        if (!retryClock.ConsumeArming() || !CanEndAndRetry())
        {
            return;
        }

        retryTransitionPending = true;
        SetEmptyFuelRetryVisible(false);
        flightResult.Capture(Math.Max(0f, FlightWorldScale.Altitude(RocketHeight())));
        try
        {
            AwardFlightReward(showResults: false);
            retryMenu!.RestartFlight();
        }
        catch (Exception exception)
        {
            Log.Error($"{Name}: end and retry failed.");
            Log.Exception(exception);
        }
    }
}
