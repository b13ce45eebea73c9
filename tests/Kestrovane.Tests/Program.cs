using Kestrovane.Tests.Progression;

namespace Kestrovane.Tests;

/// <summary>The test runner never calls this; the kill check starts the assembly with it to get a process to kill.</summary>
internal static class Program
{
    private static int Main(string[] args) =>
        args is [RewardKillCheck.ChildCommand, .. var rest] ? RewardKillCheck.RunChild(rest) : 2;
}
