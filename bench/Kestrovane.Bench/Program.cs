using Kestrovane.Bench;
using Kestrovane.Bench.Physics;
using Kestrovane.Bench.Rendering;

if (args.Length > 0 && args[0] == "physics")
{
    PhysicsBench.Run();
    return 0;
}

if (args.Length > 0 && args[0].StartsWith("render-", StringComparison.Ordinal))
{
    return RenderBench.Run(args);
}

if (args.Length > 0 && args[0] == "camera")
{
    return CameraBench.Run(args);
}

if (args.Length > 0 && args[0] == "camera-shot")
{
    return CameraShots.Run(args);
}

Console.WriteLine("bench: physics | render-merge [FRAMES] | render-showcase [FRAMES] | camera [FRAMES] | camera-shot spatial|classic pad|climb|crash FILE");
return 0;
