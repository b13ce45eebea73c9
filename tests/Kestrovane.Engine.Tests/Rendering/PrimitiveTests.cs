/*
 * Checks the built-in primitive shapes by creating each one and measuring what it carries. The
 * first theory reads the shared mesh and tests size, centring, triangle winding and normals; the
 * second compares collider bounds with the same sizes; the fact follows renderer bounds through
 * transform changes and an explicit override. The constructor builds a headless host, and since
 * xUnit makes a new instance for each case, objects are created only once a host exists.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Tests.Rendering;

public class PrimitiveTests
{
    public PrimitiveTests() => _ = new HeadlessHost();

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    public void UnitSizesCentredAndEveryFaceWoundOutward(PrimitiveType type, float x, float y, float z)
    {
        var created = Primitives.Create(type);
        var mesh = created.GetComponent<MeshFilter>()!.SharedMesh!;

        Assert.Equal(type.ToString(), created.Name);
        Assert.NotNull(created.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(0f, mesh.Bounds.Center.Length(), 1e-5f);
        Assert.Equal(x, mesh.Bounds.Size.X, 1e-4f);
        Assert.Equal(y, mesh.Bounds.Size.Y, 1e-4f);
        Assert.Equal(z, mesh.Bounds.Size.Z, 1e-4f);

        // Picks the direction that counts as outward at a triangle's centroid. Quad and Plane are
        // flat, so the answer is fixed. The default works for convex shapes around the origin,
        // where the centroid itself points out. For the capsule the nearest point of its inner
        // segment is subtracted: a centroid of (0.4, 0.8, 0) clamps Y to 0.5 and gives (0.4, 0.3,
        // 0).
        var outward = type switch
        {
            PrimitiveType.Quad => (Func<Vector3, Vector3>)(_ => -Vector3.UnitZ),
            PrimitiveType.Plane => _ => Vector3.UnitY,
            PrimitiveType.Capsule => c => c - new Vector3(0f, Math.Clamp(c.Y, -0.5f, 0.5f), 0f),
            _ => c => c,
        };
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;
        Assert.NotEmpty(triangles);
        for (var i = 0; i < triangles.Length; i += 3)
        {
            Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
            // The cross product follows vertex order, so swapping two indices flips its sign. A
            // triangle with no area gives zero, which fails the strict comparison below.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, outward((a + b + c) / 3f)) > 0f, $"triangle {i / 3} of {type} faces inward");
            // Only the normal of the triangle's first vertex is compared with the winding.
            Assert.True(Vector3.Dot(normals[triangles[i]], face) > 0f, $"normal at triangle {i / 3} of {type} disagrees with its winding");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    public void EachPrimitiveGetsAColliderFittingItsMesh(PrimitiveType type, float x, float y, float z)
    {
        _ = new HeadlessHost();
        var primitive = Primitives.Create(type);
        var collider = primitive.GetComponent<Kestrovane.Engine.Physics.Collider>();

        Assert.NotNull(collider);
        var size = collider.Bounds.Size;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
        // The immediate form is used because the lookup below expects the collider to be gone
        // without a frame being run.
        Kestrovane.Engine.Scenes.EngineObject.DestroyImmediate(collider);
        Assert.Null(primitive.GetComponent<Kestrovane.Engine.Physics.Collider>());
    }

    [Fact]
    public void WorldBoundsFollowTheTransformUnlessOverridden()
    {
        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.Transform.Position = new Vector3(5f, 0f, 0f);
        cube.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        var renderer = cube.GetComponent<MeshRenderer>()!;

        Assert.Equal(new Vector3(5f, 0f, 0f), renderer.Bounds.Center);
        Assert.Equal(new Vector3(2f, 4f, 2f), renderer.Bounds.Size);
        Assert.Equal(new Vector3(1f), renderer.LocalBounds.Size);

        // An assigned world bounds stays put while the object moves. After the reset the size is
        // derived again: the unit cube times scale (2, 4, 2).
        var custom = new Kestrovane.Engine.Mathematics.Bounds(Vector3.Zero, new Vector3(100f));
        renderer.Bounds = custom;
        cube.Transform.Position = Vector3.Zero;
        Assert.Equal(custom, renderer.Bounds);
        renderer.ResetBounds();
        Assert.Equal(new Vector3(2f, 4f, 2f), renderer.Bounds.Size);
    }
}
