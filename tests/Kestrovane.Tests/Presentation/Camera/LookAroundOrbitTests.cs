/*
 * Checks the orbit that lets the player look around the rocket, without a scene or a running
 * camera. Each frame has two halves that must come in this order: Request proposes the next
 * angles, and Settle takes that proposal together with the angles really reached, which a test can
 * set lower to play an obstacle. CameraLook holds the angles and the goal shared by both halves.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation;

public class LookAroundOrbitTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steering_springs_the_orbit_back_and_ends_at_rest_after_the_return_time_even_on_a_blocked_way(bool blocked)
    {
        var look = new CameraLook();
        var cancels = 0;
        var orbit = new LookAroundOrbit(look, new FollowedRocket(), () => cancels++);
        look.Place(40f, 20f);
        look.SetGoal(40f, 20f);

        // Steps of 0.02 s add up to a hair under 0.3 s after 15 frames, so the return ends in the 15th or 16th.
        var frames = (int)MathF.Round(VerticalCameraFollow.InspectionReturnDuration / Step);
        for (var frame = 1; frame <= frames + 1; frame++)
        {
            var previous = look.Angles;
            // Steering is reported only in the first frame; the return it starts must then run to
            // its end by itself.
            var requested = orbit.Request(steering: frame == 1, smoothTime: 0.08f, Step);
            if (!blocked && frame == frames / 2)
            {
                // With 15 frames this is frame 7: 0.14 s of 0.3 s is 0.467, its smoothstep is
                // 0.45, so k is 0.55 and the request is about (22, 11).
                var k = 1f - Maths.Smoothstep(frame * Step / VerticalCameraFollow.InspectionReturnDuration);
                Assert.Equal(40f * k, requested.X, 1e-3f);
                Assert.Equal(20f * k, requested.Y, 1e-3f);
            }

            // On the blocked way the angles are handed back unchanged, so the look stays at (40,
            // 20) until the end of the return has to bring it to zero.
            orbit.Settle(requested, blocked ? previous : requested);
            if (frame < frames)
            {
                Assert.True(orbit.Returning, $"frame {frame}");
            }
        }

        Assert.Equal(1, cancels);
        Assert.False(orbit.Returning);
        Assert.Equal(Vector2.Zero, look.Angles);
        Assert.Equal(Vector2.Zero, look.Goal);
    }

    [Fact]
    public void A_blocked_request_stops_the_goal_at_the_last_clear_angle_so_the_orbit_no_longer_pushes()
    {
        var look = new CameraLook();
        var orbit = new LookAroundOrbit(look, new FollowedRocket(), () => { });
        look.Turn(new Vector2(250f, 0f), 0.12f, -25f, 60f, now: 0f);

        var requested = orbit.Request(steering: false, smoothTime: 0.08f, Step);
        Assert.True(requested.X > 2f, $"{requested}");
        orbit.Settle(requested, new Vector2(2f, 0f));

        Assert.Equal(new Vector2(2f, 0f), look.Angles);
        Assert.Equal(new Vector2(2f, 0f), look.Goal);
        // The request equals the settled angle exactly, so neither the goal nor any leftover
        // smoothing speed moves it on.
        Assert.Equal(new Vector2(2f, 0f), orbit.Request(steering: false, smoothTime: 0.08f, Step));
    }

    [Theory]
    [InlineData(30f, 0f)]
    [InlineData(-90f, 0f)]
    [InlineData(0f, 40f)]
    [InlineData(135f, -30f)]
    public void An_orbit_pose_keeps_its_distance_and_still_looks_at_the_rockets_centre(float yaw, float pitch)
    {
        var center = new Vector3(3f, 50f, 2f);
        var baseRotation = Rotations.Euler(8f, 0f, 0f);
        var basePosition = center - Vector3.Transform(Vector3.UnitZ, baseRotation) * VerticalCameraFollow.SpatialCameraDepth;
        var view = new OrbitBase(center, basePosition, baseRotation, 0f);

        var (position, rotation) = LookAroundOrbit.Pose(new Vector2(yaw, pitch), view);

        Assert.Equal(VerticalCameraFollow.SpatialCameraDepth, Vector3.Distance(position, center), 1e-3f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // A dot product above 0.9999 allows less than one degree between the view direction and
        // the line to the centre.
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(center - position)) > 0.9999f, $"{forward}");
        // Yaw turns about world up: the height changes only with pitch.
        if (pitch == 0f)
        {
            Assert.Equal(basePosition.Y, position.Y, 1e-3f);
        }
    }
}
