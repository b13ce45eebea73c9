/*
 * Loads the flight scene without a window, reads the world's own timings for its first
 * initialisation, then for nine rebuilds, and finally counts the bytes allocated per frame once
 * rebuilding is over.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Scenery;

/// <summary>The generated world's initialisation in the flight scene, by part, and a steady frame's allocation with it.</summary>
public static class GeneratedWorldBench
{
    public static int Run()
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.LaunchPrototype);
        host.RunFrames(2);
        var world = GameObject.FindFirstObjectByType<World3DV1>()!;
        // Read before the loop, since the property reports the latest initialisation only.
        var first = world.LastInitialisationMilliseconds;

        const int runs = 9;
        var totals = new List<(double Terrain, double Dressing, double Clouds, double Total)>();
        for (var i = 0; i < runs; i++)
        {
            // The timings are read after a frame has run, so that the rebuild belongs to this
            // sample.
            world.ApplySettingsChange();
            host.RunFrame();
            totals.Add(world.LastInitialisationMilliseconds);
        }

        // Sorting by total keeps each run's parts together: the terrain, dressing and cloud
        // figures printed are those of the fifth of nine runs, not separate medians.
        totals.Sort((a, b) => a.Total.CompareTo(b.Total));
        var median = totals[runs / 2];
        host.RunFrames(120);
        // This counter covers the current thread only.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(600);
        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        Console.WriteLine($"generated world, first initialisation at scene load: {first.Total:F1} ms (terrain {first.Terrain:F1}, dressing {first.Dressing:F1}, clouds and stages {first.Clouds:F1})");
        Console.WriteLine($"generated world, median of {runs} rebuilds: {median.Total:F1} ms (terrain {median.Terrain:F1}, dressing {median.Dressing:F1}, clouds and stages {median.Clouds:F1}); {world.Meshes.Count} meshes");
        Console.WriteLine($"steady flight-scene frame with the generated world: {bytesPerFrame:F1} bytes/frame");
        return 0;
    }
}
