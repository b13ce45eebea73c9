using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The tutorial's presence in a scene. There are no tutorial cards or hints yet, so nothing blocks gameplay and
/// the start-up always ends with the rocket's launch hold released and the flight running without a tutorial.
/// </summary>
[UpdatePriority(100)]
public sealed class TutorialController : Behaviour
{
    private static TutorialController? instance;

    private bool waitedOneFrame;

    /// <summary>True while a card or hint is up or the opening is awaited; never, until the tutorial has cards.</summary>
    public static bool BlocksGameplay => false;

    /// <summary>Makes sure a controller lives in <paramref name="scene"/>, creating the "Tutorial" object there if needed.</summary>
    public static void Ensure(Scene scene)
    {
        if (instance.IsAlive() && instance.GameObject.Scene == scene)
        {
            return;
        }

        instance = new GameObject("Tutorial").AddComponent<TutorialController>();
    }

    /// <summary>
    /// Hands the flight its tutorial when the game's code loads, before any rocket can wake, so the thrust
    /// component creates the tutorial exactly when it always has, with or without the start-up hooks.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own assembly wires its layers; no library loads it.")]
    internal static void Register() => FlightTutorial.Current = new FlightGate();

    protected override void Update()
    {
        // The start-up looks at the scene one frame after it began, once every component has been created.
        if (!waitedOneFrame)
        {
            waitedOneFrame = true;
            return;
        }

        var thrust = GameObject.FindFirstObjectByType<RocketThrustController>();
        if (thrust.IsAlive() && thrust.IsLaunchHeldForTutorial)
        {
            // Without a HUD to hang cards on, the tutorial could not start even once it has cards; with one, the
            // only thing missing is the cards themselves, which is no fault of the player's setup.
            if (GameObject.FindFirstObjectByType<GameplayUIController>() is null)
            {
                Log.Warning("Tutorial unavailable; optional launch hold released: No ready tutorial UI host");
            }
            else
            {
                Log.Info("The introduction cards are not part of this build; the first flight starts without them.");
            }

            thrust.ReleaseTutorialLaunchHold();
        }

        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private sealed class FlightGate : IFlightTutorial
    {
        public bool BlocksGameplay => TutorialController.BlocksGameplay;

        public void Ensure(Scene scene) => TutorialController.Ensure(scene);
    }
}
