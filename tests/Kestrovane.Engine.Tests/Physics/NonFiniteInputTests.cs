/*
 * Feeds unusable poses and rotations to a Rigidbody and checks that its state stays finite and
 * unchanged. Bad kinematic moves are dropped without an exception, while a zero inertia rotation
 * is refused with one. Both tests then use the simulation further, since a bad value could show up
 * only later.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;

namespace Kestrovane.Engine.Tests.Physics;

/// <summary>A bad pose request (a NaN, or a zero quaternion that normalises to NaN) must not poison the solver.</summary>
public class NonFiniteInputTests
{
    /// <summary>
    /// Each name picks a branch of the switch in the test. A name without its own case falls to the
    /// default branch and tests the NaN rotation, so a new entry needs a case as well.
    /// </summary>
    public static TheoryData<string> BadMoves => ["nan position", "infinite position", "zero rotation", "nan rotation"];

    [Theory]
    [MemberData(nameof(BadMoves))]
    public void BadKinematicMoveIsIgnored(string move)
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var pusher = PhysicsFixture.Body<BoxCollider>("pusher", Vector3.Zero);
        pusher.IsKinematic = true;
        var crate = PhysicsFixture.Body<BoxCollider>("crate", new Vector3(0f, -1.5f, 0f), gravity: true);
        PhysicsFixture.StaticBox("floor", new Vector3(0f, -3f, 0f), new Vector3(10f, 1f, 10f));
        host.RunFrames(5);

        switch (move)
        {
            case "nan position":
                pusher.MovePosition(new Vector3(float.NaN, 0f, 0f));
                break;
            case "infinite position":
                pusher.MovePosition(new Vector3(0f, float.PositiveInfinity, 0f));
                break;
            case "zero rotation":
                pusher.MoveRotation(default);
                break;
            default:
                pusher.MoveRotation(new Quaternion(float.NaN, 0f, 0f, 1f));
                break;
        }

        host.RunFrames(5);

        Assert.Equal(Vector3.Zero, pusher.Position);
        Assert.Equal(Quaternion.Identity, pusher.Rotation);
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        // The crate shows whether other bodies were affected. Ten steps drop it only about 0.2
        // from -1.5, so it stays well above the floor's top face at -2.5.
        Assert.True(float.IsFinite(crate.Position.Y) && crate.Position.Y > -2.6f, $"crate at {crate.Position}");
    }

    [Fact]
    public void ZeroInertiaTensorRotationIsRefused()
    {
        _ = new HeadlessHost(PhysicsFixture.Step);
        var body = PhysicsFixture.Body<BoxCollider>("body", Vector3.Zero);
        var before = body.InertiaTensorRotation;

        Assert.Throws<ArgumentOutOfRangeException>(() => body.InertiaTensorRotation = default);
        // The setter must throw before it stores anything, so the old rotation is still there.
        Assert.Equal(before, body.InertiaTensorRotation);
        // An impulse acts without a step, so the angular velocity read next already went through
        // the inertia rotation that was kept.
        body.AddTorque(Vector3.UnitY, ForceMode.Impulse);
        Assert.True(float.IsFinite(body.AngularVelocity.Y) && body.AngularVelocity.Y > 0f);
    }
}
