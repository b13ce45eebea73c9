using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// The pickup manager as the tutorial's hints see it: its pooled fuel cans, the shield kept for the tutorial and
/// the obstacle manager it places around.
/// </summary>
public interface ITutorialPickupSource
{
    /// <summary>The obstacle manager, or null while none is known.</summary>
    IObstacleEncounters? Encounters { get; }

    /// <summary>The shield pickup the hints may point out, or null.</summary>
    ITutorialPickup? TutorialShieldPickup { get; }

    /// <summary>The pooled fuel pickups in pool order; entries may be destroyed.</summary>
    IReadOnlyList<ITutorialPickup> TutorialFuelPickups { get; }
}
