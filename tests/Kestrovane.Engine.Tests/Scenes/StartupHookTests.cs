/*
 * Checks that startup hooks run in stage order, once each, and that a failing hook does not stop
 * the rest. Three tests add lambdas to a fresh runner and read back a local list of names. The
 * last one lets the runner find attributed methods in this assembly, and those report through a
 * static list that the test empties first.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Scenes;

public class StartupHookTests
{
    /// <summary>
    /// Static because the discovered hooks are static methods with no test instance to write to.
    /// </summary>
    private static readonly List<string> discoveredRuns = [];

    /// <summary>
    /// The three hooks are private, public and internal, so discovery has to find static methods
    /// whatever their access, even inside a private class.
    /// </summary>
    private static class DiscoveredHooks
    {
        // Declared against stage order: only the stages may order them.
        [StartupHook(StartupStage.BeforeSceneLoad)]
        private static void Boot() => discoveredRuns.Add("before scene load");

        [StartupHook(StartupStage.BeforeSplashScreen)]
        public static void Configure() => discoveredRuns.Add("before splash screen");

        [StartupHook(StartupStage.SubsystemRegistration)]
        internal static void ResetStatic() => discoveredRuns.Add("subsystem registration");
    }

    [Fact]
    public void AddedHooksRunOnceEachInStageOrder()
    {
        var runs = new List<string>();
        var runner = new StartupHookRunner();
        runner.Add(StartupStage.BeforeSceneLoad, "scale", () => runs.Add("scale"));
        runner.Add(StartupStage.SubsystemRegistration, "reset", () => runs.Add("reset"));
        runner.Add(StartupStage.BeforeSceneLoad, "pools", () => runs.Add("pools"));
        runner.Add(StartupStage.BeforeSplashScreen, "frame rate", () => runs.Add("frame rate"));
        // Read before the first run, so the order must be known without running a hook.
        var order = runner.Order.Select(h => h.Name).ToList();

        runner.Run();
        runner.Run();

        // "scale" and "pools" share a stage and keep the order they were added in; the second run
        // adds nothing.
        Assert.Equal(["reset", "frame rate", "scale", "pools"], runs);
        Assert.Equal(runs, order);
    }

    [Fact]
    public void HookAddedLaterRunsAtTheNextRunAlone()
    {
        var runs = new List<string>();
        var runner = new StartupHookRunner();
        runner.Add(StartupStage.BeforeSceneLoad, "first", () => runs.Add("first"));
        runner.Run();

        // This stage comes before that of "first", yet "first" has already run and must not run
        // again.
        runner.Add(StartupStage.SubsystemRegistration, "second", () => runs.Add("second"));
        runner.Run();

        Assert.Equal(["first", "second"], runs);
    }

    [Fact]
    public void FailingHookIsLoggedAndTheOthersStillRun()
    {
        using var log = new LogCapture();
        var runs = new List<string>();
        var runner = new StartupHookRunner();
        runner.Add(StartupStage.SubsystemRegistration, "broken", () => throw new InvalidOperationException("hook failed"));
        runner.Add(StartupStage.BeforeSceneLoad, "fine", () => runs.Add("fine"));

        runner.Run();

        Assert.Equal(["fine"], runs);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("hook failed", StringComparison.Ordinal));
    }

    [Fact]
    public void DiscoveredHooksRunOnceEachInStageOrder()
    {
        discoveredRuns.Clear();
        var runner = new StartupHookRunner();
        runner.Discover(typeof(StartupHookTests).Assembly);

        runner.Run();
        runner.Run();

        Assert.Equal(["subsystem registration", "before splash screen", "before scene load"], discoveredRuns);
    }
}
