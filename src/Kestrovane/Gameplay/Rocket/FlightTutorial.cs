using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Where the rocket's components reach the tutorial without knowing the presentation above them. The
/// tutorial registers itself as soon as the game's code loads; with none registered nothing blocks and no
/// tutorial is created.
/// </summary>
public static class FlightTutorial
{
    public static IFlightTutorial? Current { get; set; }

    public static bool BlocksGameplay => Current?.BlocksGameplay ?? false;

    public static void Ensure(Scene scene) => Current?.Ensure(scene);
}
