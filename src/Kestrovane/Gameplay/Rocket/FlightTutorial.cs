using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Where the rocket's components reach the tutorial without knowing the presentation above them. The
/// tutorial registers itself as soon as the game's code loads (<see cref="Register"/>); a runtime may be handed
/// another, or none, through <see cref="Current"/>. With none nothing blocks and no tutorial is created.
/// </summary>
public static class FlightTutorial
{
    // Written once, when the game's code loads; never changed after.
    private static IFlightTutorial? registered;

    /// <summary>The current runtime's tutorial: the registered one unless the runtime was handed another.</summary>
    public static IFlightTutorial? Current
    {
        get => EngineRuntime.Current.State<Slot>() is { Chosen: true } slot ? slot.Tutorial : Volatile.Read(ref registered);
        set
        {
            var slot = EngineRuntime.Current.State<Slot>();
            slot.Tutorial = value;
            slot.Chosen = true;
        }
    }

    public static bool BlocksGameplay => Current?.BlocksGameplay ?? false;

    /// <summary>Makes <paramref name="tutorial"/> every runtime's tutorial unless one was registered before.</summary>
    public static void Register(IFlightTutorial tutorial)
    {
        ArgumentNullException.ThrowIfNull(tutorial);
        Interlocked.CompareExchange(ref registered, tutorial, null);
    }

    public static void Ensure(Scene scene) => Current?.Ensure(scene);

    private sealed class Slot : ICarriedState
    {
        public IFlightTutorial? Tutorial { get; set; }

        public bool Chosen { get; set; }

        public object CarryOver() => MemberwiseClone();
    }
}
