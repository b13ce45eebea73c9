/*
 * Loads a flight scene headlessly and gives tests its HUD and the rocket's components, so they can
 * step time and read what the HUD shows. The constructor readies the runtime, the screen size and
 * text measuring before it loads the scene, then looks up the HUD by type and the rocket by name.
 * Frames and RunUntil advance the world, TextAt reads a label through Find, and Dispose ends the
 * world.
 */
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>The flight scene with its HUD in a headless world, one physics step per frame.</summary>
public sealed class GameplayUIFlight : IDisposable
{
    public const double Step = 0.02;

    public GameplayUIFlight(Action? build = null)
    {
        TestRuntime.Ensure();
        Screen.Reset();
        Screen.SetSize(540, 960);
        TextMeasure.Current = new HeadlessTextMeasurer();
        World = new FlightTestWorld();
        World.Host.FrameSeconds = Step;
        World.Load(build ?? LaunchPrototypeScene.Build);
        // Inactive objects are searched too, so the HUD is found even if the scene starts with it
        // hidden.
        Hud = GameObject.FindFirstObjectByType<GameplayUIController>(includeInactive: true)!;
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        Thrust = rocket.GetComponent<RocketThrustController>()!;
        Crash = rocket.GetComponent<RocketCrashController>()!;
        Body = rocket.GetComponent<Rigidbody>()!;
    }

    public FlightTestWorld World { get; }

    public GameplayUIController Hud { get; }

    public RocketThrustController Thrust { get; }

    public RocketCrashController Crash { get; }

    public Rigidbody Body { get; }

    public static void BuildScene()
    {
        // The scene comes first because the UI builder is handed the rocket that it creates.
        LaunchPrototypeScene.Build();
        LaunchPrototypeUi.Build(GameObject.Find(LaunchPrototypeScene.RocketName)!);
    }

    /// <summary>The object at a path of names below the HUD's object ("Flight HUD/Fuel Panel/Fuel Value").</summary>
    public GameObject Find(string path)
    {
        var current = Hud.Transform;
        foreach (var name in path.Split('/'))
        {
            current = current.Children.FirstOrDefault(c => c.GameObject.Name == name)
                ?? throw new InvalidOperationException($"no \"{name}\" in \"{path}\"");
        }

        return current.GameObject;
    }

    public string TextAt(string path) => Find(path).GetComponent<Text>()!.Content;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Host.RunFrame();
        }
    }

    /// <summary>
    /// The condition is checked before each frame, so one that already holds runs none. The default
    /// limit is 3000 × 0.02 s, or 60 s of simulated time.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maximumFrames = 3000)
    {
        for (var i = 0; i < maximumFrames && !condition(); i++)
        {
            World.Host.RunFrame();
        }

        Assert.True(condition(), "the condition was never met");
    }

    public void Dispose() => World.Dispose();
}
