using Kestrovane.Engine.Mathematics;
using EdgeState = Kestrovane.Presentation.VerticalCameraFollow.HorizontalEdgeState;

namespace Kestrovane.Presentation;

/// <summary>
/// The rules of keeping the drawn rocket inside the frame and of the cinematic angles, on viewport spans
/// (0 left edge, 1 right edge). Pure functions so the thresholds can be checked on their own.
/// </summary>
internal static class RocketFraming
{
    /// <summary>Where a pinned rocket's outline settles: this far from its edge.</summary>
    public const float SettledLeft = 0.23f;
    public const float SettledRight = 0.77f;

    /// <summary>
    /// Pins at 0.2 / 0.8, releases at 0.28 / 0.72 and flips sides only past 0.12 / 0.88, so the state
    /// does not flicker while the outline sits near a threshold.
    /// </summary>
    public static EdgeState NextEdgeState(EdgeState current, float left, float right)
    {
        switch (current)
        {
            case EdgeState.Left:
                if (right >= 0.88f && right > 1f - left)
                {
                    return EdgeState.Right;
                }

                if (left >= 0.28f)
                {
                    return right >= 0.8f ? EdgeState.Right : EdgeState.Free;
                }

                return EdgeState.Left;
            case EdgeState.Right:
                if (left <= 0.12f && 1f - right > left)
                {
                    return EdgeState.Left;
                }

                if (right <= 0.72f)
                {
                    return left <= 0.2f ? EdgeState.Left : EdgeState.Free;
                }

                return EdgeState.Right;
            default:
                if (left <= 0.2f && right >= 0.8f)
                {
                    return left < 1f - right ? EdgeState.Left : EdgeState.Right;
                }

                if (left <= 0.2f)
                {
                    return EdgeState.Left;
                }

                return right >= 0.8f ? EdgeState.Right : EdgeState.Free;
        }
    }

    /// <summary>
    /// For a pinned rocket: how far (viewport fraction) its outline is from where it should settle, and
    /// the smoothing time and speed cap of the sideways correction. The nearer the outline is to the edge,
    /// the faster and less limited the correction.
    /// </summary>
    public static (float Error, float SmoothTime, float MaxSpeed) EdgeCorrection(EdgeState state, float left, float right, float lateralSpeed)
    {
        float error;
        float urgency;
        if (state == EdgeState.Left)
        {
            error = left - SettledLeft;
            urgency = Maths.Clamp01((0.14f - left) / 0.06f);
        }
        else
        {
            error = right - SettledRight;
            urgency = Maths.Clamp01((right - 0.86f) / 0.06f);
        }

        var smoothTime = 0.14f - 0.095f * urgency;
        var maxSpeed = 60f * urgency + MathF.Max(MathF.Abs(lateralSpeed) + 30f, 40f);
        return (error, smoothTime, maxSpeed);
    }

    /// <summary>How far the camera should back off (1 … 2) so the outline spans at most 52 % of the view.</summary>
    public static float FramingDistanceGoal(float currentScale, float left, float right) =>
        Maths.Clamp(currentScale * (right - left) / 0.52f, 1f, 2f);

    /// <summary>How close the outline is to the edges (0 clear … 1 at the edge), judged against the current state.</summary>
    public static float EdgeProximity(EdgeState state, float left, float right) => state switch
    {
        EdgeState.Left => Maths.Clamp01((0.28f - left) / 0.13f),
        EdgeState.Right => Maths.Clamp01((right - 0.72f) / 0.13f),
        _ => MathF.Max(Maths.Clamp01((0.23f - left) / 0.08f), Maths.Clamp01((right - 0.77f) / 0.08f)),
    };

    /// <summary>Yaw toward the lateral travel: none below 1.5 units/s, all of it from 10.</summary>
    public static float SideYaw(float maximumSideYaw, float lateralSpeed)
    {
        var yaw = maximumSideYaw * Maths.Smoothstep((MathF.Abs(lateralSpeed) - 1.5f) / 8.5f);
        return lateralSpeed >= 0f ? yaw : -yaw;
    }

    /// <summary>Tilts up with the climb, down when falling or high up; −10 … 5 degrees.</summary>
    public static float PitchGoal(float upperFlight, float verticalSpeed, float ascent, float maximumAscentPitch) =>
        Maths.Clamp(2f * upperFlight + 2f * Maths.Clamp01(-verticalSpeed / 100f) - maximumAscentPitch * ascent, -10f, 5f);

    /// <summary>The side yaw weighted by edge room; swinging to the other side waits until the yaw is back near centre.</summary>
    public static float YawGoal(float currentYaw, float sideYaw, float edgeWeight)
    {
        var goal = sideYaw * edgeWeight;
        if (MathF.Abs(currentYaw) > 0.4f && goal != 0f && MathF.Sign(goal) != MathF.Sign(currentYaw))
        {
            return 0f;
        }

        return goal;
    }

    /// <summary>
    /// The camera height that keeps at least 3 units over a terrain floor at <paramref name="floor"/>,
    /// approached softly over the last 2 units.
    /// </summary>
    public static float TerrainFloorHeight(float y, float floor)
    {
        var minimum = floor + 3f;
        var blend = MathF.Max(2f - MathF.Abs(y - minimum), 0f);
        return MathF.Max(y, minimum) + blend * blend / 8f;
    }
}
