/*
 * Runs ten frames on a headless host and checks that a counting behaviour receives each of the
 * three frame phases once per frame.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Scenes;

public class SmokeTests
{
    private sealed class Counter : Behaviour
    {
        public int Fixed, Frames, Late;
        protected override void FixedUpdate() => Fixed++;
        protected override void Update() => Frames++;
        protected override void LateUpdate() => Late++;
    }

    [Fact]
    public void FramesRunPhases()
    {
        var host = new HeadlessHost(0.02);
        var counter = new GameObject("a").AddComponent<Counter>();
        // Built with 0.02, the host gives one fixed step per frame, hence equal counts.
        host.RunFrames(10);
        Assert.Equal(10, counter.Frames);
        Assert.Equal(10, counter.Late);
        Assert.Equal(10, counter.Fixed);
    }
}
