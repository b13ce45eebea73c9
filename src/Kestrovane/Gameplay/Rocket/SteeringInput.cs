namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The steering input's sources, each from −1 (bank left) to 1 (bank right): the two hold buttons, the phone's
/// tilt and the keyboard or stick sampled each frame.
/// </summary>
internal sealed class SteeringInput
{
    private bool leftHeld;
    private bool rightHeld;
    private int mostRecentlyPressedDirection;
    private float tilt;
    private float keyboard;

    public float Current => Resolve(leftHeld, rightHeld, mostRecentlyPressedDirection, tilt, keyboard);

    public void SetLeftHeld(bool held)
    {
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

    public void SetTilt(float value) => tilt = Math.Clamp(value, -1f, 1f);

    public void SetKeyboard(float value) => keyboard = value;

    public void Reset()
    {
        mostRecentlyPressedDirection = 0;
        tilt = 0f;
        keyboard = 0f;
        leftHeld = false;
        rightHeld = false;
    }

    /// <summary>Buttons beat tilt, tilt beats the keyboard and stick; with both buttons held the last pressed wins.</summary>
    public static float Resolve(bool left, bool right, int mostRecent, float tilt, float keyboard)
    {
        if (left)
        {
            return right && mostRecent != 0 ? mostRecent : -1f;
        }

        if (right)
        {
            return 1f;
        }

        if (MathF.Abs(tilt) > RocketTiltController.InputDeadZone)
        {
            return tilt;
        }

        return MathF.Abs(keyboard) > RocketTiltController.InputDeadZone ? keyboard : 0f;
    }
}
