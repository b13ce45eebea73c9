using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Input;

/// <summary>
/// Polls the host's devices first thing in every frame. Creating it makes its input current at once,
/// because components resolve their actions while the first scene loads, before any frame runs.
/// </summary>
public sealed class InputFrameSystem : IEngineSystem
{
    public InputFrameSystem(InputSystem input, IInputSource source)
    {
        Input = input;
        Source = source;
        InputSystem.Current = input;
    }

    public int Order => -1000;

    public InputSystem Input { get; }

    public IInputSource Source { get; }

    public void OnFrameStart()
    {
        InputSystem.Current = Input;
        Input.BeginFrame(Source);
    }
}
