/*
 * Builds a launch site and the rocket models without a window, times repeated rebuilds of the site
 * and of the first model's geometry through Median, then averages the allocation of 600 frames in
 * which nothing is rebuilt.
 */
using System.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;

namespace Kestrovane.Bench.Scenery;

/// <summary>Generation time of the launch complex and of one rocket's five meshes, and a steady frame's allocation with both in the scene.</summary>
public static class WorldMeshBench
{
    public static int Run()
    {
        var host = new HeadlessHost();
        var material = new Material(Shader.LitName);
        var site = new GameObject("Launch Site").AddComponent<LaunchSiteVisuals>(v =>
            v.concreteMaterial = v.metalMaterial = v.accentMaterial = v.utilityMaterial = material);
        var models = RocketModelBuilder.BuildAll(new GameObject("VisualRoot").Transform);
        var geometry = models[0].GetComponent<RocketVisualGeometry>()!;
        host.RunFrames(5);

        // The untimed step rebuilds the site and runs a frame, so each timed Rebuild replaces a
        // finished site with no older one still waiting to be collected.
        var siteMs = Median(60, () =>
        {
            site.Rebuild();
            host.RunFrame();
        }, () => site.Rebuild());
        // No frame is run between rocket rebuilds; the untimed one simply precedes each timed one.
        var rocketMs = Median(200, () => geometry.RebuildGeometry(), () => geometry.RebuildGeometry());

        // These frames let the effects of the last rebuilds pass before the allocation counter is
        // read.
        host.RunFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        Console.WriteLine($"launch site generation: median {siteMs:F3} ms ({site.GeneratedRoot!.Transform.ChildCount} parts)");
        Console.WriteLine($"rocket geometry (five meshes): median {rocketMs:F3} ms");
        Console.WriteLine($"steady frame with site and five models: {bytesPerFrame:F1} bytes/frame");
        return 0;
    }

    // Times only the measured action; the frame that collects the previous site runs outside the clock.
    private static double Median(int runs, Action settle, Action measured)
    {
        var samples = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            settle();
            var start = Stopwatch.GetTimestamp();
            measured();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(samples);
        // With 60 runs this is the 31st smallest sample. At least one run is needed, as an empty
        // array has no element 0.
        return samples[runs / 2];
    }
}
