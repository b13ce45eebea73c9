using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Pickups;

public sealed partial class AirbornePickupManager
{
    /// <summary>Whether another active pickup's box lies on the route from <paramref name="spawn"/> to <paramref name="pass"/> (viewport rectangles).</summary>
    internal bool BlocksLane(Rect spawn, Rect pass)
    {
        var route = Rect.FromMinMax(
            MathF.Min(spawn.XMin, pass.XMin), MathF.Min(spawn.YMin, pass.YMin),
            MathF.Max(spawn.XMax, pass.XMax), MathF.Max(spawn.YMax, pass.YMax));

        // The route's corners on the rocket's plane give a world box that rules out far-away pickups cheaply.
        var plane = new Plane(Vector3.UnitZ, RocketBody.IsAlive() ? -RocketBody.WorldCenterOfMass.Z : 0f);
        var worldRoute = default(Bounds);
        var valid = true;
        for (var i = 0; i < 4 && valid; i++)
        {
            var corner = new Vector2((i & 1) == 0 ? route.XMin : route.XMax, (i & 2) == 0 ? route.YMin : route.YMax);
            if (!ViewportPointOnPlane(plane, corner, out var hit))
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
        foreach (var can in fuelPool)
        {
            if (ReservationBlocks(can, route, worldRoute, valid))
            {
                return true;
            }
        }

        return ReservationBlocks(pool[AirbornePickup.ShieldKind], route, worldRoute, valid);
    }

    private bool ReservationBlocks(AirbornePickup? item, Rect route, Bounds worldRoute, bool valid)
    {
        if (!item.IsAlive() || !item.GameObject.ActiveSelf || Encounters is not { } encounters)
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
            if (WorldCamera is not { } view)
            {
                return false;
            }

            var depth = Vector3.Dot(box.Center - view.Transform.Position, view.Transform.Forward);
            return view.NearClipPlane < depth + box.Extents.Length();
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
