using System.Numerics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// Finds a fuel can's spot beyond the view edge the rocket is heading for, off its straight path, seen early
/// enough, clear of obstacles and other pickups' routes; in the classic world also how the can travels from
/// there. Draws its offsets and sides from the fuel stream and counts there what it turns down. World units.
/// </summary>
internal sealed class FuelCanPlacement(AirbornePickupManager owner, PickupView view, FuelCanStream stream, PickupRouteReservations reservations)
{
    private RocketThrustController? fuel;

    /// <summary>The rocket's engine, whose tank says whether a can is worth placing.</summary>
    public void Attach(RocketThrustController? engine) => fuel = engine;

    /// <summary>
    /// A spot for a fuel can (see <see cref="AirbornePickupManager.TryFuelPosition(AirbornePickup, out Vector3)"/>)
    /// with how the can must move from there (<see cref="AirbornePickup.Activate(Vector3, FuelCanMotion)"/>). In
    /// the spatial world it stays put. The classic world's rocket outruns any view of the sky (hundreds of units a
    /// second past a view a few dozen units tall: a can left standing would be in sight for a hundredth of a
    /// second), so there the can travels on with the rocket and, like the shield pickup, closes on it over about 3.5 s.
    /// </summary>
    public bool TryFuelPosition(AirbornePickup item, out Vector3 position, out FuelCanMotion motion)
    {
        position = default;
        motion = default;
        var camera = view.WorldCamera;
        if (camera is null || !fuel.IsAlive() || fuel.CurrentFuel <= 0f || !owner.RocketBody.IsAlive() || owner.Encounters is not { } encounters)
        {
            return stream.Refuse(FuelPlacementRefusal.NoFlight);
        }

        var body = owner.RocketBody;
        var c = body.WorldCenterOfMass;
        var v = body.Velocity;
        var planar = new Vector3(v.X, v.Y, 0f);
        var speed = planar.Length();
        if (speed < 0.05f)
        {
            return stream.Refuse(FuelPlacementRefusal.NoFlight);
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
        if (!PickupView.ExitEdge(camera, c, dir, out var exit))
        {
            return stream.Refuse(FuelPlacementRefusal.NoFlight);
        }

        var plane = new Plane(Vector3.UnitZ, -c.Z);
        if (!view.ViewportPointOnPlane(plane, new Vector2(0f, 0.5f), out var p0) || !view.ViewportPointOnPlane(plane, new Vector2(1f, 0.5f), out var p1)
            || !view.ViewportPointOnPlane(plane, new Vector2(0.5f, 0f), out var p2) || !view.ViewportPointOnPlane(plane, new Vector2(0.5f, 1f), out var p3))
        {
            return stream.Refuse(FuelPlacementRefusal.NoFlight);
        }

        var span = MathF.Min((p1 - p0).Length(), (p3 - p2).Length());
        if (!RocketCapsuleInWorld(out var r, out var h, out var w) || !item.Trigger.IsAlive())
        {
            return stream.Refuse(FuelPlacementRefusal.NoFlight);
        }

        var canHalf = item.Trigger.Size * 0.5f;
        var across = r + h * MathF.Abs(Vector3.Dot(w, perp)) + MathF.Abs(perp.X) * canHalf.X + MathF.Abs(perp.Y) * canHalf.Y;
        var minimum = 0.05f * span + across;
        var maximum = 0.3f * span;
        if (minimum > maximum)
        {
            return stream.Refuse(FuelPlacementRefusal.ViewTooNarrow);
        }

        var along = r + h * MathF.Abs(Vector3.Dot(w, dir)) + MathF.Abs(dir.X) * canHalf.X + MathF.Abs(dir.Y) * canHalf.Y;
        if (!view.EdgePlane(plane, exit, out var exitPlane))
        {
            return stream.Refuse(FuelPlacementRefusal.NoFlight);
        }

        var low = MathF.Max(0.15f * span, minimum);
        var share = (maximum - low) / AirbornePickupManager.FuelPlacementAttempts;
        var step = Time.FixedDeltaTime;
        for (var attempt = 0; attempt < AirbornePickupManager.FuelPlacementAttempts; attempt++)
        {
            // Both numbers are drawn on every attempt, so the stream advances the same way whatever is refused;
            // each attempt draws within its own share of the offsets, so a narrow clear lane is not missed.
            var offset = stream.Range(low + share * attempt, low + share * (attempt + 1));
            var side = stream.Side();
            for (var mirror = 0; mirror < 2; mirror++, side = -side)
            {
                var start = c + perp * (offset * side);
                if (!PickupView.EntryEdge(camera, start, dir, out var entry) || !view.EdgePlane(plane, entry, out var entryPlane)
                    || !PickupView.RayPlane(entryPlane, start, dir, out var entryDistance))
                {
                    // The line beside the rocket starts outside the view: the can would pass unseen.
                    stream.Refuse(FuelPlacementRefusal.OutsideAcross);
                    continue;
                }

                // The can lies beyond the edge the rocket heads for, which may be well past the one it enters by.
                if (!PickupView.RayPlane(exitPlane, start, dir, out var t))
                {
                    stream.Refuse(FuelPlacementRefusal.NotBeyondEdge);
                    continue;
                }

                // How fast the rocket closes on the can: its own speed, or the pace of a travelling can.
                var pace = travels ? TravellingPace(t) : speed;
                if ((entryDistance - along) / pace < AirbornePickupManager.FuelLeadSeconds)
                {
                    stream.Refuse(FuelPlacementRefusal.SeenTooLate);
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
                if ((entryDistance - along) / pace < AirbornePickupManager.FuelLeadSeconds)
                {
                    stream.Refuse(FuelPlacementRefusal.SeenTooLate);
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
    private static float TravellingPace(float distance) => MathF.Max(distance / AirbornePickup.ShieldApproachSeconds, AirbornePickupManager.MinimumClosingSpeed);

    // Walks the spot out until the whole envelope lies 0.06 beyond the exit edge, then checks it.
    private bool RefineFuelSpot(AirbornePickup item, in FuelSpot spot, Vector3 p, float step, out Vector3 position)
    {
        position = default;
        var encounters = owner.Encounters!;
        var camera = view.WorldCamera!;
        var (c, dir, exit, entry) = (spot.Rocket, spot.Direction, spot.Exit, spot.Entry);
        for (var refinement = 0; refinement < AirbornePickupManager.FuelPlacementRefinements; refinement++)
        {
            if (!encounters.ProjectBounds(item.EnvelopeAt(p), out var rect))
            {
                return stream.Refuse(FuelPlacementRefusal.BadSpot);
            }

            var lead = exit.Lead(rect);
            if (lead >= 1.06f)
            {
                // Two physics steps of travel ahead: the can appears where the view will be, not where it was.
                p += spot.Closing * 2f * step;
                if (Vector3.Dot(dir, p - c) <= 0f || item.OverlapsRocketAt(p))
                {
                    return stream.Refuse(FuelPlacementRefusal.BadSpot);
                }

                var g = Vector3.Dot(dir, p - c);
                if (!encounters.ProjectBounds(item.EnvelopeAt(p), out var spawn) || !encounters.ProjectBounds(item.EnvelopeAt(p - dir * g), out var pass)
                    || !encounters.ProjectBounds(item.EnvelopeAt(spot.EntryPoint), out var entering))
                {
                    return stream.Refuse(FuelPlacementRefusal.BadSpot);
                }

                if (exit.Lead(spawn) < 1.04f || entry.Lead(spawn) < 1.04f)
                {
                    return stream.Refuse(FuelPlacementRefusal.NotBeyondEdge);
                }

                // Across the edge it comes in by, the can enters and passes the rocket well inside the view.
                if (!entry.InsideAcross(entering) || !entry.InsideAcross(pass))
                {
                    return stream.Refuse(FuelPlacementRefusal.OutsideAcross);
                }

                if (!encounters.PickupLaneClear(spawn, pass))
                {
                    return stream.Refuse(FuelPlacementRefusal.ObstacleInLane);
                }

                if (reservations.BlocksLane(spawn, pass))
                {
                    return stream.Refuse(FuelPlacementRefusal.PickupInLane);
                }

                position = p;
                return true;
            }

            var here = camera.WorldToViewportPoint(p);
            var ahead = camera.WorldToViewportPoint(p + dir);
            var rate = MathF.Abs(exit.Vertical ? ahead.X - here.X : ahead.Y - here.Y);
            if (rate < 1e-6f)
            {
                return stream.Refuse(FuelPlacementRefusal.NotBeyondEdge);
            }

            p += dir * MathF.Max((1.07f - lead) / rate, 0.02f);
        }

        return stream.Refuse(FuelPlacementRefusal.NotBeyondEdge);
    }

    // The rocket capsule's world radius, half segment and axis; false without an enabled capsule.
    private bool RocketCapsuleInWorld(out float radius, out float halfSegment, out Vector3 axis)
    {
        radius = halfSegment = 0f;
        axis = Vector3.UnitY;
        var capsule = owner.RocketCapsule;
        if (!capsule.IsAlive() || !capsule.Enabled || !owner.RocketBody.IsAlive())
        {
            return false;
        }

        var s = Vector3.Abs(capsule.Transform.LossyScale);
        var k = capsule.Direction;
        radius = capsule.Radius * MathF.Max(Axis(s, (k + 1) % 3), Axis(s, (k + 2) % 3));
        halfSegment = MathF.Max(capsule.Height * Axis(s, k) * 0.5f - radius, 0f);
        axis = Vector3.Transform(k switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ }, owner.RocketBody.Rotation);
        return true;
    }

    private static float Axis(Vector3 v, int k) => k switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
