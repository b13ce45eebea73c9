namespace Kestrovane.Engine.Tests;

/// <summary>
/// Checks that add a sink to the process's log (the App's log file is one): such a sink hears every thread, so
/// these run alone, after the parallel tests, and hear only their own lines.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "Process log";
}
