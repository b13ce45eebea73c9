using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

/// <summary>
/// The side view of the fixed spatial world: level, looking along +z from a fixed depth in front of the
/// rocket's centre of mass, with a vertical look-ahead and a sideways offset bounded so the hull stays in frame.
/// </summary>
internal sealed class SpatialFollow
{
    /// <summary>Depth at which the offset cap is measured: the camera depth less the shake reserve's share.</summary>
    private const float ReferenceDepth = 10.7f;

    private float desiredOffset;
    private float offsetVelocity;
    private bool rebaseCenter;
    private float previousCenterX;
    private bool initialized;
    private float verticalVelocity;
    private float verticalVelocityRate;
    private float verticalLookRate;

    /// <summary>How far the rendered camera sits left of the rocket's centre, units.</summary>
    public float RenderedOffset { get; private set; }

    /// <summary>How far the view looks above (or below) the rocket's centre, units: up to 3 climbing, 1.3 falling.</summary>
    public float VerticalLook { get; private set; }

    /// <summary>The next frame starts the sideways follow afresh, centred.</summary>
    public void Restart() => initialized = false;

    /// <summary>The next frame takes the rocket's sideways position as it is, without reading the jump as drift.</summary>
    public void Rebase() => rebaseCenter = true;

    /// <summary>
    /// The base pose for this frame: the offset follows the rocket's drift up to <paramref name="limit"/>
    /// (beyond it the camera is dragged along), the view looks ahead vertically, and a terrain floor lifts
    /// the camera and tilts it back toward the rocket.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) Step(
        Vector3 center, float verticalSpeed, float limit, float followTime, Vector2 shake, ICameraFloorSource? floorSource, float dt)
    {
        if (!initialized)
        {
            offsetVelocity = 0f;
            desiredOffset = 0f;
            RenderedOffset = 0f;
            previousCenterX = center.X;
            initialized = true;
        }

        if (rebaseCenter)
        {
            previousCenterX = center.X;
            rebaseCenter = false;
        }

        var previousX = previousCenterX;
        previousCenterX = center.X;

        verticalVelocity = Maths.SmoothDamp(verticalVelocity, verticalSpeed, ref verticalVelocityRate, 0.35f, 40f, dt);
        var v = verticalVelocity;
        var lookGoal = Maths.Clamp01(MathF.Abs(v) / 6.5f) * (v >= 0f ? 3f : -1.3f);
        VerticalLook = Maths.SmoothDamp(VerticalLook, lookGoal, ref verticalLookRate, 0.65f, 4f, dt);

        // The rocket's drift accumulates into the offset until the limit; beyond it the camera is dragged along.
        desiredOffset = Maths.Clamp(center.X - previousX + desiredOffset, -limit, limit);
        RenderedOffset = Maths.Clamp(
            Maths.SmoothDamp(RenderedOffset, desiredOffset, ref offsetVelocity, MathF.Max(followTime, 0.02f), dt),
            -limit,
            limit);
        if ((RenderedOffset >= limit && offsetVelocity > 0f) || (RenderedOffset <= -limit && offsetVelocity < 0f))
        {
            offsetVelocity = 0f;
        }

        var position = new Vector3(
            center.X - RenderedOffset + shake.X,
            center.Y + VerticalLook + shake.Y,
            center.Z - VerticalCameraFollow.SpatialCameraDepth);
        var rotation = Quaternion.Identity;

        if (floorSource is not null && floorSource.TryGetCameraFloor(position, out var floor))
        {
            var raised = RocketFraming.TerrainFloorHeight(position.Y, floor);
            if (position.Y < raised)
            {
                position.Y = raised;
                var aim = new Vector3(position.X, center.Y + VerticalLook, center.Z);
                rotation = Rotations.LookRotation(aim - position, Vector3.UnitY);
            }
        }

        return (position, rotation);
    }

    /// <summary>
    /// The largest sideways offset of the rocket's centre from the camera that keeps every hull corner inside
    /// the view less its margins (and a reserve for the shake), capped at the authored share of the view.
    /// </summary>
    public static float HorizontalOffsetLimit(
        Camera camera, FollowedRocket rocket, Vector3 center, float maximumViewportOffset, float viewportMargin)
    {
        var tangent = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.DegToRad) * camera.Aspect;
        var marginFactor = 1f - 2f * Maths.Clamp(viewportMargin, 0.01f, 0.25f);
        var usable = tangent * marginFactor;
        var cap = tangent * 21.4f * Maths.Clamp(maximumViewportOffset, 0f, 0.2f);

        if (usable > 0f && float.IsFinite(usable) && float.IsFinite(cap) && rocket.HullRenderers.Length > 0)
        {
            var measured = false;
            var largest = 0f;
            var finite = true;
            foreach (var p in rocket.WorldHullCorners)
            {
                measured = true;
                var dx = p.X - center.X;
                var dy = p.Y - center.Y;
                var radial = MathF.Sqrt(dx * dx + dy * dy);
                var along = p.Z - center.Z;
                var extent = usable * radial >= MathF.Abs(along)
                    ? MathF.Sqrt((1f + usable * usable) * (along * along + radial * radial))
                    : usable * MathF.Abs(along) + radial;
                finite &= float.IsFinite(extent);
                largest = MathF.Max(largest, extent);
            }

            if (measured && finite && largest > 0f)
            {
                return MathF.Max(0f, MathF.Min(cap, usable * ReferenceDepth - VerticalCameraFollow.SpatialShakeReserve - largest));
            }
        }

        if (!(tangent > 0f) || !float.IsFinite(tangent) || !float.IsFinite(cap))
        {
            return 0f;
        }

        var radius = HullRadius(rocket, center);
        if (!float.IsFinite(radius))
        {
            return 0f;
        }

        return MathF.Max(0f, MathF.Min(cap, tangent * MathF.Max(ReferenceDepth - radius, 0f) * marginFactor - radius - VerticalCameraFollow.SpatialShakeReserve));
    }

    private static float HullRadius(FollowedRocket rocket, Vector3 center)
    {
        var largest = 0f;
        foreach (var corner in rocket.WorldHullCorners)
        {
            largest = MathF.Max(largest, Vector3.Distance(center, corner));
        }

        if (largest > 0f)
        {
            return largest;
        }

        if (rocket.Collider is CapsuleCollider capsule && capsule.IsAlive())
        {
            var scale = capsule.Transform.LossyScale;
            var largestScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var capsuleCenter = capsule.Transform.TransformPoint(capsule.Center);
            return Vector3.Distance(center, capsuleCenter) + largestScale * MathF.Max(capsule.Radius, capsule.Height * 0.5f);
        }

        return 1.1f;
    }
}
