/*
 * Turns look input into the yaw and pitch of the classic follow and decides when a look gesture
 * may begin, continue or must end. Drags change only the target angles; UpdateFreeLook, called at
 * the start of each classic follow, eases the current angles toward them and the camera reads
 * those. Losing focus, pausing or a reset from the tilt controller suspends the gesture, while
 * binding a new target also returns the view to centre. InitializeInspection needs the follow
 * camera to be set, and BindInspectionTarget must run again when the body changes so that event
 * handler and controllers belong to it.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Presentation;

/// <summary>
/// Look input: the classic follow's free look, and the gesture state of the spatial world's look-around
/// orbit. The orbit needs the flight HUD (no look may start while a retry is pending).
/// </summary>
public sealed partial class VerticalCameraFollow
{
    /// <summary>
    /// Goal angles in degrees, written by drags and by the return to forward; the current angles
    /// trail them.
    /// </summary>
    private float targetYaw;
    private float targetPitch;
    private float currentYaw;
    private float currentPitch;
    private float yawVelocity;
    private float pitchVelocity;
    /// <summary>
    /// Unscaled time of the last activation or accepted drag. Releasing the look does not update
    /// it, so the return delay and the cinematic pause count from the last input.
    /// </summary>
    private float lastLookInputTime;
    private bool lookInputActive;
    /// <summary>
    /// Angles from the latest frame in which the camera had enough distance; the follow falls back
    /// to them when an obstacle comes too close.
    /// </summary>
    private float lastSafeYaw;
    private float lastSafePitch;
    private RocketTiltController? inspectionTilt;
    private RocketCrashController? inspectionCrash;
    private GameplayUIController? inspectionUI;
    private bool inspectionFocused = true;
    private bool inspectionPaused;
    /// <summary>
    /// While set, a new gesture is refused and the gesture still counts as active to callers.
    /// </summary>
    private bool inspectionReturning;

    /// <summary>Raised whenever the look gesture is cancelled.</summary>
    public event Action? InspectionGestureCancelled;

    public bool IsInspectionGestureActive => lookInputActive || inspectionReturning;

    /// <summary>Whether a new look gesture may start now.</summary>
    public bool CanAcquireInspection =>
        !TutorialController.BlocksGameplay
        && IsActiveAndEnabled
        && allowFreeLook
        && inspectionFocused
        && !inspectionPaused
        && Time.TimeScale > 0f
        && inspectionCrash.IsAlive() && !inspectionCrash.IsCrashed && !inspectionCrash.IsDying
        && FlightHudAllowsInspection
        && !inspectionReturning
        && inspectionTilt.IsAlive() && inspectionTilt.CurrentSteeringInput == 0f;

    /// <summary>Without the flight HUD, or while it is leaving the flight for a retry, there is no orbit.</summary>
    private bool FlightHudAllowsInspection => inspectionUI.IsAlive() && !inspectionUI.IsRetryTransitionPending;

    public void SetLookInputActive(bool active)
    {
        if (!active)
        {
            // A plain release: the angles keep easing to their goals and no cancel event is
            // raised, unlike CancelInspectionGesture.
            lookInputActive = false;
            return;
        }

        // In the spatial world a request can be refused, so callers should read
        // IsInspectionGestureActive rather than assume success.
        lookInputActive = FlightWorldScale.Enabled ? CanAcquireInspection : true;
        lastLookInputTime = Time.UnscaledTime;
    }

    /// <summary>Turns the look goals by a drag in reference pixels (1080 wide): right turns right, up looks up.</summary>
    public void ApplyLookDrag(Vector2 pointerDelta)
    {
        // In the spatial world the conditions are tested again on each drag, so steering or a
        // crash in mid-gesture stops the turning at once. The classic follow accepts drags without
        // a prior activation.
        if (!allowFreeLook || (FlightWorldScale.Enabled && (!CanAcquireInspection || !lookInputActive)))
        {
            return;
        }

        // Yaw wraps, so at 350 degrees a drag worth 20 ends at 10. Pitch is clamped instead, and
        // the drag is subtracted because a negative pitch looks up.
        targetYaw = Maths.Repeat(targetYaw + pointerDelta.X * lookSensitivity, 360f);
        targetPitch = Maths.Clamp(targetPitch - pointerDelta.Y * lookSensitivity, minimumPitch, maximumPitch);
        lastLookInputTime = Time.UnscaledTime;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        inspectionFocused = hasFocus;
        if (!hasFocus)
        {
            // Regaining focus does not resume the gesture; the player has to begin a new one.
            SuspendInspectionGesture();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        inspectionPaused = paused;
        if (paused)
        {
            SuspendInspectionGesture();
        }
    }

    private void InitializeInspection()
    {
        inspectionFocused = Application.IsFocused;
        inspectionUI = GameObject.FindFirstObjectByType<GameplayUIController>();
        // Copies the follow camera at once, so that camera must already be assigned.
        flightProjection = new FlightViewProjection(followCamera!);
    }

    private void BindInspectionTarget()
    {
        // Comes first so the handler is taken off the old controller before the field is
        // overwritten; otherwise the old rocket could still suspend the look.
        UnbindInspectionTilt();
        // Without a living body both controllers become null, and CanAcquireInspection then
        // refuses every gesture.
        var bodyObject = targetBody.IsAlive() ? targetBody.GameObject : null;
        inspectionTilt = bodyObject?.GetComponent<RocketTiltController>();
        inspectionCrash = bodyObject?.GetComponent<RocketCrashController>();
        if (inspectionTilt is not null)
        {
            inspectionTilt.InputReset += SuspendInspectionGesture;
        }

        ResetInspection();
    }

    private void UnbindInspectionTilt()
    {
        // A plain null test rather than IsAlive, so the handler is also removed from a controller
        // that has already been destroyed.
        if (inspectionTilt is not null)
        {
            inspectionTilt.InputReset -= SuspendInspectionGesture;
            inspectionTilt = null;
        }
    }

    private void CancelInspectionGesture()
    {
        lookInputActive = false;
        // Raised even if no gesture was active, so listeners must tolerate repeated cancels.
        InspectionGestureCancelled?.Invoke();
    }

    /// <summary>Ends the gesture and freezes the view where it is.</summary>
    private void SuspendInspectionGesture()
    {
        CancelInspectionGesture();
        yawVelocity = 0f;
        pitchVelocity = 0f;
        // Pulling the goals back to the current angles drops the unfinished part of the drag;
        // clearing the speeds alone would let the view ease on.
        targetYaw = currentYaw;
        targetPitch = currentPitch;
    }

    private void ResetInspection()
    {
        CancelInspectionGesture();
        inspectionReturning = false;
        // Current angles are zeroed together with the goals, so the view snaps to forward instead
        // of easing there.
        targetYaw = targetPitch = currentYaw = currentPitch = 0f;
        yawVelocity = pitchVelocity = 0f;
    }

    /// <summary>The classic follow's look angles, on unscaled time so they settle while paused.</summary>
    private void UpdateFreeLook()
    {
        var dt = Time.UnscaledDeltaTime;
        if (!allowFreeLook)
        {
            // With free look switched off the goals go to centre, and the damping below still
            // brings the view back smoothly.
            targetYaw = 0f;
            targetPitch = 0f;
        }
        else if (returnToForward && !lookInputActive && Time.UnscaledTime - lastLookInputTime >= returnDelay)
        {
            // Yaw returns the short way round: from 350 it goes up through 360, not down through
            // 180. At a return speed of 60, a 0.02 s frame moves the goal 1.2 degrees.
            targetYaw = Maths.MoveTowardsAngle(targetYaw, 0f, returnSpeed * dt);
            targetPitch = Maths.MoveTowards(targetPitch, 0f, returnSpeed * dt);
        }

        currentYaw = Maths.SmoothDampAngle(currentYaw, targetYaw, ref yawVelocity, lookSmoothTime, dt);
        currentPitch = Maths.SmoothDampAngle(currentPitch, targetPitch, ref pitchVelocity, lookSmoothTime, dt);
        currentPitch = Maths.Clamp(currentPitch, minimumPitch, maximumPitch);
    }

    /// <summary>
    /// Looser than CanAcquireInspection: steering, focus, pause and time scale are not considered,
    /// so it can hold when a new gesture could not start.
    /// </summary>
    private bool InspectionAllowed =>
        inspectionCrash.IsAlive() && !inspectionCrash.IsCrashed && !inspectionCrash.IsDying && FlightHudAllowsInspection && allowFreeLook;
}
