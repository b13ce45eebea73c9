/*
 * Finds world positions just outside the view where a fuel can or shield pickup may appear, and
 * only computes them: activating the pickup is left to the caller. TryPosition hands fuel to
 * TryFuelPosition, which aims past the edge the rocket is heading for and lets RefineFuelSpot push
 * the candidate out of sight; shields are tried lane by lane above the view. Both searches finish
 * with PickupLaneClear and BlocksLane on the route from the spawn rectangle to the one level with
 * the rocket. They read the manager's camera, rocket body and encounters, and the fuel search also
 * needs fuelRandom to exist before it draws.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Pickups;

public sealed partial class AirbornePickupManager
{
    public const int FuelPlacementAttempts = 6;
    /// <summary>
    /// Limit on outward steps for one candidate; if its envelope has not cleared the edge by then,
    /// the candidate is dropped and the next attempt draws a new offset.
    /// </summary>
    public const int FuelPlacementRefinements = 12;
    public const float FuelLeadSeconds = 0.35f;

    /// <summary>
    /// A spot for a fuel can just beyond the view edge the rocket is heading for: off the straight path by at
    /// least 5 % of the visible span plus both half-widths and at most 30 % of it, seen at least 0.35 s before
    /// the rocket gets there, clear of obstacles and other pickups' routes. False when none is found in six tries.
    /// </summary>
    public bool TryFuelPosition(AirbornePickup item, out Vector3 position)
    {
        position = default;
        var view = WorldCamera;
        // RefineFuelSpot dereferences Encounters and WorldCamera without checking them, so it
        // relies on this guard.
        if (view is null || !fuel.IsAlive() || fuel.CurrentFuel <= 0f || !RocketBody.IsAlive() || Encounters is not { } encounters)
        {
            return false;
        }

        var c = RocketBody.WorldCenterOfMass;
        var v = RocketBody.Velocity;
        var speed = new Vector2(v.X, v.Y).Length();
        // Below this speed there is no usable heading, and the divisions by speed further down
        // would blow up.
        if (speed < 0.05f)
        {
            return false;
        }

        var dir = new Vector3(v.X / speed, v.Y / speed, 0f);
        var perp = new Vector3(-dir.Y, dir.X, 0f);

        // The difference between these two projections is how far the viewport position moves per
        // world unit of travel.
        var a = view.WorldToViewportPoint(c);
        var b = view.WorldToViewportPoint(c + dir);
        var delta = new Vector2(b.X - a.X, b.Y - a.Y);
        if (a.Z <= view.NearClipPlane || delta.LengthSquared() < 1e-10f)
        {
            return false;
        }

        // Steps of delta until the rocket reaches the edge it moves toward on each axis. From
        // (0.5, 0.3) with delta (0.02, 0.05), tx is 0.5 / 0.02 = 25 and ty is 0.7 / 0.05 = 14, so
        // it leaves through the top. An axis with almost no movement gets infinity and loses the
        // comparison; a value of zero or less means the rocket is already at or past that edge.
        var tx = MathF.Abs(delta.X) > 1e-6f ? ((delta.X > 0f ? 1f : 0f) - a.X) / delta.X : float.PositiveInfinity;
        var ty = MathF.Abs(delta.Y) > 1e-6f ? ((delta.Y > 0f ? 1f : 0f) - a.Y) / delta.Y : float.PositiveInfinity;
        if ((float.IsFinite(tx) && tx <= 0f) || (float.IsFinite(ty) && ty <= 0f))
        {
            return false;
        }

        // True when the exit edge is the left or right one; a tie goes to the top or bottom.
        var vertical = tx < ty;
        var sign = (vertical ? delta.X : delta.Y) >= 0f ? 1 : -1;
        var edge = sign > 0 ? 1f : 0f;

        // The plane z = c.Z, on which the rocket flies and the can is placed.
        var plane = new Plane(Vector3.UnitZ, -c.Z);
        if (!ViewportPointOnPlane(plane, new Vector2(0f, 0.5f), out var p0) || !ViewportPointOnPlane(plane, new Vector2(1f, 0.5f), out var p1)
            || !ViewportPointOnPlane(plane, new Vector2(0.5f, 0f), out var p2) || !ViewportPointOnPlane(plane, new Vector2(0.5f, 1f), out var p3))
        {
            return false;
        }

        var span = MathF.Min((p1 - p0).Length(), (p3 - p2).Length());
        if (!RocketCapsuleInWorld(out var r, out var h, out var w) || !item.Trigger.IsAlive())
        {
            return false;
        }

        var canHalf = item.Trigger.Size * 0.5f;
        // Rocket and can half-widths measured across the path, summed: the sideways distance
        // between centres at which they would touch. The capsule's segment counts only by its
        // share along perp, so a rocket pointing along its path adds just its radius.
        var across = r + h * MathF.Abs(Vector3.Dot(w, perp)) + MathF.Abs(perp.X) * canHalf.X + MathF.Abs(perp.Y) * canHalf.Y;
        var minimum = 0.05f * span + across;
        var maximum = 0.3f * span;
        // Happens once across exceeds a quarter of the span: no offset could then satisfy both
        // limits.
        if (minimum > maximum)
        {
            return false;
        }

        // The same sum measured along the path, used below to turn centre distance into free
        // distance.
        var along = r + h * MathF.Abs(Vector3.Dot(w, dir)) + MathF.Abs(dir.X) * canHalf.X + MathF.Abs(dir.Y) * canHalf.Y;

        Vector2 e0Point = vertical ? new(edge, 0f) : new(0f, edge);
        Vector2 e1Point = vertical ? new(edge, 1f) : new(1f, edge);
        if (!ViewportPointOnPlane(plane, e0Point, out var e0) || !ViewportPointOnPlane(plane, e1Point, out var e1))
        {
            return false;
        }

        var cameraPosition = view.Transform.Position;
        // The plane through the camera and both ends of the exit edge. Which way the normal points
        // does not matter, because RayPlane's quotient keeps its value when the plane is negated.
        var exitNormal = Vector3.Normalize(Vector3.Cross(e0 - cameraPosition, e1 - cameraPosition));
        var exitPlane = new Plane(exitNormal, -Vector3.Dot(exitNormal, cameraPosition));
        var step = Time.FixedDeltaTime;

        for (var attempt = 0; attempt < FuelPlacementAttempts; attempt++)
        {
            // Both numbers are drawn on every attempt, so the stream advances the same way whatever is skipped.
            var offset = FuelRange(0.15f * span, maximum);
            var side = fuelRandom!.Next(2);
            // The draw starts at 0.15 of the span, which can still be too close for wide shapes:
            // with span 20 and across 2.4 the minimum is 3.4, so draws from 3 up to 3.4 are
            // rejected.
            if (MathF.Abs(offset) < minimum)
            {
                continue;
            }

            if (side == 0)
            {
                offset = -offset;
            }

            var start = c + perp * offset;
            // As dir has unit length, t is in world units. With speed 20 and along 3, t = 11 gives
            // 8 / 20 = 0.4 s and passes, while t = 9 gives 0.3 s and is skipped.
            if (!RayPlane(exitPlane, start, dir, out var t) || (t - along) / speed < FuelLeadSeconds)
            {
                continue;
            }

            if (RefineFuelSpot(item, start + dir * t, c, dir, v, vertical, sign, step, out position))
            {
                return true;
            }
        }

        position = default;
        return false;
    }

    /// <summary>
    /// A spot for the shield pickup above the view in one of three lanes (the first chosen at random), its
    /// route down to the rocket's height clear of obstacles and other pickups.
    /// </summary>
    public bool TryPosition(AirbornePickup item, out Vector3 position)
    {
        if (item.Kind == AirbornePickup.FuelKind)
        {
            return TryFuelPosition(item, out position);
        }

        position = default;
        var view = WorldCamera;
        if (view is null || Encounters is not { } encounters || !RocketBody.IsAlive())
        {
            return false;
        }

        var rocketBox = encounters.RocketBounds;
        var plane = new Plane(Vector3.UnitZ, -rocketBox.Center.Z);
        // Shields draw from the global generator, so their attempts leave the fuel stream
        // untouched.
        var first = GlobalRandom.Range(0, Lanes.Length);
        // Two physics steps of vertical travel, such as 2 × 0.02 × 50 = 2 units; the absolute
        // value lifts the spot even when the rocket is falling.
        var climb = 2f * Time.FixedDeltaTime * MathF.Abs(RocketBody.Velocity.Y);
        for (var j = 0; j < Lanes.Length; j++)
        {
            // Wraps around so each lane is tried once: first = 2 gives 0.62, 0.5, 0.38.
            var x = Lanes[(first + j) % Lanes.Length];
            var y = 1.1f;
            for (var attempt = 0; attempt < 10; attempt++)
            {
                var ray = view.ViewportPointToRay(new Vector3(x, y, 0f));
                var d = Vector3.Dot(plane.Normal, ray.Direction);
                if (Maths.Approximately(d, 0f))
                {
                    break;
                }

                var t = (-Vector3.Dot(plane.Normal, ray.Origin) - plane.D) / d;
                // Written as a negation so that NaN also abandons the lane.
                if (!(t > 0f))
                {
                    break;
                }

                var p = ray.Origin + ray.Direction * t;
                if (!encounters.ProjectBounds(item.EnvelopeAt(p), out var rect))
                {
                    break;
                }

                if (rect.YMin >= 1.06f && rect.XMin > 0.03f && rect.XMax < 0.97f)
                {
                    p.Y += climb;
                    var passPoint = new Vector3(p.X, rocketBox.Center.Y, p.Z);
                    if (encounters.ProjectBounds(item.EnvelopeAt(p), out var spawn) && spawn.YMin >= 1.04f
                        && encounters.ProjectBounds(item.EnvelopeAt(passPoint), out var pass) && pass.XMin >= 0.03f && pass.XMax <= 0.97f
                        && encounters.PickupLaneClear(spawn, pass) && !BlocksLane(spawn, pass))
                    {
                        position = p;
                        return true;
                    }

                    // A spot that is high enough but fails the route checks ends this lane; going
                    // higher is not tried.
                    break;
                }

                // Raises the aim by what the lower edge lacks, slightly past the 1.06 threshold:
                // YMin 1.02 adds 0.05. The floor of 0.02 keeps the search moving when only the
                // side margins failed.
                y += MathF.Max(1.07f - rect.YMin, 0.02f);
            }
        }

        return false;
    }

    /// <summary>
    /// The point where the ray through viewport (x, y) of the world camera meets <paramref name="plane"/>; false
    /// when it runs parallel (position is then the ray's origin) or the plane lies behind.
    /// </summary>
    public bool ViewportPointOnPlane(Plane plane, Vector2 point, out Vector3 position)
    {
        position = default;
        if (WorldCamera is not { } view)
        {
            return false;
        }

        var ray = view.ViewportPointToRay(new Vector3(point.X, point.Y, 0f));
        var d = Vector3.Dot(plane.Normal, ray.Direction);
        if (Maths.Approximately(d, 0f))
        {
            position = ray.Origin;
            return false;
        }

        // Solves normal · (origin + direction × t) + D = 0. For the plane z = 5 (D = -5), an
        // origin at z = -10 and direction +Z, t is 10 + 5 = 15.
        var t = (-Vector3.Dot(plane.Normal, ray.Origin) - plane.D) / d;
        position = ray.Origin + ray.Direction * t;
        return t > 0f;
    }

    // Walks the spot out until the whole envelope lies 0.06 beyond the exit edge, then checks it.
    private bool RefineFuelSpot(AirbornePickup item, Vector3 p, Vector3 c, Vector3 dir, Vector3 v, bool vertical, int sign, float step, out Vector3 position)
    {
        position = default;
        var encounters = Encounters!;
        var view = WorldCamera!;
        for (var refinement = 0; refinement < FuelPlacementRefinements; refinement++)
        {
            if (!encounters.ProjectBounds(item.EnvelopeAt(p), out var rect))
            {
                return false;
            }

            var lead = Lead(rect, vertical, sign);
            if (lead >= 1.06f)
            {
                // Two physics steps of travel ahead: the can appears where the view will be, not where it was.
                p += new Vector3(v.X, v.Y, 0f) * 2f * step;
                // The shift follows the velocity, so the can is checked again to be ahead of the
                // rocket and not touching it.
                if (Vector3.Dot(dir, p - c) <= 0f || item.OverlapsRocketAt(p))
                {
                    return false;
                }

                // Going back by g along the path gives the point level with the rocket at the same
                // sideways offset, the end of the route.
                var g = Vector3.Dot(dir, p - c);
                if (!encounters.ProjectBounds(item.EnvelopeAt(p), out var spawn) || !encounters.ProjectBounds(item.EnvelopeAt(p - dir * g), out var pass))
                {
                    return false;
                }

                // The limit is 1.04 rather than 1.06, leaving some room for the shift just made;
                // -0.04 is its mirror on the left and bottom edges.
                var beyond = vertical
                    ? (sign > 0 ? spawn.XMin >= 1.04f : spawn.XMax <= -0.04f)
                    : (sign > 0 ? spawn.YMin >= 1.04f : spawn.YMax <= -0.04f);
                var inside = vertical
                    ? spawn.YMin > 0.03f && spawn.YMax < 0.97f && pass.YMin > 0.03f && pass.YMax < 0.97f
                    : spawn.XMin > 0.03f && spawn.XMax < 0.97f && pass.XMin > 0.03f && pass.XMax < 0.97f;
                if (!beyond || !inside || !encounters.PickupLaneClear(spawn, pass) || BlocksLane(spawn, pass))
                {
                    return false;
                }

                position = p;
                return true;
            }

            var here = view.WorldToViewportPoint(p);
            var ahead = view.WorldToViewportPoint(p + dir);
            // Viewport units gained on the exit axis per world unit along dir; near zero, no step
            // could reach the edge.
            var rate = MathF.Abs(vertical ? ahead.X - here.X : ahead.Y - here.Y);
            if (rate < 1e-6f)
            {
                return false;
            }

            // Converts the missing viewport distance to world units: lead 1.01 at rate 0.02 moves
            // 0.06 / 0.02 = 3 units. Perspective can change the rate on the way, hence the
            // repeated measuring.
            p += dir * MathF.Max((1.07f - lead) / rate, 0.02f);
        }

        return false;
    }

    // The envelope's near side along the exit axis, mirrored so the exit edge is always at 1.
    private static float Lead(Rect rect, bool vertical, int sign) => vertical
        ? (sign > 0 ? rect.XMin : 1f - rect.XMax)
        : (sign > 0 ? rect.YMin : 1f - rect.YMax);

    private static bool RayPlane(Plane plane, Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        var d = Vector3.Dot(plane.Normal, direction);
        if (Maths.Approximately(d, 0f))
        {
            return false;
        }

        distance = (-Vector3.Dot(plane.Normal, origin) - plane.D) / d;
        return distance > 0f;
    }

    // The rocket capsule's world radius, half segment and axis; false without an enabled capsule.
    private bool RocketCapsuleInWorld(out float radius, out float halfSegment, out Vector3 axis)
    {
        radius = halfSegment = 0f;
        axis = Vector3.UnitY;
        if (!RocketCapsule.IsAlive() || !RocketCapsule.Enabled || !RocketBody.IsAlive())
        {
            return false;
        }

        var s = Vector3.Abs(RocketCapsule.Transform.LossyScale);
        var k = RocketCapsule.Direction;
        // The radius scales with the larger of the two axes perpendicular to the capsule: for k =
        // 1 those are Z and X.
        radius = RocketCapsule.Radius * MathF.Max(Axis(s, (k + 1) % 3), Axis(s, (k + 2) % 3));
        // Height includes the round caps, so height 4 and radius 0.5 at scale 1 leave 1.5. A
        // capsule shorter than its diameter becomes a sphere with a zero segment.
        halfSegment = MathF.Max(RocketCapsule.Height * Axis(s, k) * 0.5f - radius, 0f);
        axis = Vector3.Transform(k switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ }, RocketBody.Rotation);
        return true;
    }

    private static float Axis(Vector3 v, int k) => k switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
