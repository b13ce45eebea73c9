using Kestrovane.Engine.Input;

namespace Kestrovane.Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a virtual clock: tests, autopilots and benchmarks. Nothing is
/// drawn or heard; input comes from scripts.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    public HeadlessHost(double frameSeconds = DefaultFrameSeconds)
    {
        FrameSeconds = frameSeconds;
        Runtime = new EngineRuntime();
        Input = new ScriptedInput();
        InputSystem = new InputSystem();
        Runtime.AddSystem(new InputFrameSystem(InputSystem, Input));
    }

    /// <summary>The scripted devices this host's frames read.</summary>
    public ScriptedInput Input { get; }

    public InputSystem InputSystem { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>Wall time each frame claims to have taken.</summary>
    public double FrameSeconds { get; set; }

    public void LoadScene(string name) => Runtime.LoadSceneNow(name);

    public void RunFrame() => Runtime.RunFrame(FrameSeconds);

    public void RunFrame(double seconds) => Runtime.RunFrame(seconds);

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(FrameSeconds);
        }
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of wall time have passed.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));
}
