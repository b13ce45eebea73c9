/*
 * Pins down the framing arithmetic with tables of plain numbers, with no scene, camera or clock.
 * Outline edges are viewport fractions, 0 at the left and 1 at the right. The edge state says
 * which side the outline is pinned to, and the correction, proximity and distance tests build on
 * the same edges; the rest cover yaw, pitch and the height over terrain. The functions get all
 * they need as arguments, so the hysteresis test has to carry the state from call to call itself.
 */
using Kestrovane.Presentation;
using EdgeState = Kestrovane.Presentation.VerticalCameraFollow.HorizontalEdgeState;

namespace Kestrovane.Tests.Presentation;

public class RocketFramingTests
{
    [Theory]
    // Free: pin at 0.2 / 0.8; too wide on both sides pins the side with the smaller margin.
    [InlineData(EdgeState.Free, 0.3f, 0.7f, EdgeState.Free)]
    [InlineData(EdgeState.Free, 0.2f, 0.5f, EdgeState.Left)]
    [InlineData(EdgeState.Free, 0.5f, 0.8f, EdgeState.Right)]
    [InlineData(EdgeState.Free, 0.1f, 0.95f, EdgeState.Right)]
    [InlineData(EdgeState.Free, 0.04f, 0.85f, EdgeState.Left)]
    // Left: held until the left edge passes 0.28, flipped only past 0.88.
    [InlineData(EdgeState.Left, 0.27f, 0.6f, EdgeState.Left)]
    [InlineData(EdgeState.Left, 0.28f, 0.6f, EdgeState.Free)]
    [InlineData(EdgeState.Left, 0.28f, 0.81f, EdgeState.Right)]
    [InlineData(EdgeState.Left, 0.1f, 0.87f, EdgeState.Left)]
    [InlineData(EdgeState.Left, 0.15f, 0.9f, EdgeState.Right)]
    [InlineData(EdgeState.Left, 0.05f, 0.9f, EdgeState.Left)]
    // Right: mirror image.
    [InlineData(EdgeState.Right, 0.4f, 0.73f, EdgeState.Right)]
    [InlineData(EdgeState.Right, 0.4f, 0.72f, EdgeState.Free)]
    [InlineData(EdgeState.Right, 0.19f, 0.72f, EdgeState.Left)]
    [InlineData(EdgeState.Right, 0.13f, 0.9f, EdgeState.Right)]
    [InlineData(EdgeState.Right, 0.1f, 0.85f, EdgeState.Left)]
    [InlineData(EdgeState.Right, 0.1f, 0.95f, EdgeState.Right)]
    public void EdgeStateTable(EdgeState current, float left, float right, EdgeState expected)
    {
        // A release and a new pin can happen in one call: from Left with edges 0.28 and 0.81, the
        // left edge reaches its release line, and the right edge is already past 0.8, so the
        // result is Right and not Free.
        Assert.Equal(expected, RocketFraming.NextEdgeState(current, left, right));
    }

    [Fact]
    public void HysteresisHoldsAPinUntilTheReleaseLine()
    {
        // An outline drifting back in from the left edge and out again.
        float[] lefts = [0.18f, 0.22f, 0.25f, 0.27f, 0.29f, 0.25f, 0.21f, 0.2f];
        // The same left edge of 0.25 gives Left on the way in and Free on the way out, because the
        // answer depends on the state before it.
        EdgeState[] expected =
        [
            EdgeState.Left, EdgeState.Left, EdgeState.Left, EdgeState.Left,
            EdgeState.Free, EdgeState.Free, EdgeState.Free, EdgeState.Left,
        ];
        var state = EdgeState.Free;
        for (var i = 0; i < lefts.Length; i++)
        {
            // With a width of 0.32 the right edge never exceeds 0.61, so only the left side takes
            // part.
            state = RocketFraming.NextEdgeState(state, lefts[i], lefts[i] + 0.32f);
            Assert.Equal(expected[i], state);
        }
    }

    [Theory]
    [InlineData(EdgeState.Left, 0.08f, 0.4f, 0f, -0.15f, 0.045f, 100f)]
    [InlineData(EdgeState.Left, 0.2f, 0.5f, 0f, -0.03f, 0.14f, 40f)]
    [InlineData(EdgeState.Left, 0.11f, 0.5f, -25f, -0.12f, 0.0925f, 85f)]
    [InlineData(EdgeState.Right, 0.5f, 0.92f, 0f, 0.15f, 0.045f, 100f)]
    [InlineData(EdgeState.Right, 0.5f, 0.8f, 5f, 0.03f, 0.14f, 40f)]
    public void EdgeCorrectionGrowsUrgentNearTheEdge(
        EdgeState state, float left, float right, float lateralSpeed, float error, float smoothTime, float maxSpeed)
    {
        var correction = RocketFraming.EdgeCorrection(state, left, right, lateralSpeed);

        Assert.Equal(error, correction.Error, 1e-5f);
        Assert.Equal(smoothTime, correction.SmoothTime, 1e-5f);
        Assert.Equal(maxSpeed, correction.MaxSpeed, 1e-3f);
    }

    /// <summary>
    /// The rows fit scale times width divided by 0.52, held between 1 and 2: 0.78 / 0.52 = 1.5,
    /// while 1.8 / 0.52 is about 3.46 and comes out as 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.11f, 0.89f, 1.5f)]
    [InlineData(1f, 0.4f, 0.6f, 1f)]
    [InlineData(1.8f, 0f, 1f, 2f)]
    public void FramingDistanceBacksOffForWideOutlines(float scale, float left, float right, float goal)
    {
        Assert.Equal(goal, RocketFraming.FramingDistanceGoal(scale, left, right), 1e-5f);
    }

    [Theory]
    [InlineData(EdgeState.Free, 0.3f, 0.7f, 0f)]
    [InlineData(EdgeState.Free, 0.15f, 0.7f, 1f)]
    [InlineData(EdgeState.Free, 0.3f, 0.81f, 0.5f)]
    [InlineData(EdgeState.Left, 0.215f, 0.7f, 0.5f)]
    [InlineData(EdgeState.Right, 0.3f, 0.85f, 1f)]
    public void EdgeProximityDependsOnThePin(EdgeState state, float left, float right, float proximity)
    {
        Assert.Equal(proximity, RocketFraming.EdgeProximity(state, left, right), 1e-5f);
    }

    /// <summary>
    /// The yaw keeps the sign of the speed, is zero up to 1.5 and is full by 12. The middle row
    /// fits a ramp ending at 10: (5.75 - 1.5) / 8.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(12f, 7f)]
    [InlineData(-12f, -7f)]
    [InlineData(5.75f, 3.5f)]
    public void SideYawRampsWithLateralSpeed(float lateralSpeed, float yaw)
    {
        Assert.Equal(yaw, RocketFraming.SideYaw(7f, lateralSpeed), 1e-4f);
    }

    [Theory]
    // Centred or on the same side: the weighted side yaw.
    [InlineData(0f, 7f, 0.5f, 3.5f)]
    [InlineData(3f, 7f, 1f, 7f)]
    // Swinging from right to left waits until the yaw is within 0.4 degrees of centre.
    [InlineData(5f, -7f, 1f, 0f)]
    [InlineData(0.41f, -7f, 1f, 0f)]
    [InlineData(0.39f, -7f, 1f, -7f)]
    [InlineData(-2f, 7f, 1f, 0f)]
    public void YawGoalReturnsToCentreBeforeSwinging(float currentYaw, float sideYaw, float weight, float goal)
    {
        Assert.Equal(goal, RocketFraming.YawGoal(currentYaw, sideYaw, weight), 1e-5f);
    }

    /// <summary>
    /// Climbing pitches negative and falling positive. Falls at 100 and 300 give the same 4, so
    /// extra fall speed adds nothing there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 80f, 1f, -5f)]
    [InlineData(1f, -100f, 0f, 4f)]
    [InlineData(1f, -300f, 0f, 4f)]
    public void PitchGoalFollowsClimbFallAndAltitude(float upper, float verticalSpeed, float ascent, float pitch)
    {
        Assert.Equal(pitch, RocketFraming.PitchGoal(upper, verticalSpeed, ascent, 5f), 1e-5f);
    }

    /// <summary>
    /// Between 1 and 5 units over the floor the rows fit 3 + (h - 1)² / 8: h = 4 gives 3 + 9 / 8 =
    /// 4.125. Below that band the result is 3, above it the height is unchanged, and the curve
    /// meets both without a step.
    /// </summary>
    [Theory]
    [InlineData(4f, 4.125f)]
    [InlineData(5f, 5f)]
    [InlineData(9f, 9f)]
    [InlineData(0f, 3f)]
    [InlineData(-6f, 3f)]
    [InlineData(3f, 3.5f)]
    public void TerrainFloorKeepsThreeUnitsWithASoftApproach(float heightAboveFloor, float raised)
    {
        const float floor = 120f;
        Assert.Equal(floor + raised, RocketFraming.TerrainFloorHeight(floor + heightAboveFloor, floor), 1e-4f);
    }
}
