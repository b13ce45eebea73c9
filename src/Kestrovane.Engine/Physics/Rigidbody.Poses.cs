using System.Numerics;

namespace Kestrovane.Engine.Physics;

public sealed partial class Rigidbody
{
    private Vector3 previousPosition;
    private Quaternion previousRotation = Quaternion.Identity;
    private Vector3 stepPosition;
    private Quaternion stepRotation = Quaternion.Identity;
    private int writtenVersion = -1;

    /// <summary>Velocity after this step's forces, before the solver: what contact reports compare.</summary>
    internal Vector3 PreSolveVelocity { get; set; }

    /// <summary>The transform changed behind the body's back (code moved it).</summary>
    internal bool TransformMovedByCode => Transform.Version != writtenVersion;

    /// <summary>Puts the body where the transform is and forgets the previous step pose.</summary>
    internal void TeleportToTransform()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        PlaceBody(position, rotation);
        previousPosition = stepPosition = position;
        previousRotation = stepRotation = rotation;
        RecordTransformVersions();
    }

    internal void PlaceBody(Vector3 position, Quaternion rotation)
    {
        Body!.Orientation = rotation;
        Body.Position = position + Vector3.Transform(centerOfMass, rotation);
    }

    /// <summary>After a step: the new step pose, written to the transform unless interpolating.</summary>
    internal void CompleteStep()
    {
        previousPosition = stepPosition;
        previousRotation = stepRotation;
        stepPosition = BodyOrigin();
        stepRotation = Body!.Orientation;
        if (Interpolation == RigidbodyInterpolation.None)
        {
            WriteTransform(stepPosition, stepRotation);
        }
    }

    /// <summary>Shows the pose at <paramref name="fraction"/> between the last two steps.</summary>
    internal void Interpolate(float fraction)
    {
        WriteTransform(
            Vector3.Lerp(previousPosition, stepPosition, fraction),
            Quaternion.Slerp(previousRotation, stepRotation, fraction));
    }

    private void WriteTransform(Vector3 position, Quaternion rotation)
    {
        var transform = Transform;
        if (transform.Position != position || transform.Rotation != rotation)
        {
            transform.SetPositionAndRotation(position, rotation);
        }

        RecordTransformVersions();
    }

    private void RecordTransformVersions()
    {
        writtenVersion = Transform.Version;
        foreach (var collider in Colliders)
        {
            collider.SeenVersion = collider.Transform.Version;
        }
    }
}
