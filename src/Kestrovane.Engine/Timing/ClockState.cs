namespace Kestrovane.Engine.Timing;

/// <summary>
/// Everything a <see cref="Clock"/> carries from one frame to the next, so a run can be resumed in another runtime
/// exactly where it was: the same times, the same fixed-step phase, the same scale.
/// </summary>
public readonly record struct ClockState(
    float TimeScale,
    float FixedDeltaTime,
    float MaximumDeltaTime,
    float FrameDeltaTime,
    float UnscaledDeltaTime,
    double GameTime,
    double UnscaledTime,
    double PhysicsTime,
    double RealtimeSinceStartup,
    int FrameCount,
    float FixedStepFraction,
    double Accumulator);
