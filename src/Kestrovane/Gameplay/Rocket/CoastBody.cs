using Kestrovane.Engine.Physics;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>What both coasting components require of the rocket's body before they push it sideways.</summary>
internal static class CoastBody
{
    /// <summary>Active, dynamic and free to move along world x and y.</summary>
    public static bool CanBePushed(Rigidbody body) =>
        body.GameObject.ActiveInHierarchy
        && !body.IsKinematic
        && (body.Constraints & (RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY)) == 0;
}
