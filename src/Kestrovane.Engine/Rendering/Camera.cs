using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// A perspective view from its object's pose. Matrices are System.Numerics row-vector matrices
/// (v' = v · M), so "projection after view" is <c>WorldToCameraMatrix * ProjectionMatrix</c>. Camera space
/// is right-handed and looks down −z (the world's z is flipped); the projection is GL-style, clip z in
/// −w..w. Viewport points run 0..1 from the bottom-left of the camera's rectangle; their z is the view
/// depth along the camera's forward.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float nearClipPlane = 0.3f;
    private float farClipPlane = 1000f;
    private float? aspectOverride;
    private Matrix4x4? projectionOverride;
    private Rect rect = Rect.Unit;
    private RenderTexture? targetTexture;

    /// <summary>Vertical field of view in degrees (clamped to 0.00001..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1e-5f, 179f);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = MathF.Max(1e-5f, value);
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    /// <summary>Width over height; follows the pixel size until set, and again after <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get => aspectOverride ?? (float)PixelWidth / PixelHeight;
        set => aspectOverride = value;
    }

    /// <summary>The viewport rectangle in normalised screen coordinates (0..1 from the bottom-left).</summary>
    public Rect Rect
    {
        get => rect;
        set
        {
            var xMin = Math.Clamp(value.XMin, 0f, 1f);
            var yMin = Math.Clamp(value.YMin, 0f, 1f);
            rect = Rect.FromMinMax(xMin, yMin, Math.Clamp(value.XMax, xMin, 1f), Math.Clamp(value.YMax, yMin, 1f));
        }
    }

    /// <summary>The viewport rectangle in pixels of the target (the render texture, else the screen).</summary>
    public Rect PixelRect
    {
        get
        {
            var (width, height) = TargetSize;
            return new Rect(rect.X * width, rect.Y * height, rect.Width * width, rect.Height * height);
        }
    }

    public int PixelWidth => Math.Max(1, (int)MathF.Round(PixelRect.Width));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(PixelRect.Height));

    /// <summary>Layers this camera draws, one bit per layer; −1 draws everything, 0 nothing.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Cameras draw in ascending depth; later ones over earlier ones.</summary>
    public float Depth { get; set; }

    /// <summary>When set, the camera draws into this texture instead of the screen; a destroyed one reads as none.</summary>
    public RenderTexture? TargetTexture
    {
        get => targetTexture is { IsDestroyed: false } ? targetTexture : null;
        set => targetTexture = value;
    }

    public bool HasProjectionOverride => projectionOverride.HasValue;

    /// <summary>The projection every projection of this camera uses: the override when set, else the perspective from field of view, aspect and clip planes.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => projectionOverride ?? Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane);
        set => projectionOverride = value;
    }

    /// <summary>World to right-handed camera space (x right, y up, looking down −z); the camera's scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var transform = Transform;
            var inverseRotation = Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(transform.Rotation));
            return Matrix4x4.CreateTranslation(-transform.Position) * inverseRotation * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>World straight to clip space: <c>WorldToCameraMatrix * ProjectionMatrix</c>.</summary>
    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Enabled cameras on active objects of the current runtime, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => EnabledSet<Camera>.OfCurrent.Live();

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => EnabledSet<Camera>.OfCurrent.First(static camera => camera.GameObject.Tag == MainCameraTag);

    private (int Width, int Height) TargetSize => TargetTexture is { } target ? (target.Width, target.Height) : (Screen.Width, Screen.Height);

    /// <summary>A GL-style perspective projection in row-vector form.</summary>
    public static Matrix4x4 Perspective(float verticalFieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFieldOfViewDegrees * Rotations.DegToRad * 0.5f);
        var depth = near - far;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / depth, -1f,
            0f, 0f, 2f * far * near / depth, 0f);
    }

    public void ResetProjectionMatrix() => projectionOverride = null;

    public void ResetAspect() => aspectOverride = null;

    /// <summary>
    /// Takes over every setting of <paramref name="other"/>: projection (and its override), aspect, clip
    /// planes, viewport, clearing, depth, culling mask, render target, the object's layer and world pose.
    /// The enabled flag stays this camera's own.
    /// </summary>
    public void CopyFrom(Camera other)
    {
        fieldOfView = other.fieldOfView;
        nearClipPlane = other.nearClipPlane;
        farClipPlane = other.farClipPlane;
        aspectOverride = other.aspectOverride;
        projectionOverride = other.projectionOverride;
        rect = other.rect;
        CullingMask = other.CullingMask;
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        Depth = other.Depth;
        TargetTexture = other.TargetTexture;
        GameObject.Layer = other.GameObject.Layer;
        Transform.SetPositionAndRotation(other.Transform.Position, other.Transform.Rotation);
    }

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = Vector3.Transform(position, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var viewport = WorldToViewportPoint(position);
        var pixels = PixelRect;
        return new Vector3(pixels.X + viewport.X * pixels.Width, pixels.Y + viewport.Y * pixels.Height, viewport.Z);
    }

    /// <summary>The world point at viewport (x, y) and view depth z.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (near, far) = ViewportSegment(viewport.X, viewport.Y);
        var t = (viewport.Z + near.Z) / (near.Z - far.Z);
        return Vector3.Transform(Vector3.Lerp(near, far, t), CameraToWorldMatrix);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pixels = PixelRect;
        return new Vector3((screen.X - pixels.X) / pixels.Width, (screen.Y - pixels.Y) / pixels.Height, screen.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through viewport (x, y); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (near, far) = ViewportSegment(viewport.X, viewport.Y);
        var toWorld = CameraToWorldMatrix;
        var origin = Vector3.Transform(near, toWorld);
        return new Ray(origin, Vector3.Transform(far, toWorld) - origin);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>Enabled cameras on active objects of <paramref name="runtime"/>, appended to <paramref name="results"/>.</summary>
    public static void CollectEnabled(EngineRuntime runtime, List<Camera> results) => EnabledSet<Camera>.Of(runtime).Collect(results);

    protected override void OnEnable() => EnabledSet<Camera>.Of(this).Add(this);

    protected override void OnDisable() => EnabledSet<Camera>.Of(this).Remove(this);

    /// <summary>The camera-space points on the near and far planes under a viewport point.</summary>
    private (Vector3 Near, Vector3 Far) ViewportSegment(float x, float y)
    {
        if (!Matrix4x4.Invert(ProjectionMatrix, out var inverse))
        {
            return (Vector3.Zero, -Vector3.UnitZ);
        }

        var ndcX = x * 2f - 1f;
        var ndcY = y * 2f - 1f;
        return (Unproject(ndcX, ndcY, -1f, inverse), Unproject(ndcX, ndcY, 1f, inverse));
    }

    private static Vector3 Unproject(float x, float y, float z, Matrix4x4 inverseProjection)
    {
        var v = Vector4.Transform(new Vector4(x, y, z, 1f), inverseProjection);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }
}
