using Kestrovane.Engine.Hosting;

namespace Kestrovane.Tests;

/// <summary>
/// The runtime a test's setup writes to before its world exists: the current one, or a new one. A world's runtime
/// created after it starts from its carried state (screen, content, preference store, switches).
/// </summary>
internal static class TestRuntime
{
    public static EngineRuntime Ensure() => EngineRuntime.CurrentOrNull ?? new EngineRuntime();
}
