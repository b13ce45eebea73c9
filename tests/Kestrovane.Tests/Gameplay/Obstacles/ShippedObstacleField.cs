using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Obstacles;

/// <summary>
/// Puts the shipped encounter settings, the obstacle models and the hook that adds the obstacle manager into a
/// <see cref="Rocket.FlightTestWorld"/> made just before, in the world mode and ratio given, with the field and the global generator seeded; undone on dispose.
/// </summary>
public sealed class ShippedObstacleField : IDisposable
{
    public ShippedObstacleField(bool fixedSpatialWorld, float unitsPerMeter, int seed)
    {
        ObstacleManager.SeedOverride = seed;
        GlobalRandom.InitState(seed);
        Resources.Unregister(FlightEncounterSettings.ResourcePath);
        Settings = FlightEncounterSettings.Load()!;
        Settings.useFixedSpatialWorld = fixedSpatialWorld;
        Settings.worldUnitsPerLogicalMeter = unitsPerMeter;
        Resources.Register(FlightEncounterSettings.ResourcePath, Settings);
        FlightWorldScale.ResetForTests();
        FlightWorldScale.Initialize();
        ObstacleModels.Register();
        ObstacleManager.Register();
    }

    public FlightEncounterSettings Settings { get; }

    public void Dispose()
    {
        ObstacleManager.Unregister();
        ObstacleManager.SeedOverride = null;
    }
}
