using System.Numerics;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// Sees what the scene pass sends to the GPU, for tools that redraw a frame's work elsewhere (the render benches).
/// The pass calls it only while one is set.
/// </summary>
public interface ISceneDrawObserver
{
    /// <summary>A camera starts drawing: its view and projection (engine convention, row vectors) and its viewport in GL's window pixels.</summary>
    void CameraBegun(Matrix4x4 view, Matrix4x4 projection, int x, int y, int width, int height);

    /// <summary>One draw call of the camera last begun.</summary>
    void Drawn(in SceneDraw draw);
}
