using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// Unit primitives, centred on their origin: cube of edge 1, sphere of diameter 1, cylinder and capsule of
/// diameter 1 and height 2 along y, a 1 × 1 quad facing −z and a 10 × 10 plane facing +y.
/// </summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> meshes = [];
    private static Material? defaultMaterial;

    /// <summary>
    /// Adds a collider to each created primitive; the physics layer installs it. Null (the default) creates
    /// primitives without colliders.
    /// </summary>
    public static Action<GameObject, PrimitiveType>? ColliderFactory { get; set; }

    /// <summary>The white lit material new primitives share.</summary>
    public static Material DefaultMaterial => defaultMaterial is { IsDestroyed: false } material
        ? material
        : defaultMaterial = new Material(Shader.LitName) { Name = "Default-Material" };

    /// <summary>Creates an object named after the type ("Cube", …) with a mesh filter, a mesh renderer and, when the physics layer is present, a collider.</summary>
    public static GameObject Create(PrimitiveType type)
    {
        var created = new GameObject(type.ToString());
        created.AddComponent<MeshFilter>().SharedMesh = GetMesh(type);
        created.AddComponent<MeshRenderer>().SharedMaterial = DefaultMaterial;
        ColliderFactory?.Invoke(created, type);
        return created;
    }

    /// <summary>The shared unit mesh of a type (built once per process; do not edit it).</summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        if (!meshes.TryGetValue(type, out var mesh) || mesh.IsDestroyed)
        {
            mesh = type switch
            {
                PrimitiveType.Cube => PrimitiveMeshes.Cube(),
                PrimitiveType.Sphere => PrimitiveMeshes.Sphere(),
                PrimitiveType.Cylinder => PrimitiveMeshes.Cylinder(),
                PrimitiveType.Capsule => PrimitiveMeshes.Capsule(),
                PrimitiveType.Quad => PrimitiveMeshes.Quad(),
                PrimitiveType.Plane => PrimitiveMeshes.Plane(),
                _ => throw new ArgumentOutOfRangeException(nameof(type)),
            };
            meshes[type] = mesh;
        }

        return mesh;
    }
}
