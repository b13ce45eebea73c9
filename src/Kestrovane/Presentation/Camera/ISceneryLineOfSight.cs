using System.Numerics;

namespace Kestrovane.Presentation;

/// <summary>
/// Answers whether scenery without colliders (the generated world's terrain and vegetation) stands between two
/// points; found as the first such component in the scene. Without one every line reads as clear.
/// </summary>
internal interface ISceneryLineOfSight
{
    bool IsLineClear(Vector3 eye, Vector3 point);
}
