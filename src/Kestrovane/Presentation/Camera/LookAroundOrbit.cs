using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Presentation;

/// <summary>
/// The spatial world's look-around orbit: the rendered camera orbits the rocket's centre by the look's yaw
/// and pitch, every step tested against the terrain floor, nearby geometry and the hull's framing; steering
/// springs it back to the base view in <see cref="VerticalCameraFollow.InspectionReturnDuration"/> seconds.
/// It knows the rocket's steering and crash and the flight HUD, which decide whether an orbit may run.
/// </summary>
internal sealed class LookAroundOrbit
{
    private const int HitCapacity = 64;
    private const float Padding = 0.12f;
    private const float ZeroAngleSquared = 1e-10f;

    private readonly CameraLook look;
    private readonly FollowedRocket rocket;
    private readonly Action cancelGesture;
    private readonly Collider[] overlaps = new Collider[HitCapacity];
    private readonly RaycastHit[] hits = new RaycastHit[HitCapacity];
    private RocketTiltController? tilt;
    private RocketCrashController? crash;
    private float returnTime;
    private Vector2 returnStart;

    /// <param name="look">The angles the orbit turns by.</param>
    /// <param name="rocket">The rocket it orbits and keeps framed.</param>
    /// <param name="cancelGesture">Ends the look gesture and tells its listeners; called when steering takes over.</param>
    public LookAroundOrbit(CameraLook look, FollowedRocket rocket, Action cancelGesture)
    {
        this.look = look;
        this.rocket = rocket;
        this.cancelGesture = cancelGesture;
    }

    /// <summary>The flight HUD; without it, or while it leaves the flight for a retry, there is no orbit.</summary>
    public GameplayUIController? Hud { get; set; }

    /// <summary>Whether the view is springing back to the base pose.</summary>
    public bool Returning { get; private set; }

    public bool HudAllowsInspection => Hud.IsAlive() && !Hud.IsRetryTransitionPending;

    /// <summary>Whether the rocket is known and neither crashed nor dying.</summary>
    public bool RocketFlying => crash.IsAlive() && !crash.IsCrashed && !crash.IsDying;

    /// <summary>Whether the rocket is known and the player is not steering it.</summary>
    public bool SteeringIdle => tilt.IsAlive() && tilt.CurrentSteeringInput == 0f;

    private bool Steering => tilt.IsAlive() && tilt!.CurrentSteeringInput != 0f;

    /// <summary>Takes the steering and crash of the rocket's body; <paramref name="inputReset"/> hears the steering's input resets.</summary>
    public void Bind(Rigidbody? body, Action inputReset)
    {
        Unbind(inputReset);
        var bodyObject = body.IsAlive() ? body.GameObject : null;
        tilt = bodyObject?.GetComponent<RocketTiltController>();
        crash = bodyObject?.GetComponent<RocketCrashController>();
        if (tilt is not null)
        {
            tilt.InputReset += inputReset;
        }
    }

    public void Unbind(Action inputReset)
    {
        if (tilt is not null)
        {
            tilt.InputReset -= inputReset;
            tilt = null;
        }
    }

    public void StopReturn() => Returning = false;

    /// <summary>
    /// The rendered pose of this frame's orbit. <paramref name="listening"/> is false while the game has lost
    /// focus or is paused: the view then holds its angle (still kept clear).
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) Place(
        Camera camera, ICameraFloorSource? floorSource, in OrbitBase view, bool listening, float smoothTime, float dt)
    {
        var previous = look.Angles;
        var requested = listening ? Request(Steering, smoothTime, dt) : previous;
        var allowed = Constrain(camera, floorSource, previous, requested, view);
        Settle(requested, allowed);
        var angle = look.Yaw == 0f && look.Pitch == 0f ? Vector2.Zero : look.Angles;
        return Pose(angle, view);
    }

    /// <summary>This frame's wanted angle: steering starts the spring-back, which then runs its course; otherwise the look smooths toward its goal.</summary>
    internal Vector2 Request(bool steering, float smoothTime, float dt)
    {
        if (steering)
        {
            cancelGesture();
            if (!Returning && look.IsTurned)
            {
                returnStart = new Vector2(CameraLook.WrapAngle(look.Yaw), look.Pitch);
                look.Stop();
                returnTime = 0f;
                look.SetGoal(0f, 0f);
                Returning = true;
            }
        }

        if (Returning)
        {
            returnTime += dt;
            var fraction = Maths.Clamp01(returnTime / VerticalCameraFollow.InspectionReturnDuration);
            var k = 1f - Maths.Smoothstep(fraction);
            look.Place(returnStart.X * k, returnStart.Y * k);
            if (fraction >= 1f)
            {
                look.Place(0f, 0f);
                look.Stop();
            }
        }
        else
        {
            look.SmoothOrbit(smoothTime, dt);
        }

        return look.Angles;
    }

    /// <summary>Applies the angle the view may take; a blocked request stops the goal there, and a spring-back whose time is up ends at the base pose.</summary>
    internal void Settle(Vector2 requested, Vector2 allowed)
    {
        look.Place(CameraLook.WrapAngle(allowed.X), allowed.Y);

        var yawGap = Maths.DeltaAngle(requested.X, allowed.X);
        var pitchGap = allowed.Y - requested.Y;
        if (yawGap * yawGap + pitchGap * pitchGap > 1e-6f)
        {
            // Blocked: stop pushing at the last clear angle (a spring-back keeps heading for zero).
            if (!Returning)
            {
                look.SetGoal(allowed.X, allowed.Y);
            }

            look.Stop();
        }

        if (Returning && returnTime >= VerticalCameraFollow.InspectionReturnDuration)
        {
            // Once the spring-back's time is up the base pose is taken as it is: it is always safe, so a
            // path blocked on the way back can no longer hold the orbit (and the look lock) open.
            look.Reset();
            Returning = false;
        }
    }

    /// <summary>The rendered pose at an orbit angle (yaw about world up, then pitch about the base view's right).</summary>
    internal static (Vector3 Position, Quaternion Rotation) Pose(Vector2 angle, in OrbitBase view)
    {
        if (IsZeroAngle(angle))
        {
            return (view.Position, view.Rotation);
        }

        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var orbit = Rotations.AngleAxis(angle.X, Vector3.UnitY) * Rotations.AngleAxis(angle.Y, right);
        return (view.Center + Vector3.Transform(view.Position - view.Center, orbit), Quaternion.Normalize(orbit * view.Rotation));
    }

    /// <summary>The orbit angle actually used: from the last safe start toward the request in steps of at most 4°, stopping before the first unsafe or blocked one.</summary>
    private Vector2 Constrain(Camera camera, ICameraFloorSource? floorSource, Vector2 previous, Vector2 requested, in OrbitBase view)
    {
        if (IsZeroAngle(previous) && IsZeroAngle(requested))
        {
            return Vector2.Zero;
        }

        var start = Vector2.Zero;
        if (IsSafe(camera, floorSource, previous, view))
        {
            start = previous;
        }
        else
        {
            for (var i = 1; i <= 16; i++)
            {
                var candidate = previous * (1f - i / 16f);
                if (IsSafe(camera, floorSource, candidate, view))
                {
                    start = candidate;
                    break;
                }
            }
        }

        var deltaYaw = Maths.DeltaAngle(start.X, requested.X);
        var deltaPitch = requested.Y - start.Y;
        var steps = MathF.Ceiling(MathF.Sqrt(deltaYaw * deltaYaw + deltaPitch * deltaPitch) / 4f);
        var count = !float.IsFinite(steps) || steps < 2f ? 1 : (int)MathF.Min(steps, 24f);

        var accepted = start;
        for (var i = 1; i <= count; i++)
        {
            var candidate = start + new Vector2(deltaYaw, deltaPitch) * (i / (float)count);
            if (!IsSafe(camera, floorSource, candidate, view) || !IsPathClear(camera, accepted, candidate, view))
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

    /// <summary>Whether a view at this orbit angle stays above the floor, clear of geometry and keeps the hull framed.</summary>
    private bool IsSafe(Camera camera, ICameraFloorSource? floorSource, Vector2 angle, in OrbitBase view)
    {
        if (IsZeroAngle(angle))
        {
            return true;
        }

        var (position, rotation) = Pose(angle, view);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.985f)
        {
            return false;
        }

        var near = camera.NearClipPlane;
        var tangent = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.DegToRad);
        var halfHeight = near * tangent;
        var halfWidth = halfHeight * camera.Aspect;
        var nearCenter = position + forward * near;
        for (var corner = 0; corner < 5; corner++)
        {
            var point = corner == 4
                ? position
                : nearCenter + Vector3.Transform(new Vector3((corner & 1) == 0 ? -halfWidth : halfWidth, (corner & 2) == 0 ? -halfHeight : halfHeight, 0f), rotation);
            if (point.Y < view.Lowest)
            {
                return false;
            }

            if (floorSource is not null && floorSource.TryGetCameraFloor(point, out var floor) && point.Y < floor + 3f)
            {
                return false;
            }
        }

        var extents = new Vector3(halfWidth + Padding, halfHeight + Padding, near / 2f + Padding);
        var found = PhysicsQuery.OverlapBoxNonAlloc(position + forward * (near / 2f), extents, overlaps, rotation, camera.CullingMask, QueryTriggerInteraction.Ignore);
        if (found >= HitCapacity || !AllBelongToRocket(found))
        {
            return false;
        }

        var toView = Quaternion.Inverse(rotation);
        foreach (var world in rocket.WorldHullCorners)
        {
            var local = Vector3.Transform(world - position, toView);
            if (local.Z <= near + Padding
                || MathF.Abs(local.X / (local.Z * tangent * camera.Aspect)) > 0.9f
                || MathF.Abs(local.Y / (local.Z * tangent)) > 0.94f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the eye can move between two orbit angles without sweeping through anything but the rocket.</summary>
    private bool IsPathClear(Camera camera, Vector2 from, Vector2 to, in OrbitBase view)
    {
        var start = Pose(from, view).Position;
        var end = Pose(to, view).Position;
        var travel = end - start;
        var distanceSquared = travel.LengthSquared();
        if (distanceSquared < 1e-6f)
        {
            return true;
        }

        var near = camera.NearClipPlane;
        var halfHeight = near * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.DegToRad);
        var aspect = camera.Aspect;
        var radius = MathF.Sqrt(near * near + halfHeight * halfHeight * (aspect * aspect + 1f)) + Padding;
        var distance = MathF.Sqrt(distanceSquared);
        var found = PhysicsQuery.SphereCastNonAlloc(start, radius, travel / distance, hits, distance, camera.CullingMask, QueryTriggerInteraction.Ignore);
        if (found >= HitCapacity)
        {
            return false;
        }

        for (var i = 0; i < found; i++)
        {
            if (hits[i].Collider?.AttachedRigidbody != rocket.Body)
            {
                return false;
            }
        }

        return true;
    }

    private bool AllBelongToRocket(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (overlaps[i].AttachedRigidbody != rocket.Body)
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsZeroAngle(Vector2 angle) => angle.LengthSquared() < ZeroAngleSquared;
}
