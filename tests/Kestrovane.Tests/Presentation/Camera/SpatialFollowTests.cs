/*
 * Checks how the spatial camera trails the rocket sideways, by feeding SpatialFollow one centre
 * per Step call and reading the returned position and RenderedOffset. The offset is the rocket's X
 * minus the camera's X and may not exceed the limit passed with that step. The follow remembers
 * earlier steps, so the order of calls matters.
 */
using System.Numerics;
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation;

public class SpatialFollowTests
{
    private const float Step = 0.02f;
    private const float Limit = 0.5f;

    [Fact]
    public void Drift_past_the_limit_drags_the_camera_and_a_turn_back_moves_it_off_the_limit_at_once()
    {
        var follow = new SpatialFollow();
        var center = new Vector3(0f, 20f, 0f);
        for (var frame = 0; frame < 40; frame++)
        {
            center.X += 0.1f;
            var (position, _) = follow.Step(center, 0f, Limit, 0.12f, Vector2.Zero, null, Step);
            Assert.InRange(follow.RenderedOffset, -Limit, Limit);
            Assert.Equal(center.X - follow.RenderedOffset, position.X, 1e-5f);
            Assert.Equal(center.Z - VerticalCameraFollow.SpatialCameraDepth, position.Z);
        }

        Assert.Equal(Limit, follow.RenderedOffset, 1e-4f);

        // Past the limit the camera was dragged along, so a turn back moves it off the limit at once.
        center.X -= 0.05f;
        // The rocket has drifted about 4 units against a limit of 0.5. If that whole drift were
        // remembered, turning back by 0.05 would leave the offset pinned at the limit.
        follow.Step(center, 0f, Limit, 0.12f, Vector2.Zero, null, Step);
        Assert.True(follow.RenderedOffset < Limit - 1e-4f, $"{follow.RenderedOffset}");
    }

    [Fact]
    public void A_limit_that_tightens_while_the_camera_moves_out_stops_it_there()
    {
        var follow = new SpatialFollow();
        var center = new Vector3(0f, 20f, 0f);
        for (var frame = 0; frame < 10; frame++)
        {
            center.X += 0.05f;
            follow.Step(center, 0f, Limit, 0.12f, Vector2.Zero, null, Step);
        }

        // The hull turns wide for a frame, then narrow again, while the rocket holds still.
        follow.Step(center, 0f, 0.1f, 0.12f, Vector2.Zero, null, Step);
        Assert.Equal(0.1f, follow.RenderedOffset, 1e-6f);
        for (var frame = 0; frame < 20; frame++)
        {
            follow.Step(center, 0f, Limit, 0.12f, Vector2.Zero, null, Step);
            // The wide limit is back, yet the offset stays at 0.1: the tight frame also cut the
            // remembered drift and the outward motion, so nothing pushes the camera out again.
            Assert.Equal(0.1f, follow.RenderedOffset, 1e-5f);
        }
    }

    [Fact]
    public void After_a_rebase_a_jump_of_the_rocket_is_not_read_as_drift()
    {
        var follow = new SpatialFollow();
        follow.Step(new Vector3(0f, 20f, 0f), 0f, Limit, 0.12f, Vector2.Zero, null, Step);

        // Without this call the 40-unit jump would count as drift and push the offset towards its
        // limit.
        follow.Rebase();
        var jumped = new Vector3(40f, 20f, 0f);
        for (var frame = 0; frame < 10; frame++)
        {
            var (position, _) = follow.Step(jumped, 0f, Limit, 0.12f, Vector2.Zero, null, Step);
            Assert.Equal(0f, follow.RenderedOffset);
            Assert.Equal(jumped.X, position.X);
        }
    }
}
