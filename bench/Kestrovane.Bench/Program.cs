using Kestrovane.Bench;
using Kestrovane.Bench.Flight;
using Kestrovane.Bench.Physics;
using Kestrovane.Bench.Rendering;
using Kestrovane.Bench.Scenes;
using Kestrovane.Bench.Scenery;

// One benchmark per run, chosen by name: each prints its own medians.
var name = args.Length > 0 ? args[0] : "";
if (name == "scene")
{
    return SceneFrameBenchmark.Run();
}

if (name == "flight")
{
    return FlightBench.Run(args);
}

if (name == "camera")
{
    return CameraBench.Run(args);
}

if (name == "camera-shot")
{
    return CameraShots.Run(args);
}

if (name == "world-meshes")
{
    return WorldMeshBench.Run();
}

if (name.StartsWith("sky-", StringComparison.Ordinal))
{
    return SkyBench.Run(args);
}

if (name == "physics")
{
    PhysicsBench.Run();
    return 0;
}

if (name.StartsWith("render-", StringComparison.Ordinal))
{
    return RenderBench.Run(args);
}

Console.WriteLine("usage: Kestrovane.Bench scene | flight [WARMUP-FLIGHTS] | camera [FRAMES] | camera-shot spatial|classic pad|climb|crash FILE | world-meshes | physics | render-merge [FRAMES] | render-showcase [FRAMES] | sky-shot METERS FILE [backdrop|sky] [YAW] [PITCH] [SECONDS] | sky-cost [FRAMES] | sky-headless [after-menu]");
return 2;
