/*
 * Builds the objects that the physics tests share and logs the callbacks they get. StaticBox makes
 * a collider with no Rigidbody, and Body makes one with it. ContactRecorder can be added to either
 * object to keep its events in the order they came.
 */
using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Physics;

/// <summary>Small scenes for physics tests; each test makes its own host first.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Used as a host's frame length it gives one step per frame, and expected values are worked
    /// out from it as well.
    /// </summary>
    public const float Step = 0.02f;

    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = GameObject.Create(name, position, rotation ?? Quaternion.Identity);
        return go.AddComponent<BoxCollider>(c => c.Size = size);
    }

    public static Rigidbody Body<TCollider>(string name, Vector3 position, Action<TCollider>? shape = null, bool gravity = false)
        where TCollider : Collider, new()
    {
        var go = GameObject.Create(name, position, Quaternion.Identity);
        // The collider goes on before the Rigidbody, with the shape callback passed along; when
        // shape is left out, the collider keeps its default size.
        go.AddComponent(shape);
        var rb = go.AddComponent<Rigidbody>();
        // Gravity and angular drag are off unless a test asks for them, so that motion comes only
        // from what the test applies.
        rb.UseGravity = gravity;
        rb.AngularDrag = 0f;
        return rb;
    }
}

/// <summary>Records every contact and trigger callback with the physics time it came at.</summary>
internal sealed class ContactRecorder : Behaviour, ICollisionHandler, ITriggerHandler
{
    /// <summary>
    /// Collision kinds are enter, stay and exit; trigger kinds carry the prefix trigger- and have
    /// no velocity or contacts. Count compares these strings exactly.
    /// </summary>
    public readonly List<(string Kind, double Time, Collider Other, Vector3 RelativeVelocity, ContactPoint[] Contacts)> Events = [];

    public Action<Collision>? OnEnter { get; set; }

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    public void OnCollisionEnter(Collision collision)
    {
        Record("enter", collision);
        // Runs after the event is logged, so the callback already finds it in Events. Trigger
        // events do not call it.
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionStay(Collision collision) => Record("stay", collision);

    public void OnCollisionExit(Collision collision) => Record("exit", collision);

    public void OnTriggerEnter(Collider other) => Events.Add(("trigger-enter", Kestrovane.Engine.Timing.Time.PhysicsTime, other, default, []));

    public void OnTriggerStay(Collider other) => Events.Add(("trigger-stay", Kestrovane.Engine.Timing.Time.PhysicsTime, other, default, []));

    public void OnTriggerExit(Collider other) => Events.Add(("trigger-exit", Kestrovane.Engine.Timing.Time.PhysicsTime, other, default, []));

    private void Record(string kind, Collision collision)
    {
        // Each entry gets its own array of points, so a test can read them after later steps.
        var contacts = new List<ContactPoint>();
        collision.GetContacts(contacts);
        Events.Add((kind, Kestrovane.Engine.Timing.Time.PhysicsTime, collision.Collider, collision.RelativeVelocity, contacts.ToArray()));
    }
}
