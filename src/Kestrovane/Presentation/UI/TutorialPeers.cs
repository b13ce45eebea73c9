using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// What the tutorial works with, looked up once when its scene has been built: the rocket (thrust, steering, crash
/// and its visible hull), the HUD, the pause menu, the main menu, the control mode, the camera's look, the main
/// camera, the pickups, the look area and the steering buttons. The tutorial is created by whoever needs it first
/// and serves the flight and the menu alike; which of these exist decides what it offers, so they are found by type.
/// </summary>
internal sealed class TutorialPeers
{
    private TutorialPeers()
    {
    }

    public RocketThrustController? Thrust { get; private init; }

    public RocketTiltController? Tilt { get; private init; }

    public RocketCrashController? Crash { get; private init; }

    /// <summary>The rocket's meshes under its visual root that were enabled at start-up: the card keeps clear of them.</summary>
    public MeshRenderer[] Hull { get; private init; } = [];

    public GameplayUIController? Hud { get; private init; }

    public InGameMenuManager? Menu { get; private init; }

    public MainMenuController? Main { get; private init; }

    public MobileControlModeController? Mode { get; private init; }

    public ILookAroundGesture? Look { get; private init; }

    public Camera? View { get; private init; }

    public ITutorialPickupSource? Pickups { get; private init; }

    public ILookArea? LookArea { get; private init; }

    /// <summary>Every hold button but thrust, inactive ones included: what the steering page outlines.</summary>
    public MobileHoldButton[] SteeringButtons { get; private init; } = [];

    /// <summary>Finds the peers in the loaded scenes.</summary>
    public static TutorialPeers Find()
    {
        var thrust = GameObject.FindFirstObjectByType<RocketThrustController>();
        var hull = Array.Empty<MeshRenderer>();
        if (thrust?.Transform.Find("VisualRoot") is { } visualRoot)
        {
            hull = Array.FindAll(visualRoot.GameObject.GetComponentsInChildren<MeshRenderer>(), static renderer => renderer.IsActiveAndEnabled);
        }

        return new TutorialPeers
        {
            Thrust = thrust,
            Tilt = thrust?.GetComponent<RocketTiltController>(),
            Crash = thrust?.GetComponent<RocketCrashController>(),
            Hull = hull,
            Hud = GameObject.FindFirstObjectByType<GameplayUIController>(),
            Menu = GameObject.FindFirstObjectByType<InGameMenuManager>(),
            Main = GameObject.FindFirstObjectByType<MainMenuController>(),
            Mode = GameObject.FindFirstObjectByType<MobileControlModeController>(),
            Look = GameObject.FindFirstObjectByType<ILookAroundGesture>(),
            View = Camera.Main,
            Pickups = GameObject.FindFirstObjectByType<ITutorialPickupSource>(),
            LookArea = GameObject.FindFirstObjectByType<ILookArea>(),
            SteeringButtons = Array.FindAll(
                GameObject.FindObjectsByType<MobileHoldButton>(includeInactive: true),
                static button => button.TutorialCommand != (int)HoldCommand.Thrust),
        };
    }

    /// <summary>The HUD's canvas in a flight, the main menu's in the menu, else the first canvas.</summary>
    public Canvas? ChooseCanvas()
    {
        if (Hud is not null)
        {
            return Hud.GameObject.GetComponentInParent<Canvas>();
        }

        if (Main is not null)
        {
            return Main.GameObject.GetComponentInParent<Canvas>();
        }

        return GameObject.FindFirstObjectByType<Canvas>();
    }

    /// <summary>Lets go of whatever the player held when a card or hint took over.</summary>
    public void ReleaseHeldInput()
    {
        if (Tilt.IsAlive())
        {
            Tilt.ResetInputState();
        }

        if (Thrust.IsAlive())
        {
            Thrust.SetThrustHeld(false);
        }
    }

    /// <summary>The pause menu holds the game paused.</summary>
    public bool MenuPaused => Menu.IsAlive() && Menu.IsPaused;

    /// <summary>A collaborator seen through an interface is gone when its object was destroyed.</summary>
    public static bool IsLive(object collaborator) => collaborator is not EngineObject engineObject || engineObject.IsAlive();
}
