using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The one-time hints: when play allows one (a live flight nobody is steering, looking around in, just hit in or
/// dodging obstacles in, or the menu), which is due, showing it over a pause of the game, and giving the pause back
/// when "Skip" has been let go. A seen hint is saved and never shows again; a gap follows each one.
/// </summary>
internal sealed class TutorialHints(TutorialPeers peers, TutorialView view, TutorialHintPlacement placement, TutorialOutlines outlines, TutorialQuietFrames quiet)
{
    private int hintIndex = TutorialController.NoHint;
    private float gap;
    private float engineUse;
    private bool damaged;
    private float damagedAt = -100f;
    private bool recordedRun;
    private float timeScaleBeforeHint = 1f;
    private IObstacleEncounters? encounters;
    private RocketCrashController? damageSource;

    /// <summary>The index of the hint on screen, or <see cref="TutorialController.NoHint"/>.</summary>
    public int Current => hintIndex;

    /// <summary>"Skip" was pressed and the hint waits for every input to be released.</summary>
    public bool IsClosing { get; private set; }

    public bool UpOrClosing => hintIndex >= 0 || IsClosing;

    /// <summary>A hint holds the game paused.</summary>
    public bool OwnsPause { get; private set; }

    /// <summary>Hears the rocket's survived hits, which make the health hint due and hold hints off a while.</summary>
    public void Watch(RocketCrashController crash)
    {
        damageSource = crash;
        crash.ObstacleDamaged += OnDamage;
    }

    public void Unwatch()
    {
        if (damageSource is not null)
        {
            damageSource.ObstacleDamaged -= OnDamage;
            damageSource = null;
        }
    }

    private void OnDamage()
    {
        if (peers.Crash.IsAlive() && peers.Crash.CurrentHealth > 0f)
        {
            damaged = true;
            damagedAt = Time.GameTime;
        }
    }

    /// <summary>
    /// Late in each frame: shows the first due hint when play allows one and the card has room.
    /// <paramref name="cardUp"/>: a page card is up; <paramref name="cardsAllow"/>: no card is up or closing, nothing
    /// awaits the UI, and the app has focus and runs.
    /// </summary>
    public void Tick(bool cardUp, bool cardsAllow)
    {
        if (UpOrClosing)
        {
            return;
        }

        var thrust = peers.Thrust;
        var crash = peers.Crash;
        var rocketCrashed = crash.IsAlive() && crash.IsCrashed;
        if (rocketCrashed && !recordedRun)
        {
            recordedRun = true;
            TutorialProgress.RecordRun();
        }

        var menuPaused = peers.MenuPaused;
        if (menuPaused)
        {
            TutorialProgress.Flush();
        }

        var running = Time.TimeScale > 0f;
        var hasThrust = thrust.IsAlive();
        if (hasThrust && thrust!.PlayerControlEnabled && thrust.IsApplyingThrust && running)
        {
            engineUse += Time.DeltaTime;
        }

        var hud = peers.Hud;
        var live = hasThrust && thrust!.PlayerControlEnabled &&
                   crash.IsAlive() && !crash.IsCrashed && !crash.IsDying &&
                   hud.IsAlive() && !hud.IsRetryTransitionPending &&
                   !menuPaused && running;
        var menuContext = peers.Main.IsAlive() && !hasThrust;
        var allowed = cardsAllow && (menuContext || live) && TutorialProgress.AutomaticHints;
        if (live)
        {
            var steering = peers.Tilt.IsAlive() && MathF.Abs(peers.Tilt.CurrentSteeringInput) > 0.001f;
            var looking = peers.Look is { } look && TutorialPeers.IsLive(look) && look.IsInspectionGestureActive;
            if (steering || looking)
            {
                allowed = false;
            }
            else if (Time.GameTime - damagedAt < TutorialController.QuietAfterDamage)
            {
                allowed = false;
            }
        }

        if (encounters is null && peers.Pickups is { } pickups && TutorialPeers.IsLive(pickups))
        {
            encounters = pickups.Encounters;
        }

        if (live && encounters is not null && TutorialPeers.IsLive(encounters) && encounters.ActiveObstacleCount > 0)
        {
            allowed = false;
        }

        if (!allowed)
        {
            if (view.HintCard.ActiveSelf)
            {
                view.HintCard.SetActive(false);
            }

            if (!cardUp)
            {
                outlines.Key = "";
            }

            return;
        }

        gap = MathF.Max(0f, gap - (live ? Time.DeltaTime : Time.UnscaledDeltaTime));
        if (gap > 0f)
        {
            return;
        }

        var chosen = Choose(live);
        if (chosen == TutorialController.NoHint || !placement.HasHintSpace())
        {
            return;
        }

        Show(chosen);
    }

    private int Choose(bool live)
    {
        var eligible = 0;
        for (var i = 0; i < TutorialController.FlightSpeedHint; i++)
        {
            if (Eligible(i, live))
            {
                eligible |= 1 << i;
            }
        }

        return ChooseFrom(eligible);
    }

    /// <summary>
    /// The hint to show among the eligible ones (bit i set for hint i): the empty-tank hint wins, otherwise the
    /// first of 0 to 6; the speed hint (7) lives only in manual help. <see cref="TutorialController.NoHint"/> when
    /// none is eligible.
    /// </summary>
    internal static int ChooseFrom(int eligible)
    {
        if ((eligible & (1 << TutorialController.EmptyFuelRetryHint)) != 0)
        {
            return TutorialController.EmptyFuelRetryHint;
        }

        for (var i = 0; i < TutorialController.FlightSpeedHint; i++)
        {
            if ((eligible & (1 << i)) != 0)
            {
                return i;
            }
        }

        return TutorialController.NoHint;
    }

    private bool Eligible(int index, bool live)
    {
        if (TutorialProgress.Seen(TutorialContent.Hints[index].Id))
        {
            return false;
        }

        var mode = peers.Mode;
        return index switch
        {
            0 => live && engineUse >= TutorialController.EngineUseForFuelHint && peers.Thrust!.CurrentFuel > 0f,
            1 => live && VisiblePickup(0),
            2 => live && damaged && peers.Crash!.CurrentHealth > 0f && !peers.Crash.IsDying && !peers.Crash.IsCrashed,
            3 => live && peers.Thrust!.CurrentFuel <= 0f && peers.Hud!.IsEndAndRetryAvailable,
            4 => !live && peers.Main.IsAlive() && TutorialProgress.HasCompletedRun,
            5 => live && VisiblePickup(1),
            6 => live && mode.IsAlive() && mode.SelectedMode == ControlMode.Tilt && mode.IsTiltAvailable,
            _ => false,
        };
    }

    /// <summary>Kind 0: any pooled fuel can in view; kind 1: the tutorial's shield in view.</summary>
    private bool VisiblePickup(int kind)
    {
        var pickups = peers.Pickups;
        if (pickups is null || !TutorialPeers.IsLive(pickups) || !peers.View.IsAlive())
        {
            return false;
        }

        if (kind == 1)
        {
            return placement.PickupInView(pickups.TutorialShieldPickup);
        }

        var fuel = pickups.TutorialFuelPickups;
        for (var i = 0; i < fuel.Count; i++)
        {
            if (placement.PickupInView(fuel[i]))
            {
                return true;
            }
        }

        return false;
    }

    private void Show(int index)
    {
        var hint = TutorialContent.Hints[index];
        hintIndex = index;
        timeScaleBeforeHint = Time.TimeScale;
        OwnsPause = true;
        Time.TimeScale = 0f;
        peers.ReleaseHeldInput();
        view.Barrier.SetActive(true);
        view.Layer.Transform.SetAsLastSibling();
        view.HintTitle.Content = hint.Title;
        view.HintBody.Content = hint.Body;
        TutorialView.SetInteractable(view.HintSkip, true);
        view.HintCard.SetActive(true);
        outlines.Key = hint.Anchor;
    }

    /// <summary>
    /// The hint card's "Skip": saves the hint as seen and closes it once every input is released; the next hint
    /// waits <paramref name="gapSeconds"/>.
    /// </summary>
    public void Skip(float gapSeconds)
    {
        if (hintIndex < 0 || IsClosing)
        {
            return;
        }

        TutorialProgress.MarkSeen(TutorialContent.Hints[hintIndex].Id);
        TutorialProgress.Flush();
        hintIndex = TutorialController.NoHint;
        view.HintCard.SetActive(false);
        outlines.Key = "";
        IsClosing = true;
        gap = gapSeconds;
        quiet.Restart();
        peers.ReleaseHeldInput();
        EventSystem.Current.SetSelectedGameObject(null);
    }

    /// <summary>Closes a skipped hint once its inputs have been quiet long enough.</summary>
    public void TickClosing()
    {
        if (IsClosing && quiet.Count())
        {
            peers.ReleaseHeldInput();
            IsClosing = false;
            view.Barrier.SetActive(false);
            ReleasePause();
        }
    }

    /// <summary>Gives back the hint's pause, unless the pause menu now holds one or time was restarted meanwhile.</summary>
    public void ReleasePause()
    {
        if (!OwnsPause)
        {
            return;
        }

        OwnsPause = false;
        if (!peers.MenuPaused && Time.TimeScale == 0f)
        {
            Time.TimeScale = timeScaleBeforeHint;
        }
    }
}
