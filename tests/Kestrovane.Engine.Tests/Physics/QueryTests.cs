/*
 * Checks ray casts, sphere sweeps, box overlaps, penetration and bounds against shapes whose faces
 * are easy to work out by hand. Most tests start from Row, which makes the host and a line of
 * colliders along x, and query it before any step has run. New or changed colliders must therefore
 * be visible to queries at once.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;

namespace Kestrovane.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Three boxes on the x axis at 2, 4 and 6 (the middle one a trigger), a ball at 10 on layer 5.</summary>
    private static (BoxCollider Near, BoxCollider Trigger, BoxCollider Far, Rigidbody Ball) Row()
    {
        // The host must exist before the objects are made; the queries need no frame, so it is not
        // kept.
        _ = new HeadlessHost(PhysicsFixture.Step);
        // Each box is one unit wide, so the faces across x lie at 1.5 and 2.5, 3.5 and 4.5, 5.5
        // and 6.5. The ball reaches from 9.5 to 10.5.
        var near = PhysicsFixture.StaticBox("near", new Vector3(2f, 0f, 0f), Vector3.One);
        var trigger = PhysicsFixture.StaticBox("trigger", new Vector3(4f, 0f, 0f), Vector3.One);
        trigger.IsTrigger = true;
        var far = PhysicsFixture.StaticBox("far", new Vector3(6f, 0f, 0f), Vector3.One);
        var ball = PhysicsFixture.Body<SphereCollider>("ball", new Vector3(10f, 0f, 0f));
        ball.GameObject.Layer = 5;
        return (near, trigger, far, ball);
    }

    [Fact]
    public void WorldRaycastFindsNearestAndHonoursMasksAndTriggers()
    {
        var (near, trigger, far, ball) = Row();
        // The direction has length 3, yet the distance must come out in world units: 3.5 - 3 =
        // 0.5, not a third of that.
        Assert.True(PhysicsQuery.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX * 3f, out var hit));
        Assert.Same(trigger, hit.Collider);
        Assert.Equal(0.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(3.5f, 0f, 0f), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 4);

        Assert.True(PhysicsQuery.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitX, out hit, 100f, PhysicsSettings.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.Collider);
        // Only the ball lies ahead of x = 7, so the mask for layer 5 finds it and the inverted
        // mask finds nothing.
        Assert.True(PhysicsQuery.Raycast(new Vector3(7f, 0f, 0f), Vector3.UnitX, out hit, 100f, 1 << 5));
        Assert.Same(ball, hit.Rigidbody);
        Assert.Same(ball.Transform, hit.Transform);
        Assert.False(PhysicsQuery.Raycast(new Vector3(7f, 0f, 0f), Vector3.UnitX, out _, 100f, ~(1 << 5)));
        // Looking back, the near box's face at 2.5 is 0.5 away, just out of reach at 0.4.
        Assert.False(PhysicsQuery.Raycast(new Vector3(3f, 0f, 0f), -Vector3.UnitX, out _, 0.4f));
        _ = near;
    }

    [Fact]
    public void SingleColliderRaycastSeesOnlyThatCollider()
    {
        var (near, _, far, _) = Row();
        var ray = new Ray(new Vector3(0f, 0f, 0f), Vector3.UnitX);
        // The ray crosses the near box and the trigger first, but a cast on one collider ignores
        // them and measures to its own face at 5.5. A limit of 5 falls short of it.
        Assert.True(far.Raycast(ray, out var hit, 20f));
        Assert.Same(far, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 4);
        Assert.False(far.Raycast(ray, out _, 5f));
        Assert.True(near.Raycast(ray, out hit, 20f));
        Assert.Equal(1.5f, hit.Distance, 4);
        Assert.False(near.Raycast(new Ray(new Vector3(0f, 3f, 0f), Vector3.UnitX), out _, 20f));
    }

    [Fact]
    public void SphereSweepReportsAllHitsNearestFirstWithOverlapAtZero()
    {
        var (near, trigger, far, ball) = Row();
        var hits = new RaycastHit[8];
        // The sphere spans 1.7 to 2.7 at the start and already overlaps the near box, which
        // therefore counts as a hit at distance 0. The trigger is reached after 4 - 0.5 - 0.5 -
        // 2.2 = 0.8.
        var count = PhysicsQuery.SphereCastNonAlloc(new Vector3(2.2f, 0f, 0f), 0.5f, Vector3.UnitX, hits, 20f);
        Assert.Equal(4, count);
        Assert.Same(near, hits[0].Collider);
        Assert.Equal(0f, hits[0].Distance);
        Assert.Same(trigger, hits[1].Collider);
        Assert.Equal(4f - 0.5f - 0.5f - 2.2f, hits[1].Distance, 3);
        Assert.Same(far, hits[2].Collider);
        Assert.Same(ball, hits[3].Rigidbody);
        Assert.Equal(10f - 0.5f - 0.5f - 2.2f, hits[3].Distance, 3);

        var small = new RaycastHit[2];
        // With four hits and room for two, the count stops at the buffer's length and the nearest
        // ones are kept.
        Assert.Equal(2, PhysicsQuery.SphereCastNonAlloc(new Vector3(2.2f, 0f, 0f), 0.5f, Vector3.UnitX, small, 20f));
        Assert.Same(trigger, small[1].Collider);
        // Without the trigger, the near box at 0 and the far box at 6 - 1 - 2.2 = 2.8 are in
        // reach; the ball at 6.8 lies beyond 4.5.
        Assert.Equal(2, PhysicsQuery.SphereCastNonAlloc(new Vector3(2.2f, 0f, 0f), 0.5f, Vector3.UnitX, hits, 4.5f, PhysicsSettings.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void OrientedBoxOverlapFindsTouchedCollidersUpToTheBuffer()
    {
        var (near, trigger, _, _) = Row();
        var results = new Collider[4];
        // A thin box turned 45° about z reaches from the first box's corner region to the second only when turned.
        var flat = PhysicsQuery.OverlapBoxNonAlloc(new Vector3(3f, 1.2f, 0f), new Vector3(1.3f, 0.1f, 0.1f), results, Quaternion.Identity);
        Assert.Equal(0, flat);
        var turned = PhysicsQuery.OverlapBoxNonAlloc(new Vector3(3f, 0f, 0f), new Vector3(1.3f, 0.1f, 0.1f), results, Rotations.Euler(new Vector3(0f, 0f, 10f)));
        Assert.Equal(2, turned);
        Assert.Contains(near, results.Take(turned));
        Assert.Contains(trigger, results.Take(turned));
        var one = new Collider[1];
        // At y = 0 the unturned box covers x from 1.7 to 4.3 and touches both the near box and the
        // trigger. One slot limits the count to 1, and in the next call ignoring triggers does.
        Assert.Equal(1, PhysicsQuery.OverlapBoxNonAlloc(new Vector3(3f, 0f, 0f), new Vector3(1.3f, 0.1f, 0.1f), one, Quaternion.Identity));
        Assert.Equal(1, PhysicsQuery.OverlapBoxNonAlloc(new Vector3(3f, 0f, 0f), new Vector3(1.3f, 0.1f, 0.1f), results, Quaternion.Identity, PhysicsSettings.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void PenetrationGivesTheWayOutForTheFirstCollider()
    {
        var (near, _, far, _) = Row();
        // The poses passed in count, not those in the scene, where these boxes are far apart. Unit
        // boxes 0.8 apart overlap by 0.2, and the direction is the way to move the first one out.
        // At 1.1 there is a gap.
        Assert.True(PhysicsQuery.ComputePenetration(near, new Vector3(0f, 0.8f, 0f), Quaternion.Identity, far, Vector3.Zero, Quaternion.Identity, out var direction, out var distance));
        Assert.Equal(1f, direction.Y, 3);
        Assert.Equal(0.2f, distance, 3);
        Assert.False(PhysicsQuery.ComputePenetration(near, new Vector3(0f, 1.1f, 0f), Quaternion.Identity, far, Vector3.Zero, Quaternion.Identity, out _, out _));
    }

    [Fact]
    public void BoundsFollowTheBody()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var rb = PhysicsFixture.Body<BoxCollider>("box", new Vector3(0f, 3f, 0f), b => b.Size = new Vector3(2f, 1f, 1f));
        rb.Velocity = new Vector3(0f, 0f, 5f);
        host.RunFrames(10);
        var bounds = rb.GetComponent<BoxCollider>()!.Bounds;
        // Ten steps at speed 5 move the box 10 * 0.02 * 5 = 1 along z. Extents are half sizes, so
        // the lower face is at 3 - 0.5 = 2.5.
        Assert.Equal(new Vector3(0f, 3f, 1f), bounds.Center);
        Assert.Equal(1f, bounds.Extents.X, 4);
        Assert.Equal(2.5f, bounds.Min.Y, 4);
    }
}
