using System.Numerics;

namespace Kestrovane.Presentation;

/// <summary>
/// The generated world's lowest camera height at a point, found as the first such component in the scene.
/// Implemented by the generated world when it arrives; without one no terrain floor applies.
/// </summary>
internal interface ICameraFloorSource
{
    bool TryGetCameraFloor(Vector3 position, out float floorHeight);
}
