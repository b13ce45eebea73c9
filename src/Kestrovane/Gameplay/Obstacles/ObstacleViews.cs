using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// The view tests obstacles and pickups share: the gameplay view (the flight camera's published view, else the
/// main camera) and the rendered view (the main camera as drawn), in viewport units where 0 … 1 spans the view.
/// </summary>
internal sealed class ObstacleViews(IReadOnlyList<PrototypeObstacle> pool)
{
    private readonly Plane[] frustumPlanes = new Plane[GeometryUtility.FrustumPlaneCount];
    private readonly Plane[] renderedFrustum = new Plane[GeometryUtility.FrustumPlaneCount];
    private int renderedFrustumFrame = -1;
    private float renderedFrustumMargin = float.NaN;
    private Camera? renderedCamera;
    private Camera? fallbackWorldCamera;

    /// <summary>The flight camera on the rendered camera's object, if it has one.</summary>
    public IGameplayCamera? FlightCamera { get; private set; }

    /// <summary>What placement and the gameplay-view tests use: the camera's published gameplay view, else the rendered camera.</summary>
    public Camera? WorldCamera => LivePeer.IsLive(FlightCamera) && FlightCamera.GameplayProjection is { } projection && projection.IsAlive()
        ? projection
        : fallbackWorldCamera;

    /// <summary>Takes the camera the game draws with, and the flight camera on it.</summary>
    public void Attach(Camera? rendered)
    {
        renderedCamera = rendered;
        FlightCamera = rendered.IsAlive() ? rendered.GetComponent<IGameplayCamera>() : null;
        fallbackWorldCamera = rendered;
    }

    /// <summary>
    /// The viewport rectangle around <paramref name="box"/>'s eight corners in the gameplay view; false when a
    /// corner is at or behind the near plane (the rectangle then means nothing).
    /// </summary>
    public bool ProjectBounds(Bounds box, out Rect rect)
    {
        var view = WorldCamera;
        if (view is null)
        {
            rect = default;
            return false;
        }

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var nearest = float.PositiveInfinity;
        var projector = new ViewportProjector(view);
        for (var i = 0; i < 8; i++)
        {
            var p = projector.Project(Corner(box, i));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
            nearest = MathF.Min(nearest, p.Z);
        }

        rect = Rect.FromMinMax(min.X, min.Y, max.X, max.Y);
        return nearest > view.NearClipPlane;
    }

    /// <summary>The box is outside the gameplay view widened by <see cref="ObstacleManager.ViewMargin"/> of the viewport on every side.</summary>
    public bool IsOutsideView(Bounds box)
    {
        const float margin = ObstacleManager.ViewMargin;
        if (ProjectBounds(box, out var rect))
        {
            return rect.XMax < -margin || rect.XMin > 1f + margin || rect.YMax < -margin || rect.YMin > 1f + margin;
        }

        var view = WorldCamera;
        if (view is null)
        {
            return true;
        }

        GeometryUtility.CalculateFrustumPlanes(view, frustumPlanes);
        return !GeometryUtility.TestPlanesAabb(frustumPlanes, box);
    }

    public bool IsOutsideRenderedView(Bounds box, float margin)
    {
        if (!renderedCamera.IsAlive())
        {
            return true;
        }

        // The camera has placed itself before obstacles and managers run: one set of planes serves the frame.
        if (renderedFrustumFrame == Time.FrameCount && renderedFrustumMargin == margin)
        {
            return !GeometryUtility.TestPlanesAabb(renderedFrustum, box);
        }

        renderedFrustumFrame = Time.FrameCount;
        renderedFrustumMargin = margin;
        return OutsideWidenedFrustum(renderedCamera, box, renderedFrustum, margin);
    }

    public bool IsOutsideBothViews(Bounds box) => IsOutsideView(box) && IsOutsideRenderedView(box, ObstacleManager.ViewMargin);

    /// <summary>
    /// Whether the box shows well inside the gameplay view: in front of the camera, clear of the side edges, and
    /// with at least 35 % of its height (or 0.025 of the view) visible between 0.03 and <paramref name="ceiling"/>.
    /// </summary>
    public bool IsVisible(Bounds box, float ceiling)
    {
        var view = WorldCamera;
        if (view is null)
        {
            return false;
        }

        float minX = 1f, minY = 1f, maxX = 0f, maxY = 0f;
        var nearest = float.PositiveInfinity;
        var projector = new ViewportProjector(view);
        for (var i = 0; i < 8; i++)
        {
            var p = projector.Project(Corner(box, i));
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
            nearest = MathF.Min(nearest, p.Z);
        }

        if (nearest <= view.NearClipPlane || minX <= 0.02f)
        {
            return false;
        }

        var height = MathF.Max(MathF.Min(maxY, ceiling) - MathF.Max(minY, 0.03f), 0f);
        var needed = MathF.Max((maxY - minY) * 0.35f, 0.025f);
        return maxX < 0.98f && height >= needed;
    }

    /// <summary>
    /// Whether a pickup may travel from <paramref name="spawn"/> to <paramref name="pass"/> (viewport
    /// rectangles) without crossing an active obstacle; an obstacle partly behind the near plane blocks.
    /// </summary>
    public bool PickupLaneClear(Rect spawn, Rect pass)
    {
        var route = Rect.FromMinMax(
            MathF.Min(spawn.XMin, pass.XMin), MathF.Min(spawn.YMin, pass.YMin),
            MathF.Max(spawn.XMax, pass.XMax), MathF.Max(spawn.YMax, pass.YMax));
        // Indexed: a foreach over the interface would box its enumerator on every placement attempt.
        for (var i = 0; i < pool.Count; i++)
        {
            var obstacle = pool[i];
            if (!obstacle.IsAlive() || !obstacle.GameObject.ActiveSelf)
            {
                continue;
            }

            if (!ProjectBounds(obstacle.VisibleBounds, out var rect))
            {
                return false;
            }

            if (rect.XMin - 0.06f < route.XMax && rect.XMax + 0.06f > route.XMin && rect.YMin - 0.08f < route.YMax && rect.YMax + 0.08f > route.YMin)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// True when <paramref name="box"/> (world space) lies wholly outside <paramref name="view"/>'s frustum
    /// widened by <paramref name="margin"/> of the viewport on every side; near and far planes are not widened.
    /// Writes the planes into the caller's six-entry array and allocates nothing.
    /// </summary>
    public static bool OutsideWidenedFrustum(Camera view, Bounds box, Plane[] planes, float margin)
    {
        var projection = view.ProjectionMatrix;
        var widen = 1f + 2f * margin;
        projection.M11 /= widen;
        projection.M22 /= widen;
        GeometryUtility.CalculateFrustumPlanes(view.WorldToCameraMatrix * projection, planes);
        return !GeometryUtility.TestPlanesAabb(planes.AsSpan(0, GeometryUtility.FrustumPlaneCount), box);
    }

    private static Vector3 Corner(Bounds box, int i)
    {
        var min = box.Min;
        var max = box.Max;
        return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }

    /// <summary>World to viewport (x, y) and depth in front of the camera, with the camera's matrices taken once.</summary>
    private readonly struct ViewportProjector(Camera view)
    {
        private readonly Matrix4x4 worldToCamera = view.WorldToCameraMatrix;
        private readonly Matrix4x4 projection = view.ProjectionMatrix;

        public Vector3 Project(Vector3 position)
        {
            var eye = Vector3.Transform(position, worldToCamera);
            var clip = Vector4.Transform(new Vector4(eye, 1f), projection);
            return new Vector3((clip.X / clip.W + 1f) * 0.5f, (clip.Y / clip.W + 1f) * 0.5f, -eye.Z);
        }
    }
}
