using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The crashed rocket as a wreck: a box the size of the drawn rocket that tips over, slides to a stop and
/// sleeps. The scaled world moves fast enough to tunnel through thin surfaces, so the wreck is kept on the
/// ground and the platform by probing them with rays each physics step. Positions are world units, times seconds.
/// </summary>
internal sealed class RocketWreck
{
    /// <summary>How far above a surface the wreck's lowest point may be and still stand on it, world units.</summary>
    private const float HoverTolerance = 0.08f;

    private readonly Vector3[] probePoints = new Vector3[9];
    private readonly WreckBox measure = new();
    private BoxCollider? box;
    private float settleTime;
    private float quietTime;
    private float tipDirection = 1f;

    /// <summary>The wreck is tipping over and coming to rest.</summary>
    public bool IsSettling { get; private set; }

    /// <summary>
    /// Turns the rocket into a wreck: its box replaces the collider that touched down, it keeps a little of its
    /// drift and starts to tip the way it leans.
    /// </summary>
    public void Begin(Rigidbody body, Transform rocket, Collider? rocketCollider, CrashSurfaces surfaces)
    {
        measure.Measure(rocket, rocketCollider, out var centre, out var size);
        box = rocket.GameObject.AddComponent<BoxCollider>(wreckBox =>
        {
            wreckBox.Center = centre;
            wreckBox.Size = size;
            wreckBox.ContactOffset = RocketCrashController.ContactSkin;
        });
        if (rocketCollider.IsAlive())
        {
            rocketCollider!.Enabled = false;
        }

        var boosters = rocket.Find(RocketTierController.BoosterContactsName);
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
        LiftOntoSurface(body, rocket, surfaces);
        if (MathF.Abs(Vector3.Dot(up, Vector3.UnitY)) > 0.85f)
        {
            body.AddTorque(Vector3.UnitZ * (tipDirection * 1.2f), ForceMode.VelocityChange);
        }

        settleTime = 0f;
        quietTime = 0f;
        IsSettling = true;
        body.WakeUp();
    }

    /// <summary>Keeps falling the way the wreck leans, else the way it spins, else against its drift, else at random.</summary>
    public static float ChooseTipDirection(Vector3 up, float spinZ, float velocityX, float random)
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

    /// <summary>One physics step: keep it on the surface, push it over while it stands, freeze it once it lies still.</summary>
    public void SettleStep(Rigidbody? body, Transform rocket, CrashSurfaces surfaces)
    {
        if (!body.IsAlive() || box is null)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        settleTime += dt;
        var touching = LiftOntoSurface(body!, rocket, surfaces, out var correction);

        var up = Vector3.Transform(Vector3.UnitY, body!.Rotation);
        var uprightness = MathF.Abs(Vector3.Dot(up, Vector3.UnitY));
        if (uprightness >= 0.35f)
        {
            PushOver(body, rocket, up, tipDirection * (uprightness > 0.85f ? 8f : 0.8f), touching && correction >= -HoverTolerance);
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
        IsSettling = false;
    }

    /// <summary>Probes the surfaces under the wreck and lifts it out of them, clearing a downward velocity.</summary>
    public bool LiftOntoSurface(Rigidbody body, Transform rocket, CrashSurfaces surfaces) =>
        LiftOntoSurface(body, rocket, surfaces, out _);

    private bool LiftOntoSurface(Rigidbody body, Transform rocket, CrashSurfaces surfaces, out float correction)
    {
        var touching = ProbeSurface(body, rocket, surfaces, out correction);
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

    /// <summary>
    /// Tips the wreck over with angular acceleration <paramref name="push"/> about world forward. Standing on a
    /// surface it turns about the edge it falls over, so its centre of mass swings round that edge: turned about
    /// its own centre, a squat box's weight holds it on its base however long it is pushed.
    /// </summary>
    private void PushOver(Rigidbody body, Transform rocket, Vector3 up, float push, bool standing)
    {
        var turn = Vector3.UnitZ * push;
        body.AddTorque(turn, ForceMode.Acceleration);
        if (!standing)
        {
            return;
        }

        // The edge of the end that is down, on the side the wreck falls to (positive turns lean it toward −x).
        var bounds = new Bounds(box!.Center, box.Size);
        var down = MathF.Sign(up.Y);
        var edge = bounds.Center - new Vector3(MathF.Sign(push) * down * bounds.Extents.X, down * bounds.Extents.Y, 0f);
        var pivot = body.Position + Vector3.Transform(edge * rocket.LossyScale, body.Rotation);
        body.AddForce(Vector3.Cross(turn, body.WorldCenterOfMass - pivot), ForceMode.Acceleration);
    }

    /// <summary>Rays straight down from the wreck box's corners and bottom centre onto the two surfaces.</summary>
    private bool ProbeSurface(Rigidbody body, Transform rocket, CrashSurfaces surfaces, out float correction)
    {
        var bounds = new Bounds(box!.Center, box.Size);
        for (var corner = 0; corner < 8; corner++)
        {
            probePoints[corner] = FlightVectors.Corner(bounds, corner);
        }

        probePoints[8] = bounds.Center - new Vector3(0f, bounds.Extents.Y, 0f);
        var scale = rocket.LossyScale;
        var rotation = body.Rotation;
        var position = body.Position;
        var found = false;
        correction = float.NegativeInfinity;
        foreach (var local in probePoints)
        {
            var point = position + Vector3.Transform(local * scale, rotation);
            found |= surfaces.Probe(point, ref correction);
        }

        if (!found)
        {
            correction = 0f;
        }

        return found;
    }
}
