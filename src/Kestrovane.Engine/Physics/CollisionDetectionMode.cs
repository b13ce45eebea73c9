namespace Kestrovane.Engine.Physics;

/// <summary>Every mode but <see cref="Discrete"/> sweeps the body so that it cannot tunnel through thin geometry.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
