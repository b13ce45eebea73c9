using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>
/// The offset the scenery built at one world unit per metre moves by: the generated world and the launch site
/// standing on it read this one value, so the site keeps its place on the terrain.
/// </summary>
public static class SceneryOffset
{
    /// <summary>
    /// The flight world's decorative offset (its sideways part included), plus a drop to the pinned visual
    /// altitude while the game runs, so that the ground lies as far below as the sky says.
    /// </summary>
    public static Vector3 Current
    {
        get
        {
            var offset = FlightWorldScale.DecorativeEnvironmentOffset;
            if (Application.IsPlaying && RocketAtmosphereController.PinnedVisualAltitude is { } pinned)
            {
                offset.Y -= pinned;
            }

            return offset;
        }
    }
}
