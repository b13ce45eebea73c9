using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Rendering;

public class MeshRendererLodTests
{
    public MeshRendererLodTests()
    {
        _ = new HeadlessHost();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    private static (MeshRenderer Renderer, Mesh Near, Mesh Far) Prop(float scale)
    {
        var near = Primitives.GetMesh(PrimitiveType.Sphere);
        var far = Primitives.GetMesh(PrimitiveType.Cube);
        var go = new GameObject("Prop");
        go.AddComponent<MeshFilter>().SharedMesh = near;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.FarMesh = far;
        renderer.FarScreenHeight = 0.1f;
        go.Transform.LocalScale = new Vector3(scale);
        return (renderer, near, far);
    }

    [Theory]
    // A unit prop under a 60° view covers 1 / (2·d·tan 30°) of the height: 0.1 at d ≈ 8.66.
    [InlineData(1f, 5f, false)]
    [InlineData(1f, 8.5f, false)]
    [InlineData(1f, 8.9f, true)]
    [InlineData(1f, 500f, true)]
    // Ten times larger, it stays near ten times farther.
    [InlineData(10f, 85f, false)]
    [InlineData(10f, 89f, true)]
    public void TheFarMeshIsDrawnOnceThePropLooksSmallerThanItsThreshold(float scale, float distance, bool expectFar)
    {
        var (renderer, near, far) = Prop(scale);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 0f, -distance);

        Assert.Same(expectFar ? far : near, renderer.MeshSeenBy(camera));
    }

    [Theory]
    // A batch 200 wide of parts 4 across, threshold 0.04: a part turns far beyond 4 / (0.04 · 2 tan 30°) ≈ 86.6
    // from the nearest point of the box, wherever its centre is.
    [InlineData(0f, false)]
    [InlineData(80f, false)]
    [InlineData(90f, true)]
    [InlineData(1000f, true)]
    public void ABatchMeasuredByItsPartsTurnsFarByTheDistanceToItsNearestPoint(float distanceFromEdge, bool expectFar)
    {
        var (renderer, near, far) = Prop(200f);
        renderer.FarPartSize = 4f;
        renderer.FarScreenHeight = 0.04f;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 0f, -100f - distanceFromEdge);

        Assert.Same(expectFar ? far : near, renderer.MeshSeenBy(camera));

        // The batch's far half, seen cell by cell, is at least 100 away: coarse even where the whole reads near.
        var farHalf = new Bounds(new Vector3(0f, 0f, 50f), new Vector3(200f, 200f, 100f));
        Assert.True(renderer.LooksFar(camera, farHalf));
    }

    [Fact]
    public void WithoutAFarMeshOrWithADestroyedOneTheMeshIsDrawnAtAnyDistance()
    {
        var (renderer, near, far) = Prop(1f);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10_000f);
        renderer.FarMesh = null;

        Assert.Same(near, renderer.MeshSeenBy(camera));

        var spare = new Mesh("spare") { Vertices = far.Vertices, Triangles = far.Triangles };
        renderer.FarMesh = spare;
        Assert.Same(spare, renderer.MeshSeenBy(camera));
        EngineObject.DestroyImmediate(spare);
        Assert.Same(near, renderer.MeshSeenBy(camera));
    }
}
