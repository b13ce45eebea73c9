namespace Kestrovane.Desktop.Tests;

/// <summary>
/// The checks that open a window or an audio device, or change the process's environment: one display, one device
/// and one environment are shared by the whole process, so these run one at a time, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
