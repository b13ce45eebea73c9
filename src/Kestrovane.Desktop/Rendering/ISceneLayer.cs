using Kestrovane.Engine.Hosting;
using Camera = Kestrovane.Engine.Rendering.Camera;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// Extra drawing inside each camera of the scene pass, after its opaque and transparent geometry, with the
/// camera's viewport, matrices and depth buffer in place.
/// </summary>
public interface ISceneLayer : IDisposable
{
    /// <summary>Draws what <paramref name="camera"/> sees of this layer; returns the draw calls issued.</summary>
    int Draw(EngineRuntime runtime, Camera camera);
}
