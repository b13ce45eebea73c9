/*
 * Checks how forces, torques, damping, gravity and mass properties change a Rigidbody. Each test
 * makes a HeadlessHost first, builds a body and compares its state with a value worked out by
 * hand. Where a host runs frames, its frame length equals the physics step, so one frame stands
 * for one step. Tests that discard the host check effects that show without any step.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Physics;

public class ForceModeTests
{
    /// <summary>
    /// Applies the same force ahead of each of the first Steps physics steps and then stops. The
    /// force goes in through FixedUpdate, so the step that follows in the same frame already uses
    /// it.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;
        public ForceMode Mode;
        public int Steps;

        protected override void FixedUpdate()
        {
            // The counter drops on every call, even once it is spent, so it ends up negative; only
            // the test for a positive value matters.
            if (Steps-- > 0)
            {
                GetComponent<Rigidbody>()!.AddForce(Force, Mode);
            }
        }
    }

    /// <summary>
    /// With a step of 0.02, Force gives 4 / 2 * 0.02 = 0.04 per step, or 2.0 after 50. Acceleration
    /// ignores mass: 3 * 0.02 = 0.06. Impulse divides by mass but not by time: 4 / 2 = 2.
    /// VelocityChange adds its 3 unchanged.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 4f, 2f, 1, 0.04f)]
    [InlineData(ForceMode.Force, 4f, 2f, 50, 2.0f)]
    [InlineData(ForceMode.Acceleration, 3f, 5f, 1, 0.06f)]
    [InlineData(ForceMode.Impulse, 4f, 2f, 1, 2f)]
    [InlineData(ForceMode.VelocityChange, 3f, 5f, 1, 3f)]
    public void ForceModesChangeVelocityInTheStepTheyAreAppliedBefore(ForceMode mode, float amount, float mass, int steps, float expected)
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var rb = PhysicsFixture.Body<SphereCollider>("ball", Vector3.Zero);
        rb.Mass = mass;
        var pusher = rb.GameObject.AddComponent<Pusher>();
        pusher.Force = new Vector3(amount, 0f, 0f);
        pusher.Mode = mode;
        pusher.Steps = steps;

        host.RunFrames(steps);

        Assert.Equal(expected, rb.Velocity.X, 5);
        Assert.Equal(0f, rb.Velocity.Y);
    }

    [Fact]
    public void ImpulseActsAtOnceBeforeAnyStep()
    {
        _ = new HeadlessHost(PhysicsFixture.Step);
        var rb = PhysicsFixture.Body<SphereCollider>("ball", Vector3.Zero);
        rb.Mass = 4f;
        rb.AddForce(new Vector3(0f, 8f, 0f), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.Y, 6);
    }

    [Fact]
    public void GravityAndLinearDampingActInTheSameStep()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var rb = PhysicsFixture.Body<SphereCollider>("ball", Vector3.Zero, gravity: true);
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        host.RunFrame();
        // Damping scales the velocity by 1 - 0.02 * 2 = 0.96 after gravity is added, so the fall
        // speed is damped too: X becomes 9.6 and Y about -0.188.
        var factor = 1f - PhysicsFixture.Step * 2f;
        Assert.Equal(10f * factor, rb.Velocity.X, 5);
        Assert.Equal(-9.81f * PhysicsFixture.Step * factor, rb.Velocity.Y, 5);
    }

    /// <summary>The bank steering's torque: divided by the damping factor, it lands the axis rate on target after one step.</summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.05f)]
    [InlineData(-1f, 1.5f, 3f)]
    [InlineData(2f, -0.5f, 10f)]
    public void TorqueThroughRotatedInertiaReachesTheTargetAxisRateAfterDamping(float rate, float target, float angularDrag)
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var rb = PhysicsFixture.Body<CapsuleCollider>("rocket", Vector3.Zero);
        rb.Transform.Rotation = Rotations.Euler(new Vector3(10f, 25f, -15f));
        rb.InertiaTensor = new Vector3(1.5f, 0.4f, 2.5f);
        rb.InertiaTensorRotation = Rotations.Euler(new Vector3(20f, -35f, 40f));
        rb.AngularDrag = angularDrag;
        var axis = Vector3.UnitZ;
        rb.AngularVelocity = axis * rate;

        // Turns the principal axes of inertia into world space: the tensor's own rotation applies
        // first, then the body's.
        var frame = rb.Rotation * rb.InertiaTensorRotation;
        var u = Vector3.Transform(axis, Quaternion.Conjugate(frame));
        var i = rb.InertiaTensor;
        // The inverse inertia seen along the axis, found by taking the axis into the principal
        // frame where the tensor is diagonal. Torque times k is the angular acceleration about
        // that axis.
        var k = u.X * u.X / i.X + u.Y * u.Y / i.Y + u.Z * u.Z / i.Z;
        var dt = PhysicsFixture.Step;
        var r = Vector3.Dot(rb.AngularVelocity, axis);
        // In the last row damping keeps 1 - 0.02 * 10 = 0.8 of the rate, so the torque aims at
        // -0.5 / 0.8 = -0.625 and damping brings that to -0.5. The floor of 0.01 keeps the
        // division finite under heavy drag.
        var torque = axis * ((target / MathF.Max(0.01f, 1f - dt * rb.AngularDrag) - r) / dt / k);
        rb.AddTorque(torque);
        host.RunFrame();

        // Only the rate about the axis is compared, because a torque through a tilted tensor also
        // spins the body about other axes.
        Assert.Equal(target, Vector3.Dot(rb.AngularVelocity, axis), 4);
    }

    [Fact]
    public void WrittenInertiaSurvivesColliderChangesUntilReset()
    {
        _ = new HeadlessHost(PhysicsFixture.Step);
        var rb = PhysicsFixture.Body<CapsuleCollider>("rocket", Vector3.Zero);
        var capsule = rb.GetComponent<CapsuleCollider>()!;
        var computed = rb.InertiaTensor;
        Assert.True(computed.Y < computed.X, "a capsule along y turns most easily about y");
        rb.InertiaTensor = new Vector3(3f, 3f, 3f);
        capsule.Height = 6f;
        Assert.Equal(new Vector3(3f, 3f, 3f), rb.InertiaTensor);
        // The reset computes the tensor from the capsule as it is now, with height 6, and not from
        // the shape it had when the value was written.
        rb.ResetInertiaTensor();
        Assert.True(rb.InertiaTensor.X > computed.X, "a longer capsule is harder to tip");
    }

    [Fact]
    public void CenterOfMassFollowsChildCollidersAndStaysWhereWritten()
    {
        _ = new HeadlessHost(PhysicsFixture.Step);
        var root = GameObject.Create("body", new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var child = new GameObject("part", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        // The collider arrives after the Rigidbody and on a child, yet the centre of mass moves to
        // its local height of 2 with no step in between.
        child.AddComponent<BoxCollider>();
        Assert.Equal(2f, rb.CenterOfMass.Y, 4);
        Assert.Equal(new Vector3(5f, 2f, 0f), rb.WorldCenterOfMass);

        rb.CenterOfMass = new Vector3(0f, 1f, 0f);
        // Writing the centre of mass must not shift the body: the position stays at x = 5 and only
        // the world centre moves, to (5, 0, 0) + (0, 1, 0).
        Assert.Equal(new Vector3(5f, 0f, 0f), rb.Position);
        Assert.Equal(new Vector3(5f, 1f, 0f), rb.WorldCenterOfMass);
        rb.ResetCenterOfMass();
        Assert.Equal(2f, rb.CenterOfMass.Y, 4);
    }

    [Fact]
    public void AngularSpeedIsClampedToTheMaximum()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var rb = PhysicsFixture.Body<SphereCollider>("ball", Vector3.Zero);
        Assert.Equal(7f, rb.MaxAngularVelocity);
        rb.MaxAngularVelocity = 2.5f;
        // VelocityChange leaves inertia out, so the request is a plain 50 and lies far above the
        // limit of 2.5.
        rb.AddTorque(new Vector3(0f, 0f, 50f), ForceMode.VelocityChange);
        host.RunFrame();
        Assert.Equal(2.5f, rb.AngularVelocity.Length(), 4);
    }
}
