using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>
/// A shipped scene in a headless world at 540 × 960 with the tutorial's saved state of a test's choosing: by
/// default a first flight. The preparation runs before the scene loads, to seed keys or input devices.
/// </summary>
public sealed class TutorialWorld : IDisposable
{
    public const double Step = 0.02;

    public TutorialWorld(string scene = GameScenes.LaunchPrototype, bool introductionDone = false, bool automaticHints = true, Action<TutorialWorld>? prepare = null)
    {
        TestRuntime.Ensure();
        Screen.Reset();
        Screen.SetSize(540, 960);
        TextMeasure.Current = new HeadlessTextMeasurer();
        GarageNavigationRequest.ConsumeGarageRequest();
        World = new FlightTestWorld(introductionDone: introductionDone);
        if (introductionDone && automaticHints)
        {
            Preferences.SetInt("Kestrovane.Tutorial.Automatic", 1);
        }

        World.Host.FrameSeconds = Step;
        prepare?.Invoke(this);
        GameScenes.RegisterAll();
        World.Host.LoadScene(scene);
    }

    public FlightTestWorld World { get; }

    public ScriptedInput Input => World.Host.Input;

    public static TutorialController Tutorial => TutorialController.Current!;

    public static RocketThrustController? Thrust => GameObject.FindFirstObjectByType<RocketThrustController>();

    public static GameObject Named(string name) => MenuWorld.Named(name);

    /// <summary>The named object under the tutorial's card or hint card.</summary>
    public static GameObject OnCard(string name, string card = TutorialController.CardName) => MenuWorld.At(Named(card), name);

    public static string TextOnCard(string name, string card = TutorialController.CardName) => OnCard(name, card).GetComponent<Text>()!.Content;

    public static string ButtonLabel(string button, string card = TutorialController.CardName) => TextOnCard(button + "/Label", card);

    /// <summary>The active outline bars.</summary>
    public static List<RectTransform> ActiveOutlines() =>
        [.. GameObject.FindObjectsByType<RectTransform>().Where(r => r.GameObject.Name == TutorialController.OutlineName)];

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            World.Host.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maximumFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maximumFrames = 3000)
    {
        for (var i = 0; i < maximumFrames && !condition(); i++)
        {
            World.Host.RunFrame();
        }

        Assert.True(condition(), "the condition was never met");
    }

    /// <summary>Moves the mouse to <paramref name="target"/>'s centre, presses, and releases a frame later.</summary>
    public void Click(GameObject target)
    {
        Input.MoveMouse(MenuWorld.Centre(target));
        Frames();
        Input.PressMouse(MouseButton.Left);
        Frames();
        Input.ReleaseMouse(MouseButton.Left);
        Frames();
    }

    public void Tap(Key key)
    {
        Input.HoldKey(key);
        Frames();
        Input.ReleaseKey(key);
        Frames();
    }

    /// <summary>Sets the time scale back to 1 and every key free, whatever a test left.</summary>
    public void Dispose()
    {
        Time.TimeScale = 1f;
        Input.ReleaseAllKeys();
        GarageNavigationRequest.ConsumeGarageRequest();
        World.Dispose();
    }

    public static Vector2 Centre(GameObject target) => MenuWorld.Centre(target);
}
