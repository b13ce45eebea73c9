using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

/// <summary>
/// Generates a rocket model's nose cone, fins, engine bell and surface details in the model's local space
/// (y up along the rocket, body radius about 0.25, −z the front) and hands them to the model's five mesh
/// holders. The meshes belong to this component: replaced on every rebuild, destroyed when it is disabled.
/// </summary>
public sealed partial class RocketVisualGeometry : Behaviour
{
    public const int NoseSegments = 24;
    public const float NoseRadius = 0.26f;
    public const float NoseHeight = 0.82f;

    private const int RingSegments = 24;
    private const float MinimumNormalLength = 0.00001f;

    /// <summary>Holder of the nose cone mesh.</summary>
    public MeshFilter? noseFilter;

    /// <summary>Holder of the left fin; its renderer draws two sub-meshes (fin, accents).</summary>
    public MeshFilter? leftFinFilter;

    /// <summary>Holder of the right fin; its renderer draws two sub-meshes (fin, accents).</summary>
    public MeshFilter? rightFinFilter;

    /// <summary>Holder of the engine bell.</summary>
    public MeshFilter? nozzleFilter;

    /// <summary>Holder of the bands, hatch frame and stripe; its renderer draws two sub-meshes (bands and stripe, hatch).</summary>
    public MeshFilter? surfaceDetailFilter;

    private Mesh? noseMesh;
    private Mesh? leftFinMesh;
    private Mesh? rightFinMesh;
    private Mesh? nozzleMesh;
    private Mesh? surfaceDetailMesh;

    /// <summary>The nose cone this component made, or null.</summary>
    public Mesh? NoseMesh => noseMesh;

    /// <summary>The left fin this component made, or null.</summary>
    public Mesh? LeftFinMesh => leftFinMesh;

    /// <summary>The right fin this component made, or null.</summary>
    public Mesh? RightFinMesh => rightFinMesh;

    /// <summary>The engine bell this component made, or null.</summary>
    public Mesh? NozzleMesh => nozzleMesh;

    /// <summary>The surface details this component made, or null.</summary>
    public Mesh? SurfaceDetailMesh => surfaceDetailMesh;

    /// <summary>Call after changing the holders: rebuilds while the component is active and enabled.</summary>
    public void ApplySettingsChange()
    {
        if (IsActiveAndEnabled)
        {
            RebuildGeometry();
        }
    }

    /// <summary>Replaces the five meshes; does nothing unless every holder is set.</summary>
    public void RebuildGeometry()
    {
        if (noseFilter is null || leftFinFilter is null || rightFinFilter is null || nozzleFilter is null || surfaceDetailFilter is null)
        {
            return;
        }

        ReleaseMeshes();
        noseMesh = CreateNoseCone();
        leftFinMesh = CreateFin(-1f, "Left Fin");
        rightFinMesh = CreateFin(1f, "Right Fin");
        nozzleMesh = CreateEngineBell();
        surfaceDetailMesh = CreateSurfaceDetails();

        noseFilter.SharedMesh = noseMesh;
        leftFinFilter.SharedMesh = leftFinMesh;
        rightFinFilter.SharedMesh = rightFinMesh;
        nozzleFilter.SharedMesh = nozzleMesh;
        surfaceDetailFilter.SharedMesh = surfaceDetailMesh;
    }

    /// <summary>Destroys the meshes this component made.</summary>
    public void ReleaseMeshes()
    {
        ReleaseMesh(ref noseMesh);
        ReleaseMesh(ref leftFinMesh);
        ReleaseMesh(ref rightFinMesh);
        ReleaseMesh(ref nozzleMesh);
        ReleaseMesh(ref surfaceDetailMesh);
    }

    /// <summary>Destroys one mesh (deferred while playing) and clears the reference.</summary>
    public static void ReleaseMesh(ref Mesh? mesh)
    {
        LaunchSiteVisuals.DestroySafely(mesh);
        mesh = null;
    }

    /// <summary>An empty named mesh, hidden from the hierarchy and never saved.</summary>
    public static Mesh CreateTransientMesh(string meshName) => new(meshName) { HideFlags = HideFlags.HideAndDontSave };

    /// <summary>(sin a · r, height, cos a · r) with the angle in radians.</summary>
    public static Vector3 RingPoint(float angle, float height, float radius) =>
        new(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);

    protected override void OnEnable() => RebuildGeometry();

    protected override void OnDisable() => ReleaseMeshes();

    private static float SegmentAngle(int k, int segments) => k * (2f * MathF.PI / segments);

    private static Vector3 NormalizeOrZero(Vector3 value) =>
        value.Length() < MinimumNormalLength ? Vector3.Zero : Vector3.Normalize(value);
}
