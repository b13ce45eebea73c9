/*
 * Drops a tilted capsule with continuous collision detection onto a static floor in a headless
 * host, and feeds raw normals to the contact filter. The impact test starts the body just above
 * the floor, steps frames until the fall has lost half its speed, then reads the recorder's
 * events. The two filter tests need no host: they pass a vector by reference and check both the
 * returned flag and the cleaned value.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;

namespace Kestrovane.Engine.Tests.Physics;

/// <summary>Impacts the continuous sweep stops inside a step, and the contact normals the solver is given.</summary>
public class SweptContactTests
{
    [Theory]
    [InlineData(90f, 2.5f, 0.1f)]
    [InlineData(90f, 6f, 0.1f)]
    [InlineData(60f, 4f, 0.36f)]
    [InlineData(0f, 8f, 0.36f)]
    public void A_body_the_sweep_stops_at_the_floor_reports_an_enter_at_its_speed(float tiltDegrees, float speed, float radius)
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var floor = PhysicsFixture.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 10f));
        var body = PhysicsFixture.Body<CapsuleCollider>("rod", new Vector3(0f, 3f, 0f), capsule =>
        {
            capsule.Radius = radius;
            capsule.Height = 1.2f;
        });
        body.Mass = 4f;
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * MathF.PI / 180f);
        var capsuleBounds = body.GetComponent<CapsuleCollider>()!.Bounds;
        // The bounds are read after the tilt is applied, so this puts the lowest point of the
        // rotated capsule at y = 0.03 whatever its angle.
        body.Position += new Vector3(0f, 0.03f - capsuleBounds.Min.Y, 0f);
        body.Velocity = new Vector3(0f, -speed, 0f);
        var log = body.GameObject.AddComponent<ContactRecorder>();

        // Stops at the first frame where the fall is slower than half the launch speed, for
        // example above -4 for a launch at 8. The cap of ten frames turns a missed floor into a
        // failed assertion instead of an endless loop.
        for (var i = 0; i < 10 && body.Velocity.Y < -0.5f * speed; i++)
        {
            host.RunFrame();
        }

        Assert.True(body.Velocity.Y > -0.5f * speed, "the floor never stopped the body");
        var enter = Assert.Single(log.Events, e => e.Kind == "enter");
        Assert.Same(floor, enter.Other);
        // The body has already slowed by now, so the event has to carry the speed from before the
        // impact, matched to two decimals.
        Assert.Equal(speed, enter.RelativeVelocity.Length(), 2);
    }

    [Theory]
    [InlineData(1.4898556E-11f, 1f, -7.4499185E-10f, 0f, 1f, 0f)]
    [InlineData(0.6f, 0.8f, 3e-7f, 0.6f, 0.8f, 0f)]
    [InlineData(-1f, 0f, 0f, -1f, 0f, 0f)]
    public void Contact_normals_lose_rounding_noise(float x, float y, float z, float ex, float ey, float ez)
    {
        var normal = new JVector(x, y, z);
        Assert.True(ContactFilter.CleanNormal(ref normal));
        Assert.Equal(ex, normal.X, 6);
        Assert.Equal(ey, normal.Y, 6);
        // Compared exactly, unlike X and Y: a residue such as 3e-7 must become a true zero, not
        // just a smaller number.
        Assert.Equal(ez, normal.Z);
    }

    [Theory]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f)]
    public void A_contact_normal_that_is_no_direction_is_dropped(float x, float y, float z)
    {
        var normal = new JVector(x, y, z);
        Assert.False(ContactFilter.CleanNormal(ref normal));
    }
}
