using System.Diagnostics;
using Kestrovane.Desktop;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.Bench.Rendering;

/// <summary>
/// Wraps the scene pass and switches static merging on and off every <see cref="BlockFrames"/> frames,
/// recording the whole frame-to-frame time of each mode (engine frame, drawing and presenting).
/// </summary>
internal sealed class AlternatingMergePass(SceneRenderPass inner, int warmupFrames) : IRenderPass
{
    public const int BlockFrames = 30;

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double last = double.NaN;
    private int frame;

    public int Order => inner.Order;

    public List<double> Merged { get; } = [];

    public List<double> OneByOne { get; } = [];

    public int MergedDrawCalls { get; private set; }

    public int OneByOneDrawCalls { get; private set; }

    public void Render(EngineRuntime runtime, GameArea area)
    {
        var now = clock.Elapsed.TotalMilliseconds;
        // The interval that just ended belonged to the previous frame's mode; skip the first frame of each block.
        var previousMerged = inner.MergeStaticMeshes;
        if (!double.IsNaN(last) && frame > warmupFrames && (frame - 1) % BlockFrames != 0)
        {
            (previousMerged ? Merged : OneByOne).Add(now - last);
        }

        inner.MergeStaticMeshes = (frame / BlockFrames) % 2 == 0;
        inner.Render(runtime, area);
        if (inner.MergeStaticMeshes)
        {
            MergedDrawCalls = inner.DrawCalls;
        }
        else
        {
            OneByOneDrawCalls = inner.DrawCalls;
        }

        frame++;
        last = now;
    }

    public void Dispose() => inner.Dispose();
}
