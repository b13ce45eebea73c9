using Kestrovane.Bench;
using Kestrovane.Bench.Audio;
using Kestrovane.Bench.Flight;
using Kestrovane.Bench.Particles;
using Kestrovane.Bench.Obstacles;
using Kestrovane.Bench.Physics;
using Kestrovane.Bench.Pickups;
using Kestrovane.Bench.Rendering;
using Kestrovane.Bench.Scenes;
using Kestrovane.Bench.Scenery;

// One benchmark per run, chosen by name: each prints its own medians.
var name = args.Length > 0 ? args[0] : "";
if (name == "scene")
{
    return SceneFrameBenchmark.Run();
}

if (name == "audio")
{
    return AudioBench.Run();
}

if (name == "flight")
{
    return FlightBench.Run(args);
}

if (name == "obstacles")
{
    return ObstacleBench.Run(args);
}

if (name == "pickups")
{
    return PickupBench.Run(args);
}

if (name == "pickup-shot")
{
    return PickupShots.Run(args);
}

if (name == "camera")
{
    return CameraBench.Run(args);
}

if (name == "camera-inspection")
{
    return InspectionBench.Run(args);
}

if (name == "camera-shot")
{
    return CameraShots.Run(args);
}

if (name == "world-meshes")
{
    return WorldMeshBench.Run();
}

if (name == "particles")
{
    return ParticleBench.Run();
}

if (name == "particle-shots")
{
    return ParticleShots.Run(args);
}

if (name == "physics")
{
    PhysicsBench.Run();
    return 0;
}

if (name == "menu-garage")
{
    return MenuBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1200);
}

if (name.StartsWith("render-", StringComparison.Ordinal))
{
    return RenderBench.Run(args);
}

Console.WriteLine("usage: Kestrovane.Bench scene | flight [WARMUP-FLIGHTS] | camera [FRAMES] | camera-shot spatial|classic pad|climb|crash FILE | world-meshes | camera-inspection [FRAMES] | particles | particle-shots thrust|release|damaged FILE | audio | menu-garage [FRAMES] | obstacles [ROUNDS] | pickups [ROUNDS] | pickup-shot spatial|classic can|shield|shell ALTITUDE FILE | render-obstacles [FRAMES] [COUNT] | physics | render-merge [FRAMES] | render-showcase [FRAMES]");
return 2;
