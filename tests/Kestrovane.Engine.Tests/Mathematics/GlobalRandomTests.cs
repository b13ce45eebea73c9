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
            Assert.InRange(GlobalRandom.Range(0, 3), 0, 2);
            Assert.InRange(GlobalRandom.InsideUnitCircle.Length(), 0f, 1.0001f);
            Assert.InRange(GlobalRandom.InsideUnitSphere.Length(), 0f, 1.0001f);
            Assert.Equal(1f, GlobalRandom.OnUnitSphere.Length(), 1e-4f);
        }
    }

    private static float[] Draw() =>
        [GlobalRandom.Value, GlobalRandom.Range(-1f, 1f), GlobalRandom.Range(0, 1000), GlobalRandom.OnUnitSphere.X];
}
