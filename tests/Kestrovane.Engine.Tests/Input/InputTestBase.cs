using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;

namespace Kestrovane.Engine.Tests.Input;

/// <summary>A fresh input system installed as the current one of a runtime of the test's own, fed by a scripted source.</summary>
public abstract class InputTestBase : IDisposable
{
    private readonly EngineRuntime runtime = new();
    private readonly InputSystem previous = InputSystem.Current;

    protected InputTestBase()
    {
        System = TestActions.AddTo(new InputSystem());
        InputSystem.Current = System;
    }

    protected InputSystem System { get; }

    protected ScriptedInput Script { get; } = new();

    protected void Frame() => System.BeginFrame(Script);

    public void Dispose()
    {
        runtime.MakeCurrent();
        InputSystem.Current = previous;
        GC.SuppressFinalize(this);
    }
}
