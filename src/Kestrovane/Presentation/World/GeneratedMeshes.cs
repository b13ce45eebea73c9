using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

/// <summary>
/// The generated world's root object and every mesh made for it: each part of the world adds its meshes here,
/// and one release destroys them all.
/// </summary>
internal sealed class GeneratedMeshes
{
    private readonly List<Mesh> meshes = [];
    private readonly List<Mesh> farMeshes = [];

    /// <summary>The parent of everything generated; null before <see cref="CreateRoot"/> and after <see cref="DestroyRoot"/>.</summary>
    public GameObject? Root { get; private set; }

    /// <summary>Every generated mesh drawn at full detail, in creation order.</summary>
    public IReadOnlyList<Mesh> Meshes => meshes;

    /// <summary>The lighter far meshes given to some of them, in creation order.</summary>
    public IReadOnlyList<Mesh> FarMeshes => farMeshes;

    /// <summary>Creates the unsaved root object under <paramref name="parent"/>, at its origin.</summary>
    public GameObject CreateRoot(string name, Transform parent)
    {
        Root = new GameObject(name, parent) { HideFlags = HideFlags.DontSave };
        Root.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return Root;
    }

    /// <summary>A hidden, unsaved mesh from what <paramref name="parts"/> holds, its normals and bounds computed; not recorded.</summary>
    public static Mesh Create(string name, MeshBuilder parts)
    {
        var mesh = parts.Build(new Mesh(name) { HideFlags = HideFlags.HideAndDontSave });
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Creates a mesh from what <paramref name="parts"/> holds as <see cref="Create"/> does, records it, and draws it
    /// with <paramref name="material"/> on a new object under the root; casts no shadows.
    /// </summary>
    public MeshRenderer Add(string name, MeshBuilder parts, Material? material)
    {
        var mesh = Create(name, parts);
        meshes.Add(mesh);
        var item = new GameObject(name, Root!.Transform);
        item.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = item.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = true;
        return renderer;
    }

    /// <summary>
    /// Gives <paramref name="renderer"/> a far mesh from what <paramref name="parts"/> holds, named after its mesh,
    /// drawn where a part <paramref name="partSize"/> across (world units) covers less than <paramref name="screenHeight"/> of the view.
    /// </summary>
    public void AddFar(MeshRenderer renderer, MeshBuilder parts, float partSize, float screenHeight)
    {
        var mesh = Create(renderer.Mesh!.Name + " (far)", parts);
        farMeshes.Add(mesh);
        renderer.FarMesh = mesh;
        renderer.FarPartSize = partSize;
        renderer.FarScreenHeight = screenHeight;
    }

    public void DestroyRoot()
    {
        LaunchSiteVisuals.DestroySafely(Root);
        Root = null;
    }

    public void DestroyMeshes()
    {
        foreach (var mesh in meshes)
        {
            LaunchSiteVisuals.DestroySafely(mesh);
        }

        foreach (var mesh in farMeshes)
        {
            LaunchSiteVisuals.DestroySafely(mesh);
        }

        meshes.Clear();
        farMeshes.Clear();
    }
}
