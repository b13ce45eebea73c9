/*
 * Turns look input into an orbit around the rocket's centre and places the rendered camera there.
 * PublishSpatialView runs once per followed frame, as the last step of the spatial follow: it
 * hands on the base pose, advances the yaw and pitch by spring-back or smoothing, and passes the
 * result to ConstrainInspection. That method walks from the last applied angle toward the
 * requested one, asking InspectionSafe about each stop and InspectionPathClear about the move
 * between stops. InspectionPose is the one place that turns an angle into a pose, so the tests and
 * the final placement agree. The angles, goals and velocities carry over between frames.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

// The spatial world's look-around orbit: the rendered camera orbits the rocket's centre by yaw and pitch,
// every step tested against the terrain floor, nearby geometry and the hull's framing; steering springs it
// back to the base view. The published gameplay view always keeps the base pose.
public sealed partial class VerticalCameraFollow
{
    /// <summary>
    /// A query that fills the buffer may have left colliders out, so InspectionSafe treats a count
    /// of 64 as blocked.
    /// </summary>
    private const int InspectionOverlapCapacity = 64;
    /// <summary>
    /// World units added around the near-plane box and the swept sphere, and to the least depth a
    /// hull corner may have.
    /// </summary>
    private const float InspectionPadding = 0.12f;
    /// <summary>
    /// In squared degrees, so an angle counts as zero below a length of 0.00001°.
    /// </summary>
    private const float ZeroAngleSquared = 1e-10f;

    /// <summary>
    /// Reused by each overlap test; only the entries below the returned count belong to the latest
    /// query.
    /// </summary>
    private readonly Collider[] inspectionOverlaps = new Collider[InspectionOverlapCapacity];
    /// <summary>
    /// Seconds since the spring-back began; it drives the easing and decides when the return ends.
    /// </summary>
    private float inspectionReturnTime;
    /// <summary>
    /// Angles the spring-back scales down to zero, with yaw already wrapped so that the camera
    /// returns the short way round.
    /// </summary>
    private Vector2 inspectionReturnStart;

    /// <summary>The look's goal angles (yaw, pitch) in degrees.</summary>
    internal Vector2 LookGoal => new(targetYaw, targetPitch);

    /// <summary>The look's applied angles (yaw, pitch) in degrees.</summary>
    internal Vector2 LookAngles => new(currentYaw, currentPitch);

    internal bool InspectionReturning => inspectionReturning;

    /// <summary>
    /// Publishes the base pose as the gameplay view first, so gameplay never sees an orbit, then works out
    /// this frame's orbit angle and places the rendered camera.
    /// </summary>
    private void PublishSpatialView(Vector3 center, Vector3 basePosition, Quaternion baseRotation)
    {
        // This comes before the check below, so the gameplay view is updated whether or not
        // looking around is allowed.
        flightProjection?.Publish(followCamera!, basePosition, baseRotation);
        if (!InspectionAllowed)
        {
            ResetInspection();
            Transform.SetPositionAndRotation(basePosition, baseRotation);
            return;
        }

        var dt = Time.DeltaTime;
        // Taken before smoothing changes the angles: these are the ones last shown, and the
        // constraint has to start its walk from them.
        var previous = new Vector2(currentYaw, currentPitch);
        Vector2 requested;
        if (!inspectionFocused || inspectionPaused)
        {
            // Input is ignored but the held angle still goes through the constraint, since the
            // rocket may have carried the orbit into an obstacle.
            requested = previous;
        }
        else
        {
            // Steering takes priority over looking: any non-zero input ends the gesture and starts
            // the spring-back if the view or its goal is off the base.
            if (inspectionTilt.IsAlive() && inspectionTilt!.CurrentSteeringInput != 0f)
            {
                CancelInspectionGesture();
                // Without the test for a running return, held steering would reset the timer each
                // frame and the spring-back would not finish.
                if (!inspectionReturning && (currentYaw != 0f || currentPitch != 0f || targetYaw != 0f || targetPitch != 0f))
                {
                    inspectionReturnStart = new Vector2(WrapAngle(currentYaw), currentPitch);
                    yawVelocity = pitchVelocity = 0f;
                    inspectionReturnTime = 0f;
                    targetYaw = targetPitch = 0f;
                    inspectionReturning = true;
                }
            }

            if (inspectionReturning)
            {
                // The return follows elapsed time, not speed, so it lasts equally long from any
                // angle. Halfway, at 0.15 s of 0.3 s, the smoothstep is 0.5 and a starting yaw of
                // 40° has come down to 20°.
                inspectionReturnTime += dt;
                var fraction = Maths.Clamp01(inspectionReturnTime / InspectionReturnDuration);
                var k = 1f - Maths.Smoothstep(fraction);
                currentYaw = inspectionReturnStart.X * k;
                currentPitch = inspectionReturnStart.Y * k;
                if (fraction >= 1f)
                {
                    currentYaw = currentPitch = 0f;
                    yawVelocity = pitchVelocity = 0f;
                }
            }
            else
            {
                SmoothInspectionAngles(dt);
            }

            requested = new Vector2(currentYaw, currentPitch);
        }

        var allowed = ConstrainInspection(previous, requested, center, basePosition, baseRotation);
        currentPitch = allowed.Y;
        // The constraint adds a difference to its start and can pass 180°: from 170° toward -170°
        // it ends at 190°, which wraps back to -170°.
        currentYaw = WrapAngle(allowed.X);

        // Yaw is compared as an angle, so 190° and -170° count as equal and a turn across the seam
        // isn't mistaken for a block. The threshold is squared and stands for 0.001°.
        var yawGap = Maths.DeltaAngle(requested.X, allowed.X);
        var pitchGap = allowed.Y - requested.Y;
        if (yawGap * yawGap + pitchGap * pitchGap > 1e-6f)
        {
            // Blocked: stop pushing at the last clear angle (a spring-back keeps heading for zero).
            if (!inspectionReturning)
            {
                targetYaw = allowed.X;
                targetPitch = allowed.Y;
            }

            // Speed kept from before the block would make the next frame's smoothing push at the
            // obstacle again.
            yawVelocity = pitchVelocity = 0f;
        }

        if (inspectionReturning && inspectionReturnTime >= InspectionReturnDuration)
        {
            // Once the spring-back's time is up the base pose is taken as it is: it is always safe, so a
            // path blocked on the way back can no longer hold the orbit (and the look lock) open.
            currentYaw = currentPitch = targetYaw = targetPitch = 0f;
            yawVelocity = pitchVelocity = 0f;
            inspectionReturning = false;
        }

        var angle = currentYaw == 0f && currentPitch == 0f ? Vector2.Zero : new Vector2(currentYaw, currentPitch);
        var (position, rotation) = InspectionPose(angle, center, basePosition, baseRotation);
        Transform.SetPositionAndRotation(position, rotation);
    }

    private void SmoothInspectionAngles(float dt)
    {
        // Angular smoothing takes the short way across ±180°, and wrapping keeps the stored yaw
        // from growing over repeated turns.
        currentYaw = WrapAngle(Maths.SmoothDampAngle(currentYaw, targetYaw, ref yawVelocity, lookSmoothTime, float.PositiveInfinity, dt));
        currentPitch = Maths.SmoothDampAngle(currentPitch, targetPitch, ref pitchVelocity, lookSmoothTime, float.PositiveInfinity, dt);
        // Smoothing only creeps toward its goal. Snapping once both gap and speed are tiny gives
        // the exact value, so a goal of zero really reaches the base view and the costly tests can
        // be skipped.
        if (MathF.Abs(Maths.DeltaAngle(currentYaw, targetYaw)) < 0.001f && MathF.Abs(yawVelocity) < 0.01f)
        {
            currentYaw = WrapAngle(targetYaw);
            yawVelocity = 0f;
        }

        if (MathF.Abs(currentPitch - targetPitch) < 0.001f && MathF.Abs(pitchVelocity) < 0.01f)
        {
            currentPitch = targetPitch;
            pitchVelocity = 0f;
        }
    }

    /// <summary>The orbit angle actually used: from the last safe start toward the request in steps of at most 4°, stopping before the first unsafe or blocked one.</summary>
    private Vector2 ConstrainInspection(Vector2 previous, Vector2 requested, Vector3 center, Vector3 basePosition, Quaternion baseRotation)
    {
        // At rest on the base view there is nothing to test, which spares the physics queries.
        if (IsZeroAngle(previous) && IsZeroAngle(requested))
        {
            return Vector2.Zero;
        }

        var start = Vector2.Zero;
        if (InspectionSafe(previous, center, basePosition, baseRotation))
        {
            start = previous;
        }
        else
        {
            // The last angle can become unsafe as the rocket moves. It is then shrunk toward the
            // base view in sixteenths: (32, 16) tries (30, 15), then (28, 14). The sixteenth try
            // is zero, which InspectionSafe accepts, so a start is found.
            for (var i = 1; i <= 16; i++)
            {
                var candidate = previous * (1f - i / 16f);
                if (InspectionSafe(candidate, center, basePosition, baseRotation))
                {
                    start = candidate;
                    break;
                }
            }
        }

        var deltaYaw = Maths.DeltaAngle(start.X, requested.X);
        var deltaPitch = requested.Y - start.Y;
        // One step for each started 4° of combined yaw and pitch: 10° gives three steps of about
        // 3.3°. The count stops at 24, so beyond 96° the steps grow, and 180° is walked in steps
        // of 7.5°.
        var steps = MathF.Ceiling(MathF.Sqrt(deltaYaw * deltaYaw + deltaPitch * deltaPitch) / 4f);
        var count = !float.IsFinite(steps) || steps < 2f ? 1 : (int)MathF.Min(steps, 24f);

        var accepted = start;
        for (var i = 1; i <= count; i++)
        {
            var candidate = start + new Vector2(deltaYaw, deltaPitch) * (i / (float)count);
            // Both tests are needed: the first judges the view at the stop, the second catches
            // something thin lying between two clear stops. On failure the last accepted angle
            // stands.
            if (!InspectionSafe(candidate, center, basePosition, baseRotation)
                || !InspectionPathClear(accepted, candidate, center, basePosition, baseRotation))
            {
                return accepted;
            }

            if (i == count)
            {
                return candidate;
            }

            accepted = candidate;
        }

        return accepted;
    }

    /// <summary>The rendered pose at an orbit angle (yaw about world up, then pitch about the base view's right).</summary>
    private static (Vector3 Position, Quaternion Rotation) InspectionPose(Vector2 angle, Vector3 center, Vector3 basePosition, Quaternion baseRotation)
    {
        // Returning the base pose untouched keeps it free of rounding from the quaternion
        // products.
        if (IsZeroAngle(angle))
        {
            return (basePosition, baseRotation);
        }

        var right = Vector3.Transform(Vector3.UnitX, baseRotation);
        // The right-hand factor acts first, so the offset is pitched about the base view's right
        // and then turned about world up. That order keeps the horizon level when the base view is
        // level.
        var orbit = Rotations.AngleAxis(angle.X, Vector3.UnitY) * Rotations.AngleAxis(angle.Y, right);
        // Position and rotation receive the same orbit, so the centre stays at the same spot in
        // the frame as in the base view.
        return (center + Vector3.Transform(basePosition - center, orbit), Quaternion.Normalize(orbit * baseRotation));
    }

    /// <summary>Whether a view at this orbit angle stays above the floor, clear of geometry and keeps the hull framed.</summary>
    private bool InspectionSafe(Vector2 angle, Vector3 center, Vector3 basePosition, Quaternion baseRotation)
    {
        // The base view passes untested; ConstrainInspection relies on this to have somewhere to
        // fall back to.
        if (IsZeroAngle(angle))
        {
            return true;
        }

        var camera = followCamera!;
        var (position, rotation) = InspectionPose(angle, center, basePosition, baseRotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // A cosine of 0.985 is about 10° from vertical, where the view would come close to
        // flipping over the pole.
        if (MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.985f)
        {
            return false;
        }

        var near = camera.NearClipPlane;
        var tangent = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.DegToRad);
        var halfHeight = near * tangent;
        var halfWidth = halfHeight * camera.Aspect;
        // Taking the lower of the two heights keeps a low base view from ruling out its own
        // orbits. With a base of 10, a minimum of 4.25 and a radius of 0.45 the limit is 3.8; with
        // a base of 3 it is 2.55.
        var lowest = MathF.Min(basePosition.Y, minimumCameraHeight) - cameraCollisionRadius;
        var nearCenter = position + forward * near;
        for (var corner = 0; corner < 5; corner++)
        {
            // Bit 0 of the index picks left or right and bit 1 bottom or top of the near plane;
            // index 4 is the eye itself.
            var point = corner == 4
                ? position
                : nearCenter + Vector3.Transform(new Vector3((corner & 1) == 0 ? -halfWidth : halfWidth, (corner & 2) == 0 ? -halfHeight : halfHeight, 0f), rotation);
            if (point.Y < lowest)
            {
                return false;
            }

            // Where a terrain floor is known, all five points must keep 3 units above it; where
            // none is found, only the height limit applies.
            if (visualWorld is not null && visualWorld.TryGetCameraFloor(point, out var floor) && point.Y < floor + 3f)
            {
                return false;
            }
        }

        // Half sizes of a box reaching from the eye to the near plane, hence the half depth and
        // the centre placed half way along.
        var extents = new Vector3(halfWidth + InspectionPadding, halfHeight + InspectionPadding, near / 2f + InspectionPadding);
        var found = PhysicsQuery.OverlapBoxNonAlloc(position + forward * (near / 2f), extents, inspectionOverlaps, rotation, camera.CullingMask, QueryTriggerInteraction.Ignore);
        if (found >= InspectionOverlapCapacity || !AllBelongToRocket(inspectionOverlaps, found))
        {
            return false;
        }

        var toView = Quaternion.Inverse(rotation);
        foreach (var renderer in spatialHullRenderers)
        {
            if (!IsMeasurable(renderer))
            {
                continue;
            }

            var bounds = renderer.LocalBounds;
            var toWorld = renderer.Transform.LocalToWorldMatrix;
            for (var corner = 0; corner < 8; corner++)
            {
                var view = Vector3.Transform(Vector3.Transform(FlightVectors.Corner(bounds, corner), toWorld) - position, toView);
                // The depth test comes first, so the divisions never see a corner at or behind the
                // eye. The quotients run from -1 to 1 across the frame: 0.9 leaves 5% of the width
                // free on each side, 0.94 leaves 3% of the height at top and bottom.
                if (view.Z <= near + InspectionPadding
                    || MathF.Abs(view.X / (view.Z * tangent * camera.Aspect)) > 0.9f
                    || MathF.Abs(view.Y / (view.Z * tangent)) > 0.94f)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether the eye can move between two orbit angles without sweeping through anything but the rocket.</summary>
    private bool InspectionPathClear(Vector2 from, Vector2 to, Vector3 center, Vector3 basePosition, Quaternion baseRotation)
    {
        // The sweep follows the straight line between the two eye positions, not the arc, which is
        // close enough only because the caller moves in small steps.
        var start = InspectionPose(from, center, basePosition, baseRotation).Position;
        var end = InspectionPose(to, center, basePosition, baseRotation).Position;
        var travel = end - start;
        var distanceSquared = travel.LengthSquared();
        // Moves under 0.001 units count as clear, which also keeps the direction below from
        // dividing by zero.
        if (distanceSquared < 1e-6f)
        {
            return true;
        }

        var camera = followCamera!;
        var near = camera.NearClipPlane;
        var halfHeight = near * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.DegToRad);
        var aspect = camera.Aspect;
        // Distance from the eye to a near-plane corner, so the sphere encloses the near plane
        // however the camera is turned.
        var radius = MathF.Sqrt(near * near + halfHeight * halfHeight * (aspect * aspect + 1f)) + InspectionPadding;
        var distance = MathF.Sqrt(distanceSquared);
        var found = PhysicsQuery.SphereCastNonAlloc(start, radius, travel / distance, cameraHits, distance, camera.CullingMask, QueryTriggerInteraction.Ignore);
        // A full buffer may hide further hits, so it counts as blocked.
        if (found >= CameraHitCapacity)
        {
            return false;
        }

        for (var i = 0; i < found; i++)
        {
            // Scenery without a rigidbody yields null here, which differs from the rocket's body
            // and therefore blocks.
            if (cameraHits[i].Collider?.AttachedRigidbody != targetBody)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Compares attached bodies, not colliders, so all the rocket's own parts are let through while
    /// colliders without a body count as obstacles.
    /// </summary>
    private bool AllBelongToRocket(Collider[] colliders, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (colliders[i].AttachedRigidbody != targetBody)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsZeroAngle(Vector2 angle) => angle.LengthSquared() < ZeroAngleSquared;

    /// <summary>Brings an angle into −180 … 180.</summary>
    private static float WrapAngle(float degrees) => Maths.DeltaAngle(0f, degrees);
}
