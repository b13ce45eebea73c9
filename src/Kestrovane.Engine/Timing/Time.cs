using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Timing;

/// <summary>
/// The running game's clocks. Inside a physics step, <see cref="DeltaTime"/> is the fixed step and
/// <see cref="GameTime"/> the physics time, as gameplay code expects.
/// </summary>
public static class Time
{
    private static Clock Clock => EngineRuntime.Current.Clock;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.FrameDeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float MaximumDeltaTime => Clock.MaximumDeltaTime;

    /// <summary>Scaled seconds since start-up (the physics time inside a physics step).</summary>
    public static float GameTime => (float)(Clock.InFixedStep ? Clock.PhysicsTime : Clock.GameTime);

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    /// <summary>The physics clock in double precision: advanced by one fixed step per physics step.</summary>
    public static double PhysicsTime => Clock.PhysicsTime;

    public static double RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;

    public static bool InFixedStep => Clock.InFixedStep;

    public static float FixedStepFraction => Clock.FixedStepFraction;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
