using System.Numerics;

namespace Kestrovane.Engine.UI;

/// <summary>What the UI needs of a camera: projection of world points to screen pixels (bottom-left origin) and back as rays.</summary>
public interface IUICamera
{
    Vector3 WorldToScreenPoint(Vector3 worldPoint);

    void ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction);
}
