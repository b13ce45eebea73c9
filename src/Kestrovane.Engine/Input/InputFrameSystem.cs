using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Input;

/// <summary>Polls the host's devices first thing in every frame and makes that input current.</summary>
public sealed class InputFrameSystem(InputSystem input, IInputSource source) : IEngineSystem
{
    public int Order => -1000;

    public InputSystem Input { get; } = input;

    public IInputSource Source { get; } = source;

    public void OnFrameStart()
    {
        InputSystem.Current = Input;
        Input.BeginFrame(Source);
    }
}
