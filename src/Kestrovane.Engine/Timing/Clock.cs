namespace Kestrovane.Engine.Timing;

/// <summary>The clocks of one engine runtime; <see cref="Time"/> reads the current runtime's.</summary>
public sealed partial class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 0.3333f;

    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>At most this much game time is stepped per frame, however long the frame took.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public double GameTime { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public double PhysicsTime { get; internal set; }

    public double RealtimeSinceStartup { get; internal set; }

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>How far the frame is between the last physics step and the next, 0..1, for interpolation.</summary>
    public float FixedStepFraction { get; internal set; }

    internal double Accumulator { get; set; }
}
