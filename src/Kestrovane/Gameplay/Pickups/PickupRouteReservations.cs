using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// The routes the manager's active pickups hold: a new pickup's route from its spawn to where it passes the
/// rocket (viewport rectangles of the gameplay view) must keep clear of every other active pickup.
/// </summary>
internal sealed class PickupRouteReservations(AirbornePickupManager owner, PickupView view)
{
    /// <summary>Whether another active pickup's box lies on the route from <paramref name="spawn"/> to <paramref name="pass"/>.</summary>
    public bool BlocksLane(Rect spawn, Rect pass)
    {
        var route = Rect.FromMinMax(
            MathF.Min(spawn.XMin, pass.XMin), MathF.Min(spawn.YMin, pass.YMin),
            MathF.Max(spawn.XMax, pass.XMax), MathF.Max(spawn.YMax, pass.YMax));

        // The route's corners on the rocket's plane give a world box that rules out far-away pickups cheaply.
        var body = owner.RocketBody;
        var plane = new Plane(Vector3.UnitZ, body.IsAlive() ? -body.WorldCenterOfMass.Z : 0f);
        var worldRoute = default(Bounds);
        var valid = true;
        for (var i = 0; i < 4 && valid; i++)
        {
            var corner = new Vector2((i & 1) == 0 ? route.XMin : route.XMax, (i & 2) == 0 ? route.YMin : route.YMax);
            if (!view.ViewportPointOnPlane(plane, corner, out var hit))
            {
                valid = false;
            }
            else if (i == 0)
            {
                worldRoute = new Bounds(hit, Vector3.Zero);
            }
            else
            {
                worldRoute.Encapsulate(hit);
            }
        }

        worldRoute.Expand(2f);
        var cans = owner.TutorialFuelPickups;
        for (var i = 0; i < cans.Count; i++)
        {
            if (Blocks(cans[i], route, worldRoute, valid))
            {
                return true;
            }
        }

        return Blocks(owner.TutorialShieldPickup, route, worldRoute, valid);
    }

    private bool Blocks(AirbornePickup? item, Rect route, Bounds worldRoute, bool valid)
    {
        if (!item.IsAlive() || !item.GameObject.ActiveSelf || owner.Encounters is not { } encounters)
        {
            return false;
        }

        var box = item.VisibleBounds;
        if (valid && !OverlapsClosed(box, worldRoute))
        {
            return false;
        }

        if (!encounters.ProjectBounds(box, out var rect))
        {
            // Part of a box that cannot be projected may lie in front of the camera: treat it as in the way.
            if (view.WorldCamera is not { } camera)
            {
                return false;
            }

            var depth = Vector3.Dot(box.Center - camera.Transform.Position, camera.Transform.Forward);
            return camera.NearClipPlane < depth + box.Extents.Length();
        }

        return rect.XMin - 0.06f < route.XMax && rect.XMax + 0.06f > route.XMin
            && rect.YMin - 0.08f < route.YMax && rect.YMax + 0.08f > route.YMin;
    }

    private static bool OverlapsClosed(Bounds a, Bounds b)
    {
        Vector3 aMin = a.Min, aMax = a.Max, bMin = b.Min, bMax = b.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }
}
