namespace Kestrovane.Progression.Ghost;

/// <summary>
/// One flight's poses, one per physics step from the first step after liftoff, and what a later flight needs to fly
/// them again beside it: the rocket, the world they were flown in and the step length. Pose <c>i</c> is the pose
/// <c>i</c> steps after the first.
/// </summary>
public sealed class GhostTrack
{
    private readonly GhostPose[] poses;

    /// <param name="tier">The rocket that flew.</param>
    /// <param name="spatialWorld">Flown in the fixed spatial world (else the classic one).</param>
    /// <param name="unitsPerMeter">World units per logical metre of that flight.</param>
    /// <param name="stepSeconds">Seconds between two poses, above 0.</param>
    /// <param name="maximumAltitudeMeters">The flight's maximum altitude as its result showed it, logical metres.</param>
    /// <param name="poses">At least one pose; the track keeps the array.</param>
    public GhostTrack(RocketTier tier, bool spatialWorld, float unitsPerMeter, float stepSeconds, float maximumAltitudeMeters, GhostPose[] poses)
    {
        ArgumentNullException.ThrowIfNull(poses);
        ArgumentOutOfRangeException.ThrowIfZero(poses.Length, nameof(poses));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepSeconds);
        Tier = tier;
        SpatialWorld = spatialWorld;
        UnitsPerMeter = unitsPerMeter;
        StepSeconds = stepSeconds;
        MaximumAltitudeMeters = maximumAltitudeMeters;
        this.poses = poses;
    }

    public RocketTier Tier { get; }

    public bool SpatialWorld { get; }

    public float UnitsPerMeter { get; }

    public float StepSeconds { get; }

    public float MaximumAltitudeMeters { get; }

    public int Count => poses.Length;

    /// <summary>Seconds from the first pose to the last.</summary>
    public float DurationSeconds => (poses.Length - 1) * StepSeconds;

    public ref readonly GhostPose this[int index] => ref poses[index];

    /// <summary>
    /// The pose <paramref name="fraction"/> (0..1) of a step after pose <paramref name="step"/>; false once that lies
    /// past the last pose (the flight is over) or before the first.
    /// </summary>
    public bool TryPoseAt(int step, float fraction, out GhostPose pose)
    {
        var last = poses.Length - 1;
        if (step < 0 || step > last || (step == last && fraction > 0f))
        {
            pose = default;
            return false;
        }

        pose = step == last ? poses[last] : GhostPose.Between(poses[step], poses[step + 1], Math.Clamp(fraction, 0f, 1f));
        return true;
    }

    /// <summary>The pose <paramref name="seconds"/> after the first, interpolated between steps; false outside the track.</summary>
    public bool TryPoseAt(float seconds, out GhostPose pose)
    {
        var steps = seconds / StepSeconds;
        if (!(steps >= 0f))
        {
            pose = default;
            return false;
        }

        var step = (int)MathF.Floor(steps);
        return TryPoseAt(step, steps - step, out pose);
    }
}
