using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>
/// Both shipped scenes in a headless world at 540 × 960 on an in-memory store, one physics step per frame, with
/// the mouse driven through the engine's own input and event system.
/// </summary>
public sealed class MenuWorld : IDisposable
{
    public const double Step = 0.02;

    public MenuWorld(string scene = GameScenes.MainMenu, Action<MemoryPreferenceStore>? seed = null, bool introductionDone = true)
    {
        TestRuntime.Ensure();
        Screen.Reset();
        Screen.SetSize(540, 960);
        TextMeasure.Current = new HeadlessTextMeasurer();
        GarageNavigationRequest.ConsumeGarageRequest();
        World = new FlightTestWorld(introductionDone: introductionDone);
        Store = (MemoryPreferenceStore)Preferences.Store;
        seed?.Invoke(Store);
        World.Host.FrameSeconds = Step;
        GameScenes.RegisterAll();
        World.Host.LoadScene(scene);
    }

    public FlightTestWorld World { get; }

    public MemoryPreferenceStore Store { get; }

    public ScriptedInput Input => World.Host.Input;

    public string SceneName => SceneManager.ActiveSceneName;

    public MainMenuController Menu => GameObject.FindFirstObjectByType<MainMenuController>(includeInactive: true)!;

    public GarageManager Garage => GameObject.FindFirstObjectByType<GarageManager>(includeInactive: true)!;

    public InGameMenuManager FlightMenu => GameObject.FindFirstObjectByType<InGameMenuManager>(includeInactive: true)!;

    /// <summary>The first object named <paramref name="name"/>, active or not.</summary>
    public static GameObject Named(string name)
    {
        foreach (var transform in GameObject.FindObjectsByType<Transform>(includeInactive: true))
        {
            if (transform.GameObject.Name == name)
            {
                return transform.GameObject;
            }
        }

        throw new InvalidOperationException($"no object named \"{name}\"");
    }

    public static T Named<T>(string name) where T : class => Named(name).GetComponent<T>()!;

    /// <summary>The object at a path of names under <paramref name="root"/> ("Rocket Upgrade Section/Credits").</summary>
    public static GameObject At(GameObject root, string path) =>
        root.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no \"{path}\" under \"{root.Name}\"");

    public static string TextAt(GameObject root, string path) => At(root, path).GetComponent<Text>()!.Content;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            World.Host.RunFrame();
        }
    }

    /// <summary>Moves the mouse to the centre of <paramref name="target"/>'s rectangle, presses and releases over three frames.</summary>
    public void Click(GameObject target, MouseButton button = MouseButton.Left)
    {
        Input.MoveMouse(Centre(target));
        Frames();
        Input.PressMouse(button);
        Frames();
        Input.ReleaseMouse(button);
        Frames();
    }

    /// <summary>Presses on <paramref name="target"/>'s centre, moves <paramref name="pixels"/> to the right in <paramref name="steps"/> frames, releases.</summary>
    public void Drag(GameObject target, float pixels, int steps, MouseButton button = MouseButton.Left)
    {
        var start = Centre(target) - new Vector2(pixels / 2f, 0f);
        Input.MoveMouse(start);
        Frames();
        Input.PressMouse(button);
        Frames();
        for (var i = 1; i <= steps; i++)
        {
            Input.MoveMouse(start + new Vector2(pixels * i / steps, 0f));
            Frames();
        }

        Input.ReleaseMouse(button);
        Frames();
    }

    public void Tap(Key key)
    {
        Input.HoldKey(key);
        Frames();
        Input.ReleaseKey(key);
        Frames();
    }

    public void Tap(GamepadButton button)
    {
        Input.PressGamepadButton(button);
        Frames();
        Input.ReleaseGamepadButton(button);
        Frames();
    }

    /// <summary>Tilts the left stick for one frame, then centres it.</summary>
    public void Tilt(Vector2 stick)
    {
        Input.SetLeftStick(stick);
        Frames();
        Input.SetLeftStick(Vector2.Zero);
        Frames();
    }

    public static Vector2 Centre(GameObject target)
    {
        var bounds = ((RectTransform)target.Transform).GetWorldBounds();
        return new Vector2(bounds.X + bounds.Width / 2f, bounds.Y + bounds.Height / 2f);
    }

    public void Dispose()
    {
        GarageNavigationRequest.ConsumeGarageRequest();
        World.Dispose();
    }
}
