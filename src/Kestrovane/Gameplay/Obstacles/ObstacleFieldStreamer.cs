using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// Streams the field's entries into the manager's pool: the run field's chunks around the shown altitude, or
/// the sector rings around the rocket in the fixed spatial world, at most once per
/// <see cref="ObstacleManager.FieldPassSeconds"/> after the first pass and never into view. Also places run-field
/// entries relative to the rocket. Positions are world units; altitudes logical meters.
/// </summary>
internal sealed class ObstacleFieldStreamer(ObstacleManager field)
{
    private static readonly float Sqrt3 = MathF.Sqrt(3f);

    private int placementFrame = -1;
    private double placementStep = double.NaN;
    private bool placementInStep;
    private Vector3 placementCameraPosition;
    private Vector3 placementCameraForward;
    private float placementWidthPerDepth;
    private float placementPlaneReach;
    private float nextFieldAttempt;
    private int firstChunk = -1;
    private int lastChunk = -1;
    private Vector3 spatialOrigin;

    public bool InitialField { get; private set; } = true;

    public int TravelDirection { get; private set; } = 1;

    public IntVector2 CurrentSector { get; private set; }

    public int ActiveChunkCount => lastChunk - firstChunk + 1;

    public int FieldPassCount { get; private set; }

    public int RejectedNewSectors { get; private set; }

    /// <summary>Measures sectors of the spatial world from <paramref name="origin"/> (world).</summary>
    public void Begin(Vector3 origin) => spatialOrigin = origin;

    /// <summary>
    /// Where a run-field entry stands now, relative to the rocket at <paramref name="rocketCenter"/> (world) and
    /// <paramref name="altitude"/> (m): pushed back and compressed the farther its altitude is; a sector entry
    /// stands at its anchor.
    /// </summary>
    public Vector3 FieldPosition(ObstacleFieldLayout.Entry entry, float altitude, Vector3 rocketCenter)
    {
        if (entry.Spatial)
        {
            return entry.Anchor;
        }

        var s = field.settings!;
        var delta = entry.Altitude - altitude;
        var ratio = delta / s.fieldDepthFalloff;
        var extra = (1f - MathF.Exp(-ratio * ratio)) * s.fieldPerspectiveDepth * (0.85f + 0.3f * Maths.Clamp01(entry.Depth));
        RefreshPlacementView();

        // In the rocket's plane wherever it could touch the rocket, sliding in over as much height again: the
        // rocket moves only in that plane, and an obstacle meeting it across the plane is one it can neither
        // bounce off nor be pushed out of (the solver's push along the locked axis throws it away instead).
        var reach = placementPlaneReach + 0.5f * (Sqrt3 * s.fieldModelSize * entry.Scale + 0.2f);
        extra *= Maths.SmoothRange(reach, 2f * reach, MathF.Abs(delta) * s.fieldMetersToWorld);
        var depth = Vector3.Dot(rocketCenter - placementCameraPosition, placementCameraForward) + extra;
        var width = placementWidthPerDepth * MathF.Max(depth, 1f);
        return new Vector3(field.FieldCenterX + (entry.Lane - 0.5f) * width, rocketCenter.Y + delta * s.fieldMetersToWorld, rocketCenter.Z + extra);
    }

    public bool IsOutsideActiveField(ObstacleFieldLayout.Entry entry)
    {
        if (entry.Destroyed)
        {
            return true;
        }

        if (entry.Spatial)
        {
            var radius = field.settings!.spatialActiveRadius;
            return Math.Abs(entry.Sector.X - CurrentSector.X) > radius.X + 1 || Math.Abs(entry.Sector.Y - CurrentSector.Y) > radius.Y + 1;
        }

        return MathF.Abs(entry.Altitude - field.Altitude) > ObstacleManager.ActiveFieldReach;
    }

    /// <summary>
    /// The window's chunks nearest first, ahead before behind: <paramref name="center"/>, then ±1, ±2, … with
    /// the travel direction's side first, skipping chunks outside [<paramref name="first"/>, <paramref name="last"/>].
    /// </summary>
    public static int ChunkVisitOrder(int center, int first, int last, int direction, Span<int> order)
    {
        var count = 0;
        order[count++] = center;
        for (var step = 1; step <= last - first; step++)
        {
            foreach (var chunk in (ReadOnlySpan<int>)[center + step * direction, center - step * direction])
            {
                if (chunk >= first && chunk <= last)
                {
                    order[count++] = chunk;
                }
            }
        }

        return count;
    }

    public void StreamRunField()
    {
        var s = field.settings!;
        var vy = field.FlightVelocity.Y;
        if (MathF.Abs(vy) > 2f)
        {
            TravelDirection = vy > 0f ? 1 : -1;
        }

        var altitude = field.Altitude;
        var n = field.Field!.ChunkCount;
        firstChunk = Math.Clamp((int)MathF.Floor((altitude - s.fieldWindowBelow) / s.fieldChunkMeters), 0, n - 1);
        lastChunk = Math.Clamp((int)MathF.Floor((altitude + s.fieldWindowAbove) / s.fieldChunkMeters), 0, n - 1);
        if (!InitialField && Time.GameTime < nextFieldAttempt)
        {
            return;
        }

        nextFieldAttempt = Time.GameTime + ObstacleManager.FieldPassSeconds;
        FieldPassCount++;
        Span<int> order = stackalloc int[lastChunk - firstChunk + 1];
        var count = ChunkVisitOrder(Math.Clamp(field.CurrentChunk, firstChunk, lastChunk), firstChunk, lastChunk, TravelDirection, order);
        var rocketCenter = field.RenderRocketCenter;
        for (var i = 0; i < count; i++)
        {
            VisitChunk(order[i], altitude, rocketCenter);
        }

        InitialField = false;
    }

    public void StreamSpatialField()
    {
        var s = field.settings!;
        var rocket = field.PhysicsRocketPosition;
        CurrentSector = new IntVector2(
            (int)MathF.Floor((rocket.X - spatialOrigin.X) / s.spatialSectorSize.X),
            (int)MathF.Floor((rocket.Y - spatialOrigin.Y) / s.spatialSectorSize.Y));
        if (!field.DangerousFieldAllowed)
        {
            InitialField = false;
            return;
        }

        if (!InitialField && Time.GameTime < nextFieldAttempt)
        {
            return;
        }

        nextFieldAttempt = Time.GameTime + ObstacleManager.FieldPassSeconds;
        FieldPassCount++;
        var (rx, ry) = s.spatialActiveRadius;
        var rings = Math.Max(rx, ry);
        var rocketCenter = field.RocketBounds.Center;
        var now = Time.GameTime;
        var layout = field.Field!;
        for (var ring = 0; ring <= rings; ring++)
        {
            var rows = Math.Min(ring, ry);
            var columns = Math.Min(ring, rx);
            for (var dy = -rows; dy <= rows; dy++)
            {
                for (var dx = -columns; dx <= columns; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != ring)
                    {
                        continue;
                    }

                    var entry = layout.GetSector(CurrentSector.X + dx, CurrentSector.Y + dy, spatialOrigin);
                    if (entry is null || entry.Destroyed || entry.Suppressed || entry.Instance.IsAlive() || entry.RetryAt > now)
                    {
                        continue;
                    }

                    if (field.FindReady(entry.Type) is not { } obstacle)
                    {
                        continue;
                    }

                    var envelope = obstacle.EnvelopeAt(entry.Anchor, entry);
                    if (!entry.SafetyChecked)
                    {
                        entry.SafetyChecked = true;
                        if (Vector3.Distance(rocketCenter, envelope.ClosestPoint(rocketCenter)) < s.newSectorSafetyRadius)
                        {
                            entry.Suppressed = true;
                            RejectedNewSectors++;
                            continue;
                        }
                    }

                    if ((InitialField || field.IsOutsideBothViews(envelope)) && field.ActiveObstacleCount < s.maximumActiveObstacles)
                    {
                        entry.Instance = obstacle;
                        obstacle.ActivateField(entry, entry.Anchor);
                    }
                }
            }
        }

        InitialField = false;
    }

    private void VisitChunk(int chunk, float altitude, Vector3 rocketCenter)
    {
        var now = Time.GameTime;
        foreach (var entry in field.Field!.GetChunk(chunk))
        {
            if (entry.Destroyed || entry.Instance.IsAlive() || entry.RetryAt > now || MathF.Abs(entry.Altitude - altitude) > ObstacleManager.PresentationReach)
            {
                continue;
            }

            if (field.ActiveObstacleCount >= field.settings!.maximumActiveObstacles)
            {
                return;
            }

            if (field.FindReady(entry.Type) is not { } obstacle)
            {
                continue;
            }

            var position = FieldPosition(entry, altitude, rocketCenter);
            if (!InitialField && !field.IsOutsideBothViews(obstacle.EnvelopeAt(position, entry)))
            {
                continue;
            }

            entry.Instance = obstacle;
            obstacle.ActivateField(entry, position);
        }
    }

    // Every presented obstacle places itself in every physics step: the camera is read once per step and once
    // in the late phase, after the camera has placed itself.
    private void RefreshPlacementView()
    {
        if (placementFrame == Time.FrameCount && placementStep == Time.PhysicsTime && placementInStep == Time.InFixedStep)
        {
            return;
        }

        placementFrame = Time.FrameCount;
        placementStep = Time.PhysicsTime;
        placementInStep = Time.InFixedStep;
        var view = field.WorldCamera!;
        var cameraTransform = view.Transform;
        placementCameraPosition = cameraTransform.Position;
        placementCameraForward = cameraTransform.Forward;
        placementWidthPerDepth = view.Aspect * 2f * MathF.Tan(view.FieldOfView * 0.5f * Rotations.DegToRad);

        // The rocket's reach from its centre, however it is turned, and how far the field moves past it in a step.
        var rocket = field.RocketContactBounds;
        placementPlaneReach = Vector3.Distance(rocket.Center, rocket.Max) + ObstacleManager.PlaneMargin
            + field.settings!.fieldMetersToWorld * MathF.Abs(field.FlightVelocity.Y) * Time.FixedDeltaTime;
    }
}
