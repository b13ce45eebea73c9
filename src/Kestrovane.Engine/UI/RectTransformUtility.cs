using System.Numerics;

namespace Kestrovane.Engine.UI;

/// <summary>Conversions between screen pixels (bottom-left origin) and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point in <paramref name="rect"/>'s local units under a screen point. Screen-space canvases are laid
    /// out in pixels, so the camera matters only for world canvases. False when the view runs along the rectangle's plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IUICamera? camera, out Vector2 localPoint)
    {
        localPoint = default;
        var canvas = UIObjects.FindCanvas(rect)?.RootCanvas;
        var throughCamera = camera is not null && canvas is { RenderMode: RenderMode.WorldSpace };
        Vector3 origin, direction;
        if (throughCamera)
        {
            camera!.ScreenPointToRay(screenPoint, out origin, out direction);
        }
        else
        {
            origin = new Vector3(screenPoint.X, screenPoint.Y, 0f);
            direction = Vector3.UnitZ;
        }

        var normal = rect.Forward;
        var denominator = Vector3.Dot(direction, normal);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return false;
        }

        var distance = Vector3.Dot(rect.Position - origin, normal) / denominator;
        if (throughCamera && distance < 0f)
        {
            return false;
        }

        var local = rect.InverseTransformPoint(origin + direction * distance);
        if (!float.IsFinite(local.X) || !float.IsFinite(local.Y))
        {
            return false;
        }

        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Edges count as inside; a rectangle without area (zero or negative width or height) contains nothing.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUICamera? camera = null)
    {
        var area = rect.Rect;
        return area.Width > 0f && area.Height > 0f &&
               ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && area.ContainsInclusive(local);
    }

    /// <summary>A world point in screen pixels: through the camera when there is one, else the point itself (overlay space).</summary>
    public static Vector2 WorldToScreenPoint(IUICamera? camera, Vector3 worldPoint)
    {
        if (camera is null)
        {
            return new Vector2(worldPoint.X, worldPoint.Y);
        }

        var screen = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }
}
