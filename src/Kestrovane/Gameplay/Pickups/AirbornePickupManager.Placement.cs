using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Pickups;

public sealed partial class AirbornePickupManager
{
    public const int FuelPlacementAttempts = 8;
    /// <summary>
    /// Limit on outward steps for one candidate; if its envelope has not cleared the edge by then,
    /// the candidate is dropped and the next attempt draws a new offset.
    /// </summary>
    public const int FuelPlacementRefinements = 12;
    public const float FuelLeadSeconds = 0.35f;

    /// <summary>A travelling can closes on the rocket no slower than this, world units a second.</summary>
    public const float MinimumClosingSpeed = 0.5f;

    /// <summary>
    /// A spot for a fuel can beyond the view edge the rocket is heading for: off the straight path by at least
    /// 5 % of the visible span plus both half-widths and at most 30 % of it, coming into view at least 0.35 s
    /// before the rocket gets there through whichever edge it actually enters by, clear of obstacles and other
    /// pickups' routes. Each of eight drawn offsets is tried on its drawn side and then on the other.
    /// </summary>
    public bool TryFuelPosition(AirbornePickup item, out Vector3 position) => TryFuelPosition(item, out position, out _);

    /// <summary>
    /// As <see cref="TryFuelPosition(AirbornePickup, out Vector3)"/>, with how the can must move from there
    /// (<see cref="AirbornePickup.Activate(Vector3, FuelCanMotion)"/>). In the spatial world it stays put. The
    /// classic world's rocket outruns any view of the sky (hundreds of units a second past a view a few dozen
    /// units tall: a can left standing would be in sight for a hundredth of a second), so there the can travels
    /// on with the rocket and, like the shield pickup, closes on it over about 3.5 s.
    /// </summary>
    internal bool TryFuelPosition(AirbornePickup item, out Vector3 position, out FuelCanMotion motion)
    {
        position = default;
        motion = default;
        var view = WorldCamera;
        if (view is null || !fuel.IsAlive() || fuel.CurrentFuel <= 0f || !RocketBody.IsAlive() || Encounters is not { } encounters)
        {
            return Refuse(FuelPlacementRefusal.NoFlight);
        }

        var c = RocketBody.WorldCenterOfMass;
        var v = RocketBody.Velocity;
        var planar = new Vector3(v.X, v.Y, 0f);
        var speed = planar.Length();
        if (speed < 0.05f)
        {
            return Refuse(FuelPlacementRefusal.NoFlight);
        }

        // A travelling can is measured from the rocket as drawn, part of a step behind its last physics pose: at
        // the classic world's speeds that is several units, the distance the can has to close.
        var travels = !encounters.FixedSpatialWorld;
        if (travels && !Time.InFixedStep)
        {
            c -= planar * ((1f - Time.FixedStepFraction) * Time.FixedDeltaTime);
        }

        var dir = planar / speed;
        var perp = new Vector3(-dir.Y, dir.X, 0f);
        if (!ExitEdge(view, c, dir, out var exit))
        {
            return Refuse(FuelPlacementRefusal.NoFlight);
        }

        var plane = new Plane(Vector3.UnitZ, -c.Z);
        if (!ViewportPointOnPlane(plane, new Vector2(0f, 0.5f), out var p0) || !ViewportPointOnPlane(plane, new Vector2(1f, 0.5f), out var p1)
            || !ViewportPointOnPlane(plane, new Vector2(0.5f, 0f), out var p2) || !ViewportPointOnPlane(plane, new Vector2(0.5f, 1f), out var p3))
        {
            return Refuse(FuelPlacementRefusal.NoFlight);
        }

        var span = MathF.Min((p1 - p0).Length(), (p3 - p2).Length());
        if (!RocketCapsuleInWorld(out var r, out var h, out var w) || !item.Trigger.IsAlive())
        {
            return Refuse(FuelPlacementRefusal.NoFlight);
        }

        var canHalf = item.Trigger.Size * 0.5f;
        var across = r + h * MathF.Abs(Vector3.Dot(w, perp)) + MathF.Abs(perp.X) * canHalf.X + MathF.Abs(perp.Y) * canHalf.Y;
        var minimum = 0.05f * span + across;
        var maximum = 0.3f * span;
        if (minimum > maximum)
        {
            return Refuse(FuelPlacementRefusal.ViewTooNarrow);
        }

        var along = r + h * MathF.Abs(Vector3.Dot(w, dir)) + MathF.Abs(dir.X) * canHalf.X + MathF.Abs(dir.Y) * canHalf.Y;
        if (!EdgePlane(plane, exit, out var exitPlane))
        {
            return Refuse(FuelPlacementRefusal.NoFlight);
        }

        var low = MathF.Max(0.15f * span, minimum);
        var share = (maximum - low) / FuelPlacementAttempts;
        var step = Time.FixedDeltaTime;
        for (var attempt = 0; attempt < FuelPlacementAttempts; attempt++)
        {
            // Both numbers are drawn on every attempt, so the stream advances the same way whatever is refused;
            // each attempt draws within its own share of the offsets, so a narrow clear lane is not missed.
            var offset = FuelRange(low + share * attempt, low + share * (attempt + 1));
            var side = fuelRandom!.Next(2) == 0 ? -1f : 1f;
            for (var mirror = 0; mirror < 2; mirror++, side = -side)
            {
                var start = c + perp * (offset * side);
                if (!EntryEdge(view, start, dir, out var entry) || !EdgePlane(plane, entry, out var entryPlane)
                    || !RayPlane(entryPlane, start, dir, out var entryDistance))
                {
                    // The line beside the rocket starts outside the view: the can would pass unseen.
                    Refuse(FuelPlacementRefusal.OutsideAcross);
                    continue;
                }

                // The can lies beyond the edge the rocket heads for, which may be well past the one it enters by.
                if (!RayPlane(exitPlane, start, dir, out var t))
                {
                    Refuse(FuelPlacementRefusal.NotBeyondEdge);
                    continue;
                }

                // How fast the rocket closes on the can: its own speed, or the pace of a travelling can.
                var pace = travels ? TravellingPace(t) : speed;
                if ((entryDistance - along) / pace < FuelLeadSeconds)
                {
                    Refuse(FuelPlacementRefusal.SeenTooLate);
                    continue;
                }

                var spot = new FuelSpot(c, dir, dir * pace, exit, entry, start + dir * entryDistance);
                if (!RefineFuelSpot(item, spot, start + dir * t, step, out position))
                {
                    continue;
                }

                if (!travels)
                {
                    return true;
                }

                // The walk out took the can further: the pace follows the distance it really has to close.
                pace = TravellingPace(Vector3.Dot(dir, position - c));
                if ((entryDistance - along) / pace < FuelLeadSeconds)
                {
                    Refuse(FuelPlacementRefusal.SeenTooLate);
                    continue;
                }

                motion = new FuelCanMotion(dir, pace);
                return true;
            }
        }

        position = default;
        return false;
    }

    // A travelling can closes on the rocket like the shield pickup does: over 3.5 s, never slower than 0.5 units/s.
    private static float TravellingPace(float distance) => MathF.Max(distance / AirbornePickup.ShieldApproachSeconds, MinimumClosingSpeed);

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
        var first = shieldRandom!.Range(0, Lanes.Length);
        var climb = 2f * Time.FixedDeltaTime * MathF.Abs(RocketBody.Velocity.Y);
        for (var j = 0; j < Lanes.Length; j++)
        {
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

                    break;
                }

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
    private bool RefineFuelSpot(AirbornePickup item, in FuelSpot spot, Vector3 p, float step, out Vector3 position)
    {
        position = default;
        var encounters = Encounters!;
        var view = WorldCamera!;
        var (c, dir, exit, entry) = (spot.Rocket, spot.Direction, spot.Exit, spot.Entry);
        for (var refinement = 0; refinement < FuelPlacementRefinements; refinement++)
        {
            if (!encounters.ProjectBounds(item.EnvelopeAt(p), out var rect))
            {
                return Refuse(FuelPlacementRefusal.BadSpot);
            }

            var lead = exit.Lead(rect);
            if (lead >= 1.06f)
            {
                // Two physics steps of travel ahead: the can appears where the view will be, not where it was.
                p += spot.Closing * 2f * step;
                if (Vector3.Dot(dir, p - c) <= 0f || item.OverlapsRocketAt(p))
                {
                    return Refuse(FuelPlacementRefusal.BadSpot);
                }

                var g = Vector3.Dot(dir, p - c);
                if (!encounters.ProjectBounds(item.EnvelopeAt(p), out var spawn) || !encounters.ProjectBounds(item.EnvelopeAt(p - dir * g), out var pass)
                    || !encounters.ProjectBounds(item.EnvelopeAt(spot.EntryPoint), out var entering))
                {
                    return Refuse(FuelPlacementRefusal.BadSpot);
                }

                if (exit.Lead(spawn) < 1.04f || entry.Lead(spawn) < 1.04f)
                {
                    return Refuse(FuelPlacementRefusal.NotBeyondEdge);
                }

                // Across the edge it comes in by, the can enters and passes the rocket well inside the view.
                if (!entry.InsideAcross(entering) || !entry.InsideAcross(pass))
                {
                    return Refuse(FuelPlacementRefusal.OutsideAcross);
                }

                if (!encounters.PickupLaneClear(spawn, pass))
                {
                    return Refuse(FuelPlacementRefusal.ObstacleInLane);
                }

                if (BlocksLane(spawn, pass))
                {
                    return Refuse(FuelPlacementRefusal.PickupInLane);
                }

                position = p;
                return true;
            }

            var here = view.WorldToViewportPoint(p);
            var ahead = view.WorldToViewportPoint(p + dir);
            var rate = MathF.Abs(exit.Vertical ? ahead.X - here.X : ahead.Y - here.Y);
            if (rate < 1e-6f)
            {
                return Refuse(FuelPlacementRefusal.NotBeyondEdge);
            }

            p += dir * MathF.Max((1.07f - lead) / rate, 0.02f);
        }

        return Refuse(FuelPlacementRefusal.NotBeyondEdge);
    }

    // The edge the rocket's projected point leaves the view by, moving along dir (extrapolated linearly).
    private static bool ExitEdge(Camera view, Vector3 c, Vector3 dir, out ViewEdge edge)
    {
        edge = default;
        var a = view.WorldToViewportPoint(c);
        var b = view.WorldToViewportPoint(c + dir);
        var delta = new Vector2(b.X - a.X, b.Y - a.Y);
        if (a.Z <= view.NearClipPlane || delta.LengthSquared() < 1e-10f)
        {
            return false;
        }

        var tx = MathF.Abs(delta.X) > 1e-6f ? ((delta.X > 0f ? 1f : 0f) - a.X) / delta.X : float.PositiveInfinity;
        var ty = MathF.Abs(delta.Y) > 1e-6f ? ((delta.Y > 0f ? 1f : 0f) - a.Y) / delta.Y : float.PositiveInfinity;
        if ((float.IsFinite(tx) && tx <= 0f) || (float.IsFinite(ty) && ty <= 0f))
        {
            return false;
        }

        var vertical = tx < ty;
        edge = new ViewEdge(vertical, (vertical ? delta.X : delta.Y) >= 0f ? 1 : -1);
        return true;
    }

    // The edge a can on the line through start along dir comes into view by while the view follows the rocket:
    // the first edge that line leaves the view by, ahead of start. False when start itself lies outside the view.
    private static bool EntryEdge(Camera view, Vector3 start, Vector3 dir, out ViewEdge edge)
    {
        edge = default;
        var a = view.WorldToViewportPoint(start);
        return a.X is > 0f and < 1f && a.Y is > 0f and < 1f && ExitEdge(view, start, dir, out edge);
    }

    // The plane through the camera and the edge's line on the rocket's plane.
    private bool EdgePlane(Plane rocketPlane, ViewEdge edge, out Plane plane)
    {
        plane = default;
        var at = edge.Sign > 0 ? 1f : 0f;
        Vector2 e0Point = edge.Vertical ? new(at, 0f) : new(0f, at);
        Vector2 e1Point = edge.Vertical ? new(at, 1f) : new(1f, at);
        if (WorldCamera is not { } view || !ViewportPointOnPlane(rocketPlane, e0Point, out var e0) || !ViewportPointOnPlane(rocketPlane, e1Point, out var e1))
        {
            return false;
        }

        var cameraPosition = view.Transform.Position;
        var normal = Vector3.Normalize(Vector3.Cross(e0 - cameraPosition, e1 - cameraPosition));
        plane = new Plane(normal, -Vector3.Dot(normal, cameraPosition));
        return true;
    }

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
