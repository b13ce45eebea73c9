using Kestrovane.Bench.Rendering;
using Kestrovane.Bench.Scenes;

if (args.Length > 0 && args[0] == "scene")
{
    return SceneFrameBenchmark.Run();
}

if (args.Length > 0 && args[0].StartsWith("render-", StringComparison.Ordinal))
{
    return RenderBench.Run(args);
}

Console.WriteLine("bench: scene | render-merge [FRAMES] | render-showcase [FRAMES]");
return 2;
