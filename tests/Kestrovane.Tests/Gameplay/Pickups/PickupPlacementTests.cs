/*
 * Checks where fuel cans may be placed ahead of the rocket, and how a shield pickup moves, is
 * collected and is recycled. The placement tests climb to 1600 m, set a velocity by hand, empty
 * the sky and then call TryFuelPosition without running another frame, so the velocity set is the
 * one it sees. As a single try may fail, they repeat it up to 40 times. The shield pickup tests
 * activate it at a chosen offset and count frames of 0.02 seconds.
 */
using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Tests.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Pickups;

public sealed class PickupPlacementTests
{
    /// <summary>
    /// Units per second; the time check divides by it, so it must match the velocity given to the
    /// body.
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
        // The heading is in degrees counter-clockwise from +X: 90 climbs, -90 dives, and 8 and 172
        // run almost level so that the path leaves by a side edge.
        var dir = new Vector3(MathF.Cos(heading * MathF.PI / 180f), MathF.Sin(heading * MathF.PI / 180f), 0f);
        body.Velocity = dir * Speed;

        // An empty sky: this is about the view's geometry; obstacles in the way have their own test.
        flight.ClearSky();
        var found = false;
        var p = Vector3.Zero;
        for (var i = 0; i < 40 && !found; i++)
        {
            // The loop ends on the first success, so p keeps the accepted spot.
            found = pickups.TryFuelPosition(can, out p);
        }

        Assert.True(found, "no spot in 40 tries");
        var view = pickups.WorldCamera!;
        var c = body.WorldCenterOfMass;
        var a = view.WorldToViewportPoint(c);
        var b = view.WorldToViewportPoint(c + dir);
        // How many unit steps along the heading bring the viewport x to the edge it moves towards,
        // or infinity if it hardly moves. With a at (0.5, 0.5) and b at (0.5, 0.6), tx is infinite
        // and ty is 0.5 / 0.1 = 5, so the path leaves by the top.
        var tx = MathF.Abs(b.X - a.X) > 1e-6f ? ((b.X > a.X ? 1f : 0f) - a.X) / (b.X - a.X) : float.PositiveInfinity;
        var ty = MathF.Abs(b.Y - a.Y) > 1e-6f ? ((b.Y > a.Y ? 1f : 0f) - a.Y) / (b.Y - a.Y) : float.PositiveInfinity;
        Assert.True(flight.Encounters.ProjectBounds(can.EnvelopeAt(p), out var spawn));
        // The smaller count names the exit edge, and the can's whole projected envelope must clear
        // that edge by 4% of the view.
        var beyond = tx < ty
            ? (b.X >= a.X ? spawn.XMin >= 1.04f : spawn.XMax <= -0.04f)
            : (b.Y >= a.Y ? spawn.YMin >= 1.04f : spawn.YMax <= -0.04f);
        Assert.True(beyond, $"spawn {spawn} not beyond the exit edge (tx {tx}, ty {ty})");

        // The plane of constant Z through the rocket; the view's width and height are measured on
        // it, since they depend on depth.
        var plane = new Plane(Vector3.UnitZ, -c.Z);
        Assert.True(pickups.ViewportPointOnPlane(plane, new Vector2(0f, 0.5f), out var left));
        Assert.True(pickups.ViewportPointOnPlane(plane, new Vector2(1f, 0.5f), out var right));
        Assert.True(pickups.ViewportPointOnPlane(plane, new Vector2(0.5f, 0f), out var bottom));
        Assert.True(pickups.ViewportPointOnPlane(plane, new Vector2(0.5f, 1f), out var top));
        var span = MathF.Min((right - left).Length(), (top - bottom).Length());
        var capsule = body.GetComponent<CapsuleCollider>()!;
        // Sideways distance from the straight path, found by projecting onto the heading turned a
        // quarter circle.
        var offset = MathF.Abs(Vector3.Dot(p - c, new Vector3(-dir.Y, dir.X, 0f)));
        // The lower bound adds the capsule's radius and just under half the can's width to 5% of
        // the view, so flying straight on does not collect the can; the upper bound keeps it
        // within 30%.
        Assert.InRange(offset, 0.05f * span + capsule.Radius + can.Trigger!.Size.X * 0.5f * 0.99f, 0.3f * span + 1e-3f);
        // At 3 units a second, 0.35 seconds means the can lies at least 1.05 units ahead.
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
        // The same lane is asked about before and after the obstacle appears, so only the obstacle
        // can change the answer.
        Assert.True(flight.Encounters.PickupLaneClear(spawn, spawn));
        var obstacle = flight.Encounters.Pool[0];
        ObstacleManagerTests.Present(obstacle, ObstacleManagerTests.RunFieldEntry(), p);
        Assert.False(flight.Encounters.PickupLaneClear(spawn, spawn));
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

        // About 0.036 units a second, too slow to give a direction of travel to place along.
        body.Velocity = new Vector3(0.02f, 0.03f, 0f);
        Assert.False(flight.Pickups.TryFuelPosition(can, out _));

        body.Velocity = new Vector3(0f, Speed, 0f);
        var size = can.Trigger!.Size;
        can.Trigger.Size = new Vector3(400f);
        // Repeated because one refusal could be an unlucky try; 20 in a row point to the size.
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
        // Activated right on the rocket, so the overlap is there from the start and only the
        // in-view rule delays collection to the second frame.
        pickup.Activate(flight.RocketCenter);
        Assert.False(pickup.Entered);

        flight.Frame();
        Assert.True(pickup.Entered);
        Assert.Equal(0, flight.Pickups.ShieldsCollected);
        Assert.True(pickup.GameObject.ActiveSelf);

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
        var lateral = flight.Flight.Body.Velocity.X;
        pickup.Activate(start);

        // The pickup moves before the physics step and the rocket in it: it trails by one step of climb.
        flight.Frames(50);
        var lag = flight.Flight.Body.Velocity.Y * (float)ObstacleFlight.Step;
        // Seven units closed in 3.5 seconds is 2 a second, so after 50 frames, or one second, 5
        // remain.
        Assert.Equal(5f - lag, pickup.PathPosition.Y - flight.RocketCenter.Y, 1);
        // The sideways speed is the one the rocket had at activation, carried on for the pickup's
        // whole age.
        Assert.Equal(start.X + lateral * pickup.Age, pickup.PathPosition.X, 2);

        flight.Frames(125);
        lag = flight.Flight.Body.Velocity.Y * (float)ObstacleFlight.Step;
        // After 175 frames, or 3.5 seconds, the height gap is closed and only the one-step lag
        // remains.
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
        for (var frame = 1; frame < 60 && pickup.GameObject.ActiveSelf; frame++)
        {
            // One frame ran before the loop, so at this check in pass n the pickup has lived n
            // steps; left times the step is therefore its age on leaving.
            if (left < 0 && flight.Encounters.IsOutsideBothViews(pickup.VisibleBounds))
            {
                left = frame;
            }

            flight.Frame();
        }

        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.True(left > 0);
        Assert.InRange(pickup.Age - left * (float)ObstacleFlight.Step, 0.23f, 0.3f);
        Assert.Equal(0, flight.Pickups.ShieldsCollected);
    }

    [Fact]
    public void A_shield_pickup_never_seen_is_recycled_after_five_seconds()
    {
        using var flight = new PickupFlight();
        var pickup = flight.ShieldPickup;
        pickup.Activate(flight.RocketCenter + new Vector3(500f, 0f, 0f));
        // 245 frames are 4.9 seconds and 20 more make 5.3, which brackets the five-second limit.
        flight.Frames(245);
        Assert.True(pickup.GameObject.ActiveSelf);
        flight.Frames(20);
        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.False(pickup.Entered);
        Assert.False(pickup.Ready);
        // Recycling does not make the pickup ready at once; it must be so 101 frames, or 2.02
        // seconds, later.
        flight.Frames(101);
        Assert.True(pickup.Ready);
    }
}
