/*
 * Checks mesh data: computed normals, tangents and bounds, the version counter, submeshes and the
 * refusal of bad indices. Most tests start from FrontQuad, whose four vertices and two triangles
 * give results that can be worked out by hand. Front faces are wound clockwise, and this order
 * decides which way a normal points.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Tests.Rendering;

public class MeshTests
{
    public MeshTests() => _ = new HeadlessHost();

    /// <summary>One quad facing −z (toward a camera at the origin looking down +z), wound clockwise from the front.</summary>
    private static Mesh FrontQuad()
    {
        var mesh = new Mesh();
        mesh.Vertices = [new(-1f, -1f, 5f), new(-1f, 1f, 5f), new(1f, 1f, 5f), new(1f, -1f, 5f)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    [Fact]
    public void NormalsOfClockwiseTrianglesFaceTheViewer()
    {
        var mesh = FrontQuad();
        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void SharedVertexNormalsAreAreaWeightedAverages()
    {
        var mesh = new Mesh();
        // Two triangles folded along the z axis: one faces +y (area 2), one faces −x (area 1).
        mesh.Vertices = [Vector3.Zero, new(0f, 0f, 2f), new(2f, 0f, 0f), new(0f, -1f, 0f)];
        // The edge cross products are (0, 4, 0) and (-2, 0, 0), each twice the triangle's area in
        // length. Adding them before normalising gives the area weighting.
        mesh.Triangles = [0, 1, 2, 0, 3, 1];
        mesh.RecalculateNormals();

        var expected = Vector3.Normalize(new Vector3(0f, 4f, 0f) + new Vector3(-2f, 0f, 0f));
        Assert.Equal(0f, Vector3.Distance(expected, mesh.Normals[0]), 1e-5f);
        // Vertex 2 belongs only to the upward triangle, so its normal is not blended.
        Assert.Equal(Vector3.UnitY, mesh.Normals[2]);
    }

    [Fact]
    public void SettingTrianglesRecalculatesBoundsAndEveryChangeBumpsTheVersion()
    {
        var mesh = FrontQuad();
        // FrontQuad never asks for bounds, so they must come from assigning the triangles.
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1f, -1f, 5f), new Vector3(1f, 1f, 5f)), mesh.Bounds);

        var version = mesh.Version;
        mesh.Colors32 = [new(255, 0, 0), new(0, 255, 0), new(0, 0, 255), new(10, 20, 30, 40)];
        Assert.True(mesh.Version > version);
        Assert.Equal(new Color32(10, 20, 30, 40), mesh.Colors32[3]);
        // Bytes map to floats as 255 to 1, and a colour given without alpha is opaque.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), mesh.Colors[1]);
    }

    [Fact]
    public void SubMeshesKeepTheirOwnTriangles()
    {
        var mesh = FrontQuad();
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3], 1);

        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Equal([0, 2, 3], mesh.GetTriangles(1));
        // Triangles joins the lists of the submeshes in order.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 4 })]
    [InlineData(new[] { 0, 1, -1 })]
    [InlineData(new[] { 0, 1 })]
    public void BadTriangleListsAreRefused(int[] indices)
    {
        var mesh = FrontQuad();
        // The quad has vertices 0 to 3, so 4 and -1 are out of range, and two indices do not make
        // a triangle. A refused call must leave the old list intact.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(indices, 0));
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
    }

    [Fact]
    public void TangentsFollowTheUDirection()
    {
        var mesh = FrontQuad();
        // U goes from 0 at x = -1 to 1 at x = 1, so the tangent has to point along +x.
        mesh.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();

        Assert.All(mesh.Tangents, t => Assert.Equal(new Vector3(1f, 0f, 0f), new Vector3(t.X, t.Y, t.Z)));
    }
}
