using Kestrovane.Bench.Scenes;

if (args.Length > 0 && args[0] == "scene")
{
    return SceneFrameBenchmark.Run();
}

Console.WriteLine("usage: Kestrovane.Bench scene");
return 2;
