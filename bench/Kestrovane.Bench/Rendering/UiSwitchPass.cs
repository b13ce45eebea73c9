using System.Diagnostics;
using Kestrovane.Desktop;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.Bench.Rendering;

/// <summary>Runs the pass it wraps only while <see cref="On"/>, so a bench can take that pass's share of the frame.</summary>
internal sealed class UiSwitchPass(IRenderPass inner) : IRenderPass
{
    private readonly Stopwatch clock = new();

    public bool On { get; set; } = true;

    /// <summary>Time spent in the wrapped pass's own call (the CPU side: a software renderer rasterises later, at the flush or swap).</summary>
    public List<double> CallMilliseconds { get; } = [];

    public int Order => inner.Order;

    public void Render(EngineRuntime runtime, GameArea area)
    {
        if (On)
        {
            clock.Restart();
            inner.Render(runtime, area);
            CallMilliseconds.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    public void Dispose() => inner.Dispose();
}
