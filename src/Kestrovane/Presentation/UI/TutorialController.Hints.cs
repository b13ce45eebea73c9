using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

public sealed partial class TutorialController
{
    public const int NoHint = -1;
    public const int EmptyFuelRetryHint = 3;
    public const int FlightSpeedHint = 7;

    /// <summary>Seconds of player-controlled engine use before the fuel hint.</summary>
    public const float EngineUseForFuelHint = 1.5f;

    /// <summary>Seconds of game time after a hit in which no hint shows.</summary>
    public const float QuietAfterDamage = 2f;

    /// <summary>Seconds that must pass, while hints are allowed, after a hint before the next one.</summary>
    public float hintGapSeconds = 8f;

    private int hintIndex = NoHint;
    private bool hintClosing;
    private float gap;
    private float engineUse;
    private bool damaged;
    private float damagedAt = -100f;
    private bool recordedRun;
    private bool ownsHintPause;
    private float timeScaleBeforeHint = 1f;
    private IObstacleEncounters? encounters;
    private readonly System.Numerics.Plane[] hintFrustum = new System.Numerics.Plane[6];
    private readonly Vector3[] hintCorners = new Vector3[4];
    private readonly Vector3[] boundsCorners = new Vector3[8];
    private (Vector2 Min, Vector2 Max)[] keptClear = new (Vector2 Min, Vector2 Max)[16];
    private int keptClearCount;

    private bool HintUpOrClosing => hintIndex >= 0 || hintClosing;

    private void OnDamage()
    {
        if (crash.IsAlive() && crash.CurrentHealth > 0f)
        {
            damaged = true;
            damagedAt = Time.GameTime;
        }
    }

    /// <summary>Late in each frame: shows the first due hint when play allows one and the card has room.</summary>
    private void TickHints()
    {
        if (HintUpOrClosing)
        {
            return;
        }

        var rocketCrashed = crash.IsAlive() && crash.IsCrashed;
        if (rocketCrashed && !recordedRun)
        {
            recordedRun = true;
            TutorialProgress.RecordRun();
        }

        var menuPaused = menu.IsAlive() && menu.IsPaused;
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

        var live = hasThrust && thrust!.PlayerControlEnabled &&
                   crash.IsAlive() && !crash.IsCrashed && !crash.IsDying &&
                   hud.IsAlive() && !hud.IsRetryTransitionPending &&
                   !menuPaused && running;
        var menuContext = main.IsAlive() && !hasThrust;
        var allowed = !modal && !closing && !awaitingUI && focused && !suspended && (menuContext || live) && TutorialProgress.AutomaticHints;
        if (live)
        {
            var steering = tilt.IsAlive() && MathF.Abs(tilt.CurrentSteeringInput) > 0.001f;
            var looking = cameraFollow.IsAlive() && cameraFollow.IsInspectionGestureActive;
            if (steering || looking)
            {
                allowed = false;
            }
            else if (Time.GameTime - damagedAt < QuietAfterDamage)
            {
                allowed = false;
            }
        }

        if (encounters is null && pickups is not null && IsLive(pickups))
        {
            encounters = pickups.Encounters;
        }

        if (live && encounters is not null && IsLive(encounters) && encounters.ActiveObstacleCount > 0)
        {
            allowed = false;
        }

        if (!allowed)
        {
            if (hintsCard!.ActiveSelf)
            {
                hintsCard.SetActive(false);
            }

            if (!modal)
            {
                highlightKey = "";
            }

            return;
        }

        gap = MathF.Max(0f, gap - (live ? Time.DeltaTime : Time.UnscaledDeltaTime));
        if (gap > 0f)
        {
            return;
        }

        var chosen = ChooseHint(live);
        if (chosen == NoHint || !HasHintSpace())
        {
            return;
        }

        ShowHint(chosen);
    }

    private int ChooseHint(bool live)
    {
        var eligible = 0;
        for (var i = 0; i < FlightSpeedHint; i++)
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
    /// first of 0 to 6; the speed hint (7) lives only in manual help. <see cref="NoHint"/> when none is eligible.
    /// </summary>
    internal static int ChooseFrom(int eligible)
    {
        if ((eligible & (1 << EmptyFuelRetryHint)) != 0)
        {
            return EmptyFuelRetryHint;
        }

        for (var i = 0; i < FlightSpeedHint; i++)
        {
            if ((eligible & (1 << i)) != 0)
            {
                return i;
            }
        }

        return NoHint;
    }

    private bool Eligible(int index, bool live)
    {
        if (TutorialProgress.Seen(TutorialContent.Hints[index].Id))
        {
            return false;
        }

        return index switch
        {
            0 => live && engineUse >= EngineUseForFuelHint && thrust!.CurrentFuel > 0f,
            1 => live && VisiblePickup(0),
            2 => live && damaged && crash!.CurrentHealth > 0f && !crash.IsDying && !crash.IsCrashed,
            3 => live && thrust!.CurrentFuel <= 0f && hud!.IsEndAndRetryAvailable,
            4 => !live && main.IsAlive() && TutorialProgress.HasCompletedRun,
            5 => live && VisiblePickup(1),
            6 => live && mode.IsAlive() && mode.SelectedMode == ControlMode.Tilt && mode.IsTiltAvailable,
            _ => false,
        };
    }

    /// <summary>Kind 0: any pooled fuel can in view; kind 1: the tutorial's shield in view.</summary>
    private bool VisiblePickup(int kind)
    {
        if (pickups is null || !IsLive(pickups) || !view.IsAlive())
        {
            return false;
        }

        if (kind == 1)
        {
            return PickupInView(pickups.TutorialShieldPickup);
        }

        var fuel = pickups.TutorialFuelPickups;
        for (var i = 0; i < fuel.Count; i++)
        {
            if (PickupInView(fuel[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A pickup counts as in view when its visible box's centre is well inside the main camera's viewport (3 % in
    /// from the sides, 6 % from top and bottom), in front of the near plane, and the box is inside the frustum.
    /// </summary>
    internal bool PickupInView(ITutorialPickup? pickup)
    {
        if (pickup is null || !IsLive(pickup) || !pickup.IsAvailableForTutorial || !view.IsAlive())
        {
            return false;
        }

        var bounds = pickup.VisibleBounds;
        var v = view.WorldToViewportPoint(bounds.Center);
        if (!(v.Z > view.NearClipPlane) || v.X < 0.03f || v.X > 0.97f || v.Y < 0.06f || v.Y > 0.94f)
        {
            return false;
        }

        return !FlightViewProjection.Outside(view, bounds, hintFrustum, 0f);
    }

    /// <summary>
    /// Places the hint card and says whether it found room clear of the rocket, pickups in view and the retry
    /// control. Its first place is under the speed panel (and under the retry control when it shows), but there the
    /// card reaches down over the nose of a rocket the camera frames high, as it does the stock one; so the card
    /// then tries where the page card sits, clear of the bank buttons, and last the bottom of the screen over them
    /// (they are inert under the hint's barrier).
    /// </summary>
    private bool HasHintSpace()
    {
        var retry = hud.IsAlive() ? hud.TutorialRetry : null;
        if (!CollectKeptClear(retry.IsAlive() && retry.GameObject.ActiveInHierarchy ? retry : null))
        {
            return false;
        }

        var u = Unit(safe!.Rect.Width);
        var hintRect = RectOf(hintsCard!);
        var height = hintRect.SizeDelta.Y;
        var here = hintRect.AnchoredPosition;
        var area = ScreenRect(hintRect);

        // Each place is tried by shifting the card's screen area, so the card itself moves only to the place chosen.
        var pixelsPerUnit = height > 0f ? (area.Max.Y - area.Min.Y) / height : 0f;
        ReadOnlySpan<float> bottoms = [HintTop(u) - height, PageCardBottom * u, ScreenEdgeGap * u];
        foreach (var bottom in bottoms)
        {
            var shift = new Vector2(0f, (bottom - here.Y) * pixelsPerUnit);
            if (IsClear((area.Min + shift, area.Max + shift)))
            {
                if (bottom != here.Y)
                {
                    hintRect.AnchoredPosition = new Vector2(here.X, bottom);
                }

                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The hint card's top line in its first place, in safe-area units: 14u under the speed panel (28u under the
    /// top without one), 10u under the retry control when it shows, and in the menu no higher than the title's
    /// bottom edge.
    /// </summary>
    private float HintTop(float u)
    {
        var top = hud.IsAlive() && hud.TutorialSpeed is { } speed && speed.IsAlive()
            ? AnchorRect(speed).Y - 14f * u
            : safe!.Rect.Height - 28f * u;
        var retry = hud.IsAlive() ? hud.TutorialRetry : null;
        if (retry.IsAlive() && retry.GameObject.ActiveInHierarchy)
        {
            top = MathF.Min(top, AnchorRect(retry!).Y - 10f * u);
        }

        if (main.IsAlive() && main.TutorialTitle is { } title && title.GameObject.ActiveInHierarchy)
        {
            top = MathF.Min(top, AnchorRect(title).Y);
        }

        return top;
    }

    /// <summary>
    /// Gathers the screen boxes the card must leave in view: each of the rocket's meshes and each pickup in view
    /// (grown 8 pixels), and the shown retry control. False when one reaches to or behind the camera: nothing can
    /// be trusted to be clear of it.
    /// </summary>
    private bool CollectKeptClear(RectTransform? retry)
    {
        keptClearCount = 0;
        if (thrust.IsAlive() && view.IsAlive())
        {
            foreach (var renderer in hull)
            {
                if (renderer.IsAlive() && renderer.IsActiveAndEnabled && !KeepClear(renderer.Bounds))
                {
                    return false;
                }
            }
        }

        if (pickups is not null && IsLive(pickups) && view.IsAlive())
        {
            var fuel = pickups.TutorialFuelPickups;
            for (var i = 0; i < fuel.Count; i++)
            {
                if (PickupInView(fuel[i]) && !KeepClear(fuel[i].VisibleBounds))
                {
                    return false;
                }
            }

            var shield = pickups.TutorialShieldPickup;
            if (PickupInView(shield) && !KeepClear(shield!.VisibleBounds))
            {
                return false;
            }
        }

        if (retry is not null)
        {
            AddKeptClear(ScreenRect(retry));
        }

        return true;
    }

    private bool KeepClear(Bounds bounds)
    {
        if (!TryScreenBox(bounds, out var box))
        {
            return false;
        }

        AddKeptClear(box);
        return true;
    }

    private void AddKeptClear((Vector2 Min, Vector2 Max) box)
    {
        if (keptClearCount == keptClear.Length)
        {
            Array.Resize(ref keptClear, keptClear.Length * 2);
        }

        keptClear[keptClearCount++] = box;
    }

    private bool IsClear((Vector2 Min, Vector2 Max) area)
    {
        for (var i = 0; i < keptClearCount; i++)
        {
            if (Overlaps(area, keptClear[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The rectangle's bottom-left and top-right corners in screen pixels, as (min, max).</summary>
    private (Vector2 Min, Vector2 Max) ScreenRect(RectTransform rect)
    {
        rect.GetWorldCorners(hintCorners);
        var uiCamera = canvas.IsAlive() && canvas.RootCanvas.RenderMode != RenderMode.ScreenSpaceOverlay ? canvas.RootCanvas.WorldCamera : null;
        var a = RectTransformUtility.WorldToScreenPoint(uiCamera, hintCorners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(uiCamera, hintCorners[2]);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>
    /// Whether <paramref name="bounds"/> on screen, grown 8 pixels on every side, overlaps <paramref name="area"/>.
    /// A box reaching to or behind the camera's near plane always overlaps: it cannot be trusted to be clear.
    /// </summary>
    internal bool OverlapsScreen((Vector2 Min, Vector2 Max) area, Bounds bounds) =>
        !TryScreenBox(bounds, out var box) || Overlaps(area, box);

    /// <summary>The screen box of <paramref name="bounds"/> grown 8 pixels on every side; false when a corner is at or behind the near plane.</summary>
    private bool TryScreenBox(Bounds bounds, out (Vector2 Min, Vector2 Max) box)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        for (var i = 0; i < 8; i++)
        {
            boundsCorners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }

        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var screen = view!.WorldToScreenPoint(boundsCorners[i]);
            if (!(screen.Z > view.NearClipPlane))
            {
                box = default;
                return false;
            }

            var point = new Vector2(screen.X, screen.Y);
            low = Vector2.Min(low, point);
            high = Vector2.Max(high, point);
        }

        var grow = new Vector2(8f);
        box = (low - grow, high + grow);
        return true;
    }

    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private void ShowHint(int index)
    {
        var hint = TutorialContent.Hints[index];
        hintIndex = index;
        timeScaleBeforeHint = Time.TimeScale;
        ownsHintPause = true;
        Time.TimeScale = 0f;
        ResetOwnedInput();
        barrier!.SetActive(true);
        layer!.Transform.SetAsLastSibling();
        hintTitle!.Content = hint.Title;
        hintBody!.Content = hint.Body;
        SetInteractable(hintSkip, true);
        hintsCard!.SetActive(true);
        highlightKey = hint.Anchor;
    }

    /// <summary>The hint card's "Skip": saves the hint as seen and closes it once every input is released.</summary>
    public void SkipHint()
    {
        if (hintIndex < 0 || hintClosing)
        {
            return;
        }

        TutorialProgress.MarkSeen(TutorialContent.Hints[hintIndex].Id);
        TutorialProgress.Flush();
        hintIndex = NoHint;
        hintsCard!.SetActive(false);
        highlightKey = "";
        hintClosing = true;
        gap = hintGapSeconds;
        quietFrames = 0;
        ResetOwnedInput();
        EventSystem.Current.SetSelectedGameObject(null);
    }

    private void FinishHintClose()
    {
        ResetOwnedInput();
        hintClosing = false;
        barrier!.SetActive(false);
        ReleaseHintPause();
    }

    /// <summary>Gives back the hint's pause, unless the pause menu now holds one or time was restarted meanwhile.</summary>
    private void ReleaseHintPause()
    {
        if (!ownsHintPause)
        {
            return;
        }

        ownsHintPause = false;
        var menuPaused = menu.IsAlive() && menu.IsPaused;
        if (!menuPaused && Time.TimeScale == 0f)
        {
            Time.TimeScale = timeScaleBeforeHint;
        }
    }

    /// <summary>A collaborator seen through an interface is gone when its object was destroyed.</summary>
    private static bool IsLive(object collaborator) => collaborator is not EngineObject engineObject || engineObject.IsAlive();
}
