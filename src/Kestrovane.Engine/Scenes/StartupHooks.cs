using System.Reflection;

namespace Kestrovane.Engine.Scenes;

/// <summary>The process's start-up hooks: discovered from the game's assemblies and run once per process.</summary>
public static class StartupHooks
{
    private static readonly StartupHookRunner runner = new();
    private static readonly HashSet<Assembly> discovered = [];

    public static void RunOnce(params Assembly[] assemblies)
    {
        lock (runner)
        {
            foreach (var assembly in assemblies)
            {
                if (discovered.Add(assembly))
                {
                    runner.Discover(assembly);
                }
            }

            runner.Run();
        }
    }
}
