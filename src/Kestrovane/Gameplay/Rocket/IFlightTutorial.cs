using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The tutorial as the flight sees it: whether a card or hint holds the controls, and its presence in a
/// scene. Implemented by the presentation's tutorial, which hands itself to <see cref="FlightTutorial"/>.
/// </summary>
public interface IFlightTutorial
{
    /// <summary>True while the tutorial keeps the player's thrust and steering from acting.</summary>
    bool BlocksGameplay { get; }

    /// <summary>Makes sure the tutorial lives in <paramref name="scene"/>.</summary>
    void Ensure(Scene scene);
}
