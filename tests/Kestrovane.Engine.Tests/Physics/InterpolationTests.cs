/*
 * Checks how a body's simulated pose and its Transform relate when frames and steps do not line
 * up, when code moves the body, and when it sleeps. Most of the hosts here use frames of 0.03
 * against steps of 0.02, so some frames end partway between two steps. Rigidbody.Position is the
 * pose of the last step, while an interpolated Transform trails it by up to one step.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Engine.Tests.Physics;

public class InterpolationTests
{
    [Fact]
    public void InterpolatedTransformLiesBetweenTheLastTwoStepPoses()
    {
        var host = new HeadlessHost(0.03);
        var rb = PhysicsFixture.Body<SphereCollider>("ball", Vector3.Zero);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        var sawMidFrame = false;
        for (var frame = 0; frame < 20; frame++)
        {
            host.RunFrame();
            var step = rb.Position.X;
            Assert.Equal(10f * Time.PhysicsTime, step, 3);
            var fraction = Time.FixedStepFraction;
            var shown = rb.Transform.Position.X;
            // With half a step left over, a ball stepped to 0.2 is drawn at 0.2 - 10 * 0.02 * 0.5
            // = 0.1.
            Assert.Equal(step - 10f * PhysicsFixture.Step * (1f - fraction), shown, 3);
            // Proves that the loop met fractions well inside a step; near 0 or 1 alone, the blend
            // between poses would hardly be tested.
            sawMidFrame |= fraction > 0.1f && fraction < 0.9f;
        }

        Assert.True(sawMidFrame);
    }

    // A body lifted out of the ground by code between frames must keep the rotation it has in the
    // simulation, not the older one its interpolated transform shows: that one can reach into the ground.
    [Fact]
    public void SettingPositionOrRotationKeepsTheOtherOfTheLastStepNotOfTheDrawnPose()
    {
        var host = new HeadlessHost(0.03);
        var rb = PhysicsFixture.Body<BoxCollider>("box", Vector3.Zero);
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.AngularVelocity = new Vector3(0f, 0f, 3f);
        rb.Velocity = new Vector3(2f, 0f, 0f);
        host.RunFrames(5);
        // Makes sure the two rotations really differ here, or the checks below could not tell
        // which one was kept.
        Assert.NotEqual(rb.Rotation, rb.Transform.Rotation);

        var rotation = rb.Rotation;
        rb.Position += new Vector3(0f, 1f, 0f);
        Assert.Equal(rotation, rb.Rotation);

        var position = rb.Position;
        rb.Rotation = Quaternion.Identity;
        Assert.Equal(position, rb.Position);
        Assert.Equal(Quaternion.Identity, rb.Rotation);
    }

    [Fact]
    public void CodeMovesTeleportAndStepPosesReachTheTransform()
    {
        var host = new HeadlessHost(0.03);
        var rb = PhysicsFixture.Body<SphereCollider>("ball", Vector3.Zero);
        rb.Velocity = new Vector3(10f, 0f, 0f);
        host.RunFrames(3);
        Assert.Equal(rb.Position, rb.Transform.Position);
        // Writing the Transform moves the body at once, before any step, and the velocity survives
        // the move.
        rb.Transform.Position = new Vector3(0f, 50f, 0f);
        Assert.Equal(new Vector3(0f, 50f, 0f), rb.Position);
        host.RunFrame();
        Assert.Equal(50f, rb.Transform.Position.Y, 5);
        Assert.Equal(10f, rb.Velocity.X, 5);
    }

    [Fact]
    public void SleepingBodyStaysPutUntilWoken()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var rb = PhysicsFixture.Body<SphereCollider>("ball", new Vector3(0f, 10f, 0f), gravity: true);
        rb.Sleep();
        host.RunFrames(5);
        Assert.True(rb.IsSleeping);
        // The compare is exact on purpose: gravity is on, so a single step taken while asleep
        // would already lower the body.
        Assert.Equal(10f, rb.Position.Y);
        rb.WakeUp();
        host.RunFrames(5);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Position.Y < 10f);
    }
}
