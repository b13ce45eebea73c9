using Kestrovane.Bench;
using Kestrovane.Bench.Rendering;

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

Console.WriteLine("bench: render-merge [FRAMES] | render-showcase [FRAMES]");
return 0;
