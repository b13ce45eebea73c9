/*
 * Keeps a level camera at a fixed depth and lets the rocket drift sideways in the frame up to a
 * limit measured from its hull. FollowSpatialWorld skips paused frames, rebinds through
 * RebuildSpatialTarget when the target changes, smooths the vertical look-ahead, counts down the
 * shake and turns the rocket's sideways steps into an offset. SpatialHorizontalOffsetLimit bounds
 * that offset from the hull's corners, or from SpatialHullRadius when these give no usable
 * measure. The result is raised over the terrain and published, and KeepWreckInSight runs last
 * because it starts from the camera's transform and may replace it.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>
/// The side view of the fixed spatial world: level, looking along +z from a fixed depth in front of the
/// rocket's centre of mass, with a vertical look-ahead and a sideways offset bounded so the hull stays in frame.
/// </summary>
public sealed partial class VerticalCameraFollow
{
    public const float SpatialFieldOfView = 53.05509f;
    public const string SpatialHullFallbackName = "VisualRoot";

    /// <summary>Depth at which the offset cap is measured: the camera depth less the shake reserve's share.</summary>
    private const float SpatialReferenceDepth = 10.7f;

    /// <summary>
    /// The offset is the rocket's centre less the camera's X, so a positive value shows the rocket
    /// right of centre. The desired value follows the drift directly and the rendered one trails
    /// it.
    /// </summary>
    private float spatialDesiredOffset;
    private float spatialRenderedOffset;
    private float spatialOffsetVelocity;
    private Transform? spatialFramingTarget;
    private bool spatialRebaseCenter;
    private float previousSpatialCenterX;
    private bool spatialHorizontalInitialized;
    private float spatialVerticalVelocity;
    private float spatialVerticalVelocityRate;
    private float spatialVerticalLook;
    private float spatialVerticalLookRate;

    internal float SpatialRenderedOffset => spatialRenderedOffset;

    internal float SpatialVerticalLook => spatialVerticalLook;

    private void FollowSpatialWorld()
    {
        var dt = Time.DeltaTime;
        // Written as negated comparisons so that NaN also counts as paused. Returning here leaves
        // the offset, look-ahead and shake clock as they were.
        if (!(Time.TimeScale > 0f) || !(dt > 0f))
        {
            SuspendInspectionGesture();
            return;
        }

        if (!target.IsAlive() || !followCamera.IsAlive())
        {
            return;
        }

        // Rebuilds only when the target is not the one last bound. A failed rebuild leaves the old
        // binding in place, so it is tried again next frame.
        if (spatialFramingTarget != target && !RebuildSpatialTarget())
        {
            return;
        }

        var body = targetBody!;
        var center = body.Transform.TransformPoint(body.CenterOfMass);

        // A new rocket starts centred, with its present position as the reference, so the distance
        // from the old rocket is not taken for drift.
        if (!spatialHorizontalInitialized)
        {
            spatialOffsetVelocity = 0f;
            spatialDesiredOffset = 0f;
            spatialRenderedOffset = 0f;
            previousSpatialCenterX = center.X;
            spatialHorizontalInitialized = true;
        }

        // Moves only the reference point: a jump of the centre is left out of the drift while the
        // current offset is kept.
        if (spatialRebaseCenter)
        {
            previousSpatialCenterX = center.X;
            spatialRebaseCenter = false;
        }

        var previousCenterX = previousSpatialCenterX;
        previousSpatialCenterX = center.X;

        // The speed is smoothed before it drives the look-ahead, so short bursts do not make the
        // view bob.
        spatialVerticalVelocity = Maths.SmoothDamp(
            spatialVerticalVelocity, body.Velocity.Y, ref spatialVerticalVelocityRate, 0.35f, 40f, dt);
        var v = spatialVerticalVelocity;
        // The look-ahead is full at a speed of 6.5 and reaches farther up than down: a climb at
        // 3.25 gives 1.5, a fall at 3.25 gives -0.65.
        var lookGoal = Maths.Clamp01(MathF.Abs(v) / 6.5f) * (v >= 0f ? 3f : -1.3f);
        spatialVerticalLook = Maths.SmoothDamp(spatialVerticalLook, lookGoal, ref spatialVerticalLookRate, 0.65f, 4f, dt);

        shakeTime = MathF.Max(0f, shakeTime - dt);
        var shakeX = MathF.Sin(83f * shakeTime);
        var shakeY = MathF.Sin(107f * shakeTime);
        var fraction = ShakeFraction(shakeTime, shakeDuration);
        var shakeStrength = shakeAmplitude * fraction * fraction;

        // Must be set before the limit is computed, because the limit reads the camera's field of
        // view.
        followCamera.FieldOfView = SpatialFieldOfView;
        var limit = SpatialHorizontalOffsetLimit(center);

        // The rocket's drift accumulates into the offset until the limit; beyond it the camera is dragged along.
        spatialDesiredOffset = Maths.Clamp(center.X - previousCenterX + spatialDesiredOffset, -limit, limit);
        // Clamped again after smoothing because the limit can shrink between frames as the hull
        // turns, leaving last frame's offset outside it.
        spatialRenderedOffset = Maths.Clamp(
            Maths.SmoothDamp(spatialRenderedOffset, spatialDesiredOffset, ref spatialOffsetVelocity, MathF.Max(spatialHorizontalFollowTime, 0.02f), dt),
            -limit,
            limit);
        // Drops speed that still pushes outward at the limit, so the offset can turn back without
        // first using it up.
        if ((spatialRenderedOffset >= limit && spatialOffsetVelocity > 0f) || (spatialRenderedOffset <= -limit && spatialOffsetVelocity < 0f))
        {
            spatialOffsetVelocity = 0f;
        }

        var basePosition = new Vector3(
            center.X - spatialRenderedOffset + shakeX * shakeStrength,
            center.Y + spatialVerticalLook + shakeY * shakeStrength,
            center.Z - SpatialCameraDepth);
        var baseRotation = Quaternion.Identity;

        if (visualWorld is not null && visualWorld.TryGetCameraFloor(basePosition, out var floor))
        {
            var raised = RocketFraming.TerrainFloorHeight(basePosition.Y, floor);
            if (basePosition.Y < raised)
            {
                basePosition.Y = raised;
                // Shares the camera's X, so raising the camera only pitches it down towards the
                // rocket's depth and adds no yaw.
                var aim = new Vector3(basePosition.X, center.Y + spatialVerticalLook, center.Z);
                baseRotation = Rotations.LookRotation(aim - basePosition, Vector3.UnitY);
            }
        }

        PublishSpatialView(center, basePosition, baseRotation);
        KeepWreckInSight();
    }

    /// <summary>Finds the body and hull of a new (or replaced) rocket; false when it has no body yet.</summary>
    private bool RebuildSpatialTarget()
    {
        var rocket = target!;
        var body = rocket.GetComponentInParent<Rigidbody>(includeInactive: true);
        if (body is null)
        {
            return false;
        }

        targetBody = body;
        rocketCollider = rocket.GetComponent<Collider>();
        // The assigned hull root counts only while it sits under this body; otherwise, as after a
        // change of rocket, the child is looked up by name.
        var hullRoot = spatialHullRoot.IsAlive() && spatialHullRoot.IsChildOf(body.Transform)
            ? spatialHullRoot
            : body.Transform.Find(SpatialHullFallbackName);
        // Without a hull the list is empty rather than null, so the loops need no check and the
        // limit falls back to the collider.
        spatialHullRenderers = hullRoot.IsAlive()
            ? hullRoot.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            : NoRenderers;
        // Set only after a body was found; marking it earlier would stop the retry.
        spatialFramingTarget = rocket;
        spatialHorizontalInitialized = false;
        BindInspectionTarget();
        return true;
    }

    /// <summary>
    /// The largest sideways offset of the rocket's centre from the camera that keeps every hull corner inside
    /// the view less its margins (and a reserve for the shake), capped at the authored share of the view.
    /// </summary>
    private float SpatialHorizontalOffsetLimit(Vector3 center)
    {
        var camera = followCamera!;
        // Tangent of half the horizontal view angle: multiplied by a depth, it gives half the
        // visible width there.
        var tangent = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.DegToRad) * camera.Aspect;
        var marginFactor = 1f - 2f * Maths.Clamp(spatialHorizontalViewportMargin, 0.01f, 0.25f);
        var usable = tangent * marginFactor;
        // 21.4 is twice the reference depth, so the product is the full view width at that depth.
        // At a 16:9 aspect this is about 19, and the largest share of 0.2 caps the offset near
        // 3.8.
        var cap = tangent * 21.4f * Maths.Clamp(spatialMaximumHorizontalViewportOffset, 0f, 0.2f);

        if (usable > 0f && float.IsFinite(usable) && float.IsFinite(cap) && spatialHullRenderers.Length > 0)
        {
            var measured = false;
            var largest = 0f;
            var finite = true;
            foreach (var renderer in spatialHullRenderers)
            {
                if (!IsMeasurable(renderer))
                {
                    continue;
                }

                measured = true;
                var bounds = renderer.LocalBounds;
                var toWorld = renderer.Transform.LocalToWorldMatrix;
                for (var corner = 0; corner < 8; corner++)
                {
                    var p = Vector3.Transform(FlightVectors.Corner(bounds, corner), toWorld);
                    var dx = p.X - center.X;
                    var dy = p.Y - center.Y;
                    // Measured in the screen plane without regard to direction, so rolling the
                    // rocket does not change the limit.
                    var radial = MathF.Sqrt(dx * dx + dy * dy);
                    var along = p.Z - center.Z;
                    // How much of the half width a corner uses up, counting depth as well, since a
                    // nearer corner looks wider. The first form is the worst case over turns at
                    // the same distance from the centre; the two agree where along equals usable
                    // times radial. With usable 0.8, radial 2 and along 1 it gives 2.86, against
                    // 2.8 from the second form.
                    var extent = usable * radial >= MathF.Abs(along)
                        ? MathF.Sqrt((1f + usable * usable) * (along * along + radial * radial))
                        : usable * MathF.Abs(along) + radial;
                    finite &= float.IsFinite(extent);
                    largest = MathF.Max(largest, extent);
                }
            }

            // One corner that is not finite discards the whole measurement, and the radius
            // estimate below is used instead.
            if (measured && finite && largest > 0f)
            {
                return MathF.Max(0f, MathF.Min(cap, usable * SpatialReferenceDepth - SpatialShakeReserve - largest));
            }
        }

        if (!(tangent > 0f) || !float.IsFinite(tangent) || !float.IsFinite(cap))
        {
            return 0f;
        }

        var radius = SpatialHullRadius(center);
        if (!float.IsFinite(radius))
        {
            return 0f;
        }

        // Treats the hull as a sphere whose nearest point sets the depth. With tangent 0.9, margin
        // factor 0.9 and radius 1.1, it leaves 0.9 * 9.6 * 0.9 - 1.1 = 6.68 before the shake
        // reserve and the cap. A hull too large for the view gives 0, which keeps the rocket
        // centred.
        return MathF.Max(0f, MathF.Min(cap, tangent * MathF.Max(SpatialReferenceDepth - radius, 0f) * marginFactor - radius - SpatialShakeReserve));
    }

    /// <summary>
    /// Uses the farthest hull corner, then the capsule collider, then a fixed 1.1.
    /// </summary>
    private float SpatialHullRadius(Vector3 center)
    {
        var largest = 0f;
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
                largest = MathF.Max(largest, Vector3.Distance(center, Vector3.Transform(FlightVectors.Corner(bounds, corner), toWorld)));
            }
        }

        if (largest > 0f)
        {
            return largest;
        }

        if (rocketCollider is CapsuleCollider capsule && capsule.IsAlive())
        {
            var scale = capsule.Transform.LossyScale;
            var largestScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var capsuleCenter = capsule.Transform.TransformPoint(capsule.Center);
            // Applies the largest axis scale to both radius and half height, so an unevenly scaled
            // capsule is over- rather than underestimated. A centre 0.2 away, scale 2, radius 0.3
            // and height 2 give 2.2.
            return Vector3.Distance(center, capsuleCenter) + largestScale * MathF.Max(capsule.Radius, capsule.Height * 0.5f);
        }

        return 1.1f;
    }

    /// <summary>
    /// Hidden parts do not narrow the limit or shift the wreck's sight points. The alive test comes
    /// first, so a destroyed renderer is not queried further.
    /// </summary>
    private static bool IsMeasurable(MeshRenderer renderer) =>
        renderer.IsAlive() && renderer.Enabled && renderer.GameObject.ActiveInHierarchy;
}
