/*
 * Tests where pickups may appear and how they move until they are collected or recycled. The fuel
 * tests climb to 1600 m, clear the sky so that stray obstacles cannot refuse a spot, set or bank
 * the rocket's motion, and then ask the manager for a position. They check the result against
 * geometry worked out here from the camera, or step frames and watch the can arrive. The shield
 * tests activate the pickup by hand and follow its age, path and state frame by frame. Refusal and
 * collection counters only make sense as differences or from a fresh flight.
 */
using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Tests.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Pickups;

public sealed class PickupPlacementTests
{
    /// <summary>
    /// Units per second, slow enough that a can has ample time to be seen in either world.
    /// </summary>
    private const float Speed = 3f;

    // The classic rows also pin the classic camera publishing its gameplay view: without it nothing is placed.
    [Theory]
    [InlineData(false, 90f)]
    [InlineData(false, 60f)]
    [InlineData(false, 120f)]
    [InlineData(false, -90f)]
    [InlineData(false, 8f)]
    [InlineData(false, 172f)]
    [InlineData(true, 90f)]
    [InlineData(true, 60f)]
    [InlineData(true, 120f)]
    [InlineData(true, -90f)]
    [InlineData(true, 8f)]
    [InlineData(true, 172f)]
    public void An_accepted_can_lies_beyond_the_exit_edge_off_the_straight_path_and_in_time(bool spatial, float heading)
    {
        using var flight = new PickupFlight(fixedSpatialWorld: spatial, strongRocket: true);
        flight.ClimbTo(1600f);
        var pickups = flight.Pickups;
        var can = pickups.AvailableFuel()!;
        var body = flight.Flight.Body;
        // Heading in degrees from the world's X axis: 90 climbs straight up, -90 falls, and 8 and
        // 172 fly almost level to the right and left.
        var dir = new Vector3(MathF.Cos(heading * MathF.PI / 180f), MathF.Sin(heading * MathF.PI / 180f), 0f);
        body.Velocity = dir * Speed;

        // An empty sky: this is about the view's geometry; obstacles in the way have their own test.
        flight.ClearSky();
        var found = false;
        var p = Vector3.Zero;
        // A single search may come back empty, so the test allows 40.
        for (var i = 0; i < 40 && !found; i++)
        {
            found = pickups.TryFuelPosition(can, out p);
        }

        Assert.True(found, "no spot in 40 tries");
        var view = pickups.WorldCamera!;
        var c = body.WorldCenterOfMass;
        var a = view.WorldToViewportPoint(c);
        var b = view.WorldToViewportPoint(c + dir);
        // How many lengths of dir the rocket's image needs to reach the side edge it moves toward.
        // From 0.5 to 0.55 the right edge is (1 - 0.5) / 0.05 = 10 lengths away. With next to no
        // sideways motion that edge is never reached, and infinity lets the other axis win.
        var tx = MathF.Abs(b.X - a.X) > 1e-6f ? ((b.X > a.X ? 1f : 0f) - a.X) / (b.X - a.X) : float.PositiveInfinity;
        var ty = MathF.Abs(b.Y - a.Y) > 1e-6f ? ((b.Y > a.Y ? 1f : 0f) - a.Y) / (b.Y - a.Y) : float.PositiveInfinity;
        Assert.True(flight.Encounters.ProjectBounds(can.EnvelopeAt(p), out var spawn));
        // The smaller count names the exit edge. The can's whole envelope must lie at least 0.04
        // of the view beyond it: leaving by the top, even its lowest point has to be at 1.04 or
        // higher.
        var beyond = tx < ty
            ? (b.X >= a.X ? spawn.XMin >= 1.04f : spawn.XMax <= -0.04f)
            : (b.Y >= a.Y ? spawn.YMin >= 1.04f : spawn.YMax <= -0.04f);
        Assert.True(beyond, $"spawn {spawn} not beyond the exit edge (tx {tx}, ty {ty})");

        // The plane z = c.Z, since a plane's points satisfy normal · p + D = 0. The view's width
        // and height are measured at the rocket's depth.
        var plane = new Plane(Vector3.UnitZ, -c.Z);
        Assert.True(pickups.ViewportPointOnPlane(plane, new Vector2(0f, 0.5f), out var left));
        Assert.True(pickups.ViewportPointOnPlane(plane, new Vector2(1f, 0.5f), out var right));
        Assert.True(pickups.ViewportPointOnPlane(plane, new Vector2(0.5f, 0f), out var bottom));
        Assert.True(pickups.ViewportPointOnPlane(plane, new Vector2(0.5f, 1f), out var top));
        var span = MathF.Min((right - left).Length(), (top - bottom).Length());
        var capsule = body.GetComponent<CapsuleCollider>()!;
        // Distance from the rocket's straight path, taken along the perpendicular of its heading.
        var offset = MathF.Abs(Vector3.Dot(p - c, new Vector3(-dir.Y, dir.X, 0f)));
        // The can must need steering but stay within reach. With a span of 20 units the offset is
        // at least 1 plus the capsule's radius and 99% of the can's half width, and at most 6.
        Assert.InRange(offset, 0.05f * span + capsule.Radius + can.Trigger!.Size.X * 0.5f * 0.99f, 0.3f * span + 1e-3f);
        // Distance along the heading over speed is the time to draw level: at 3 units a second,
        // 0.35 s means at least 1.05 units ahead.
        Assert.True(Vector3.Dot(dir, p - c) / Speed >= 0.35f);
        Assert.False(can.OverlapsRocketAt(p));
        Assert.Equal(c.Z, p.Z, 3);

        // Once there, the can reserves its route: another spot over it is refused.
        can.Activate(p);
        Assert.True(pickups.BlocksLane(spawn, spawn));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_obstacle_on_the_route_refuses_the_spot(bool spatial)
    {
        using var flight = new PickupFlight(fixedSpatialWorld: spatial, strongRocket: true);
        flight.ClimbTo(1600f);
        var pickups = flight.Pickups;
        var can = pickups.AvailableFuel()!;
        flight.Flight.Body.Velocity = new Vector3(0f, Speed, 0f);
        flight.ClearSky();
        var found = false;
        var p = Vector3.Zero;
        for (var i = 0; i < 40 && !found; i++)
        {
            found = pickups.TryFuelPosition(can, out p);
        }

        Assert.True(found);
        Assert.True(flight.Encounters.ProjectBounds(can.EnvelopeAt(p), out var spawn));
        // The lane must be clear before the obstacle arrives, or the refusal below would prove
        // nothing about it.
        Assert.True(flight.Encounters.PickupLaneClear(spawn, spawn));
        var obstacle = flight.Encounters.Pool[0];
        ObstacleManagerTests.Present(obstacle, ObstacleManagerTests.RunFieldEntry(), p);
        Assert.False(flight.Encounters.PickupLaneClear(spawn, spawn));

        // Asked again, the placement turns that spot down, and any spot it still finds keeps its way clear.
        Assert.True(flight.Encounters.ProjectBounds(obstacle.VisibleBounds, out var blocked));
        // The counter keeps growing over the flight, so the check at the end compares against this
        // reading.
        var refused = pickups.FuelRefusals(FuelPlacementRefusal.ObstacleInLane);
        var c = flight.Flight.Body.WorldCenterOfMass;
        for (var i = 0; i < 40; i++)
        {
            if (!pickups.TryFuelPosition(can, out var q))
            {
                continue;
            }

            Assert.NotEqual(p, q);
            Assert.True(flight.Encounters.ProjectBounds(can.EnvelopeAt(q), out var from));
            // The rocket climbs straight up, so the can's way through the view runs from its spawn
            // down to the rocket's height at the same x. The rectangle around both ends covers
            // that way.
            Assert.True(flight.Encounters.ProjectBounds(can.EnvelopeAt(new Vector3(q.X, c.Y, q.Z)), out var beside));
            var route = Rect.FromMinMax(MathF.Min(from.XMin, beside.XMin), MathF.Min(from.YMin, beside.YMin), MathF.Max(from.XMax, beside.XMax), MathF.Max(from.YMax, beside.YMax));
            // The obstacle is padded by 0.06 of the view sideways and 0.08 in height. With its
            // left side at 0.50 and the route's right side at 0.45 the two count as crossing,
            // since 0.44 < 0.45.
            var crosses = blocked.XMin - 0.06f < route.XMax && blocked.XMax + 0.06f > route.XMin && blocked.YMin - 0.08f < route.YMax && blocked.YMax + 0.08f > route.YMin;
            Assert.False(crosses, $"the spot {q} leads past the obstacle at {p}");
        }

        Assert.True(pickups.FuelRefusals(FuelPlacementRefusal.ObstacleInLane) > refused);
    }

    // Climbing toward the side of the view the rocket sits on, it leaves the view by that side, yet cans offset
    // away from it come in by the top edge, or by the side high up; the classic world's rocket outruns any
    // standing can. Each climb must get its can, coming in by that edge (not a corner) and in sight for 0.35 s
    // before the rocket gets there.
    [Theory]
    [InlineData(true, 3, "top")]
    [InlineData(true, -5, "right")]
    [InlineData(false, 0, "top")]
    public void A_climb_gets_its_can_coming_in_by_an_edge_in_sight_before_the_rocket_gets_there(bool spatial, int bankFrames, string edge)
    {
        using var flight = new PickupFlight(fixedSpatialWorld: spatial, strongRocket: true);
        flight.ClimbTo(1600f);
        // Banking comes before the search, because the spot depends on the heading and on where
        // the rocket sits in the view.
        Bank(flight, bankFrames);
        flight.ClearSky();
        var pickups = flight.Pickups;
        var can = pickups.AvailableFuel()!;
        var velocity = flight.Flight.Body.Velocity;
        var dir = Vector3.Normalize(new Vector3(velocity.X, velocity.Y, 0f));
        var found = false;
        var (p, motion) = (Vector3.Zero, default(FuelCanMotion));
        for (var i = 0; i < 5 && !found; i++)
        {
            found = pickups.TryFuelPosition(can, out p, out motion);
        }

        Assert.True(found, $"no spot climbing at {velocity}");
        // Cans stand still in the fixed spatial world and travel in the classic one.
        Assert.Equal(spatial, motion.StaysPut);
        can.Activate(p, motion);
        var view = pickups.WorldCamera!;
        // Frame numbers, with -1 for not yet.
        var (seen, reached) = (-1, -1);
        for (var frame = 0; frame < 400 && reached < 0 && can.GameObject.ActiveSelf; frame++)
        {
            flight.Frame();
            var at = view.WorldToViewportPoint(can.Transform.Position);
            if (seen < 0 && at.X is > 0f and < 1f && at.Y is > 0f and < 1f)
            {
                seen = frame;
                // near is the coordinate that grows toward the edge and across runs along it. On
                // its first frame in view the can must be in the outer tenth, and more than 0.03
                // from either corner.
                var (near, across) = edge == "top" ? (at.Y, at.X) : (at.X, at.Y);
                Assert.True(near > 0.9f && across is > 0.03f and < 0.97f, $"first seen at {at}, not by the {edge} edge");
            }

            // The can counts as reached once it is no longer ahead along the heading, whether or
            // not the rocket touches it.
            if (Vector3.Dot(dir, can.Transform.Position - flight.Encounters.RenderRocketCenter) <= 0f)
            {
                reached = frame;
            }
        }

        Assert.True(seen >= 0 && reached > seen, $"seen at frame {seen}, reached at {reached}, can {can.Transform.Position} active {can.GameObject.ActiveSelf} rocket {flight.Encounters.RenderRocketCenter} collected {pickups.FuelCollected}");
        Assert.True((reached - seen) * ObstacleFlight.Step >= AirbornePickupManager.FuelLeadSeconds, $"in sight for {(reached - seen) * ObstacleFlight.Step} s");
    }

    [Fact]
    public void A_spot_the_player_would_see_too_late_is_still_refused()
    {
        // Near the left of the view and climbing steeply toward it, every can would come in by that edge.
        using var flight = new PickupFlight(fixedSpatialWorld: true, strongRocket: true);
        flight.ClimbTo(1600f);
        Bank(flight, 8);
        flight.ClearSky();
        var pickups = flight.Pickups;
        var can = pickups.AvailableFuel()!;
        // Read first, so that the later check shows the refusals came, at least in part, from this
        // rule.
        var late = pickups.FuelRefusals(FuelPlacementRefusal.SeenTooLate);
        for (var i = 0; i < 20; i++)
        {
            Assert.False(pickups.TryFuelPosition(can, out _));
        }

        Assert.True(pickups.FuelRefusals(FuelPlacementRefusal.SeenTooLate) > late);

        // At a third of the speed the same edge leaves the player time enough.
        var body = flight.Flight.Body;
        // Dividing the whole vector keeps the heading and so the exit edge; only the time changes.
        body.Velocity /= 3f;
        var found = false;
        for (var i = 0; i < 20 && !found; i++)
        {
            found = pickups.TryFuelPosition(can, out _);
        }

        Assert.True(found);
    }

    [Fact]
    public void A_due_can_keeps_looking_for_its_spot_three_seconds_then_the_chance_is_lost()
    {
        using var flight = new PickupFlight(fixedSpatialWorld: true, strongRocket: true);
        flight.ClimbTo(1600f);
        var thrust = flight.Flight.Thrust;
        // Makes the tank exactly half full, whatever the climb burnt.
        thrust.maxFuel = thrust.CurrentFuel / 0.5f;
        flight.ClearSky();
        var pickups = flight.Pickups;
        var can = pickups.AvailableFuel()!;
        var size = can.Trigger!.Size;

        // A can too big for any spot: the due chance looks on, and finds one a second later once it fits.
        can.Trigger.Size = new Vector3(400f);
        Due(pickups);
        flight.Frames(50);
        Assert.Equal(0, pickups.FuelSpawned);
        can.Trigger.Size = size;
        // One frame is enough: the pending chance retries at once when the can fits, with no new
        // opportunity drawn.
        flight.Frame();
        Assert.Equal(1, pickups.FuelSpawned);
        Assert.True(can.GameObject.ActiveSelf);

        // Three seconds without a spot and the chance is gone.
        var next = pickups.AvailableFuel()!;
        next.Trigger!.Size = new Vector3(400f);
        Due(pickups);
        // At 50 steps a second this is 3.1 s, just past the limit. The size is put back only
        // afterwards, so a spawn in the next ten frames would mean the chance had outlived it.
        flight.Frames(155);
        next.Trigger.Size = size;
        flight.Frames(10);
        Assert.Equal(1, pickups.FuelSpawned);
        Assert.False(next.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_travelling_can_closes_on_the_rocket_at_its_pace_and_is_caught_relative_to_its_motion()
    {
        using var flight = new PickupFlight();
        flight.Flight.FlyToPlayerControl();
        flight.Frames(20);
        flight.ClearSky();
        var can = flight.Can;
        var pickups = flight.Pickups;

        // Straight ahead, 8 units up and closing at 4 units a second while the rocket climbs tens of units a second.
        can.Activate(flight.RocketCenter + new Vector3(0f, 8f, 0f), new FuelCanMotion(Vector3.UnitY, 4f));
        // Declared outside the loop because the count is the time to contact, checked at the end.
        var frames = 0;
        for (; frames < 200 && pickups.FuelCollected == 0; frames++)
        {
            flight.Frame();
            if (frames == 10)
            {
                Assert.True(flight.Flight.Body.Velocity.Y > 20f);
                // The can climbs with the rocket but 4 units a second slower, give or take 1: at
                // 30 units a second its drift is 25 to 27.
                Assert.InRange(can.Drift.Y, flight.Flight.Body.Velocity.Y - 5f, flight.Flight.Body.Velocity.Y - 3f);
            }
        }

        // Touching takes the gap less the rocket's and the can's reach, at 4 units a second.
        Assert.Equal(1, pickups.FuelCollected);
        // The full 8 units would take 2 s; the reach of both bodies shortens that.
        Assert.InRange(frames * ObstacleFlight.Step, 1f, 2f);
    }

    // Holds bank left (positive) or right (negative) for that many frames, then flies a second on that heading.
    private static void Bank(PickupFlight flight, int frames)
    {
        // Zero skips the second of flight too, so the rocket keeps the heading it climbed with.
        if (frames == 0)
        {
            return;
        }

        var input = flight.Flight.World.Host.Input;
        var key = frames > 0 ? Key.A : Key.D;
        input.HoldKey(key);
        flight.Frames(Math.Abs(frames));
        input.ReleaseKey(key);
        // The key is released first, so these frames settle the motion after the bank.
        flight.Frames(60);
    }

    // Opportunities until one calls for a can.
    private static void Due(AirbornePickupManager pickups)
    {
        // An opportunity may pass without calling for a can. The loop stops at the first that
        // does, and the check at the end fails if 50 bring none.
        var due = pickups.FuelCansDue;
        for (var i = 0; i < 50 && pickups.FuelCansDue == due; i++)
        {
            pickups.ConsumeFuelOpportunity();
        }

        Assert.Equal(due + 1, pickups.FuelCansDue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hovering_rocket_or_a_can_too_big_for_the_view_gets_no_spot(bool spatial)
    {
        using var flight = new PickupFlight(fixedSpatialWorld: spatial, strongRocket: true);
        flight.ClimbTo(1600f);
        var can = flight.Pickups.AvailableFuel()!;
        var body = flight.Flight.Body;

        // About 0.036 units a second, too slow to give a heading to place a can along.
        body.Velocity = new Vector3(0.02f, 0.03f, 0f);
        Assert.False(flight.Pickups.TryFuelPosition(can, out _));

        // Moving again, so that the size is the reason left for a refusal.
        body.Velocity = new Vector3(0f, Speed, 0f);
        var size = can.Trigger!.Size;
        can.Trigger.Size = new Vector3(400f);
        for (var i = 0; i < 20; i++)
        {
            Assert.False(flight.Pickups.TryFuelPosition(can, out _));
        }

        can.Trigger.Size = size;
    }

    [Fact]
    public void A_shield_pickup_is_not_collected_before_it_has_been_in_view()
    {
        using var flight = new PickupFlight();
        var pickup = flight.ShieldPickup;
        // Placed right on the rocket, so that only the rule about being seen can delay the pickup.
        pickup.Activate(flight.RocketCenter);
        Assert.False(pickup.Entered);

        flight.Frame();
        Assert.True(pickup.Entered);
        Assert.Equal(0, flight.Pickups.ShieldsCollected);
        Assert.True(pickup.GameObject.ActiveSelf);

        // The first frame marks the pickup as seen and the second collects it.
        flight.Frame();
        Assert.Equal(1, flight.Pickups.ShieldsCollected);
        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.True(flight.Shield.Active);
    }

    [Fact]
    public void A_shield_pickup_follows_the_climb_closes_in_three_and_a_half_seconds_and_drifts_with_the_rocket()
    {
        using var flight = new PickupFlight();
        flight.Flight.FlyToPlayerControl();
        flight.Frames(20);
        var pickup = flight.ShieldPickup;
        var start = flight.RocketCenter + new Vector3(4f, 7f, 0f);
        // Read before activation, since the pickup keeps the sideways speed of that moment.
        var lateral = flight.Flight.Body.Velocity.X;
        pickup.Activate(start);

        // The pickup moves before the physics step and the rocket in it: it trails by one step of climb.
        flight.Frames(50);
        var lag = flight.Flight.Body.Velocity.Y * (float)ObstacleFlight.Step;
        // The gap of 7 closes evenly over 3.5 s: after 50 frames, or 1 s, 7 · (1 - 1 / 3.5) = 5 is
        // left, less the one step of lag.
        Assert.Equal(5f - lag, pickup.PathPosition.Y - flight.RocketCenter.Y, 1);
        Assert.Equal(start.X + lateral * pickup.Age, pickup.PathPosition.X, 2);

        // 175 frames in all make 3.5 s, when the gap is used up and only the lag remains.
        flight.Frames(125);
        lag = flight.Flight.Body.Velocity.Y * (float)ObstacleFlight.Step;
        Assert.Equal(-lag, pickup.PathPosition.Y - flight.RocketCenter.Y, 1);
    }

    [Fact]
    public void A_shield_pickup_seen_and_gone_is_recycled_a_quarter_second_after_leaving_both_views()
    {
        using var flight = new PickupFlight();
        flight.Flight.FlyToPlayerControl();
        var pickup = flight.ShieldPickup;
        var body = flight.Flight.Body;
        var climb = body.Velocity;

        // It takes the rocket's sideways speed of the moment; the rocket then stops drifting and it flies on out.
        body.Velocity = climb + new Vector3(40f, 0f, 0f);
        pickup.Activate(flight.RocketCenter + new Vector3(1.5f, 2f, 0f));
        body.Velocity = climb;
        flight.Frame();
        Assert.True(pickup.Entered);

        var left = -1;
        // Starts at 1 because one frame has already run, so left counts the frames flown when the
        // pickup was first found outside.
        for (var frame = 1; frame < 60 && pickup.GameObject.ActiveSelf; frame++)
        {
            if (left < 0 && flight.Encounters.IsOutsideBothViews(pickup.VisibleBounds))
            {
                left = frame;
            }

            flight.Frame();
        }

        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.True(left > 0);
        // The age at recycling less the age on leaving is the time spent outside; the range allows
        // for whole steps around 0.25 s.
        Assert.InRange(pickup.Age - left * (float)ObstacleFlight.Step, 0.23f, 0.3f);
        Assert.Equal(0, flight.Pickups.ShieldsCollected);
    }

    [Fact]
    public void A_shield_pickup_never_seen_is_recycled_after_five_seconds()
    {
        using var flight = new PickupFlight();
        var pickup = flight.ShieldPickup;
        pickup.Activate(flight.RocketCenter + new Vector3(500f, 0f, 0f));
        // 245 frames are 4.9 s, just short of the limit, and the next 20 go past it.
        flight.Frames(245);
        Assert.True(pickup.GameObject.ActiveSelf);
        flight.Frames(20);
        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.False(pickup.Entered);
        // A recycled pickup is not ready at once; it has to be by the time 101 more frames, about
        // 2 s, have passed.
        Assert.False(pickup.Ready);
        flight.Frames(101);
        Assert.True(pickup.Ready);
    }
}
