/*
 * Drives a HeadlessHost frame by frame and checks how frame time turns into 0.02 s fixed steps,
 * scaled game time and unscaled time. Setup creates the host, hangs a StepProbe on a new object
 * and sets the time scale. While frames run, the probe notes what Time reads inside steps and
 * updates, and the tests compare those notes with Time and the host's clock afterwards.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Engine.Tests.Timing;

public class ClockTests
{
    private sealed class StepProbe : Behaviour
    {
        public List<(float DeltaTime, double PhysicsTime, float GameTime, bool InFixedStep)> Steps { get; } = [];

        public int Frames { get; private set; }

        public float FrameDeltaTime { get; private set; }

        /// <summary>
        /// Sampled here because the readings hold only during the step; after the frame InFixedStep
        /// is false again.
        /// </summary>
        protected override void FixedUpdate() => Steps.Add((Time.DeltaTime, Time.PhysicsTime, Time.GameTime, Time.InFixedStep));

        protected override void Update()
        {
            Frames++;
            FrameDeltaTime = Time.DeltaTime;
        }
    }

    private static (HeadlessHost Host, StepProbe Probe) Setup(float timeScale)
    {
        var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<StepProbe>();
        Time.TimeScale = timeScale;
        return (host, probe);
    }

    [Theory]
    [InlineData(1f, 60, 1.0 / 60.0, 50)]
    [InlineData(1f, 10, 0.02, 10)]
    [InlineData(0.5f, 60, 1.0 / 60.0, 25)]
    [InlineData(0f, 60, 1.0 / 60.0, 0)]
    [InlineData(1f, 1, 2.0, 16)]
    [InlineData(1f, 3, 0.5, 49)]
    public void FixedStepsFollowScaledCappedFrameTime(float timeScale, int frames, double frameSeconds, int expectedSteps)
    {
        var (host, probe) = Setup(timeScale);

        for (var i = 0; i < frames; i++)
        {
            host.RunFrame(frameSeconds);
        }

        // The cap comes before the scale. A single 2 s frame yields 16 steps (0.32 s) instead of
        // 100. Three 0.5 s frames yield 49 rather than 3 × 16 = 48, so time left over from one
        // frame counts towards the next.
        var gameSecondsPerFrame = Math.Min(frameSeconds, Clock.DefaultMaximumDeltaTime) * timeScale;
        Assert.Equal(expectedSteps, probe.Steps.Count);
        Assert.Equal(frames * gameSecondsPerFrame, host.Runtime.Clock.GameTime, 4);
        // Neither the cap nor the scale touches these two: one 2 s frame adds the full 2 s.
        Assert.Equal(frames * frameSeconds, Time.UnscaledTime, 4);
        Assert.Equal(frames * frameSeconds, Time.RealtimeSinceStartup, 4);
        // Physics time moves in whole steps, so it trails game time by the part not yet stepped.
        Assert.Equal(expectedSteps * 0.02, Time.PhysicsTime, 5);
        Assert.Equal(frames, Time.FrameCount);
        Assert.Equal(frames, probe.Frames);
    }

    [Fact]
    public void PausedTimeStillRunsFramesAndUnscaledTime()
    {
        var (host, probe) = Setup(0f);

        host.RunFrames(30);

        Assert.Empty(probe.Steps);
        Assert.Equal(30, probe.Frames);
        Assert.Equal(0f, probe.FrameDeltaTime);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 6);
        Assert.Equal(0.5f, Time.UnscaledTime, 4);
    }

    [Fact]
    public void SixtyFramesASecondStepAtFiftyHertzEvenly()
    {
        var (host, probe) = Setup(1f);
        var stepsPerFrame = new List<int>();

        for (var i = 0; i < 600; i++)
        {
            var before = probe.Steps.Count;
            host.RunFrame();
            stepsPerFrame.Add(probe.Steps.Count - before);
        }

        // 600 frames of 1/60 s make 10 s, or 500 steps: five steps to six frames, so a frame gets
        // one or none.
        Assert.Equal(500, probe.Steps.Count);
        Assert.All(stepsPerFrame, n => Assert.InRange(n, 0, 1));
    }

    [Fact]
    public void InsideAStepTimeReadsThePhysicsClock()
    {
        var (host, probe) = Setup(1f);

        host.RunFrames(120);

        Assert.Equal(100, probe.Steps.Count);
        for (var i = 0; i < probe.Steps.Count; i++)
        {
            var (deltaTime, physicsTime, gameTime, inFixedStep) = probe.Steps[i];
            Assert.True(inFixedStep);
            Assert.Equal(0.02f, deltaTime);
            // The clock has already advanced when FixedUpdate runs, so the first step reads 0.02
            // and not 0.
            Assert.Equal((i + 1) * 0.02, physicsTime, 6);
            Assert.Equal((float)physicsTime, gameTime);
        }

        Assert.Equal(1f / 60f, probe.FrameDeltaTime, 6);
        Assert.False(Time.InFixedStep);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void InvalidTimeScaleStopsTime(float timeScale)
    {
        var (host, probe) = Setup(timeScale);

        host.RunFrames(10);

        // A negative, NaN or infinite scale reads back as 0, the same as a pause.
        Assert.Equal(0f, Time.TimeScale);
        Assert.Empty(probe.Steps);
        Assert.Equal(0.0, host.Runtime.Clock.GameTime);
    }
}
