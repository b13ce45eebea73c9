using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>The rocket as the camera measures it: its body, its collider and its drawn parts.</summary>
internal sealed class FollowedRocket
{
    private static readonly MeshRenderer[] NoRenderers = [];

    public Rigidbody? Body { get; private set; }

    public Collider? Collider { get; private set; }

    /// <summary>Every renderer under the target, as collected at start.</summary>
    public MeshRenderer[] Renderers { get; private set; } = NoRenderers;

    /// <summary>The renderers of the hull the spatial view frames.</summary>
    public MeshRenderer[] HullRenderers { get; private set; } = NoRenderers;

    /// <summary>The world corners of the measurable hull renderers' boxes, eight a renderer.</summary>
    public HullCorners WorldHullCorners => new(HullRenderers);

    /// <summary>The target the spatial view last bound its body and hull for; null before the first.</summary>
    public Transform? FramedTarget { get; private set; }

    public static bool IsMeasurable(MeshRenderer renderer) =>
        renderer.IsAlive() && renderer.Enabled && renderer.GameObject.ActiveInHierarchy;

    public void Bind(Transform target)
    {
        Body = target.GetComponentInParent<Rigidbody>(includeInactive: true);
        Collider = target.GetComponent<Collider>();
    }

    public void CollectRenderers(Transform? target, Transform? hullRoot)
    {
        Renderers = target.IsAlive() ? target.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true) : NoRenderers;
        HullRenderers = hullRoot.IsAlive()
            ? hullRoot.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            : NoRenderers;
    }

    /// <summary>Finds the body and hull of a new (or replaced) rocket; false when it has no body yet.</summary>
    public bool BindFramed(Transform target, Transform? hullRoot)
    {
        var body = target.GetComponentInParent<Rigidbody>(includeInactive: true);
        if (body is null)
        {
            return false;
        }

        Body = body;
        Collider = target.GetComponent<Collider>();
        var root = hullRoot.IsAlive() && hullRoot.IsChildOf(body.Transform)
            ? hullRoot
            : body.Transform.Find(VerticalCameraFollow.SpatialHullFallbackName);
        HullRenderers = root.IsAlive()
            ? root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            : NoRenderers;
        FramedTarget = target;
        return true;
    }

    /// <summary>The rocket's drawn outline in the camera's viewport: left and right x and the nearest depth.</summary>
    public bool TryGetViewportSpan(Camera camera, out float left, out float right, out float depth)
    {
        left = float.PositiveInfinity;
        right = float.NegativeInfinity;
        depth = float.PositiveInfinity;
        // The camera's matrices once per measurement rather than once per corner.
        var toView = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        var folded = false;
        foreach (var renderer in Renderers)
        {
            if (!IsMeasurable(renderer))
            {
                continue;
            }

            if (!IncludeProjectedBounds(renderer.Bounds, toView, projection, ref left, ref right, ref depth))
            {
                return false;
            }

            folded = true;
        }

        if (folded)
        {
            return true;
        }

        if (Collider.IsAlive())
        {
            var box = Collider.Bounds;
            box.Expand(0.8f);
            return IncludeProjectedBounds(box, toView, projection, ref left, ref right, ref depth);
        }

        return false;
    }

    /// <summary>Folds the box's eight corners into the span, as the camera's viewport projection places them; fails on a corner at or behind the camera.</summary>
    private static bool IncludeProjectedBounds(
        Bounds box, Matrix4x4 toView, Matrix4x4 projection, ref float left, ref float right, ref float depth)
    {
        for (var corner = 0; corner < 8; corner++)
        {
            var view = Vector3.Transform(FlightVectors.Corner(box, corner), toView);
            var clip = Vector4.Transform(new Vector4(view, 1f), projection);
            var cornerDepth = -view.Z;
            if (!(cornerDepth > 0f))
            {
                return false;
            }

            var x = (clip.X / clip.W + 1f) * 0.5f;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            depth = MathF.Min(depth, cornerDepth);
        }

        return true;
    }
}
