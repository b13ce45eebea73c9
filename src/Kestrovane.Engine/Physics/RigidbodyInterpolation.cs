namespace Kestrovane.Engine.Physics;

/// <summary>Whether a body's transform shows its step pose or a pose between the last two steps.</summary>
public enum RigidbodyInterpolation
{
    None = 0,
    Interpolate = 1,
}
