namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The bank angle the player commands in the fixed spatial world, degrees (positive banks right). Input moves it
/// at the authored rate; when the input is let go it is set once where the bank will stop, and then held.
/// </summary>
internal sealed class BankCommand
{
    private float previousInput;
    private bool captureHold = true;

    public float Degrees { get; private set; }

    /// <summary>Started from the bank as it is; false after <see cref="Stop"/> until the next <see cref="Start"/>.</summary>
    public bool IsStarted { get; private set; }

    public void Start(float actualDegrees, float limit)
    {
        Degrees = Math.Clamp(actualDegrees, -limit, limit);
        previousInput = 0f;
        captureHold = true;
        IsStarted = true;
    }

    public void Stop() => IsStarted = false;

    /// <summary>The next quiet step sets the command where the bank stops, even if no input was let go.</summary>
    public void CaptureHold() => captureHold = true;

    /// <summary>
    /// Moves the command by one step's <paramref name="input"/>; true when the step is quiet and the command must
    /// now be set where the bank will stop (<see cref="Hold"/>).
    /// </summary>
    public bool Steer(float input, float deltaTime, float degreesPerSecond, float limit)
    {
        var holdDue = false;
        if (MathF.Abs(input) > RocketTiltController.InputDeadZone)
        {
            Degrees = Math.Clamp(Degrees + deltaTime * input * degreesPerSecond, -limit, limit);
            captureHold = false;
        }
        else if (captureHold || MathF.Abs(previousInput) > RocketTiltController.InputDeadZone)
        {
            holdDue = true;
            captureHold = false;
        }

        previousInput = input;
        return holdDue;
    }

    public void Hold(float degrees, float limit) => Degrees = Math.Clamp(degrees, -limit, limit);
}
