/*
 * Checks what happens to a body whose game object is switched off: queries and other bodies miss
 * it, and switching it on again restores its colliders and motion. Compound builds the kinematic
 * two-collider body that three of the tests pool, and the falling test uses a plain dynamic box
 * instead. Each test creates its own HeadlessHost before any object, then alternates SetActive
 * with RunFrame, so the order of those calls is what is being tested.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Physics;

public class SwitchedOffBodyTests
{
    /// <summary>A pooled-obstacle shape: a kinematic body over a box and a capsule on child objects.</summary>
    private static Rigidbody Compound(Vector3 position)
    {
        var go = GameObject.Create("pooled", position, Quaternion.Identity);
        new GameObject("box", go.Transform).AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        // Raised by 1 with height 1 and radius 0.3, the capsule spans y 0.5 to 1.5, on top of the
        // box that spans -0.5 to 0.5.
        var cap = new GameObject("capsule", go.Transform);
        cap.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        cap.AddComponent<CapsuleCollider>(c => (c.Radius, c.Height) = (0.3f, 1f));
        return go.AddComponent<Rigidbody>(rb =>
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        });
    }

    [Fact]
    public void A_switched_off_body_is_neither_found_nor_touched_and_comes_back_whole()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var pooled = Compound(Vector3.Zero);
        var recorder = pooled.GameObject.AddComponent<ContactRecorder>();
        // One frame runs with the body active, so that it is switched off from a live state.
        host.RunFrame();
        pooled.GameObject.SetActive(false);
        var ball = PhysicsFixture.Body<SphereCollider>("ball", new Vector3(0f, 3f, 0f), s => s.Radius = 0.25f, gravity: true);
        var overlaps = new Collider[4];

        for (var i = 0; i < 50; i++)
        {
            host.RunFrame();
        }

        Assert.False(PhysicsQuery.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _, 10f));
        Assert.Equal(0, PhysicsQuery.OverlapBoxNonAlloc(Vector3.Zero, Vector3.One, overlaps, Quaternion.Identity));
        // Falling from y = 3 to below -1 takes the ball through the whole height of the compound,
        // 1.5 down to -0.5.
        Assert.True(ball.Position.Y < -1f, $"the ball fell through the switched-off body to {ball.Position.Y}");

        // The ball goes back above the compound with no speed left from its fall, so the second
        // drop starts from rest.
        ball.Position = new Vector3(0f, 3f, 0f);
        ball.Velocity = Vector3.Zero;
        pooled.GameObject.SetActive(true);

        Assert.False(pooled.IsSleeping);
        // No frame has run since SetActive, so this shows that queries find the body at once. The
        // ray along x meets the unit box at its left face, x = -0.5.
        Assert.True(PhysicsQuery.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out var hit, 10f));
        Assert.Same(pooled, hit.Rigidbody);
        Assert.Equal(-0.5f, hit.Point.X, 4);
        // A ray at y = 1.1 passes over the box, whose top is 0.5, so only the capsule can stop it,
        // at minus its radius.
        Assert.True(PhysicsQuery.Raycast(new Vector3(-5f, 1.1f, 0f), Vector3.UnitX, out hit, 10f), "the capsule came back too");
        Assert.Equal(-0.3f, hit.Point.X, 3);
        for (var i = 0; i < 50; i++)
        {
            host.RunFrame();
        }

        Assert.Equal(1, recorder.Count("enter"));
        // The ball rests with its centre at the capsule's top plus its own radius, 1.5 + 0.25 =
        // 1.75.
        Assert.InRange(ball.Position.Y, 1.7f, 1.9f);
    }

    [Fact]
    public void A_dynamic_body_switched_on_again_falls_as_a_new_one_does()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var reused = PhysicsFixture.Body<BoxCollider>("reused", new Vector3(0f, 10f, 0f), gravity: true);
        for (var i = 0; i < 20; i++)
        {
            host.RunFrame();
        }

        reused.GameObject.SetActive(false);
        host.RunFrame();
        reused.Transform.Position = new Vector3(0f, 10f, 0f);
        reused.Velocity = Vector3.Zero;
        reused.GameObject.SetActive(true);
        // Created only now, so both boxes start from the same height and speed in the same frame;
        // 5 apart in x, they don't touch.
        var fresh = PhysicsFixture.Body<BoxCollider>("fresh", new Vector3(5f, 10f, 0f), gravity: true);

        Assert.False(reused.IsSleeping);
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            // Compared exactly, without tolerance, so any speed or state left over from the
            // earlier fall would show.
            Assert.Equal(fresh.Position.Y, reused.Position.Y);
            Assert.Equal(fresh.Velocity, reused.Velocity);
        }
    }

    [Fact]
    public void Switching_a_pooled_body_off_and_on_at_new_sizes_and_poses_allocates_nothing()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var pooled = Compound(Vector3.Zero);
        host.RunFrame();

        // Returns the bytes allocated by one off-and-on round. Scale, position and rotation depend
        // on the round, so every measured round brings a new size and pose, and both frames lie
        // inside the measurement.
        long Cycle(int round)
        {
            var before = AllocationMeter.Start();
            pooled.GameObject.SetActive(false);
            host.RunFrame();
            pooled.Transform.LocalScale = new Vector3(1f + round * 0.01f);
            pooled.GameObject.SetActive(true);
            pooled.Position = new Vector3(round, 0f, 0f);
            pooled.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, round * 0.05f);
            host.RunFrame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Five unmeasured rounds let buffers reach their working size first.
        for (var round = 0; round < 5; round++)
        {
            Cycle(round);
        }

        var allocated = 0L;
        for (var round = 5; round < 25; round++)
        {
            allocated += Cycle(round);
        }

        Assert.Equal(0L, allocated);
        // The last round, 24, left the body at x = 24, so an upward ray there hits it only if the
        // final pose took effect.
        Assert.True(PhysicsQuery.Raycast(new Vector3(24f, -5f, 0f), Vector3.UnitY, out var hit, 10f));
        Assert.Same(pooled, hit.Rigidbody);
    }

    [Fact]
    public void Destroying_a_switched_off_body_takes_it_out_of_the_world()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var world = PhysicsWorld.Current.Jitter;
        var before = world.RigidBodies.Count;
        var pooled = Compound(Vector3.Zero);
        host.RunFrame();
        pooled.GameObject.SetActive(false);
        host.RunFrame();
        // A switched-off body still counts in the world's list; only destroying it brings the
        // number back.
        Assert.Equal(before + 1, world.RigidBodies.Count);

        GameObject.Destroy(pooled.GameObject);
        host.RunFrame();

        Assert.Equal(before, world.RigidBodies.Count);
    }
}
