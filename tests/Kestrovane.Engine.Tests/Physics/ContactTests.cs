/*
 * Exercises collisions and triggers step by step: the order and content of callbacks, fast bodies,
 * frozen axes, kinematic pushing, layer filtering and friction. Each test creates a HeadlessHost
 * with the fixture's step, places colliders and bodies through PhysicsFixture, and advances with
 * RunFrame, where one frame is one physics step. ContactRecorder components log the events to be
 * checked. Speeds are often set by hand with gravity off, so that the expected numbers are exact.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;

namespace Kestrovane.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void DroppedBoxReportsPreSolveSpeedThenStaysEveryStepThenExitsWhenLifted()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var floor = PhysicsFixture.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var floorLog = floor.GameObject.AddComponent<ContactRecorder>();
        var box = PhysicsFixture.Body<BoxCollider>("box", new Vector3(0f, 1.5f, 0f));
        // Without gravity the box falls at a constant 8, so the impact speed is known whatever the
        // number of steps.
        box.Velocity = new Vector3(0f, -8f, 0f);
        var log = box.GameObject.AddComponent<ContactRecorder>();
        // Gravity comes on only at the impact: earlier it would alter the speed of 8, and without
        // it nothing would press the box to the floor for the stays.
        log.OnEnter = _ => box.UseGravity = true;

        // Stops at the first enter, so that the log holds this one event. The limit of 20 keeps a
        // missed contact from looping forever.
        for (var i = 0; i < 20 && log.Count("enter") == 0; i++)
        {
            host.RunFrame();
        }

        var enter = Assert.Single(log.Events);
        Assert.Equal("enter", enter.Kind);
        Assert.Same(floor, enter.Other);
        Assert.NotEmpty(enter.Contacts);
        foreach (var contact in enter.Contacts)
        {
            // Seen from the box, the normal points up, away from the floor and towards the box.
            Assert.Equal(1f, contact.Normal.Y, 4);
            Assert.Same(box.GetComponent<BoxCollider>(), contact.ThisCollider);
            // The solver stops the box within this step, so 8 shows that the speed was taken
            // before solving.
            Assert.Equal(8f, Vector3.Dot(enter.RelativeVelocity, contact.Normal), 3);
        }

        var floorEnter = Assert.Single(floorLog.Events);
        Assert.Same(box.GetComponent<BoxCollider>(), floorEnter.Other);
        // The floor's report must also give +8: its velocity and normal have to be turned
        // consistently, or the sign would flip.
        Assert.Equal(8f, Vector3.Dot(floorEnter.RelativeVelocity, floorEnter.Contacts[0].Normal), 3);
        Assert.Equal(enter.Time, floorEnter.Time);

        host.RunFrames(10);
        var stays = log.Events.Where(e => e.Kind == "stay").Select(e => e.Time).ToArray();
        Assert.Equal(10, stays.Length);
        for (var i = 0; i < stays.Length; i++)
        {
            // One stay per step, the first a full step after the enter, so enter and stay never
            // share a step.
            Assert.Equal(enter.Time + (i + 1) * PhysicsFixture.Step, stays[i], 5);
        }

        box.UseGravity = false;
        box.Velocity = Vector3.Zero;
        // Moved by the transform, not by physics. The speed is cleared and gravity is off, so the
        // box does not come back.
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        host.RunFrame();
        Assert.Equal("exit", log.Events[^1].Kind);
        Assert.Equal("exit", floorLog.Events[^1].Kind);
        host.RunFrames(3);
        // Further steps apart must not repeat the exit.
        Assert.Equal(1, log.Count("exit"));
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, false)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, false)]
    public void FastSphereTunnelsThinWallOnlyWithoutContinuousDetection(CollisionDetectionMode mode, bool tunnels)
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        // The wall reaches 0.05 to either side and the ball adds 0.1, so they touch only while the
        // ball's x is within 0.15 of zero.
        PhysicsFixture.StaticBox("wall", Vector3.Zero, new Vector3(0.1f, 4f, 4f));
        var ball = PhysicsFixture.Body<SphereCollider>("ball", new Vector3(-2f, 0f, 0f), s => s.Radius = 0.1f);
        ball.CollisionDetectionMode = mode;
        ball.Velocity = new Vector3(200f, 0f, 0f);
        host.RunFrames(5);
        // Discrete detection looks only at the positions after each step and can jump over that
        // narrow band, while the continuous modes must stop the ball before it.
        Assert.Equal(tunnels, ball.Position.X > 0.5f);
    }

    [Fact]
    public void PlanarBodyStaysInItsPlaneUnderOffPlaneForcesAndContacts()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        // The ramp is tilted about all three axes, so its contact normal also pushes the card out
        // of its plane.
        PhysicsFixture.StaticBox("ramp", new Vector3(0f, -1f, 0f), new Vector3(6f, 1f, 6f), Rotations.Euler(new Vector3(25f, 30f, 20f)));
        var rb = PhysicsFixture.Body<BoxCollider>("card", new Vector3(0.3f, 1f, 0.7f), gravity: true);
        rb.Transform.Rotation = Rotations.Euler(new Vector3(0f, 0f, 10f));
        // Leaves movement in x and y and rotation about z, which is a body confined to the XY
        // plane.
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezePositionZ;
        var startRotation = rb.Rotation;
        for (var i = 0; i < 100; i++)
        {
            rb.AddForce(new Vector3(1f, 0f, 30f));
            rb.AddTorque(new Vector3(5f, -7f, 0.5f));
            // A z force applied one unit along x gives a torque of (1, 0, 0) × (0, 0, 10) = (0,
            // -10, 0), about a frozen axis.
            rb.AddForceAtPosition(new Vector3(0f, 0f, 10f), rb.WorldCenterOfMass + Vector3.UnitX);
            host.RunFrame();
        }

        // The body keeps its own starting depth of 0.7; it is not pulled to zero.
        Assert.Equal(0.7f, rb.Position.Z, 5);
        Assert.Equal(0f, rb.AngularVelocity.X, 5);
        Assert.Equal(0f, rb.AngularVelocity.Y, 5);
        Assert.Equal(0f, rb.Velocity.Z, 5);
        // The turn since the start. With x and y parts of zero it is purely about z, whatever the
        // initial 10 degrees.
        var turned = rb.Rotation * Quaternion.Conjugate(startRotation);
        Assert.Equal(0f, turned.X, 4);
        Assert.Equal(0f, turned.Y, 4);
        // Shows that the card did move, so the checks above are not met merely by a body standing
        // still.
        Assert.True(rb.Position.Y < 0.9f, "it fell onto the ramp");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TriggerReportsEnterStayExitToBothSidesWithoutDeflecting(bool kinematicTrigger)
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var zone = PhysicsFixture.StaticBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
        zone.IsTrigger = true;
        // A zone carrying a kinematic body must behave just like a plain static one.
        if (kinematicTrigger)
        {
            var body = zone.GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
        }

        var zoneLog = zone.GameObject.AddComponent<ContactRecorder>();
        var ball = PhysicsFixture.Body<SphereCollider>("ball", new Vector3(-3f, 0.2f, 0f), s => s.Radius = 0.25f);
        var log = ball.GameObject.AddComponent<ContactRecorder>();
        ball.Velocity = new Vector3(5f, 0f, 0f);
        // The ball touches the zone from x = -1.25 to 1.25, which is half a second at speed 5, and
        // the run goes on past the exit.
        host.RunFrames(70);

        // Compared exactly: a trigger may not take even a little speed from the ball.
        Assert.Equal(new Vector3(5f, 0f, 0f), ball.Velocity);
        Assert.Equal(0.2f, ball.Position.Y, 5);
        foreach (var (recorder, other) in new[] { (log, (Collider)zone), (zoneLog, ball.GetComponent<SphereCollider>()!) })
        {
            Assert.Equal(1, recorder.Count("trigger-enter"));
            Assert.Equal(1, recorder.Count("trigger-exit"));
            Assert.InRange(recorder.Count("trigger-stay"), 10, 30);
            Assert.All(recorder.Events, e => Assert.Same(other, e.Other));
            // A trigger pair must not also be reported as a solid collision.
            Assert.Equal(0, recorder.Count("enter"));
        }
    }

    [Fact]
    public void KinematicMovePushesDynamicBodyAndReportsDerivedVelocity()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var pusher = PhysicsFixture.Body<BoxCollider>("pusher", Vector3.Zero);
        pusher.IsKinematic = true;
        var crate = PhysicsFixture.Body<BoxCollider>("crate", new Vector3(1.2f, 0f, 0f));
        var log = crate.GameObject.AddComponent<ContactRecorder>();
        for (var i = 1; i <= 25; i++)
        {
            // The target is computed from i and not added up, so rounding does not accumulate.
            // Each move is 2 × Step, which makes the derived velocity 2.
            pusher.MovePosition(new Vector3(2f * PhysicsFixture.Step * i, 0f, 0f));
            host.RunFrame();
            Assert.Equal(2f, pusher.Velocity.X, 3);
            Assert.Equal(2f * PhysicsFixture.Step * i, pusher.Position.X, 4);
        }

        Assert.True(crate.Position.X > 1.2f + 0.5f, $"crate pushed, at {crate.Position.X}");
        Assert.True(crate.Velocity.X > 1f);
        var enter = log.Events.First(e => e.Kind == "enter");
        Assert.Same(pusher.GetComponent<BoxCollider>(), enter.Other);
        // From the crate's side this is the pusher's 2 less its own 0, as the crate was still at
        // rest before the solve.
        Assert.Equal(2f, enter.RelativeVelocity.X, 3);

        host.RunFrame();
        // A step without MovePosition covers no distance, so the derived velocity must drop back
        // to zero.
        Assert.Equal(Vector3.Zero, pusher.Velocity);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var floor = PhysicsFixture.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        floor.GameObject.Layer = 8;
        var box = PhysicsFixture.Body<BoxCollider>("box", new Vector3(0f, 1f, 0f), gravity: true);
        box.GameObject.Layer = 9;
        // Set before the first step, so the pair never gets a contact that would have to be
        // undone.
        PhysicsSettings.IgnoreLayerCollision(8, 9);
        host.RunFrames(50);
        // Resting on the floor the box could not sink far below 0.5, so under -2 it has passed
        // through the slab, which ends at -1.
        Assert.True(box.Position.Y < -2f);
    }

    [Fact]
    public void MinimumCombineOfFrictionlessMaterialLetsABoxSlide()
    {
        var host = new HeadlessHost(PhysicsFixture.Step);
        var slick = new PhysicMaterial("Obstacle contact")
        {
            DynamicFriction = 0f,
            StaticFriction = 0f,
            FrictionCombine = PhysicMaterialCombine.Minimum,
            BounceCombine = PhysicMaterialCombine.Minimum,
        };
        var floor = PhysicsFixture.StaticBox("floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        // Friction 1 here against 0 on the slick box: the minimum is 0, while an average would be
        // 0.5 and brake it.
        floor.Material = new PhysicMaterial { DynamicFriction = 1f, StaticFriction = 1f };
        var sliding = PhysicsFixture.Body<BoxCollider>("slick", new Vector3(-5f, 0.5f, 0f), gravity: true);
        sliding.GetComponent<BoxCollider>()!.Material = slick;
        var gripping = PhysicsFixture.Body<BoxCollider>("grip", new Vector3(-5f, 0.5f, 5f), gravity: true);
        // Lets both boxes settle into contact before they are given their speed.
        host.RunFrames(5);
        sliding.Velocity = new Vector3(3f, 0f, 0f);
        gripping.Velocity = new Vector3(3f, 0f, 0f);
        host.RunFrames(25);
        Assert.Equal(3f, sliding.Velocity.X, 1);
        // The second box has the same speed and floor but no slick material, which shows that the
        // floor does brake.
        Assert.True(gripping.Velocity.X < 1f, $"friction stops the other, at {gripping.Velocity.X}");
    }
}
