using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>An airborne pickup as the tutorial's hints see it.</summary>
public interface ITutorialPickup
{
    /// <summary>The pickup is placed, visible and collectable, so a hint may point it out.</summary>
    bool IsAvailableForTutorial { get; }

    /// <summary>World-space box around what the player sees of the pickup; valid while it is available.</summary>
    Bounds VisibleBounds { get; }
}
