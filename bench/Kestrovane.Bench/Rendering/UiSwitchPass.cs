using Kestrovane.Desktop;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.Bench.Rendering;

/// <summary>Runs the pass it wraps only while <see cref="On"/>, so a bench can take that pass's share of the frame.</summary>
internal sealed class UiSwitchPass(IRenderPass inner) : IRenderPass
{
    public bool On { get; set; } = true;

    public int Order => inner.Order;

    public void Render(EngineRuntime runtime, GameArea area)
    {
        if (On)
        {
            inner.Render(runtime, area);
        }
    }

    public void Dispose() => inner.Dispose();
}
