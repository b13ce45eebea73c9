using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Engine.Particles;

/// <summary>Advances every enabled emitter of one runtime by the frame's scaled time, after all late updates, so a pause freezes them.</summary>
internal sealed class ParticleSimulation(EngineRuntime runtime) : IEngineSystem
{
    private readonly List<ParticleSystem> systems = [];

    public int Order => 50;

    public void OnAfterLateUpdate()
    {
        systems.Clear();
        ParticleSystem.CollectEnabled(runtime, systems);
        var deltaTime = Time.DeltaTime;
        foreach (var system in systems)
        {
            system.Simulate(deltaTime);
        }

        // Holding no emitter between frames lets an unloaded scene go.
        systems.Clear();
    }
}
