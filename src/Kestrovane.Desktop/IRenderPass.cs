using Kestrovane.Engine.Hosting;

namespace Kestrovane.Desktop;

/// <summary>
/// One layer of what the desktop host draws each frame, between BeginDrawing and EndDrawing, in ascending
/// <see cref="Order"/>: the 3D scene (0), the UI (100), the developer overlay (1000).
/// </summary>
public interface IRenderPass : IDisposable
{
    int Order { get; }

    /// <summary>Draws the runtime's current state into <paramref name="area"/>, the game's part of the window.</summary>
    void Render(EngineRuntime runtime, GameArea area);
}
