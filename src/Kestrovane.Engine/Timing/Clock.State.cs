namespace Kestrovane.Engine.Timing;

public sealed partial class Clock
{
    /// <summary>The clock as it stands now.</summary>
    public ClockState CaptureState() => new(
        TimeScale, FixedDeltaTime, MaximumDeltaTime, FrameDeltaTime, UnscaledDeltaTime, GameTime, UnscaledTime,
        PhysicsTime, RealtimeSinceStartup, FrameCount, FixedStepFraction, Accumulator);

    /// <summary>Puts the clock back to a captured state; the next frame continues from it as the captured clock's would.</summary>
    public void RestoreState(in ClockState state)
    {
        TimeScale = state.TimeScale;
        FixedDeltaTime = state.FixedDeltaTime;
        MaximumDeltaTime = state.MaximumDeltaTime;
        FrameDeltaTime = state.FrameDeltaTime;
        UnscaledDeltaTime = state.UnscaledDeltaTime;
        GameTime = state.GameTime;
        UnscaledTime = state.UnscaledTime;
        PhysicsTime = state.PhysicsTime;
        RealtimeSinceStartup = state.RealtimeSinceStartup;
        FrameCount = state.FrameCount;
        FixedStepFraction = state.FixedStepFraction;
        Accumulator = state.Accumulator;
    }
}
