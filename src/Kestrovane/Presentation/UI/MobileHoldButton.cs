using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// An on-screen button held to thrust or bank. Several pointers may hold it at once; the command starts with
/// the first and stops with the last. Presses are refused while gameplay is blocked or paused, releases never.
/// </summary>
public sealed class MobileHoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string MissingReferencesMessage = "Mobile Hold Button requires all references.";

    public HoldCommand command = HoldCommand.Thrust;
    public RocketThrustController? thrustController;
    public RocketTiltController? tiltController;

    /// <summary>Coloured while pressed.</summary>
    public Graphic? buttonGraphic;
    public Color normalColor = new(0.04f, 0.07f, 0.12f, 0.58f);
    public Color pressedColor = new(0.15f, 0.42f, 0.70f, 0.82f);

    /// <summary>Scale factor while pressed, 0.8 … 1.</summary>
    public float pressedScale = 0.94f;

    private readonly HashSet<int> activePointerIds = [];
    private Vector3 normalScale = Vector3.One;
    private RocketTiltController? subscribedTilt;

    /// <summary>Raised whenever the hold is reset.</summary>
    public event Action? HoldReset;

    /// <summary>The command as an integer, for the tutorial.</summary>
    public int TutorialCommand => (int)command;

    /// <summary>Whether the button is held by at least one pointer.</summary>
    public bool IsHeld => activePointerIds.Count > 0;

    public bool CanAcceptInput =>
        !TutorialController.BlocksGameplay
        && IsActiveAndEnabled
        && Time.TimeScale > 0f
        && tiltController.IsAlive() && tiltController!.IsActiveAndEnabled;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!CanAcceptInput || eventData.Button != PointerButton.Left)
        {
            return;
        }

        if (activePointerIds.Add(eventData.PointerId) && activePointerIds.Count == 1)
        {
            ApplyCommand(true);
            ShowPressed(true);
        }
    }

    /// <summary>Accepted even while presses are refused, so a hold can always end.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (activePointerIds.Remove(eventData.PointerId) && activePointerIds.Count == 0)
        {
            ApplyCommand(false);
            ShowPressed(false);
        }
    }

    /// <summary>Lets go of every pointer, stops the command and shows the idle look.</summary>
    public void ResetHold()
    {
        if (activePointerIds.Count > 0)
        {
            activePointerIds.Clear();
            ApplyCommand(false);
        }

        ShowPressed(false);
        HoldReset?.Invoke();
    }

    protected override void Awake()
    {
        normalScale = Transform.LocalScale;
        pressedScale = Math.Clamp(pressedScale, 0.8f, 1f);
        if (!thrustController.IsAlive() || !tiltController.IsAlive() || !buttonGraphic.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        ShowPressed(false);
    }

    protected override void OnEnable()
    {
        if (tiltController.IsAlive())
        {
            subscribedTilt = tiltController;
            subscribedTilt!.InputReset += ResetHold;
        }
    }

    protected override void OnDisable()
    {
        if (subscribedTilt is not null)
        {
            subscribedTilt.InputReset -= ResetHold;
            subscribedTilt = null;
        }

        ResetHold();
    }

    private void ApplyCommand(bool held)
    {
        switch (command)
        {
            case HoldCommand.Thrust when thrustController.IsAlive():
                thrustController!.SetThrustHeld(held);
                break;
            case HoldCommand.Left when tiltController.IsAlive():
                tiltController!.SetLeftHeld(held);
                break;
            case HoldCommand.Right when tiltController.IsAlive():
                tiltController!.SetRightHeld(held);
                break;
        }
    }

    private void ShowPressed(bool pressed)
    {
        if (buttonGraphic.IsAlive())
        {
            buttonGraphic!.Color = pressed ? pressedColor : normalColor;
        }

        Transform.LocalScale = pressed ? normalScale * pressedScale : normalScale;
    }
}
