using System.Numerics;
using Kestrovane.Desktop.Rendering;

namespace Kestrovane.Bench.Rendering;

/// <summary>Keeps the draws of the frames it watches, per camera, for a replay to copy.</summary>
internal sealed class DrawListRecorder : ISceneDrawObserver
{
    public List<RecordedCamera> Cameras { get; } = [];

    public void CameraBegun(Matrix4x4 view, Matrix4x4 projection, int x, int y, int width, int height) =>
        Cameras.Add(new RecordedCamera(view, projection, x, y, width, height, []));

    public void Drawn(in SceneDraw draw)
    {
        if (Cameras.Count > 0)
        {
            Cameras[^1].Draws.Add(draw);
        }
    }
}
