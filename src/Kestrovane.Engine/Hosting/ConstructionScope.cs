namespace Kestrovane.Engine.Hosting;

/// <summary>Ends a construction batch begun by <see cref="EngineRuntime.BeginConstruction"/>.</summary>
public readonly struct ConstructionScope(EngineRuntime runtime) : IDisposable
{
    public void Dispose() => runtime.EndConstruction();
}
