using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// The view pickups are placed against (the flight camera's gameplay view, else the main camera) and the
/// geometry placement needs of it: viewport points on a plane, the view's edges, rays against planes. World
/// units; viewport units span the view from 0 to 1.
/// </summary>
internal sealed class PickupView
{
    private Camera? mainCamera;
    private IGameplayCamera? flightCamera;

    /// <summary>The camera placement uses: the flight camera's gameplay view, else the main camera.</summary>
    public Camera? WorldCamera => LivePeer.IsLive(flightCamera) && flightCamera.GameplayProjection is { } projection && projection.IsAlive()
        ? projection
        : mainCamera.IsAlive() ? mainCamera : null;

    /// <summary>Takes the main camera and the flight camera on its object, if any.</summary>
    public void Attach(Camera? main)
    {
        mainCamera = main;
        flightCamera = main.IsAlive() ? main.GetComponent<IGameplayCamera>() : null;
    }

    /// <summary>
    /// The point where the ray through viewport (x, y) of the world camera meets <paramref name="plane"/>; false
    /// when it runs parallel (position is then the ray's origin) or the plane lies behind.
    /// </summary>
    public bool ViewportPointOnPlane(Plane plane, Vector2 point, out Vector3 position)
    {
        position = default;
        if (WorldCamera is not { } view)
        {
            return false;
        }

        var ray = view.ViewportPointToRay(new Vector3(point.X, point.Y, 0f));
        var d = Vector3.Dot(plane.Normal, ray.Direction);
        if (Maths.Approximately(d, 0f))
        {
            position = ray.Origin;
            return false;
        }

        var t = (-Vector3.Dot(plane.Normal, ray.Origin) - plane.D) / d;
        position = ray.Origin + ray.Direction * t;
        return t > 0f;
    }

    /// <summary>The plane through the camera and the edge's line on the rocket's plane.</summary>
    public bool EdgePlane(Plane rocketPlane, ViewEdge edge, out Plane plane)
    {
        plane = default;
        var at = edge.Sign > 0 ? 1f : 0f;
        Vector2 e0Point = edge.Vertical ? new(at, 0f) : new(0f, at);
        Vector2 e1Point = edge.Vertical ? new(at, 1f) : new(1f, at);
        if (WorldCamera is not { } view || !ViewportPointOnPlane(rocketPlane, e0Point, out var e0) || !ViewportPointOnPlane(rocketPlane, e1Point, out var e1))
        {
            return false;
        }

        var cameraPosition = view.Transform.Position;
        var normal = Vector3.Normalize(Vector3.Cross(e0 - cameraPosition, e1 - cameraPosition));
        plane = new Plane(normal, -Vector3.Dot(normal, cameraPosition));
        return true;
    }

    /// <summary>The edge the rocket's projected point leaves the view by, moving along dir (extrapolated linearly).</summary>
    public static bool ExitEdge(Camera view, Vector3 c, Vector3 dir, out ViewEdge edge)
    {
        edge = default;
        var a = view.WorldToViewportPoint(c);
        var b = view.WorldToViewportPoint(c + dir);
        var delta = new Vector2(b.X - a.X, b.Y - a.Y);
        if (a.Z <= view.NearClipPlane || delta.LengthSquared() < 1e-10f)
        {
            return false;
        }

        var tx = MathF.Abs(delta.X) > 1e-6f ? ((delta.X > 0f ? 1f : 0f) - a.X) / delta.X : float.PositiveInfinity;
        var ty = MathF.Abs(delta.Y) > 1e-6f ? ((delta.Y > 0f ? 1f : 0f) - a.Y) / delta.Y : float.PositiveInfinity;
        if ((float.IsFinite(tx) && tx <= 0f) || (float.IsFinite(ty) && ty <= 0f))
        {
            return false;
        }

        var vertical = tx < ty;
        edge = new ViewEdge(vertical, (vertical ? delta.X : delta.Y) >= 0f ? 1 : -1);
        return true;
    }

    /// <summary>
    /// The edge a can on the line through start along dir comes into view by while the view follows the rocket:
    /// the first edge that line leaves the view by, ahead of start. False when start itself lies outside the view.
    /// </summary>
    public static bool EntryEdge(Camera view, Vector3 start, Vector3 dir, out ViewEdge edge)
    {
        edge = default;
        var a = view.WorldToViewportPoint(start);
        return a.X is > 0f and < 1f && a.Y is > 0f and < 1f && ExitEdge(view, start, dir, out edge);
    }

    /// <summary>How far along <paramref name="direction"/> from <paramref name="origin"/> the plane lies; false when parallel or behind.</summary>
    public static bool RayPlane(Plane plane, Vector3 origin, Vector3 direction, out float distance)
    {
        distance = 0f;
        var d = Vector3.Dot(plane.Normal, direction);
        if (Maths.Approximately(d, 0f))
        {
            return false;
        }

        distance = (-Vector3.Dot(plane.Normal, origin) - plane.D) / d;
        return distance > 0f;
    }
}
