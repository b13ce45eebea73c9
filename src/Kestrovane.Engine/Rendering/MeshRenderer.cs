using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object, sub-mesh i with material i. An optional
/// <see cref="FarMesh"/> (same pivot, same silhouette box, fewer triangles) is drawn instead once the
/// renderer covers less than <see cref="FarScreenHeight"/> of a camera's height.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;
    private Mesh? farMesh;

    public MeshFilter? Filter => filter is { IsDestroyed: false } ? filter : filter = GetComponent<MeshFilter>();

    public Mesh? Mesh => Filter?.SharedMesh is { IsDestroyed: false } mesh ? mesh : null;

    /// <summary>The lighter mesh for a distant view; null draws <see cref="Mesh"/> at every distance.</summary>
    public Mesh? FarMesh
    {
        get => farMesh is { IsDestroyed: false } ? farMesh : null;
        set => farMesh = value;
    }

    /// <summary>
    /// The fraction of the view's height (0 to 1) below which the far mesh is drawn, measured by the largest
    /// side of the renderer's world box; by apparent size rather than distance, so it holds at any scale and
    /// field of view.
    /// </summary>
    public float FarScreenHeight { get; set; } = 0.1f;

    /// <summary>
    /// The size of the parts a merged mesh is made of, world units; 0 (the default) or less measures the whole box.
    /// When positive, the far mesh is drawn where a part this big, at the nearest point of the box, covers less
    /// than <see cref="FarScreenHeight"/>: a batch of props spread wide turns coarse where its props look small,
    /// and a host that draws such a mesh cell by cell may choose for each cell by that cell's box.
    /// </summary>
    public float FarPartSize { get; set; }

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    /// <summary>Whether <paramref name="camera"/> sees the part of this renderer inside the world box <paramref name="box"/> small enough for the far mesh.</summary>
    public bool LooksFar(Camera camera, Bounds box)
    {
        if (FarPartSize > 0f)
        {
            var eye = camera.Transform.Position;
            return ScreenHeight(camera, eye, box.ClosestPoint(eye), FarPartSize) < FarScreenHeight;
        }

        var size = 2f * MathF.Max(box.Extents.X, MathF.Max(box.Extents.Y, box.Extents.Z));
        return ScreenHeight(camera, camera.Transform.Position, box.Center, size) < FarScreenHeight;
    }

    /// <summary>The mesh <paramref name="camera"/> should draw: the far mesh when there is one and the renderer looks small enough.</summary>
    public Mesh? MeshSeenBy(Camera camera)
    {
        var mesh = Mesh;
        if (mesh is null || FarMesh is not { } far)
        {
            return mesh;
        }

        return LooksFar(camera, Bounds) ? far : mesh;
    }

    /// <summary>The fraction of <paramref name="camera"/>'s height that a thing <paramref name="size"/> across at <paramref name="center"/> covers.</summary>
    public static float ScreenHeight(Camera camera, Vector3 center, float size) => ScreenHeight(camera, camera.Transform.Position, center, size);

    private static float ScreenHeight(Camera camera, Vector3 eye, Vector3 center, float size)
    {
        var projection = camera.ProjectionMatrix;

        // Row-vector GL form: M34 is −1 for a perspective projection (w = view depth), 0 for an orthographic one.
        var scale = projection.M22 * 0.5f;
        if (projection.M34 == 0f)
        {
            return size * scale;
        }

        var distance = Vector3.Distance(eye, center);
        return distance > 0f ? size * scale / distance : float.PositiveInfinity;
    }
}
