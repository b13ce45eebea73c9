/*
 * Routes pointer events to two receivers and tracks them separately: a set of the pointer ids
 * forwarded as thrust, and the single id that steers the camera. A press enters the set before it
 * can claim the look, and a lift clears both roles independently. Stopped time, a hold reset or
 * disabling ends both roles, while a cancelled inspection ends just the look. Event subscriptions
 * last from OnEnable to OnDisable.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Presentation;

/// <summary>
/// The screen area that lets one finger both thrust and look: every press is forwarded to the shared screen
/// thrust area, and the first press that may look drives the camera's look. Drags are normalised to a
/// 1080-pixel-wide view, so a swipe turns the view the same on any screen.
/// </summary>
public sealed class CameraLookDragArea : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, ILookArea
{
    public const string MissingReferencesMessage = "Camera Look Drag Area requires camera follow and the shared screen thrust area.";
    public const int NoPointer = int.MinValue;

    public VerticalCameraFollow? cameraFollow;
    public MobileHoldButton? screenThrustArea;

    private readonly HashSet<int> thrustPointers = [];
    private readonly PointerEventData releaseEvent = new();
    private readonly List<int> releaseIds = [];
    private int activePointerId = NoPointer;
    /// <summary>
    /// The instances actually subscribed to, kept apart from the public fields so that OnDisable
    /// detaches from the same objects even if those fields were reassigned.
    /// </summary>
    private VerticalCameraFollow? subscribedCamera;
    private MobileHoldButton? subscribedThrustArea;

    /// <summary>The pointer that drives the look, or <see cref="NoPointer"/>.</summary>
    public int ActivePointerId => activePointerId;

    public void OnPointerDown(PointerEventData eventData)
    {
        // Add comes last, so a rejected press leaves no id behind, and a repeated press of a held
        // id is not forwarded twice.
        if (!IsActiveAndEnabled || !screenThrustArea.IsAlive() || !screenThrustArea!.CanAcceptInput
            || eventData.Button != PointerButton.Left || !thrustPointers.Add(eventData.PointerId))
        {
            return;
        }

        screenThrustArea.OnPointerDown(eventData);
        // Once the looking finger lifts, a finger already down does not take over; the look needs
        // a new press.
        if (activePointerId == NoPointer && cameraFollow.IsAlive() && cameraFollow!.CanAcquireInspection)
        {
            activePointerId = eventData.PointerId;
            cameraFollow.SetLookInputActive(true);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        // No drag turns the view while time stands still, and a drag from any pointer then lifts
        // all held thrust.
        if (!(Time.TimeScale > 0f))
        {
            ReleaseForwardedPointers();
            return;
        }

        if (!cameraFollow.IsAlive())
        {
            return;
        }

        // Checked before the pointer id, so a drag by any finger ends a look that is no longer
        // allowed.
        if (!cameraFollow!.CanAcquireInspection)
        {
            activePointerId = NoPointer;
            cameraFollow.SetLookInputActive(false);
            return;
        }

        var delta = eventData.Delta;
        if (eventData.PointerId != activePointerId || !float.IsFinite(delta.X) || !float.IsFinite(delta.Y))
        {
            return;
        }

        // On a 2160-pixel-wide view the factor is 0.5, so a 200-pixel swipe counts as 100. The
        // floor of 1 prevents division by zero.
        cameraFollow.ApplyLookDrag(delta * (1080f / MathF.Max(cameraFollow.GameplayViewportWidth, 1f)));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // Remove succeeds once per forwarded press, so a lift arriving after a reset is not passed
        // on.
        if (thrustPointers.Remove(eventData.PointerId) && screenThrustArea.IsAlive())
        {
            screenThrustArea!.OnPointerUp(eventData);
        }

        if (eventData.PointerId == activePointerId)
        {
            activePointerId = NoPointer;
            if (cameraFollow.IsAlive())
            {
                cameraFollow!.SetLookInputActive(false);
            }
        }
    }

    protected override void Awake()
    {
        if (!cameraFollow.IsAlive() || !screenThrustArea.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
        }
    }

    protected override void OnEnable()
    {
        if (screenThrustArea.IsAlive())
        {
            subscribedThrustArea = screenThrustArea;
            subscribedThrustArea!.HoldReset += ResetForwardedPointers;
        }

        if (cameraFollow.IsAlive())
        {
            subscribedCamera = cameraFollow;
            subscribedCamera!.InspectionGestureCancelled += CancelCameraPointer;
        }
    }

    protected override void OnDisable()
    {
        // Detaching precedes the release below, so a HoldReset raised during it does not call back
        // into this object.
        if (subscribedThrustArea is not null)
        {
            subscribedThrustArea.HoldReset -= ResetForwardedPointers;
            subscribedThrustArea = null;
        }

        if (subscribedCamera is not null)
        {
            subscribedCamera.InspectionGestureCancelled -= CancelCameraPointer;
            subscribedCamera = null;
        }

        ReleaseForwardedPointers();
    }

    /// <summary>The finger keeps thrusting; it just no longer looks.</summary>
    private void CancelCameraPointer() => activePointerId = NoPointer;

    /// <summary>
    /// Forgets the pointers without sending OnPointerUp, which suits HoldReset; callers that still
    /// need the lifts go through ReleaseForwardedPointers.
    /// </summary>
    private void ResetForwardedPointers()
    {
        thrustPointers.Clear();
        activePointerId = NoPointer;
        if (cameraFollow.IsAlive())
        {
            cameraFollow!.SetLookInputActive(false);
        }
    }

    /// <summary>Lifts every forwarded pointer on the thrust area, then forgets them.</summary>
    private void ReleaseForwardedPointers()
    {
        if (screenThrustArea.IsAlive())
        {
            releaseIds.Clear();
            // The loop runs over a copy because OnPointerUp may lead to HoldReset, which empties
            // the set; the remaining ids still get their lift.
            releaseIds.AddRange(thrustPointers);
            foreach (var id in releaseIds)
            {
                releaseEvent.PointerId = id;
                releaseEvent.Delta = Vector2.Zero;
                screenThrustArea!.OnPointerUp(releaseEvent);
            }
        }

        ResetForwardedPointers();
    }
}
