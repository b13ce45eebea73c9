using Kestrovane.Engine.Hosting;
using Raylib_cs;

namespace Kestrovane.Desktop;

/// <summary>The developer's frame-time, draw-call and triangle readout in the game area's top-left corner.</summary>
internal sealed class StatisticsOverlayPass(FrameStatistics statistics) : IRenderPass
{
    private string text = "";
    private int shownFrame = -1;

    public int Order => 1000;

    public void Render(EngineRuntime runtime, GameArea area)
    {
        // Refresh the text twice a second so reading it costs nothing per frame.
        var frame = runtime.Clock.FrameCount;
        if (shownFrame < 1 || frame - shownFrame >= 30)
        {
            shownFrame = frame;
            var seconds = runtime.Clock.UnscaledDeltaTime;
            var (draws, triangles) = statistics.LastRenderCounts;
            text = FormattableString.Invariant($"{seconds * 1000f:F2} ms  {(seconds > 0f ? 1f / seconds : 0f):F0} fps  {draws} draws  {triangles} tris");
        }

        Raylib.DrawRectangle(area.X + 8, area.Y + 8, 380, 26, new Color(0, 0, 0, 160));
        Raylib.DrawText(text, area.X + 14, area.Y + 12, 18, Color.RayWhite);
    }

    public void Dispose()
    {
    }
}
