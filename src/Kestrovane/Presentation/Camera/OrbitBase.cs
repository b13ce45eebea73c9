using System.Numerics;

namespace Kestrovane.Presentation;

/// <summary>
/// The base view an orbit turns round: the rocket's centre, the base camera pose, and the lowest height
/// (units) any point of an orbit view may reach.
/// </summary>
internal readonly record struct OrbitBase(Vector3 Center, Vector3 Position, Quaternion Rotation, float Lowest);
