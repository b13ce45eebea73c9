using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

// The camera that shows the crash result keeps a clear line to the wreck. Trees and hills have no colliders,
// so the follow's own pull-in cannot see them: the line is asked of the generated world. When it is cut, the
// camera turns round the wreck (and then up) at the same distance to the nearest clear view, cuts there, and
// keeps that view while it stays clear, so it does not hop between views from frame to frame.
public sealed partial class VerticalCameraFollow
{
    private const int WreckSightPoints = 3;

    /// <summary>Points near the wreck's ends are this share of its half-length from the middle.</summary>
    private const float WreckEndReach = 0.7f;

    private const float WreckViewMaximumElevation = 80f;

    /// <summary>A camera farther than this from the wreck is not framing it (a wreck fallen off the world, say): no views are tested.</summary>
    private const float WreckViewMaximumDistance = 60f;

    /// <summary>After a search that found nothing clearer, the next waits this long (unscaled seconds): a search costs milliseconds.</summary>
    private const float WreckViewSearchPause = 0.5f;

    /// <summary>Turns round the wreck (yaw, then extra elevation, degrees), nearest first.</summary>
    private static readonly (float Yaw, float Elevation)[] WreckViewTurns = BuildWreckViewTurns();

    private ISceneryLineOfSight? scenerySight;
    private RocketCrashController? wreckCrash;
    private Rigidbody? wreckCrashBody;
    private bool holdsWreckView;
    private Vector3 wreckViewOffset;
    private int wreckViewClearPoints;
    private float nextWreckViewSearch = float.NegativeInfinity;

    /// <summary>The result camera has left the follow's own view for one with a clearer line to the wreck.</summary>
    internal bool HoldsWreckView => holdsWreckView;

    private static (float Yaw, float Elevation)[] BuildWreckViewTurns()
    {
        ReadOnlySpan<float> yaws = [20f, -20f, 40f, -40f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];
        ReadOnlySpan<float> elevations = [0f, 15f, 30f, 45f, 60f];
        var turns = new List<(float Yaw, float Elevation)>();
        foreach (var elevation in elevations)
        {
            if (elevation > 0f)
            {
                turns.Add((0f, elevation));
            }

            foreach (var yaw in yaws)
            {
                turns.Add((yaw, elevation));
            }
        }

        // Turning sideways keeps the side view's feel better than rising, so rising costs more.
        return [.. turns.OrderBy(t => MathF.Abs(t.Yaw) + 1.5f * t.Elevation)];
    }

    /// <summary>Once the rocket has crashed, moves the camera to a view whose line to the wreck no scenery cuts.</summary>
    private void KeepWreckInSight()
    {
        if (!IsWreck() || scenerySight is null || !TryGetWreckSightPoints(out var points))
        {
            holdsWreckView = false;
            return;
        }

        var focus = points.Middle;

        // While the player looks around (classic follow) the look leads; the view is searched again from it.
        if (lookInputActive)
        {
            holdsWreckView = false;
        }

        if (holdsWreckView)
        {
            var held = RaisedOverTerrain(focus + wreckViewOffset);
            var clear = ClearSightPoints(held, points);
            if (clear >= wreckViewClearPoints)
            {
                PlaceWreckView(held, focus);
                return;
            }

            holdsWreckView = false;
        }

        var own = Transform.Position;
        if (Vector3.DistanceSquared(own, focus) > WreckViewMaximumDistance * WreckViewMaximumDistance)
        {
            return;
        }

        var ownClear = ClearSightPoints(own, points);
        if (ownClear == WreckSightPoints)
        {
            return;
        }

        var offset = own - focus;
        var distance = offset.Length();
        if (!(distance > FlightVectors.MinimumDirectionLength) || Time.UnscaledTime < nextWreckViewSearch)
        {
            return;
        }

        var azimuth = MathF.Atan2(offset.X, offset.Z) * Rotations.RadToDeg;
        var elevation = MathF.Asin(Maths.Clamp(offset.Y / distance, -1f, 1f)) * Rotations.RadToDeg;
        var best = ownClear;
        var bestOffset = Vector3.Zero;
        foreach (var (yaw, rise) in WreckViewTurns)
        {
            var pitch = MathF.Min(MathF.Max(elevation, 0f) + rise, WreckViewMaximumElevation) * Rotations.DegToRad;
            var heading = (azimuth + yaw) * Rotations.DegToRad;
            var candidate = distance * new Vector3(MathF.Sin(heading) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(heading) * MathF.Cos(pitch));
            var clear = ClearSightPoints(RaisedOverTerrain(focus + candidate), points);
            if (clear > best)
            {
                best = clear;
                bestOffset = candidate;
                if (clear == WreckSightPoints)
                {
                    break;
                }
            }
        }

        if (best == ownClear)
        {
            // Nothing round the wreck sees more of it (a wreck sunk out of sight, say): try again a little later.
            nextWreckViewSearch = Time.UnscaledTime + WreckViewSearchPause;
            return;
        }

        holdsWreckView = true;
        wreckViewOffset = bestOffset;
        wreckViewClearPoints = best;
        PlaceWreckView(RaisedOverTerrain(focus + bestOffset), focus);
    }

    private bool IsWreck()
    {
        if (!targetBody.IsAlive())
        {
            return false;
        }

        if (!ReferenceEquals(wreckCrashBody, targetBody) || !wreckCrash.IsAlive())
        {
            wreckCrashBody = targetBody;
            wreckCrash = targetBody!.GameObject.GetComponent<RocketCrashController>();
        }

        return wreckCrash.IsAlive() && wreckCrash!.IsCrashed;
    }

    /// <summary>The wreck's middle and a point near each end of its longest side, from the drawn hull (or the body).</summary>
    private bool TryGetWreckSightPoints(out WreckPoints points)
    {
        var renderers = spatialHullRenderers.Length > 0 ? spatialHullRenderers : rocketRenderers;
        var measured = false;
        var box = default(Bounds);
        foreach (var renderer in renderers)
        {
            if (!IsMeasurable(renderer))
            {
                continue;
            }

            if (measured)
            {
                box.Encapsulate(renderer.Bounds);
            }
            else
            {
                box = renderer.Bounds;
                measured = true;
            }
        }

        if (!measured)
        {
            var centre = targetBody!.Transform.TransformPoint(targetBody.CenterOfMass);
            points = new WreckPoints(centre, centre, centre);
            return float.IsFinite(centre.X + centre.Y + centre.Z);
        }

        var e = box.Extents;
        var along = e.X >= e.Y && e.X >= e.Z ? new Vector3(e.X, 0f, 0f) : e.Y >= e.Z ? new Vector3(0f, e.Y, 0f) : new Vector3(0f, 0f, e.Z);
        points = new WreckPoints(box.Center, box.Center + WreckEndReach * along, box.Center - WreckEndReach * along);
        return float.IsFinite(e.X + e.Y + e.Z) && float.IsFinite(box.Center.X + box.Center.Y + box.Center.Z);
    }

    private int ClearSightPoints(Vector3 eye, in WreckPoints points)
    {
        var sight = scenerySight!;
        return (sight.IsLineClear(eye, points.Middle) ? 1 : 0)
            + (sight.IsLineClear(eye, points.FirstEnd) ? 1 : 0)
            + (sight.IsLineClear(eye, points.SecondEnd) ? 1 : 0);
    }

    /// <summary>At least 3 units over the terrain, as every camera position of the follow.</summary>
    private Vector3 RaisedOverTerrain(Vector3 position)
    {
        if (visualWorld is not null && visualWorld.TryGetCameraFloor(position, out var floor))
        {
            position.Y = MathF.Max(position.Y, RocketFraming.TerrainFloorHeight(position.Y, floor));
        }

        return position;
    }

    private void PlaceWreckView(Vector3 position, Vector3 focus) =>
        Transform.SetPositionAndRotation(position, Rotations.LookRotation(focus - position, Vector3.UnitY));

    private readonly record struct WreckPoints(Vector3 Middle, Vector3 FirstEnd, Vector3 SecondEnd);
}
