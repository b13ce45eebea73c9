/*
 * Builds a small loaded scene for camera tests and measures where a box falls in a camera's view.
 * The constructor does the building inside the load callback, in the order rocket, extra content,
 * camera, and fills the properties on the way, so a test can set velocities on Body and step time
 * with RunFrames straight afterwards. Span projects a box into viewport coordinates and
 * InsideViewport judges the result; both are static, so they also serve tests that load another
 * scene. Disposing the rig disposes its world.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Presentation;

/// <summary>
/// A flight scene reduced to what the camera looks at: a weightless rocket body with a capsule and a
/// "VisualRoot" hull, and the main camera behind it carrying the follow. Velocities are set by the test.
/// </summary>
public sealed class CameraRig : IDisposable
{
    public static readonly Vector3 CameraOffset = new(0f, 6f, -14f);

    public CameraRig(bool spatialWorld, Action<VerticalCameraFollow>? configure = null, Action? extraContent = null)
    {
        World = new FlightTestWorld(unitsPerMeter: 1f, fixedSpatialWorld: spatialWorld);
        World.Load(() =>
        {
            Rocket = GameObject.Create("Rocket", new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            Body = Rocket.AddComponent<Rigidbody>(body =>
            {
                body.Mass = 4f;
                body.UseGravity = false;
                body.Drag = 0f;
                body.AngularDrag = 0f;
            });
            Rocket.AddComponent<CapsuleCollider>(capsule =>
            {
                capsule.Center = new Vector3(0f, 1.05f, 0f);
                capsule.Radius = 0.36f;
                capsule.Height = 2.1f;
            });
            var visual = new GameObject("VisualRoot", Rocket.Transform);
            var hull = new GameObject("Hull", visual.Transform);
            // Same centre and height as the capsule, 1.05 and 2.1, so the drawn hull and the
            // collider cover the same stretch of the rocket.
            hull.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
            hull.Transform.LocalScale = new Vector3(0.62f, 2.1f, 0.62f);
            hull.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(PrimitiveType.Cube);
            Hull = hull.AddComponent<MeshRenderer>();

            // Runs once the rocket exists but before the camera does, so a wall or floor source is
            // already in the scene when the follow is added.
            extraContent?.Invoke();

            var cameraObject = GameObject.Create(
                "Main Camera", Rocket.Transform.Position + CameraOffset, Rotations.Euler(12f, 0f, 0f));
            cameraObject.Tag = Engine.Rendering.Camera.MainCameraTag;
            View = cameraObject.AddComponent<Engine.Rendering.Camera>();
            View.FieldOfView = 60f;
            View.NearClipPlane = 0.1f;
            View.FarClipPlane = 2000f;
            Follow = cameraObject.AddComponent<VerticalCameraFollow>(follow =>
            {
                // A follow without a target disables itself with an error, so this is set first;
                // configure runs after it and may replace it.
                follow.target = Rocket.Transform;
                configure?.Invoke(follow);
            });
        });
    }

    public FlightTestWorld World { get; }

    public GameObject Rocket { get; private set; } = null!;

    public Rigidbody Body { get; private set; } = null!;

    public MeshRenderer Hull { get; private set; } = null!;

    public Engine.Rendering.Camera View { get; private set; } = null!;

    public VerticalCameraFollow Follow { get; private set; } = null!;

    public Vector3 CenterOfMass => Body.Transform.TransformPoint(Body.CenterOfMass);

    public void RunFrames(int count) => World.Host.RunFrames(count);

    /// <summary>The hull's world box in a camera's viewport: (left, right, bottom, top, nearest depth).</summary>
    public static (float Left, float Right, float Bottom, float Top, float Depth) Span(Engine.Rendering.Camera camera, Bounds box)
    {
        // Each minimum starts at plus infinity and each maximum at minus infinity, so the first
        // corner replaces all five values.
        var span = (Left: float.PositiveInfinity, Right: float.NegativeInfinity, Bottom: float.PositiveInfinity, Top: float.NegativeInfinity, Depth: float.PositiveInfinity);
        for (var corner = 0; corner < 8; corner++)
        {
            var e = box.Extents;
            // The three bits of the index pick the sign on each axis: corner 5 is binary 101,
            // which gives +X, -Y, +Z.
            var p = box.Center + new Vector3(
                (corner & 1) == 0 ? -e.X : e.X, (corner & 2) == 0 ? -e.Y : e.Y, (corner & 4) == 0 ? -e.Z : e.Z);
            var v = camera.WorldToViewportPoint(p);
            span = (MathF.Min(span.Left, v.X), MathF.Max(span.Right, v.X), MathF.Min(span.Bottom, v.Y), MathF.Max(span.Top, v.Y), MathF.Min(span.Depth, v.Z));
        }

        return span;
    }

    public static bool InsideViewport(Engine.Rendering.Camera camera, Bounds box)
    {
        var span = Span(camera, box);
        // Depth must be positive because viewport x and y mean nothing for a corner behind the
        // camera. A box that just touches the 0 or 1 border still counts as inside.
        return span.Depth > 0f && span.Left >= 0f && span.Right <= 1f && span.Bottom >= 0f && span.Top <= 1f;
    }

    public void Dispose() => World.Dispose();
}
