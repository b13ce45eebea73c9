using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// Unit primitives, centred on their origin: cube of edge 1, sphere of diameter 1, cylinder and capsule of
/// diameter 1 and height 2 along y, a 1 × 1 quad facing −z and a 10 × 10 plane facing +y.
/// </summary>
public static class Primitives
{
    // Per runtime: a mesh or material another runtime destroyed or edited never reaches this one.
    private static Shared Cache => EngineRuntime.Current.State<Shared>();

    /// <summary>The white lit material new primitives share.</summary>
    public static Material DefaultMaterial
    {
        get
        {
            var cache = Cache;
            return cache.Material is { IsDestroyed: false } material
                ? material
                : cache.Material = new Material(Shader.LitName) { Name = "Default-Material" };
        }
    }

    /// <summary>Creates an object named after the type ("Cube", …) with a mesh filter, a mesh renderer and a collider fitting the shape (destroy it when not wanted).</summary>
    public static GameObject Create(PrimitiveType type)
    {
        var created = new GameObject(type.ToString());
        created.AddComponent<MeshFilter>().SharedMesh = GetMesh(type);
        created.AddComponent<MeshRenderer>().SharedMaterial = DefaultMaterial;
        AddCollider(created, type);
        return created;
    }

    /// <summary>The shared unit mesh of a type (built once per runtime; do not edit it).</summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        var meshes = Cache.Meshes;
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

    private static void AddCollider(GameObject target, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Sphere:
                target.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                target.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = 0.5f;
                    c.Height = 2f;
                });
                break;
            case PrimitiveType.Cube:
                target.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
                break;
            case PrimitiveType.Quad:
                target.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 0.001f));
                break;
            case PrimitiveType.Plane:
                target.AddComponent<BoxCollider>(c => c.Size = new Vector3(10f, 0.001f, 10f));
                break;
        }
    }

    private sealed class Shared
    {
        public Dictionary<PrimitiveType, Mesh> Meshes { get; } = [];

        public Material? Material { get; set; }
    }
}
