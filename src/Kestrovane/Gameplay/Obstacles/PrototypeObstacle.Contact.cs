using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Gameplay.Obstacles;

public sealed partial class PrototypeObstacle
{
    private bool episodeActive;
    private int episode;
    private int generation;
    /// <summary>
    /// Speed cap for scraping in the current episode; negative means no cap.
    /// </summary>
    private float scuffSpeedLimit = -1f;
    private double lastContact = double.NegativeInfinity;

    /// <summary>Presentations so far; one more on every activation.</summary>
    public int Generation => generation;

    /// <summary>Contact episodes begun during the current presentation.</summary>
    public int Episode => episode;

    public bool EpisodeActive => episodeActive;

    public void OnCollisionEnter(Collision collision) => Contact(collision);

    public void OnCollisionStay(Collision collision) => Contact(collision);

    public void OnCollisionExit(Collision collision)
    {
    }

    // Every contact strips the rocket's motion into the surface; only the first callback of an episode is
    // resolved as an impact, and later ones only keep a slow scrape from speeding the rocket up.
    private void Contact(Collision collision)
    {
        if (!owner.IsAlive() || !body.IsAlive() || !owner.IsRocketCollider(collision.Collider) || FieldEntry is not { Destroyed: false })
        {
            return;
        }

        lastContact = Time.PhysicsTime;
        var rocket = owner.RocketBody!;
        var surface = body.Velocity;
        var approach = collision.RelativeVelocity;
        if (Vector3.Dot(approach, owner.IncomingRocketVelocity - surface) < 0f)
        {
            approach = -approach;
        }

        var rocketCenter = rocket.WorldCenterOfMass;

        // A run-field obstacle travels with the rocket, nearly as fast: what goes into it is what goes into it
        // relative to it. A sector obstacle stands at its anchor, its sway no more than a look.
        var moving = FieldEntry.Spatial ? Vector3.Zero : surface;
        var bestDepth = -1f;
        var bestNormal = Vector3.Zero;
        var bestPoint = Vector3.Zero;
        for (var i = 0; i < collision.ContactCount; i++)
        {
            // Turned toward the rocket as seen from the hitbox's middle: a contact is reported where it was
            // found, before the step moved both bodies, a whole step of their motion behind a fast rocket.
            var contact = collision.GetContact(i);
            var n = contact.Normal;
            if (Vector3.Dot(n, rocketCenter - contact.ThisCollider.Bounds.Center) < 0f)
            {
                n = -n;
            }

            owner.RegisterSolidNormal(n, moving);
            var depth = -Vector3.Dot(approach, n);
            if (depth > bestDepth)
            {
                bestDepth = depth;
                bestNormal = n;
                bestPoint = contact.Point;
            }
        }

        if (!episodeActive)
        {
            if (owner.Crashed || !owner.DangerousFieldAllowed || bestNormal.LengthSquared() < 0.5f)
            {
                return;
            }

            scuffSpeedLimit = bestDepth <= FlightWorldScale.Physical(2f)
                ? (approach + surface).Length() + FlightWorldScale.Physical(6f)
                : -1f;
            episodeActive = true;
            episode++;
            owner.Impact(this, generation, episode, bestPoint, bestNormal, approach, surface);
            return;
        }

        if (scuffSpeedLimit >= 0f && !rocket.IsKinematic)
        {
            rocket.Velocity = ObstacleManager.ClampLength(rocket.Velocity, MathF.Max(scuffSpeedLimit, owner.IncomingRocketVelocity.Length()));
        }
    }
}
