/*
 * Checks that a kinematic body whose colliders sit on a child object collides with dynamic bodies
 * and that both sides hear of it. One test drives a fast body into a resting kinematic one, the
 * other moves the kinematic body into a resting crate. ContactRecorder sits on the object with the
 * Rigidbody, so the reports must travel from the child's collider up to the body.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Physics;

public sealed class KinematicCompoundContactTests
{
    /// <summary>
    /// Crosses both detection modes of the post with two contact offsets. The rocket covers 40 *
    /// 0.02 = 0.8 per step, far more than either offset, so it can go from clear to deep overlap
    /// within one step.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, 0.01f)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, 0.01f)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, 0.002f)]
    [InlineData(CollisionDetectionMode.Discrete, 0.002f)]
    public void A_fast_body_hitting_a_kinematic_capsule_reports_the_contact(CollisionDetectionMode mode, float offset)
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var post = GameObject.Create("post", new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var child = new GameObject("hitbox", post.Transform);
        child.AddComponent<CapsuleCollider>(c => { c.Radius = 0.2f; c.Height = 1.2f; c.ContactOffset = offset; });
        post.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
            b.CollisionDetectionMode = mode;
            b.Interpolation = RigidbodyInterpolation.Interpolate;
        });
        var postLog = post.AddComponent<ContactRecorder>();
        var rocket = PhysicsFixture.Body<CapsuleCollider>("rocket", Vector3.Zero, c => { c.Radius = 0.36f; c.Height = 2.1f; });
        rocket.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        rocket.Velocity = new Vector3(0f, 40f, 0f);
        var log = rocket.GameObject.AddComponent<ContactRecorder>();
        host.RunFrames(20);

        // Gravity is off for the rocket, so a speed below 39 shows that the post slowed it.
        // Unhindered, 20 steps would carry it 16 units, well past the post at 5.
        Assert.True(rocket.Velocity.Y < 39f, $"rocket at {rocket.Position}, {rocket.Velocity}");
        Assert.Contains(log.Events, e => e.Kind == "enter");
        Assert.Contains(postLog.Events, e => e.Kind == "enter");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_over_child_colliders_reports_contacts_to_both_sides(bool reactivated)
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var pusher = GameObject.Create("pusher", Vector3.Zero, Quaternion.Identity);
        var child = new GameObject("hitbox", pusher.Transform);
        child.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        var body = pusher.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        var pusherLog = pusher.AddComponent<ContactRecorder>();
        // The frame run while inactive lets the simulation go on without the body; after that, the
        // same body and recorder must work again.
        if (reactivated)
        {
            pusher.SetActive(false);
            host.RunFrame();
            pusher.SetActive(true);
        }

        var crate = PhysicsFixture.Body<BoxCollider>("crate", new Vector3(1.2f, 0f, 0f));
        var log = crate.GameObject.AddComponent<ContactRecorder>();
        for (var i = 1; i <= 25; i++)
        {
            // Targets are absolute, 0.04 further each step, and end at x = 1.
            body.MovePosition(new Vector3(2f * PhysicsFixture.Step * i, 0f, 0f));
            host.RunFrame();
        }

        // The pusher's front face ends at 1 + 0.5 = 1.5, beyond the crate's starting centre of
        // 1.2, so a crate past 1.7 must have been pushed along.
        Assert.True(crate.Position.X > 1.7f, $"crate at {crate.Position.X}");
        Assert.Contains(log.Events, e => e.Kind == "enter");
        Assert.Contains(pusherLog.Events, e => e.Kind == "enter");
    }
}
