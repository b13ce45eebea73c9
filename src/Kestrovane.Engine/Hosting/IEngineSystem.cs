namespace Kestrovane.Engine.Hosting;

/// <summary>
/// An engine service that takes part in the frame (input, physics, UI events, rendering hand-off).
/// Systems run in ascending <see cref="Order"/> at each point of the frame.
/// </summary>
public interface IEngineSystem
{
    int Order => 0;

    /// <summary>First thing in a frame: poll devices.</summary>
    void OnFrameStart()
    {
    }

    /// <summary>After every component's fixed update of one step: advance the simulation and report contacts.</summary>
    void OnPhysicsStep(float deltaTime)
    {
    }

    /// <summary>After the fixed steps, before the frame's updates: place interpolated poses.</summary>
    void OnBeforeUpdate()
    {
    }

    /// <summary>After every component's late update.</summary>
    void OnAfterLateUpdate()
    {
    }

    /// <summary>A scene is about to be unloaded.</summary>
    void OnSceneUnloading()
    {
    }
}
