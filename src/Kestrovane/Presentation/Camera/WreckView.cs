using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>
/// Keeps the result camera's line to the wreck clear. Trees and hills have no colliders, so the follow's own
/// pull-in cannot see them: the line is asked of the generated world. When it is cut, the camera turns round
/// the wreck (and then up) at the same distance to the nearest clear view, cuts there, and keeps that view
/// while it stays clear, so it does not hop between views from frame to frame.
/// </summary>
internal sealed class WreckView
{
    private const int SightPoints = 3;

    /// <summary>Points near the wreck's ends are this share of its half-length from the middle.</summary>
    private const float EndReach = 0.7f;

    private const float MaximumElevation = 80f;

    /// <summary>A camera farther than this from the wreck is not framing it (a wreck fallen off the world, say): no views are tested.</summary>
    private const float MaximumDistance = 60f;

    /// <summary>After a search that found nothing clearer, the next waits this long (unscaled seconds): a search costs milliseconds.</summary>
    private const float SearchPause = 0.5f;

    /// <summary>Turns round the wreck (yaw, then extra elevation, degrees), nearest first.</summary>
    private static readonly (float Yaw, float Elevation)[] Turns = BuildTurns();

    private readonly FollowedRocket rocket;
    private RocketCrashController? crash;
    private Rigidbody? crashBody;
    private Vector3 heldOffset;
    private int heldClearPoints;
    private float nextSearch = float.NegativeInfinity;

    public WreckView(FollowedRocket rocket) => this.rocket = rocket;

    /// <summary>What tells whether scenery cuts a line; without it the view is never moved.</summary>
    public ISceneryLineOfSight? Sight { get; set; }

    /// <summary>Whether the camera has left the follow's own view for one with a clearer line to the wreck.</summary>
    public bool Holds { get; private set; }

    private static (float Yaw, float Elevation)[] BuildTurns()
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

    /// <summary>
    /// Once the rocket has crashed, moves <paramref name="view"/> to a view whose line to the wreck no scenery
    /// cuts. While a look gesture holds the input the look leads, and the view is searched again from it.
    /// </summary>
    public void Keep(Transform view, bool lookInputActive, ICameraFloorSource? floorSource, float now)
    {
        if (!IsWreck() || Sight is null || !TryGetSightPoints(out var points))
        {
            Holds = false;
            return;
        }

        var focus = points.Middle;

        if (lookInputActive)
        {
            Holds = false;
        }

        if (Holds)
        {
            var held = RaisedOverTerrain(floorSource, focus + heldOffset);
            var clear = ClearSightPoints(held, points);
            if (clear >= heldClearPoints)
            {
                Place(view, held, focus);
                return;
            }

            Holds = false;
        }

        var own = view.Position;
        if (Vector3.DistanceSquared(own, focus) > MaximumDistance * MaximumDistance)
        {
            return;
        }

        var ownClear = ClearSightPoints(own, points);
        if (ownClear == SightPoints)
        {
            return;
        }

        var offset = own - focus;
        var distance = offset.Length();
        if (!(distance > FlightVectors.MinimumDirectionLength) || now < nextSearch)
        {
            return;
        }

        var azimuth = MathF.Atan2(offset.X, offset.Z) * Rotations.RadToDeg;
        var elevation = MathF.Asin(Maths.Clamp(offset.Y / distance, -1f, 1f)) * Rotations.RadToDeg;
        var best = ownClear;
        var bestOffset = Vector3.Zero;
        foreach (var (yaw, rise) in Turns)
        {
            var pitch = MathF.Min(MathF.Max(elevation, 0f) + rise, MaximumElevation) * Rotations.DegToRad;
            var heading = (azimuth + yaw) * Rotations.DegToRad;
            var candidate = distance * new Vector3(MathF.Sin(heading) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(heading) * MathF.Cos(pitch));
            var clear = ClearSightPoints(RaisedOverTerrain(floorSource, focus + candidate), points);
            if (clear > best)
            {
                best = clear;
                bestOffset = candidate;
                if (clear == SightPoints)
                {
                    break;
                }
            }
        }

        if (best == ownClear)
        {
            // Nothing round the wreck sees more of it (a wreck sunk out of sight, say): try again a little later.
            nextSearch = now + SearchPause;
            return;
        }

        Holds = true;
        heldOffset = bestOffset;
        heldClearPoints = best;
        Place(view, RaisedOverTerrain(floorSource, focus + bestOffset), focus);
    }

    /// <summary>At least 3 units over the terrain, as every camera position of the follow.</summary>
    private static Vector3 RaisedOverTerrain(ICameraFloorSource? floorSource, Vector3 position)
    {
        if (floorSource is not null && floorSource.TryGetCameraFloor(position, out var floor))
        {
            position.Y = MathF.Max(position.Y, RocketFraming.TerrainFloorHeight(position.Y, floor));
        }

        return position;
    }

    private static void Place(Transform view, Vector3 position, Vector3 focus) =>
        view.SetPositionAndRotation(position, Rotations.LookRotation(focus - position, Vector3.UnitY));

    private bool IsWreck()
    {
        var body = rocket.Body;
        if (!body.IsAlive())
        {
            return false;
        }

        if (!ReferenceEquals(crashBody, body) || !crash.IsAlive())
        {
            crashBody = body;
            crash = body.GameObject.GetComponent<RocketCrashController>();
        }

        return crash.IsAlive() && crash.IsCrashed;
    }

    /// <summary>The wreck's middle and a point near each end of its longest side, from the drawn hull (or the body).</summary>
    private bool TryGetSightPoints(out SightLine points)
    {
        var renderers = rocket.HullRenderers.Length > 0 ? rocket.HullRenderers : rocket.Renderers;
        var measured = false;
        var box = default(Bounds);
        foreach (var renderer in renderers)
        {
            if (!FollowedRocket.IsMeasurable(renderer))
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
            var body = rocket.Body!;
            var centre = body.Transform.TransformPoint(body.CenterOfMass);
            points = new SightLine(centre, centre, centre);
            return float.IsFinite(centre.X + centre.Y + centre.Z);
        }

        var e = box.Extents;
        var along = e.X >= e.Y && e.X >= e.Z ? new Vector3(e.X, 0f, 0f) : e.Y >= e.Z ? new Vector3(0f, e.Y, 0f) : new Vector3(0f, 0f, e.Z);
        points = new SightLine(box.Center, box.Center + EndReach * along, box.Center - EndReach * along);
        return float.IsFinite(e.X + e.Y + e.Z) && float.IsFinite(box.Center.X + box.Center.Y + box.Center.Z);
    }

    private int ClearSightPoints(Vector3 eye, in SightLine points)
    {
        var sight = Sight!;
        return (sight.IsLineClear(eye, points.Middle) ? 1 : 0)
            + (sight.IsLineClear(eye, points.FirstEnd) ? 1 : 0)
            + (sight.IsLineClear(eye, points.SecondEnd) ? 1 : 0);
    }

    private readonly record struct SightLine(Vector3 Middle, Vector3 FirstEnd, Vector3 SecondEnd);
}
