using System.Numerics;

namespace Kestrovane.Progression.Ghost;

/// <summary>Where a flying rocket was at the end of one physics step: its body's origin (world units) and rotation.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation)
{
    /// <summary>The pose <paramref name="fraction"/> of the way from <paramref name="from"/> to <paramref name="to"/>, as the engine interpolates a body.</summary>
    public static GhostPose Between(in GhostPose from, in GhostPose to, float fraction) =>
        new(Vector3.Lerp(from.Position, to.Position, fraction), Quaternion.Slerp(from.Rotation, to.Rotation, fraction));
}
