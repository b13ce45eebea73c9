using System.Numerics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Physics;

/// <summary>The result of a ray cast or sweep.</summary>
public struct RaycastHit
{
    /// <summary>World point of impact; for a sweep that starts overlapping, the sweep origin.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Surface normal at the impact (for a sweep starting in overlap, the reversed sweep direction).</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance travelled along the ray before the hit; 0 when already overlapping.</summary>
    public float Distance { get; internal set; }

    public Collider? Collider { get; internal set; }

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit body's object, or of the static collider.</summary>
    public readonly Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;
}
