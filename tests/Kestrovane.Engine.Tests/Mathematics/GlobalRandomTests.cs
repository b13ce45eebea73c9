/*
 * Checks the shared random generator: the same seed repeats the same draws, results stay within
 * their bounds, and each runtime keeps a generator state of its own. The static members act on the
 * current runtime, while Of reaches the generator of a given one.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Tests.Mathematics;

public class GlobalRandomTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public GlobalRandomTests() => TestRuntime.Ensure();

    [Fact]
    public void InitState_makes_the_shared_generator_repeatable()
    {
        GlobalRandom.InitState(314);
        var first = Draw();
        GlobalRandom.InitState(314);
        Assert.Equal(first, Draw());
        GlobalRandom.InitState(315);
        Assert.NotEqual(first, Draw());
    }

    [Fact]
    public void Draws_stay_in_range()
    {
        GlobalRandom.InitState(8);
        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(GlobalRandom.Value, 0f, 1f);
            Assert.InRange(GlobalRandom.Range(25f, 35f), 25f, 35f);
            // The integer upper bound is exclusive, so Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(GlobalRandom.Range(0, 3), 0, 2);
            // The extra 0.0001 leaves room for float rounding in the length.
            Assert.InRange(GlobalRandom.InsideUnitCircle.Length(), 0f, 1.0001f);
            Assert.InRange(GlobalRandom.InsideUnitSphere.Length(), 0f, 1.0001f);
            Assert.Equal(1f, GlobalRandom.OnUnitSphere.Length(), 1e-4f);
        }
    }

    [Fact]
    public void A_held_runtimes_generator_is_read_and_set_there_whichever_runtime_is_current()
    {
        var held = EngineRuntime.Current;
        GlobalRandom.InitState(11);
        var stood = GlobalRandom.Of(held).State;
        EngineRuntime? other = null;
        // A new thread normally inherits the ExecutionContext when it starts, so Start has to run
        // inside this block.
        using (ExecutionContext.SuppressFlow())
        {
            // A runtime of another flow: it starts from nothing of this one's, its generator too.
            var thread = new Thread(() => other = new EngineRuntime());
            thread.Start();
            thread.Join();
        }

        other!.MakeCurrent();
        GlobalRandom.InitState(99);
        // Moves the held generator on by one draw, which the next line undoes by restoring the
        // saved state.
        _ = GlobalRandom.Of(held).Value;
        GlobalRandom.Of(held).State = stood;

        Assert.Equal(stood, GlobalRandom.Of(held).State);
        // Equals the first draw after seed 99, so working on the held generator has not advanced
        // the current one.
        Assert.Equal(new SeededRandom(99).Value, GlobalRandom.Value);
        held.MakeCurrent();
        Assert.Equal(new SeededRandom(11).Value, GlobalRandom.Value);
    }

    /// <summary>
    /// Mixes float, ranged, integer and vector draws, so repeatability is checked across different
    /// kinds of draw.
    /// </summary>
    private static float[] Draw() =>
        [GlobalRandom.Value, GlobalRandom.Range(-1f, 1f), GlobalRandom.Range(0, 1000), GlobalRandom.OnUnitSphere.X];
}
