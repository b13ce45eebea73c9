/*
 * Checks how a drag on the thrust area orbits the rendered camera around the rocket, and what
 * limits or ends that orbit: steering, obstacles, the floor, steep pitch, a missing HUD and a
 * pause. LookAround presses and drags through CameraLookDragArea; VerticalCameraFollow takes the
 * result as LookGoal, and LookAngles moves to it over the following frames. Tests therefore run
 * frames between a gesture and its assertions. The development switch, screen size and time scale
 * are shared static state, so whatever changes them must put them back.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Presentation;

public class CameraLookAroundTests
{
    /// <summary>The shipped flight in the spatial world, the rocket held still in the air once it is under player control.</summary>
    private sealed class LookAround : IDisposable
    {
        public const float RocketHeight = 60f;

        public LookAround(Action<VerticalCameraFollow>? configure = null, float? floorBelowCenter = null)
        {
            TestRuntime.Ensure();
            // A stub floor stands in for the generated world's, which would otherwise be found first.
            World3DV1.DevelopmentSwitchOff = floorBelowCenter is not null;
            Flight = new LaunchPrototypeSceneFlight();
            if (floorBelowCenter is not null)
            {
                // Starts far below the flight; the wanted height is set only after the rocket has
                // been parked, because it is measured from the rocket's centre.
                Floor = new GameObject("Generated World").AddComponent<VerticalCameraFollowTests.FloorStub>(f => f.Height = -1000f);
            }

            Follow = GameObject.FindFirstObjectByType<VerticalCameraFollow>()!;
            // Runs before player control, so changed pitch limits are in force before the first
            // gesture.
            configure?.Invoke(Follow);
            Flight.RunUntilPlayerControl();
            // Kinematic, the body ignores gravity and thrust. Pressing the area also fires the
            // engine, and without this the orbit's centre would move during a test.
            Flight.Body.IsKinematic = true;
            Flight.Body.Position = new Vector3(0f, RocketHeight, 0f);
            Frames(3);
            if (Floor is not null)
            {
                // Set after the camera has had three frames to follow the rocket to its new place;
                // the two frames below then run with the real floor height.
                Floor.Height = Center.Y - floorBelowCenter!.Value;
            }

            Area = GameObject.Find(LaunchPrototypeControls.ScreenThrustAreaName)!.GetComponent<CameraLookDragArea>()!;
            Frames(2);
        }

        public LaunchPrototypeSceneFlight Flight { get; }

        public VerticalCameraFollowTests.FloorStub? Floor { get; }

        public VerticalCameraFollow Follow { get; }

        public CameraLookDragArea Area { get; }

        /// <summary>
        /// The rendered eye with the orbit applied. Gameplay, next, keeps the base pose, so any
        /// difference between the two is the orbit.
        /// </summary>
        public Transform View => Follow.Transform;

        public Camera Gameplay => Follow.GameplayProjection!;

        /// <summary>
        /// World position of the centre of mass, the point from which the tests measure orbit
        /// distances and heights.
        /// </summary>
        public Vector3 Center => Flight.Body.Transform.TransformPoint(Flight.Body.CenterOfMass);

        /// <summary>
        /// One event object serves press, drag and release, so all carry the same pointer id and a
        /// drag creates no event data, which the allocation test needs.
        /// </summary>
        public PointerEventData Pointer { get; } = new() { PointerId = 3, Button = PointerButton.Left };

        public void Press() => Area.OnPointerDown(Pointer);

        public void Drag(Vector2 screenPixels)
        {
            Pointer.Delta = screenPixels;
            Area.OnDrag(Pointer);
        }

        public void Release() => Area.OnPointerUp(Pointer);

        /// <summary>Drags to ask for an orbit of <paramref name="degrees"/> (yaw, pitch) on the 540-wide default screen.</summary>
        public void Orbit(Vector2 degrees, int settleFrames = 40)
        {
            // The pointer stays down when Orbit returns; a test that needs it lifted calls
            // Release.
            Press();
            // Inverts the drag normalisation. For 40° on a 540-wide view the drag is 20 /
            // sensitivity pixels, which the view doubles to 40 / sensitivity units and so to 40°.
            var pixels = degrees / Follow.lookSensitivity * (Follow.GameplayViewportWidth / 1080f);
            // A positive y drag lowers the pitch, so y is negated to make positive degrees raise
            // it.
            Drag(new Vector2(pixels.X, -pixels.Y));
            Frames(settleFrames);
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Flight.Frame();
            }
        }

        public void Dispose()
        {
            Flight.Dispose();
            // Reset whether or not a floor was used, so the next scene gets its generated world
            // again.
            World3DV1.DevelopmentSwitchOff = false;
        }
    }

    [Theory]
    [InlineData(540, 100f, 0f, 200f, 0f)]
    [InlineData(1080, 100f, 0f, 100f, 0f)]
    [InlineData(540, 0f, 50f, 0f, -100f)]
    public void DragsAreNormalisedToAThousandAndEightyWideViewAndUpLooksUp(int screenWidth, float dx, float dy, float yawUnits, float pitchUnits)
    {
        using var look = new LookAround();
        Screen.SetSize(screenWidth, screenWidth * 16 / 9);
        try
        {
            // Lets the camera pick up the new screen width before the drag is scaled: at 540 the
            // factor is 1080 / 540, so 100 pixels become 200 units.
            look.Frames(1);
            look.Press();
            look.Drag(new Vector2(dx, dy));
            var sensitivity = look.Follow.lookSensitivity;
            // Reads the goal, not the angles, because no frame has run since the drag to move the
            // camera.
            Assert.Equal(yawUnits * sensitivity, look.Follow.LookGoal.X, 3);
            Assert.Equal(pitchUnits * sensitivity, look.Follow.LookGoal.Y, 3);
        }
        finally
        {
            Screen.Reset();
        }
    }

    [Fact]
    public void AnOrbitMovesOnlyTheRenderedCameraAndSteeringSpringsItBackAlongASmoothstepIn0Point3Seconds()
    {
        using var look = new LookAround();
        var baseRotation = look.Gameplay.Transform.Rotation;
        look.Orbit(new Vector2(40f, 0f));
        Assert.Equal(40f, look.Follow.LookAngles.X, 1);
        var gameplay = look.Gameplay.Transform;
        Assert.Equal(baseRotation, gameplay.Rotation);
        Assert.True(Vector3.Distance(gameplay.Position, look.View.Position) > 5f);
        Assert.Equal(look.Center.Z - VerticalCameraFollow.SpatialCameraDepth, gameplay.Position.Z, 3);

        // Orbit left the pointer down, so steering has to end the orbit against a finger that is
        // still held.
        look.Flight.Tilt.SetLeftHeld(true);
        var elapsed = 0f;
        for (var frame = 1; frame <= 20; frame++)
        {
            look.Frames(1);
            elapsed += (float)LaunchPrototypeSceneFlight.Step;
            // The angle follows elapsed time, not its previous value: a quarter of the way
            // through, smoothstep gives 0.156 and 33.75° remain; halfway, 20° remain.
            var expected = 40f * (1f - Maths.Smoothstep(elapsed / VerticalCameraFollow.InspectionReturnDuration));
            Assert.Equal(expected, look.Follow.LookAngles.X, 2);
            Assert.False(look.Follow.CanAcquireInspection);
            if (elapsed >= VerticalCameraFollow.InspectionReturnDuration)
            {
                break;
            }
        }

        Assert.Equal(Vector2.Zero, look.Follow.LookAngles);
        Assert.False(look.Follow.InspectionReturning);
        Assert.Equal(gameplay.Position, look.View.Position);
        Assert.False(look.Follow.CanAcquireInspection); // still steering
        look.Flight.Tilt.SetLeftHeld(false);
        look.Frames(1);
        Assert.True(look.Follow.CanAcquireInspection);
    }

    [Fact]
    public void ABlockedWayBackStillEndsTheSpringBackAtTheBasePoseAfter0Point3Seconds()
    {
        using var look = new LookAround();
        look.Orbit(new Vector2(40f, 0f));
        look.Release();
        Assert.Equal(40f, look.Follow.LookAngles.X, 1);

        // A post on the arc between the orbit and the base view.
        var center = look.Center;
        // The post stands at 20°, halfway along the 40° arc that the camera must travel back.
        var post = Vector3.Transform(new Vector3(0f, 0f, -VerticalCameraFollow.SpatialCameraDepth), Rotations.AngleAxis(20f, Vector3.UnitY));
        GameObject.Create("Post", center + post, Quaternion.Identity).AddComponent<Engine.Physics.BoxCollider>(box => box.Size = new Vector3(1.5f, 6f, 1.5f));
        look.Frames(1);

        look.Flight.Tilt.SetLeftHeld(true);
        look.Frames(5);
        Assert.True(look.Follow.LookAngles.X > 20f, "the post holds the orbit on its side");
        Assert.True(look.Follow.IsInspectionGestureActive);
        // With the five frames above, this outlasts the return time, so the camera must reach the
        // base pose although the post still stands.
        look.Frames(12);
        Assert.Equal(Vector2.Zero, look.Follow.LookAngles);
        Assert.False(look.Follow.IsInspectionGestureActive);
        Assert.Equal(look.Gameplay.Transform.Position, look.View.Position);
    }

    [Fact]
    public void OrbitingTowardTheFloorStopsThreeUnitsAboveItAndTheGoalStaysThere()
    {
        // The lower pitch limit is widened to −70° so that the floor, not the limit, stops the
        // orbit.
        using var look = new LookAround(f => f.minimumPitch = -70f, floorBelowCenter: 8f);
        look.Orbit(new Vector2(0f, -70f), settleFrames: 80);
        var pitch = look.Follow.LookAngles.Y;
        Assert.InRange(pitch, -60f, -20f);
        // The goal is pulled back to the angle reached; otherwise a drag the other way would first
        // have to use up the blocked part.
        Assert.Equal(look.Follow.LookAngles, look.Follow.LookGoal);

        // The eye is clear of the floor's 3-unit band, and a further 4° would have taken it in.
        var floorBand = look.Floor!.Height + 3f;
        var eye = look.View.Position.Y;
        Assert.True(eye >= floorBand, $"eye {eye} band {floorBand}");
        var radius = VerticalCameraFollow.SpatialCameraDepth;
        // The eye sits radius · sin(−pitch) below the centre. With the floor 8 units down and a
        // band of 3, it may sink 5 units; 4° more must pass that, give or take 0.1.
        Assert.True(look.Center.Y - radius * MathF.Sin((-pitch + 4f) * Rotations.DegToRad) < floorBand + 0.1f);
    }

    [Fact]
    public void AHeldOrbitAgainstAnObstacleAllocatesNothing()
    {
        using var look = new LookAround();
        var center = look.Center;
        var onTheArc = Vector3.Transform(new Vector3(0f, 0f, -VerticalCameraFollow.SpatialCameraDepth), Rotations.AngleAxis(40f, Vector3.UnitY));
        GameObject.Create("Wall", center + onTheArc, Quaternion.Identity).AddComponent<Engine.Physics.BoxCollider>(box => box.Size = new Vector3(1f, 8f, 1f));
        // Asks for 60° with the wall at 40°, so the orbit is pressing against the wall throughout
        // the measurement.
        look.Orbit(new Vector2(60f, 0f), settleFrames: 60);
        Assert.True(look.Follow.LookAngles.X < 45f, $"yaw {look.Follow.LookAngles.X}");
        // Warm-up: one more drag and some frames run before the meter starts, so first-use
        // allocations aren't counted.
        look.Drag(new Vector2(1f, 0f));
        look.Frames(30);

        var before = AllocationMeter.Start();
        for (var i = 0; i < 100; i++)
        {
            // Alternating drags cancel out in pairs, which keeps the orbit at the wall while every
            // frame still has a new drag to handle.
            look.Drag(new Vector2(i % 2 == 0 ? 3f : -3f, 0f));
            look.Flight.Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ALookAlmostStraightDownIsRefused()
    {
        // The limit is raised to 89° so that the check on the view direction, not the pitch limit,
        // has to stop the orbit.
        using var look = new LookAround(f => f.maximumPitch = 89f);
        look.Orbit(new Vector2(0f, 89f), settleFrames: 80);
        var forward = look.View.Forward;
        // A dot product of 0.985 leaves the view about 10° off vertical. The pitch check below
        // shows that the orbit climbed most of the way rather than being ignored.
        Assert.True(MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) <= 0.985f, $"forward {forward}");
        Assert.True(look.Follow.LookAngles.Y > 60f);
    }

    [Fact]
    public void WithoutTheHudTheCameraSitsExactlyAtTheBasePose()
    {
        using var look = new LookAround();
        look.Orbit(new Vector2(30f, 10f));
        // Confirms that the orbit is in effect, without which the equalities below would prove
        // nothing.
        Assert.NotEqual(look.Gameplay.Transform.Position, look.View.Position);
        // Destroyed at once rather than at the end of a frame, so the single frame below already
        // runs without the HUD.
        EngineObject.DestroyImmediate(GameObject.FindFirstObjectByType<GameplayUIController>()!);
        look.Frames(1);
        Assert.Equal(look.Gameplay.Transform.Position, look.View.Position);
        Assert.Equal(look.Gameplay.Transform.Rotation, look.View.Rotation);
        Assert.Equal(Vector2.Zero, look.Follow.LookAngles);
        Assert.False(look.Follow.CanAcquireInspection);
    }

    [Fact]
    public void ADragWhilePausedLiftsEveryForwardedPointer()
    {
        using var look = new LookAround();
        look.Press();
        look.Frames(2);
        Assert.True(look.Flight.Thrust.IsApplyingThrust);
        Assert.Equal(look.Pointer.PointerId, look.Area.ActivePointerId);
        Engine.Timing.Time.TimeScale = 0f;
        try
        {
            // The drag itself has to drop the pointer: no frame runs during the pause and no
            // pointer-up is sent.
            look.Drag(new Vector2(30f, 0f));
        }
        finally
        {
            Engine.Timing.Time.TimeScale = 1f;
        }

        Assert.Equal(CameraLookDragArea.NoPointer, look.Area.ActivePointerId);
        Assert.False(look.Follow.IsInspectionGestureActive);
        // Thrust is read after two frames at normal speed, in which the lifted pointer can reach
        // the engine.
        look.Frames(2);
        Assert.False(look.Flight.Thrust.IsApplyingThrust);
    }
}
