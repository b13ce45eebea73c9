/*
 * Runs the benchmark named by the first argument and returns its result as the exit code. Names
 * that open a window are checked for a display first, then a runtime is created, and only then
 * does the switch hand over control. Most benches get the whole argument array, name included, so
 * their own options start at args[1]. Exit code 2 means the name was not recognised or, for some
 * benches, that their arguments were not; 1 is also used when no display is found.
 */
using System.Globalization;
using Kestrovane.Bench;
using Kestrovane.Bench.Audio;
using Kestrovane.Bench.Flight;
using Kestrovane.Bench.Obstacles;
using Kestrovane.Bench.Particles;
using Kestrovane.Bench.Physics;
using Kestrovane.Bench.Pickups;
using Kestrovane.Bench.Rendering;
using Kestrovane.Bench.Scenery;
using Kestrovane.Bench.Scenes;
using Kestrovane.Bench.Tutorial;
using Kestrovane.Desktop;
using Kestrovane.Engine.Hosting;

// One benchmark per run, chosen by name: each prints its own medians.
var name = args.Length > 0 ? args[0] : "";

// The windowing library kills the process when it finds no display; say so as the game does instead.
if (DrawsInAWindow(name) && !DisplayProbe.TryFindDisplay(out var noDisplay))
{
    // noDisplay is set here because this branch is reached only after the probe has run.
    Console.Error.WriteLine($"Kestrovane.Bench: {noDisplay}");
    return 1;
}

// The benches' start-up runtime: what a bench sets before its first host (the store, the switches) is its state,
// and every host after it starts from it.
_ = new EngineRuntime();

// Arms are tried from top to bottom, so exact names such as "render-altitudes" must stay above the
// "render-" prefix arm, which would otherwise take them. Counts parsed here with int.Parse throw
// on text that is not a number; only a missing count gets the default.
return name switch
{
    "scene" => SceneFrameBenchmark.Run(),
    "physics" => RunPhysics(),
    "flight" => FlightBench.Run(args),
    "camera" => CameraBench.Run(args),
    "camera-look-around" => LookAroundBench.Run(args),
    "camera-shot" => CameraShots.Run(args),
    "obstacles" => ObstacleBench.Run(args),
    "pickups" => PickupBench.Run(args),
    "pickup-shot" => PickupShots.Run(args),
    "cans" => CanBench.Run(args),
    "world-meshes" => WorldMeshBench.Run(),
    "generated-world" => GeneratedWorldBench.Run(),
    "particles" => ParticleBench.Run(),
    "particle-shots" => ParticleShots.Run(args),
    "audio" => AudioBench.Run(),
    "tutorial" => TutorialBench.Run(),
    "menu-garage" => MenuBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200),
    "startup" => StartupBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5),
    "startup-bare" => StartupBench.Bare(),
    "flight-restarts" => RestartBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10),
    "render-altitudes" or "render-ui-shot" => AltitudeBench.Run(args),
    _ when name.StartsWith("render-", StringComparison.Ordinal) => RenderBench.Run(args),
    _ when name.StartsWith("sky-", StringComparison.Ordinal) => SkyBench.Run(args),
    _ => Usage(),
};

// Must be kept in step with the switch: a windowed bench left out here would start without the
// display check. The "render-" names are covered by prefix, but "sky-" names are listed singly, so
// "sky-headless" runs without a display.
static bool DrawsInAWindow(string name) =>
    name is "camera-shot" or "pickup-shot" or "particle-shots" or "menu-garage" or "flight-restarts" or "startup" or "startup-bare" or "sky-shot" or "sky-cost"
    || name.StartsWith("render-", StringComparison.Ordinal);

// Gives the switch the int it needs, with 0 once the bench returns.
static int RunPhysics()
{
    PhysicsBench.Run();
    return 0;
}

static int Usage()
{
    Console.WriteLine(
        "usage: Kestrovane.Bench scene | physics | flight [WARMUP-FLIGHTS] [record] | camera [FRAMES] | camera-look-around [FRAMES]"
        + " | camera-shot spatial|classic pad|climb|crash|tree FILE | obstacles [ROUNDS] | pickups [ROUNDS] | cans [FLIGHTS]"
        + " | pickup-shot spatial|classic can|shield|shell ALTITUDE FILE | world-meshes | generated-world | particles"
        + " | particle-shots thrust|release|damaged FILE | audio | tutorial | menu-garage [FRAMES] | flight-restarts [RESTARTS] | startup [RUNS] | render-merge [FRAMES] | render-altitudes [FRAMES] | render-ui-shot menu|garage|settings|flight FILE"
        + " | render-showcase [FRAMES] | render-obstacles [FRAMES] [COUNT] [near] [FILE]"
        + " | sky-shot METERS FILE [backdrop|sky] [YAW] [PITCH] [SECONDS] | sky-cost [FRAMES] | sky-headless [after-menu] | sky-reload [FLIGHTS]");
    return 2;
}
