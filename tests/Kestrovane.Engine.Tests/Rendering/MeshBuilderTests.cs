/*
 * Checks MeshBuilder: how it treats triangle winding, which vertex channels it keeps, how
 * sub-meshes fill, and how building, clearing and centring act on its state. Tests add vertices
 * first, then triangles that refer to them by index, then call Build and inspect the mesh.
 * CornerTriangle supplies the three-vertex shape for the winding tests, which differ only in
 * channels, normals and facing direction.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with its own host.
    /// </summary>
    public MeshBuilderTests() => _ = new HeadlessHost();

    // (0, 0, 0), (0, 1, 0), (1, 0, 0) in that order face −z.
    private static MeshBuilder CornerTriangle(MeshChannels channels, Vector3 normal)
    {
        var builder = new MeshBuilder(channels);
        builder.AddVertex(Vector3.Zero, normal);
        builder.AddVertex(Vector3.UnitY, normal);
        builder.AddVertex(Vector3.UnitX, normal);
        return builder;
    }

    [Fact]
    public void A_triangle_winding_against_its_normals_is_refused_and_one_along_them_is_kept()
    {
        // The edges from vertex 0 cross to (0, 1, 0) × (1, 0, 0) = (0, 0, -1), so normals along +z
        // oppose the winding.
        var against = CornerTriangle(MeshChannels.Normals, Vector3.UnitZ);
        Assert.Throws<ArgumentException>(() => against.AddTriangle(0, 1, 2));

        var along = CornerTriangle(MeshChannels.Normals, -Vector3.UnitZ);
        along.AddTriangle(0, 1, 2);
        Assert.Equal([0, 1, 2], along.Build("along").GetTriangles(0));
    }

    [Fact]
    public void Without_normals_a_given_triangle_is_kept_as_it_winds()
    {
        // The same +z normals that are refused above are passed here, but without the Normals
        // channel there is nothing to check the winding against.
        var builder = CornerTriangle(MeshChannels.None, Vector3.UnitZ);
        builder.AddTriangle(0, 1, 2);
        var mesh = builder.Build("plain");
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Empty(mesh.Normals);
    }

    /// <summary>
    /// Turning swaps the last two indices. In the third case the direction is perpendicular to the
    /// face, the dot product is 0, and the given order stays.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, new[] { 0, 1, 2 })]
    [InlineData(0f, 0f, 1f, new[] { 0, 2, 1 })]
    [InlineData(1f, 0f, 0f, new[] { 0, 1, 2 })]
    public void A_facing_triangle_is_turned_toward_its_outward_direction(float x, float y, float z, int[] expected)
    {
        var builder = CornerTriangle(MeshChannels.None, default);
        builder.AddTriangleFacing(0, 1, 2, new Vector3(x, y, z));
        Assert.Equal(expected, builder.Build("facing").GetTriangles(0));
    }

    [Fact]
    public void A_degenerate_facing_triangle_is_left_out()
    {
        var builder = new MeshBuilder();
        builder.AddVertex(Vector3.Zero);
        builder.AddVertex(Vector3.UnitX);
        builder.AddVertex(2f * Vector3.UnitX);
        // All corners lie on the x axis and the last one repeats, so both halves of the quad have
        // zero area and neither is added.
        builder.AddQuadFacing(0, 1, 2, 2, Vector3.UnitY);
        Assert.Empty(builder.Build("line").GetTriangles(0));
    }

    [Fact]
    public void Only_the_chosen_channels_are_kept_and_triangles_go_to_the_current_sub_mesh()
    {
        var builder = new MeshBuilder(MeshChannels.Uv | MeshChannels.Colors);
        for (var i = 0; i < 4; i++)
        {
            builder.AddVertex(new Vector3(i, i % 2, 0f), Vector3.UnitZ, new Vector2(i, 0f), new Color(0.1f * i, 0f, 0f));
        }

        builder.AddTriangle(0, 1, 2);
        // Skipping from 0 to 2 leaves sub-mesh 1 present but empty, hence a count of 3. Going back
        // to 0 later appends to the triangles already there.
        builder.SubMesh = 2;
        builder.AddTriangle(1, 2, 3);
        builder.SubMesh = 0;
        builder.AddTriangle(0, 2, 3);
        var mesh = builder.Build("channels");

        Assert.Empty(mesh.Normals);
        Assert.Equal([new(0f, 0f), new(1f, 0f), new(2f, 0f), new(3f, 0f)], mesh.Uv);
        Assert.Equal(0.3f, mesh.Colors[3].R, 6);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.GetTriangles(0));
        Assert.Empty(mesh.GetTriangles(1));
        Assert.Equal([1, 2, 3], mesh.GetTriangles(2));
        // The vertices span x 0 to 3 and y 0 to 1, so the centre is (1.5, 0.5, 0).
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), mesh.Bounds.Center);
    }

    [Fact]
    public void Building_into_a_mesh_replaces_all_it_held_and_a_cleared_builder_starts_over()
    {
        var builder = new MeshBuilder(MeshChannels.Colors);
        builder.AddVertex(Vector3.Zero, color: Color.Red);
        builder.AddVertex(Vector3.UnitY, color: Color.Red);
        builder.AddVertex(Vector3.UnitX, color: Color.Red);
        builder.SubMesh = 1;
        builder.AddTriangle(0, 1, 2);
        var mesh = builder.Build("reused");

        // Clear drops vertices, triangles and the current sub-mesh but keeps the channels: the
        // restarted mesh has one sub-mesh and still has colours.
        builder.Clear();
        var centre = new Vector3(4f, 0f, 0f);
        builder.AddVertex(centre);
        builder.AddVertex(centre + Vector3.UnitY);
        builder.AddVertex(centre + Vector3.UnitX);
        builder.AddTriangle(0, 1, 2);
        var rebuilt = new MeshBuilder();
        rebuilt.AddVertex(centre);
        rebuilt.AddVertex(centre + Vector3.UnitX);
        rebuilt.AddTriangle(0, 1, 1);

        Assert.Same(mesh, rebuilt.Build(mesh));
        Assert.Equal(2, mesh.VertexCount);
        Assert.Empty(mesh.Colors);
        Assert.Equal(1, mesh.SubMeshCount);
        // The new vertices span x 4 to 5. A vertex left from the first build would pull the centre
        // toward the origin.
        Assert.Equal(new Vector3(4.5f, 0f, 0f), mesh.Bounds.Center);

        var restarted = builder.Build("restarted");
        Assert.Equal(1, restarted.SubMeshCount);
        Assert.Equal(3, restarted.Colors.Length);
        // Vertices added without a colour get Color.Clear when the channel is on.
        Assert.Equal(Color.Clear, restarted.Colors[0]);
    }

    [Fact]
    public void Centring_moves_the_box_round_the_vertices_onto_the_origin()
    {
        var builder = new MeshBuilder();
        builder.AddVertex(new Vector3(1f, 2f, 3f));
        builder.AddVertex(new Vector3(5f, 4f, 3f));
        // The box runs from (1, 2, 3) to (5, 4, 3) with its centre at (3, 3, 3). The return value
        // is the shift applied, the negated centre, so x = 1 becomes -2.
        Assert.Equal(new Vector3(-3f, -3f, -3f), builder.CenterOnBounds());
        Assert.Equal(new Vector3(-2f, -1f, 0f), builder.Positions[0]);
        Assert.Equal(new Vector3(2f, 1f, 0f), builder.Positions[1]);
    }
}
