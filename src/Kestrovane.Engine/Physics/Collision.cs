using System.Numerics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Physics;

/// <summary>
/// A contact report handed to <see cref="ICollisionHandler"/>. The engine reuses one instance for every
/// report, so it is valid only during the callback; copy what must outlive it.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;

    private readonly ContactPoint[] contacts = new ContactPoint[MaxContacts];
    private Collider? collider;

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider => collider ?? throw new InvalidOperationException("The collision report is only valid during its callback.");

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The object owning the other side (its body's object, or the static collider's).</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// The other body's velocity minus this body's, both taken before the solver acted on this step's
    /// contacts. A box falling at 8 m/s onto a floor reports (0, 8, 0): along the contact normal, which
    /// points toward this body, a positive value is an approach.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Replaces the list's contents with the contacts; allocates nothing once the list has room.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        for (var i = 0; i < ContactCount; i++)
        {
            results.Add(contacts[i]);
        }

        return ContactCount;
    }

    /// <summary>Copies as many contacts as fit; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] results)
    {
        var count = Math.Min(results.Length, ContactCount);
        Array.Copy(contacts, results, count);
        return count;
    }

    internal void Set(Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> points, bool flip)
    {
        collider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = Math.Min(points.Length, MaxContacts);
        for (var i = 0; i < ContactCount; i++)
        {
            contacts[i] = flip ? points[i].Flipped() : points[i];
        }
    }

    internal void Clear()
    {
        // The report outlives its callback: drop the colliders it names so a finished scene can be collected.
        Array.Clear(contacts, 0, ContactCount);
        collider = null;
        ContactCount = 0;
    }
}
