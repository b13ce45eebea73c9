using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Rocket;

// The ground guard and the wreck. The scaled world moves fast enough to tunnel through thin surfaces,
// so surfaces are also checked by hand each step, and the wreck is settled by probing them with rays.
public sealed partial class RocketCrashController
{
    /// <summary>How far below a surface's top the rocket may sink before the guard puts it back, world units.</summary>
    private const float GroundTolerance = 0.05f;

    /// <summary>How far above a surface the wreck's lowest point may be and still stand on it, world units.</summary>
    private const float HoverTolerance = 0.08f;

    private static readonly Vector3 FallbackWreckCentre = new(0f, 1.9f, 0f);
    private static readonly Vector3 FallbackWreckSize = new(1.3f, 3.8f, 1.3f);

    private readonly Vector3[] probePoints = new Vector3[9];
    private BoxCollider? wreckCollider;
    private bool crashSettling;
    private float settleTime;
    private float quietTime;
    private float tipDirection = 1f;

    /// <summary>The wreck is tipping over and coming to rest.</summary>
    internal bool IsSettling => crashSettling;

    private void GroundGuard()
    {
        var body = rocketBody;
        if (UsesGroundContactPhysics
            || !rocketCollider.IsAlive()
            || !body.IsAlive()
            || body.IsKinematic
            || (body.Constraints & RigidbodyConstraints.FreezePositionY) != 0
            || !IsUsable(groundCollider))
        {
            return;
        }

        var rocketBounds = rocketCollider!.Bounds;
        var surface = groundCollider!.Bounds.Max.Y;
        if (IsUsable(launchPlatformCollider))
        {
            var platform = launchPlatformCollider!.Bounds;
            if (rocketBounds.Min.X <= platform.Max.X && rocketBounds.Max.X >= platform.Min.X
                && rocketBounds.Min.Z <= platform.Max.Z && rocketBounds.Max.Z >= platform.Min.Z)
            {
                surface = MathF.Max(surface, platform.Max.Y);
            }
        }

        // Only a fall that would really carry the rocket through the surface this step counts: a rocket
        // resting on it (its bottom at the top, sinking a hair under gravity) is left to the contact.
        var bottom = rocketBounds.Min.Y;
        var velocity = body.Velocity;
        var crossing = velocity.Y < 0f && bottom + velocity.Y * Time.FixedDeltaTime < surface - GroundTolerance;
        if (!(bottom < surface - GroundTolerance) && !crossing)
        {
            return;
        }

        if (!isCrashed)
        {
            SurfaceImpact(FlightWorldScale.Logical(velocity.Length()));
        }
        else if (airborneDeathPhysics)
        {
            BeginWreckSettling();
        }

        body.Position += new Vector3(0f, surface + 0.02f - bottom, 0f);

        var after = body.Velocity;
        if (after.Y < 0f)
        {
            body.Velocity = after with { Y = 0f };
        }

        // The move above placed the collider that touched down; a wreck made just now stands on its own box.
        if (crashSettling)
        {
            LiftOntoSurface(body);
        }
    }

    private void BeginWreckSettling()
    {
        airborneDeathPhysics = false;
        var body = rocketBody;
        if (!body.IsAlive())
        {
            return;
        }

        MeasureWreckBox(out var centre, out var size);
        wreckCollider = GameObject.AddComponent<BoxCollider>(box =>
        {
            box.Center = centre;
            box.Size = size;
            box.ContactOffset = ContactSkin;
        });
        if (rocketCollider.IsAlive())
        {
            rocketCollider!.Enabled = false;
        }

        var boosters = Transform.Find(RocketTierController.BoosterContactsName);
        boosters?.GameObject.SetActive(false);

        body.ResetCenterOfMass();
        body.ResetInertiaTensor();
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        body.AngularDrag = 0.8f;
        body.MaxAngularVelocity = 2.5f;
        body.Drag = 1.5f;

        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        var velocity = body.Velocity;
        var spin = body.AngularVelocity;
        tipDirection = ChooseTipDirection(up, spin.Z, velocity.X, GlobalRandom.Value);

        var horizontal = new Vector3(0.35f * velocity.X, 0f, 0.35f * velocity.Z);
        if (horizontal.Length() > 2.5f)
        {
            horizontal = Vector3.Normalize(horizontal) * 2.5f;
        }

        body.Velocity = horizontal;
        body.AngularVelocity = Vector3.UnitZ * Math.Clamp(spin.Z, -2f, 2f);

        // The wreck box is the drawn rocket, larger than the collider that touched down: made where the rocket
        // lies, it can reach into the surface, so it is set onto it at once rather than a step later.
        LiftOntoSurface(body);
        if (MathF.Abs(Vector3.Dot(up, Vector3.UnitY)) > 0.85f)
        {
            body.AddTorque(Vector3.UnitZ * (tipDirection * 1.2f), ForceMode.VelocityChange);
        }

        settleTime = 0f;
        quietTime = 0f;
        crashSettling = true;
        body.WakeUp();
    }

    /// <summary>Keeps falling the way the wreck leans, else the way it spins, else against its drift, else at random.</summary>
    internal static float ChooseTipDirection(Vector3 up, float spinZ, float velocityX, float random)
    {
        if (MathF.Abs(up.X) > 0.05f)
        {
            return -MathF.Sign(up.X);
        }

        if (MathF.Abs(spinZ) > 0.15f)
        {
            return MathF.Sign(spinZ);
        }

        if (MathF.Abs(velocityX) > 0.1f)
        {
            return -MathF.Sign(velocityX);
        }

        return random < 0.5f ? -1f : 1f;
    }

    private void SettleStep()
    {
        var body = rocketBody;
        if (!body.IsAlive() || wreckCollider is null)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        settleTime += dt;
        var touching = LiftOntoSurface(body, out var correction);

        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        var uprightness = MathF.Abs(Vector3.Dot(up, Vector3.UnitY));
        if (uprightness >= 0.35f)
        {
            PushOver(body, up, tipDirection * (uprightness > 0.85f ? 8f : 0.8f), touching && correction >= -HoverTolerance);
        }

        if (body.Velocity.Length() < 0.15f && body.AngularVelocity.Length() < 0.2f)
        {
            quietTime += dt;
        }
        else
        {
            quietTime = 0f;
        }

        if (!touching || uprightness >= 0.35f || correction < -HoverTolerance || settleTime < 1f || (settleTime < 4f && quietTime < 0.3f))
        {
            return;
        }

        body.Position += new Vector3(0f, MathF.Min(0f, correction), 0f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.Sleep();
        crashSettling = false;
    }

    /// <summary>
    /// Tips the wreck over with angular acceleration <paramref name="push"/> about world forward. Standing on a
    /// surface it turns about the edge it falls over, so its centre of mass swings round that edge: turned about
    /// its own centre, a squat box's weight holds it on its base however long it is pushed.
    /// </summary>
    private void PushOver(Rigidbody body, Vector3 up, float push, bool standing)
    {
        var turn = Vector3.UnitZ * push;
        body.AddTorque(turn, ForceMode.Acceleration);
        if (!standing)
        {
            return;
        }

        // The edge of the end that is down, on the side the wreck falls to (positive turns lean it toward −x).
        var box = new Bounds(wreckCollider!.Center, wreckCollider.Size);
        var down = MathF.Sign(up.Y);
        var edge = box.Center - new Vector3(MathF.Sign(push) * down * box.Extents.X, down * box.Extents.Y, 0f);
        var pivot = body.Position + Vector3.Transform(edge * Transform.LossyScale, body.Rotation);
        body.AddForce(Vector3.Cross(turn, body.WorldCenterOfMass - pivot), ForceMode.Acceleration);
    }

    /// <summary>Probes the surfaces under the wreck and lifts it out of them, clearing a downward velocity.</summary>
    private bool LiftOntoSurface(Rigidbody body) => LiftOntoSurface(body, out _);

    private bool LiftOntoSurface(Rigidbody body, out float correction)
    {
        var touching = ProbeSurface(body, out correction);
        if (touching && correction > 0f)
        {
            body.Position += new Vector3(0f, correction, 0f);
            var lifted = body.Velocity;
            if (lifted.Y < 0f)
            {
                body.Velocity = lifted with { Y = 0f };
            }
        }

        return touching;
    }

    /// <summary>Rays straight down from the wreck box's corners and bottom centre onto the two surfaces.</summary>
    private bool ProbeSurface(Rigidbody body, out float correction)
    {
        var box = new Bounds(wreckCollider!.Center, wreckCollider.Size);
        for (var corner = 0; corner < 8; corner++)
        {
            probePoints[corner] = FlightVectors.Corner(box, corner);
        }

        probePoints[8] = box.Center - new Vector3(0f, box.Extents.Y, 0f);
        var scale = Transform.LossyScale;
        var rotation = body.Rotation;
        var position = body.Position;
        var found = false;
        correction = float.NegativeInfinity;
        foreach (var local in probePoints)
        {
            var point = position + Vector3.Transform(local * scale, rotation);
            found |= ProbeCollider(groundCollider, point, ref correction);
            found |= ProbeCollider(launchPlatformCollider, point, ref correction);
        }

        if (!found)
        {
            correction = 0f;
        }

        return found;
    }

    private static bool ProbeCollider(Collider? surface, Vector3 point, ref float correction)
    {
        if (!IsUsable(surface))
        {
            return false;
        }

        var bounds = surface!.Bounds;
        var start = new Vector3(point.X, MathF.Max(point.Y, bounds.Max.Y) + 1f, point.Z);
        var length = start.Y - bounds.Min.Y + 1f;
        if (!surface.Raycast(new Ray(start, -Vector3.UnitY), out var hit, length) || hit.Normal.Y <= 0.5f)
        {
            return false;
        }

        correction = MathF.Max(correction, hit.Point.Y + ContactSkin - point.Y);
        return true;
    }

    private void MeasureWreckBox(out Vector3 centre, out Vector3 size)
    {
        if (TryMeasureRenderers(out centre, out size))
        {
            return;
        }

        if (rocketCollider is CapsuleCollider capsule)
        {
            centre = capsule.Center;
            size = new Vector3(2f * capsule.Radius, capsule.Height, 2f * capsule.Radius);
            return;
        }

        centre = FallbackWreckCentre;
        size = FallbackWreckSize;
    }

    private static bool IsUsable(Collider? collider) =>
        collider.IsAlive() && collider!.Enabled && collider.GameObject.ActiveInHierarchy;
}
