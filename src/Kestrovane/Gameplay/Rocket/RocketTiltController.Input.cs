/*
 * Reduces hold buttons, phone tilt and the move action to one steering value from -1 to 1,
 * negative for left. The setters and Update only store samples; CurrentSteeringInput resolves them
 * on demand, and PreparePhysicsCommand freezes the result once per physics step. ResetInputState
 * drops the samples and tells listeners to let go.
 */
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Rocket;

// Where the steering input comes from: hold buttons, phone tilt, then the move action.
public sealed partial class RocketTiltController
{
    public bool CanReadInput =>
        !FlightTutorial.BlocksGameplay
        && IsActiveAndEnabled
        && thrustController.IsAlive()
        && thrustController!.PlayerControlEnabled
        && Time.TimeScale > 0f
        && hasApplicationFocus
        && !applicationPaused;

    public float CurrentSteeringInput => CanReadInput
        ? ResolveSteeringInput(leftHeld, rightHeld, mostRecentlyPressedDirection, externalTiltInput, sampledKeyboardInput)
        : 0f;

    public void SetLeftHeld(bool held)
    {
        // Only the change from released to held counts as a press, so repeated held calls cannot
        // take priority back from the other button.
        if (held && !leftHeld)
        {
            mostRecentlyPressedDirection = -1;
        }

        leftHeld = held;
    }

    public void SetRightHeld(bool held)
    {
        if (held && !rightHeld)
        {
            mostRecentlyPressedDirection = 1;
        }

        rightHeld = held;
    }

    public void SetTiltInput(float value) => externalTiltInput = Math.Clamp(value, -1f, 1f);

    public void ResetInputState()
    {
        mostRecentlyPressedDirection = 0;
        LastPhysicsSteeringInput = 0f;
        externalTiltInput = 0f;
        sampledKeyboardInput = 0f;
        leftHeld = false;
        rightHeld = false;
        // With the input cleared, the next prepared step without steering captures a bank to hold
        // instead of chasing the old command.
        captureHoldOnNextPhysicsStep = true;
        InputReset?.Invoke();
    }

    /// <summary>Buttons beat tilt, tilt beats the keyboard and stick; with both buttons held the last pressed wins.</summary>
    internal static float ResolveSteeringInput(bool left, bool right, int mostRecent, float tilt, float keyboard)
    {
        if (left)
        {
            // Left held and right pressed later gives 1; with no press recorded, left wins.
            return right && mostRecent != 0 ? mostRecent : -1f;
        }

        if (right)
        {
            return 1f;
        }

        if (MathF.Abs(tilt) > InputDeadZone)
        {
            return tilt;
        }

        return MathF.Abs(keyboard) > InputDeadZone ? keyboard : 0f;
    }

    protected override void Update()
    {
        sampledKeyboardInput = CanReadInput && moveAction is not null
            ? Math.Clamp(moveAction.ReadVector2().X, -1f, 1f)
            : 0f;
    }
}
