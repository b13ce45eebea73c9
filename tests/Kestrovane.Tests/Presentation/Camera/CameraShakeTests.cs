/*
 * Steps a CameraShake by hand with fixed time steps and compares its offsets and remaining time
 * with values worked out here. Play starts the clock and Advance consumes it, so no scene or real
 * time is involved.
 */
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation;

public class CameraShakeTests
{
    [Fact]
    public void A_shake_dies_away_with_the_square_of_its_time_left_holds_on_a_paused_step_and_ends_still()
    {
        var shake = new CameraShake();
        shake.Play(0.1f, 0.5f, reducedMotion: false);

        var largestShare = 0f;
        for (var step = 0; step < 30; step++)
        {
            var offset = shake.Advance(0.02f);
            // After five steps 0.4 s of 0.5 s remain: the fraction is 0.8 and the envelope 0.1 ·
            // 0.64 = 0.064.
            var fraction = shake.TimeRemaining / 0.5f;
            var envelope = 0.1f * fraction * fraction;
            Assert.True(MathF.Abs(offset.X) <= envelope + 1e-6f && MathF.Abs(offset.Y) <= envelope + 1e-6f, $"step {step}: {offset}");
            // The envelope falls to zero within the loop, so tiny values are left out of the
            // division.
            if (envelope > 1e-3f)
            {
                largestShare = MathF.Max(largestShare, MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)) / envelope);
            }
        }

        // The shake uses its envelope rather than sitting far inside it.
        Assert.True(largestShare > 0.9f, $"{largestShare}");

        var remaining = shake.TimeRemaining;
        var held = shake.Advance(0f);
        Assert.Equal(remaining, shake.TimeRemaining);
        Assert.Equal(held, shake.Advance(0f));

        shake.Advance(0.5f);
        Assert.Equal(0f, shake.TimeRemaining);
        Assert.Equal(System.Numerics.Vector2.Zero, shake.Advance(0.02f));
    }

    [Fact]
    public void Under_reduced_motion_a_shake_runs_its_clock_but_moves_nothing_and_a_new_shake_replaces_a_running_one()
    {
        var shake = new CameraShake();
        shake.Play(0.1f, 0.4f, reducedMotion: true);
        for (var step = 0; step < 10; step++)
        {
            Assert.Equal(System.Numerics.Vector2.Zero, shake.Advance(0.02f));
        }

        // Ten steps of 0.02 s use half of the 0.4 s; the tolerance absorbs float rounding.
        Assert.Equal(0.2f, shake.TimeRemaining, 1e-5f);

        shake.Play(0.05f, 0.3f, reducedMotion: false);
        // The 0.2 s left over is dropped, not added.
        Assert.Equal(0.3f, shake.TimeRemaining);
        Assert.Equal(0.05f, shake.Amplitude);
        Assert.NotEqual(System.Numerics.Vector2.Zero, shake.Advance(0.02f));
    }
}
