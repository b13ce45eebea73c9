/*
 * Checks that the tutorial's tick allocates no managed memory in three states: a card with
 * outlines, a due hint that finds no room, and a hint on screen. Each test runs frames to reach
 * its state and asserts it; Measure then calls Tick directly, without the host's frame, so only
 * the tutorial's own work counts. Timing is printed for information; only allocated bytes can fail
 * a test.
 */
using System.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Gameplay.Rocket;
using Xunit.Abstractions;
using static Kestrovane.Tests.Presentation.UI.TutorialWorld;

namespace Kestrovane.Tests.Presentation.UI;

public sealed class TutorialPerformanceTests(ITestOutputHelper output)
{
    private const int Frames = 2000;

    /// <summary>Bytes allocated over <see cref="Frames"/> ticks after a warm-up; prints the median tick.</summary>
    private long Measure(string what)
    {
        var tutorial = Tutorial;
        for (var i = 0; i < 100; i++)
        {
            tutorial.Tick();
        }

        // Allocated before the meter starts, so that the array's own 16,000 bytes of samples do
        // not count.
        var ticks = new long[Frames];
        var before = AllocationMeter.Start();
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            tutorial.Tick();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }

        // Read before the sort and the output line, whose string would add to the total. The
        // counter covers the current thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(ticks);
        output.WriteLine($"{what}: median {ticks[Frames / 2] * 1e6 / Stopwatch.Frequency:F2} µs per frame, {allocated} bytes over {Frames} frames");
        return allocated;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_card_with_its_outlines_allocates_nothing_per_frame(int page)
    {
        using var world = new TutorialWorld();
        world.Frames(2);
        Tutorial.Navigate(page);
        world.Frames(2);
        // Guards the measurement: with no bars up, zero bytes would say nothing about outlines.
        Assert.NotEmpty(ActiveOutlines());

        Assert.Equal(0, Measure($"opening page {page + 1}"));
    }

    [Fact]
    public void Hints_ticking_in_flight_allocate_nothing_per_frame()
    {
        using var world = new TutorialWorld(introductionDone: true);
        world.RunUntil(() => Thrust!.LaunchState == RocketLaunchState.PlayerControl);
        // The rocket's meshes blown up to fill the view leave the card no room anywhere: every tick chooses the due
        // fuel hint and measures every place for it.
        Thrust!.Transform.Find(Kestrovane.Scenes.LaunchPrototypeScene.VisualRootName)!.LocalScale = new System.Numerics.Vector3(40f);
        world.Input.HoldKey(Key.Space);
        world.Frames(100);
        // An empty id shows that the hint is still waiting; once shown, the search for room would
        // no longer be measured.
        Assert.Equal("", Tutorial.CurrentHintId);

        Assert.Equal(0, Measure("hints due, waiting for room"));
    }

    [Fact]
    public void A_hint_on_screen_allocates_nothing_per_frame()
    {
        using var world = new TutorialWorld(Kestrovane.Scenes.GameScenes.MainMenu, introductionDone: true, prepare: _ => Kestrovane.Progression.TutorialProgress.RecordRun());
        world.Frames(3);
        Assert.Equal("garage_progression", Tutorial.CurrentHintId);

        Assert.Equal(0, Measure("garage hint up"));
    }
}
