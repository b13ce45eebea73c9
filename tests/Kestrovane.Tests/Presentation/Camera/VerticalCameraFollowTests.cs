/*
 * Drives the whole camera follow in headless scenes, in both its classic form and its spatial side
 * view. Most tests build a CameraRig, set the rocket body's velocity, run frames and then compare
 * the rendered view, the follow's published state and its GameplayProjection snapshot. The
 * expected distances correspond to 60 frames per second, so 30 frames are half a second. The pause
 * tests change the global Time.TimeScale and have to put it back. Small behaviours at the end of
 * the class provide a terrain floor and measure allocations around the follow's update.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Presentation;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Presentation;

public class VerticalCameraFollowTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Two faults are told apart: camera A has no target at all, while camera B has a target
    /// without a physics body. Each must disable its follow and log its own message.
    /// </summary>
    [Fact]
    public void MissingTargetOrBodyDisablesTheFollowWithAnError()
    {
        using var world = new FlightTestWorld(fixedSpatialWorld: false);
        VerticalCameraFollow? withoutTarget = null;
        VerticalCameraFollow? withoutBody = null;
        world.Load(() =>
        {
            withoutTarget = new GameObject("Camera A").AddComponent<VerticalCameraFollow>();
            var bare = new GameObject("Bare Rocket");
            withoutBody = new GameObject("Camera B").AddComponent<VerticalCameraFollow>(f => f.target = bare.Transform);
        });

        Assert.False(withoutTarget!.Enabled);
        Assert.False(withoutBody!.Enabled);
        Assert.True(world.Logs.Contains(LogLevel.Error, VerticalCameraFollow.MissingTargetMessage));
        Assert.True(world.Logs.Contains(LogLevel.Error, VerticalCameraFollow.MissingBodyMessage));
        // The follow still brings its own snapshot so that spawn tests have a view.
        Assert.NotSame(withoutTarget.GetComponent<Engine.Rendering.Camera>(), withoutTarget.GameplayProjection);
    }

    /// <summary>
    /// The amplitude is held within 0 to 0.12 and the duration within 0.01 to 0.5, so a negative
    /// amplitude becomes 0 and a zero duration becomes 0.01. The last row lies inside both ranges
    /// and passes unchanged. The time remaining starts at the stored duration, not at the one asked
    /// for.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0.12f, 0.5f)]
    [InlineData(-3f, 0f, 0f, 0.01f)]
    [InlineData(0.05f, 0.2f, 0.05f, 0.2f)]
    public void PlayImpactShakeClamps(float amplitude, float duration, float storedAmplitude, float storedDuration)
    {
        using var rig = new CameraRig(spatialWorld: false);

        rig.Follow.PlayImpactShake(amplitude, duration);

        Assert.Equal(storedAmplitude, rig.Follow.ShakeAmplitude);
        Assert.Equal(storedDuration, rig.Follow.ShakeDuration);
        Assert.Equal(storedDuration, rig.Follow.ShakeTimeRemaining);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APausedFrameChangesNothing(bool spatialWorld)
    {
        using var rig = new CameraRig(spatialWorld);
        rig.Body.Velocity = new Vector3(2f, 30f, 0f);
        rig.RunFrames(90);
        if (!spatialWorld)
        {
            // The classic follow snaps its lagging anchor and height to their goals on a paused frame, so
            // let it settle first; the spatial view freezes wherever it is.
            rig.Body.Velocity = Vector3.Zero;
            rig.RunFrames(240);
        }

        // The shake is started just before the pause so that it still has time left; a shake that
        // had already run out could not show whether the pause stops its clock.
        rig.Follow.PlayImpactShake(0.1f, 0.4f);
        rig.RunFrames(3);
        var pose = (rig.View.Transform.Position, rig.View.Transform.Rotation, rig.View.FieldOfView);
        var snapshot = (rig.Follow.GameplayProjection!.Transform.Position, rig.Follow.GameplayProjection.Transform.Rotation);
        var shake = rig.Follow.ShakeTimeRemaining;

        Time.TimeScale = 0f;
        try
        {
            rig.RunFrames(5);
        }
        finally
        {
            // The time scale is static, so it is restored even when a frame throws; otherwise
            // later tests would run with time stopped.
            Time.TimeScale = 1f;
        }

        Assert.True(Vector3.Distance(pose.Position, rig.View.Transform.Position) < Tolerance);
        Assert.True(Rotations.Angle(pose.Rotation, rig.View.Transform.Rotation) < 0.01f);
        Assert.Equal(pose.FieldOfView, rig.View.FieldOfView);
        Assert.True(Vector3.Distance(snapshot.Position, rig.Follow.GameplayProjection.Transform.Position) < Tolerance);
        Assert.True(Rotations.Angle(snapshot.Rotation, rig.Follow.GameplayProjection.Transform.Rotation) < 0.01f);
        Assert.Equal(shake, rig.Follow.ShakeTimeRemaining);
    }

    /// <summary>
    /// Covers what the settled classic case above cannot: a rocket still at speed when the pause
    /// begins. Because the classic position may snap to its goal on a paused frame, the pose is not
    /// compared; the rocket only has to stay in view.
    /// </summary>
    [Fact]
    public void APausedClassicFrameKeepsTheFieldOfViewAndShakeOfAMovingRocket()
    {
        using var rig = new CameraRig(spatialWorld: false);
        rig.Body.Velocity = new Vector3(2f, 90f, 0f);
        rig.RunFrames(30);
        rig.Follow.PlayImpactShake(0.1f, 0.4f);
        rig.RunFrames(2);
        var fov = rig.View.FieldOfView;
        var shake = rig.Follow.ShakeTimeRemaining;

        Time.TimeScale = 0f;
        try
        {
            rig.RunFrames(3);
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        // Shows that the speed had an effect on the field of view before the pause, so the
        // equality below holds a changed value and not a resting one.
        Assert.True(fov > 60.5f);
        Assert.Equal(fov, rig.View.FieldOfView);
        Assert.Equal(shake, rig.Follow.ShakeTimeRemaining);
        Assert.True(CameraRig.InsideViewport(rig.View, rig.Hull.Bounds));
    }

    [Fact]
    public void ClassicFollowPublishesItsFinalPoseEveryFrame()
    {
        using var rig = new CameraRig(spatialWorld: false);
        rig.Body.Velocity = new Vector3(0f, 60f, 0f);
        // Fetched once and used for all frames, so the follow must update this same camera in
        // place instead of replacing it.
        var snapshot = rig.Follow.GameplayProjection!;
        Assert.NotSame(rig.View, snapshot);

        for (var frame = 0; frame < 240; frame++)
        {
            rig.RunFrames(1);
            Assert.Equal(rig.View.Transform.Position, snapshot.Transform.Position);
            Assert.True(Rotations.Angle(rig.View.Transform.Rotation, snapshot.Transform.Rotation) < 0.01f);
            Assert.Equal(rig.View.ProjectionMatrix, snapshot.ProjectionMatrix);
            Assert.True(CameraRig.InsideViewport(snapshot, rig.Hull.Bounds), $"frame {frame}");
        }

        // Four seconds at 60 units per second give about 240 units of height, so this proves that
        // the rocket really flew while the poses were compared.
        Assert.True(rig.Rocket.Transform.Position.Y > 200f);
    }

    [Fact]
    public void SmallSidewaysMovesInsideTheDeadZoneLeaveTheCameraWhereItWas()
    {
        using var rig = new CameraRig(spatialWorld: false);
        rig.RunFrames(60);
        var cameraX = rig.View.Transform.Position.X;

        // About 0.2 of the half-width at the rocket's depth: well inside the dead zone.
        rig.Body.Velocity = new Vector3(1.6f, 0f, 0f);
        rig.RunFrames(30);
        rig.Body.Velocity = Vector3.Zero;
        rig.RunFrames(60);

        // At 1.6 units per second for half a second the rocket moves about 0.8 units. This check
        // makes sure it moved, as a still camera would otherwise prove nothing.
        Assert.True(rig.Rocket.Transform.Position.X > 0.7f);
        Assert.Equal(cameraX, rig.View.Transform.Position.X, 0.02f);
        Assert.Equal(VerticalCameraFollow.HorizontalEdgeState.Free, rig.Follow.EdgeState);
    }

    [Fact]
    public void FastSidewaysFlightPinsTheRocketAndKeepsItInFrame()
    {
        using var rig = new CameraRig(spatialWorld: false);
        rig.RunFrames(30);
        rig.Body.Velocity = new Vector3(-25f, 20f, 0f);
        var pinned = false;
        for (var frame = 0; frame < 180; frame++)
        {
            rig.RunFrames(1);
            // The state is collected over all frames because the rocket needs some time to reach
            // the left edge; it only has to be pinned at some point, while the span check below
            // must hold in every frame.
            pinned |= rig.Follow.EdgeState == VerticalCameraFollow.HorizontalEdgeState.Left;
            var span = CameraRig.Span(rig.View, rig.Hull.Bounds);
            Assert.True(span.Left > 0.05f && span.Right < 0.95f, $"frame {frame}: {span.Left} … {span.Right}");
        }

        Assert.True(pinned);

        // Stopped, the outline settles 0.23 from the edge, inside the release line: still pinned.
        rig.Body.Velocity = Vector3.Zero;
        rig.RunFrames(240);
        Assert.Equal(VerticalCameraFollow.HorizontalEdgeState.Left, rig.Follow.EdgeState);
        Assert.Equal(0.23f, CameraRig.Span(rig.View, rig.Hull.Bounds).Left, 0.01f);

        // The correction keeps holding it there while it creeps inward; a brisk move back passes the release line.
        rig.Body.Velocity = new Vector3(8f, 0f, 0f);
        var released = false;
        for (var frame = 0; frame < 60 && !released; frame++)
        {
            rig.RunFrames(1);
            // The loop ends at the first release, because the state only has to become free within
            // these 60 frames.
            released = rig.Follow.EdgeState == VerticalCameraFollow.HorizontalEdgeState.Free;
        }

        Assert.True(released);
    }

    [Fact]
    public void AnObstacleBetweenFocusAndCameraPullsTheCameraIn()
    {
        BoxCollider? wall = null;
        using var rig = new CameraRig(spatialWorld: false, extraContent: () =>
        {
            // The slab is 0.5 thick and centred at z = -6, so its face towards the rocket is at
            // -5.75. Its 20 by 20 extent covers the line between focus and camera.
            var slab = GameObject.Create("Wall", new Vector3(0f, 3f, -6f), Quaternion.Identity);
            wall = slab.AddComponent<BoxCollider>(box => box.Size = new Vector3(20f, 20f, 0.5f));
        });
        rig.RunFrames(30);

        // The wall's face is 5.75 units behind the rocket, so the camera cannot be farther back than that.
        var cameraZ = rig.View.Transform.Position.Z;
        Assert.True(cameraZ > -6f, $"camera z {cameraZ}");
        // The upper bound catches a camera that is pulled in much farther than the wall demands.
        Assert.True(cameraZ < -4f, $"camera z {cameraZ}");
        Assert.NotNull(wall);
    }

    [Fact]
    public void TheTerrainFloorLiftsTheClassicCamera()
    {
        FloorStub? floor = null;
        using var rig = new CameraRig(
            spatialWorld: false,
            extraContent: () => floor = new GameObject("Generated World").AddComponent<FloorStub>(f => f.Height = 6f));
        rig.RunFrames(30);

        // The classic camera sits about 3 units over the rocket's focus (y ≈ 4.6), well under the floor's 9.
        Assert.Equal(9f, rig.View.Transform.Position.Y, 0.01f);
        Assert.True(CameraRig.InsideViewport(rig.View, rig.Hull.Bounds));
        Assert.Equal(6f, floor!.Height);
    }

    [Fact]
    public void TheTerrainFloorLiftsAndTiltsTheSpatialCameraTowardTheRocket()
    {
        using var rig = new CameraRig(
            spatialWorld: true,
            extraContent: () => new GameObject("Generated World").AddComponent<FloorStub>(f => f.Height = 0f));
        rig.RunFrames(10);

        var position = rig.View.Transform.Position;
        var center = rig.CenterOfMass;
        // At rest the base height is the centre's (≈1.35), inside the 3-unit band over the floor at 0.
        Assert.Equal(RocketFraming.TerrainFloorHeight(center.Y + rig.Follow.SpatialVerticalLook, 0f), position.Y, 0.01f);
        Assert.True(position.Y >= 3f);
        var forward = rig.View.Transform.Forward;
        // The camera is at least 3 high and the rocket's centre at about 1.35, so it must look
        // down to keep the rocket in view. A forward Y of -0.05 is a tilt of nearly 3 degrees.
        Assert.True(forward.Y < -0.05f, $"forward {forward}");
        Assert.Equal(rig.View.Transform.Rotation, rig.Follow.GameplayProjection!.Transform.Rotation);
    }

    [Fact]
    public void SpatialSideViewKeepsItsDepthAndBoundedOffsetWhileTheRocketBanksHard()
    {
        using var rig = new CameraRig(spatialWorld: true);
        rig.RunFrames(5);
        rig.Body.Velocity = new Vector3(6f, 25f, 0f);
        rig.Body.AngularVelocity = new Vector3(0f, 0f, 4f);
        var largestOffset = 0f;
        for (var frame = 0; frame < 240; frame++)
        {
            // Halfway through, both the flight direction and the spin are reversed, so the offset
            // has to cross from one side to the other while the hull is turning.
            if (frame == 120)
            {
                rig.Body.Velocity = new Vector3(-8f, 25f, 0f);
                rig.Body.AngularVelocity = new Vector3(0f, 0f, -5f);
            }

            rig.RunFrames(1);
            var camera = rig.View.Transform;
            var center = rig.CenterOfMass;
            Assert.Equal(center.Z - VerticalCameraFollow.SpatialCameraDepth, camera.Position.Z, Tolerance);
            // With no terrain floor in this scene nothing tilts the spatial view, so its rotation
            // is exactly the identity whatever the rocket does.
            Assert.Equal(Quaternion.Identity, camera.Rotation);
            Assert.Equal(VerticalCameraFollow.SpatialFieldOfView, rig.View.FieldOfView, Tolerance);
            var offset = center.X - camera.Position.X;
            Assert.Equal(rig.Follow.SpatialRenderedOffset, offset, 1e-3f);
            largestOffset = MathF.Max(largestOffset, MathF.Abs(offset));
            Assert.True(CameraRig.InsideViewport(rig.View, rig.Hull.Bounds), $"frame {frame}");
            Assert.Equal(camera.Position, rig.Follow.GameplayProjection!.Transform.Position);
        }

        // The offset is used but bounded: the hull's reach keeps it well under the 0.2-of-view cap.
        var cap = MathF.Tan(VerticalCameraFollow.SpatialFieldOfView * 0.5f * Rotations.DegToRad) * rig.View.Aspect * 21.4f * 0.2f;
        // The lower bound makes sure the offset was used at all; a camera locked to the rocket
        // would pass every check in the loop.
        Assert.InRange(largestOffset, 0.1f, cap);
    }

    [Fact]
    public void SpatialDriftInsideTheLimitLeavesTheCameraStill()
    {
        using var rig = new CameraRig(spatialWorld: true);
        rig.RunFrames(5);
        var cameraX = rig.View.Transform.Position.X;

        rig.Body.Velocity = new Vector3(0.5f, 0f, 0f);
        rig.RunFrames(30);
        rig.Body.Velocity = Vector3.Zero;
        rig.RunFrames(30);

        // Half a second at 0.5 units per second moves the rocket 0.25 units, which has to show up
        // entirely as offset while the camera's X stays the same.
        Assert.Equal(0.25f, rig.CenterOfMass.X, 0.02f);
        Assert.Equal(cameraX, rig.View.Transform.Position.X, 1e-3f);
    }

    /// <summary>
    /// The look-ahead is not symmetric: at 8 units per second it settles 3 units above the centre
    /// when climbing but only 1.3 below it when falling. The second part starts from the settled
    /// climb, so it also covers the swing from one side to the other.
    /// </summary>
    [Fact]
    public void SpatialLookAheadSettlesAboveWhileClimbingAndBelowWhileFalling()
    {
        using var rig = new CameraRig(spatialWorld: true);
        rig.Body.Velocity = new Vector3(0f, 8f, 0f);
        rig.RunFrames(240);
        Assert.Equal(3f, rig.Follow.SpatialVerticalLook, 0.01f);
        Assert.Equal(rig.CenterOfMass.Y + 3f, rig.View.Transform.Position.Y, 0.02f);

        rig.Body.Velocity = new Vector3(0f, -8f, 0f);
        rig.RunFrames(360);
        Assert.Equal(-1.3f, rig.Follow.SpatialVerticalLook, 0.01f);
    }

    /// <summary>
    /// The rocket stands still, so the sideways distance between camera and centre comes from the
    /// shake alone. Halfway through the duration the fraction is 0.5 and the bound is 0.1 · 0.25 =
    /// 0.025. The 40 frames outlast the half second, so the last ones also check that the camera
    /// comes back to rest.
    /// </summary>
    [Fact]
    public void ShakeDecaysWithTheSquareOfTheRemainingFraction()
    {
        using var rig = new CameraRig(spatialWorld: true);
        rig.RunFrames(5);
        rig.Follow.PlayImpactShake(0.1f, 0.5f);
        var jitter = 0f;
        for (var frame = 0; frame < 40; frame++)
        {
            rig.RunFrames(1);
            var fraction = rig.Follow.ShakeTimeRemaining / 0.5f;
            var dx = MathF.Abs(rig.View.Transform.Position.X - rig.CenterOfMass.X);
            Assert.True(dx <= 0.1f * fraction * fraction + 1e-4f, $"frame {frame}: {dx}");
            jitter = MathF.Max(jitter, dx);
        }

        // The bound above would hold for a camera that never shakes, so some visible movement is
        // required as well.
        Assert.True(jitter > 0.01f);
        Assert.Equal(0f, rig.Follow.ShakeTimeRemaining);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLateUpdateAllocatesNothing(bool spatialWorld)
    {
        // Both probes live in the rig's scene and run in each frame's late update, one ahead of
        // the follow and one behind it, so the difference between their readings leaves out the
        // rest of the frame.
        using var rig = new CameraRig(spatialWorld, extraContent: () =>
        {
            var probes = new GameObject("Allocation Probes");
            probes.AddComponent<BeforeCameraProbe>();
            probes.AddComponent<AfterCameraProbe>();
        });
        var before = GameObject.FindFirstObjectByType<BeforeCameraProbe>()!;
        var after = GameObject.FindFirstObjectByType<AfterCameraProbe>()!;
        rig.Body.Velocity = new Vector3(-12f, 40f, 0f);
        rig.Body.AngularVelocity = new Vector3(0f, 0f, 2f);
        rig.Follow.PlayImpactShake(0.1f, 0.5f);
        // These frames are not measured, so that one-time allocations of the first updates do not
        // count.
        rig.RunFrames(30);

        long allocated = 0;
        for (var frame = 0; frame < 200; frame++)
        {
            rig.RunFrames(1);
            // Each frame's difference is added up separately, because both probes overwrite their
            // reading in every frame.
            allocated += after.Allocated - before.Allocated;
        }

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Priorities 19 and 21 place the two probes directly around the follow's update. If the
    /// follow's own priority changes, these numbers have to change with it, or the test measures
    /// nothing.
    /// </summary>
    [UpdatePriority(19)]
    public sealed class BeforeCameraProbe : Behaviour
    {
        public long Allocated { get; private set; }

        protected override void LateUpdate() => Allocated = AllocationMeter.Start();
    }

    [UpdatePriority(21)]
    public sealed class AfterCameraProbe : Behaviour
    {
        public long Allocated { get; private set; }

        /// <summary>
        /// The counter belongs to the current thread, so both probes and the follow have to run on
        /// the same one for the difference to mean anything.
        /// </summary>
        protected override void LateUpdate() => Allocated = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>A generated world whose camera floor is one flat height everywhere.</summary>
    public sealed class FloorStub : Behaviour, ICameraFloorSource
    {
        public float Height { get; set; }

        /// <summary>
        /// A floor is reported for every position, so a test that needs a world without one leaves
        /// this component out.
        /// </summary>
        public bool TryGetCameraFloor(Vector3 position, out float floorHeight)
        {
            floorHeight = Height;
            return true;
        }
    }
}
