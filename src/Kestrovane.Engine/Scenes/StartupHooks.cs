namespace Kestrovane.Engine.Scenes;

/// <summary>The process's start-up hooks: added by the game and run once per process.</summary>
public static class StartupHooks
{
    private static readonly StartupHookRunner runner = new();
    private static readonly HashSet<Action<StartupHookRunner>> added = [];

    /// <summary>Lets <paramref name="addHooks"/> add its hooks (once per delegate), then runs every hook not run yet.</summary>
    public static void RunOnce(Action<StartupHookRunner> addHooks)
    {
        ArgumentNullException.ThrowIfNull(addHooks);
        lock (runner)
        {
            if (added.Add(addHooks))
            {
                addHooks(runner);
            }

            runner.Run();
        }
    }
}
