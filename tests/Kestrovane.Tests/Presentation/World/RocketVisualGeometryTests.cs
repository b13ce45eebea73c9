/*
 * Checks the meshes RocketVisualGeometry generates for the rocket's nose, fins, engine bell and
 * surface details. The static Create methods are called directly to test winding, normals, counts
 * and symmetry, while the final test adds the component to a model and follows its meshes from
 * creation through rebuilding to disabling. That test compares the old and new meshes by content
 * through Hash, as a rebuild makes new instances.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation.World;

public class RocketVisualGeometryTests
{
    public static TheoryData<string> MeshNames => ["nose", "left fin", "right fin", "bell", "details"];

    /// <summary>
    /// The last arm takes "details" and also any unknown name, so a name added to MeshNames needs
    /// its own arm here or it would test the details mesh again.
    /// </summary>
    private static Mesh Build(string name) => name switch
    {
        "nose" => RocketVisualGeometry.CreateNoseCone(),
        "left fin" => RocketVisualGeometry.CreateFin(-1f, "Left Fin"),
        "right fin" => RocketVisualGeometry.CreateFin(1f, "Right Fin"),
        "bell" => RocketVisualGeometry.CreateEngineBell(),
        _ => RocketVisualGeometry.CreateSurfaceDetails(),
    };

    /// <summary>
    /// The cross product of two edges gives the side a triangle faces by its winding. For corners
    /// (0,0,0), (1,0,0) and (0,1,0) it is (0,0,1), which agrees with a +Z normal. A triangle
    /// without area gives zero and fails too, since the dot product must be positive.
    /// </summary>
    [Theory]
    [MemberData(nameof(MeshNames))]
    public void EveryTriangleWindsTheWayItsNormalsPoint(string name)
    {
        _ = new HeadlessHost();
        var mesh = Build(name);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        for (var sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            var triangles = mesh.GetTriangles(sub);
            Assert.NotEmpty(triangles);
            for (var t = 0; t < triangles.Length; t += 3)
            {
                var (a, b, c) = (triangles[t], triangles[t + 1], triangles[t + 2]);
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                foreach (var corner in (ReadOnlySpan<int>)[a, b, c])
                {
                    Assert.True(Vector3.Dot(face, normals[corner]) > 0f, $"{mesh.Name} sub-mesh {sub} triangle {t / 3} faces away from vertex {corner}'s normal");
                }
            }
        }

        Assert.All(vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        Assert.All(normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    /// <summary>
    /// The nose has six vertices per segment, so 144 vertices mean 24 segments. The bell's 432
    /// indices make 144 triangles.
    /// </summary>
    [Fact]
    public void NoseAndBellHaveTheirVertexAndIndexCounts()
    {
        _ = new HeadlessHost();
        var nose = RocketVisualGeometry.CreateNoseCone();
        Assert.Equal(144, nose.VertexCount);
        Assert.Equal(144, nose.Uv.Length);
        Assert.Equal(144, nose.Tangents.Length);
        var bell = RocketVisualGeometry.CreateEngineBell();
        Assert.Equal(288, bell.VertexCount);
        Assert.Equal(432, bell.GetIndexCount(0));
        Assert.Equal(0.38f, bell.Bounds.Max.X, 3);
        Assert.Equal(-0.42f, bell.Bounds.Min.Y, 5);
    }

    [Fact]
    public void NoseApexPointsUpAndOutAndItsBaseStraightDown()
    {
        _ = new HeadlessHost();
        var nose = RocketVisualGeometry.CreateNoseCone();
        var vertices = nose.Vertices;
        var normals = nose.Normals;
        var apexes = 0;
        // Each segment owns six vertices: a side triangle with the apex third, then a base
        // triangle. Reordering them in the builder breaks the offsets used below.
        for (var i = 0; i < vertices.Length; i += 6)
        {
            var k = i / 6;
            var apex = normals[i + 2];
            Assert.Equal(RocketVisualGeometry.NoseHeight, vertices[i + 2].Y);
            Assert.True(apex.Y > 0.2f);
            // The angle through the middle of the segment, measured from +Z towards +X. With 24
            // segments the first one is 0.5 × 2π / 24, about 0.13 radians or 7.5 degrees.
            var middle = (k + 0.5f) * 2f * MathF.PI / RocketVisualGeometry.NoseSegments;
            // Every segment needs its own apex normal leaning out over that segment. One normal
            // averaged around the tip would point straight up and give 0 here.
            Assert.True(Vector2.Dot(new Vector2(apex.X, apex.Z), new Vector2(MathF.Sin(middle), MathF.Cos(middle))) > 0.9f);
            for (var j = 3; j < 6; j++)
            {
                Assert.Equal(-Vector3.UnitY, normals[i + j]);
                Assert.Equal(0f, vertices[i + j].Y);
            }

            apexes++;
        }

        Assert.Equal(RocketVisualGeometry.NoseSegments, apexes);
    }

    [Fact]
    public void FinsMirrorEachOtherWithFrontsForwardAndAccentsOutward()
    {
        _ = new HeadlessHost();
        var left = RocketVisualGeometry.CreateFin(-1f, "Left Fin");
        var right = RocketVisualGeometry.CreateFin(1f, "Right Fin");
        Assert.Equal("Left Fin", left.Name);
        Assert.Equal(2, left.SubMeshCount);
        Assert.Empty(left.Uv);

        // + 0 folds −0 into 0, which a mirrored zero would otherwise print differently.
        static string Key(Vector3 v) => $"{MathF.Round(v.X, 4) + 0f},{MathF.Round(v.Y, 4) + 0f},{MathF.Round(v.Z, 4) + 0f}";
        // Negating X should turn the left fin into the right one. The keys are sorted because
        // mirroring may change the order of the vertices, and rounded so that tiny float
        // differences do not count.
        var mirroredLeft = left.Vertices.Select(v => Key(new Vector3(-v.X, v.Y, v.Z))).Order().ToArray();
        Assert.Equal(right.Vertices.Select(Key).Order().ToArray(), mirroredLeft);

        foreach (var fin in (Mesh[])[left, right])
        {
            // The front face is the first quad; the accents follow the body in the vertex list.
            Assert.All(fin.Normals[..4], n => Assert.Equal(-Vector3.UnitZ, n));
            var accent = fin.GetTriangles(1);
            Assert.Equal(12, accent.Length);
            foreach (var index in accent)
            {
                var z = fin.Vertices[index].Z;
                // An accent at negative Z must face -Z and one at positive Z must face +Z, so both
                // sides point away from the fin's middle plane.
                Assert.Equal(MathF.Sign(z), MathF.Sign(fin.Normals[index].Z));
                Assert.Equal(0.506f, MathF.Abs(z), 5);
            }
        }
    }

    [Fact]
    public void RebuildsReplaceTheOwnedMeshesAndAMissingHolderBuildsNothing()
    {
        var host = new HeadlessHost();
        var model = new GameObject("Model");
        var filters = Enumerable.Range(0, 5).Select(i => new GameObject($"Holder {i}", model.Transform).AddComponent<MeshFilter>()).ToArray();
        // Gives the nose filter a mesh of its own, to show that an incomplete set of holders
        // leaves existing meshes alone.
        var authored = new Mesh("Authored");
        filters[0].SharedMesh = authored;
        var geometry = model.AddComponent<RocketVisualGeometry>(g =>
        {
            g.noseFilter = filters[0];
            g.leftFinFilter = filters[1];
            // One missing holder is enough to stop the whole build, so the left fin stays empty
            // although its own filter is set.
            g.rightFinFilter = null;
            g.nozzleFilter = filters[3];
            g.surfaceDetailFilter = filters[4];
        });
        Assert.Same(authored, filters[0].SharedMesh);
        Assert.Null(filters[1].SharedMesh);
        Assert.Null(geometry.NoseMesh);

        geometry.rightFinFilter = filters[2];
        // Filling the field builds nothing by itself; this call makes the component look at its
        // holders again, and all five meshes appear together.
        geometry.ApplySettingsChange();
        var first = filters.Select(f => f.SharedMesh!).ToArray();
        Assert.Equal(["Rocket Nose Cone", "Left Fin", "Right Fin", "Rocket Engine Bell", "Rocket Surface Details"], first.Select(m => m.Name));
        Assert.All(first, m => Assert.Equal(HideFlags.HideAndDontSave, m.HideFlags));

        geometry.RebuildGeometry();
        // The replaced meshes are checked only after a frame, because destruction is not relied on
        // to be immediate.
        host.RunFrame();
        Assert.All(first, m => Assert.True(m.IsDestroyed));
        var second = filters.Select(f => f.SharedMesh!).ToArray();
        Assert.All(second, m => Assert.False(m.IsDestroyed));
        Assert.Equal(second, new[] { geometry.NoseMesh, geometry.LeftFinMesh, geometry.RightFinMesh, geometry.NozzleMesh, geometry.SurfaceDetailMesh });
        Assert.Equal(Hash(first), Hash(second));

        // The component owns what it generated, so disabling it destroys the meshes and clears its
        // references. Code that borrows one must not keep it beyond that point.
        geometry.Enabled = false;
        host.RunFrame();
        Assert.All(second, m => Assert.True(m.IsDestroyed));
        Assert.Null(geometry.NoseMesh);
    }

    /// <summary>
    /// Covers names, vertices, normals and indices in order; UVs and tangents take no part.
    /// HashCode is seeded per process, so the result can be compared within a run but not stored as
    /// an expected value.
    /// </summary>
    private static int Hash(Mesh[] meshes)
    {
        var hash = new HashCode();
        foreach (var mesh in meshes)
        {
            hash.Add(mesh.Name);
            foreach (var v in mesh.Vertices)
            {
                hash.Add(v);
            }

            foreach (var n in mesh.Normals)
            {
                hash.Add(n);
            }

            for (var sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                foreach (var i in mesh.GetTriangles(sub))
                {
                    hash.Add(i);
                }
            }
        }

        return hash.ToHashCode();
    }
}
