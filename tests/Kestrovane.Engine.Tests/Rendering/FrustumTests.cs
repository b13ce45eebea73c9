/*
 * Checks the six planes extracted from a camera and the box test that uses them. The constructor
 * places an unrotated camera at the origin, looking down +z, and fills the shared plane array that
 * the tests read. The planes are a snapshot: after a change to the camera or projection they must
 * be calculated again, as the widening test does. The box test should reject a box that lies
 * wholly outside one plane and accept one that straddles it.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Rendering;

public class FrustumTests
{
    private readonly Camera camera;
    private readonly Plane[] planes = new Plane[6];

    public FrustumTests()
    {
        _ = new HeadlessHost();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        camera = new GameObject("Camera").AddComponent<Camera>();
        // Has to come before the planes are calculated, since the far plane cases below count on a
        // distance of 100.
        camera.FarClipPlane = 100f;
        GeometryUtility.CalculateFrustumPlanes(camera, planes);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]    // behind the camera
    [InlineData(0f, 0f, 0.3f, 0.2f, true)]   // straddles the near plane
    [InlineData(0f, 0f, 100f, 0.4f, true)]   // straddles the far plane
    [InlineData(0f, 0f, 100.3f, 0.4f, false)] // just beyond the far plane
    [InlineData(0f, 0f, 0f, 0.2f, false)]    // around the eye, short of the near plane
    [InlineData(40f, 0f, 10f, 1f, false)]    // far off to the right
    [InlineData(0f, 0f, 10f, 100f, true)]    // a box larger than the whole view
    public void PlanesVersusBox(float x, float y, float z, float size, bool expected)
    {
        // The size is the full edge length: centred at depth 100.3 with size 0.4, the box starts
        // at 100.1, just past the far plane.
        var box = new Bounds(new Vector3(x, y, z), new Vector3(size));

        Assert.Equal(expected, GeometryUtility.TestPlanesAabb(planes, box));
    }

    [Fact]
    public void PlanesFaceInwardInLeftRightBottomTopNearFarOrder()
    {
        var inside = new Vector3(0f, 0f, 10f);
        foreach (var plane in planes)
        {
            // DotCoordinate adds D to the dot product with the normal, so a positive result puts
            // the point on the side the normal faces.
            Assert.True(Plane.DotCoordinate(plane, inside) > 0f);
            Assert.Equal(1f, plane.Normal.Length(), 1e-5f);
        }

        Assert.True(planes[0].Normal.X > 0f);
        Assert.True(planes[1].Normal.X < 0f);
        Assert.True(planes[2].Normal.Y > 0f);
        Assert.True(planes[3].Normal.Y < 0f);
        Assert.Equal(Vector3.UnitZ, planes[4].Normal);
        // On the near plane z + D = 0, so D is minus the near distance. The far normal points back
        // along -z, which makes its D the positive distance 100.
        Assert.Equal(camera.NearClipPlane, -planes[4].D, 1e-4f);
        Assert.Equal(-Vector3.UnitZ, planes[5].Normal);
        Assert.Equal(100f, planes[5].D, 1e-2f);
    }

    [Fact]
    public void BoxStraddlingTheLeftEdgeIntersectsAndAWiderProjectionAdmitsABoxJustOutside()
    {
        // The left edge at depth 10, in world x.
        var edge = camera.ViewportToWorldPoint(new Vector3(0f, 0.5f, 10f)).X;
        var straddling = new Bounds(new Vector3(edge, 0f, 10f), new Vector3(0.2f));
        // Spans edge - 0.3 to edge - 0.1 in x, leaving a gap to the left plane.
        var justOutside = new Bounds(new Vector3(edge - 0.2f, 0f, 10f), new Vector3(0.2f));
        Assert.True(GeometryUtility.TestPlanesAabb(planes, straddling));
        Assert.False(GeometryUtility.TestPlanesAabb(planes, justOutside));

        // Widening the horizontal and vertical scale by (1 + 2·0.08) admits viewport x down to −0.08.
        var widened = camera.ProjectionMatrix;
        // The edge moves out to 1.16 in normalised coordinates, and 0.5 - 1.16 / 2 = -0.08 in the
        // viewport.
        widened.M11 /= 1.16f;
        widened.M22 /= 1.16f;
        // The widened matrix goes only into the planes. The camera keeps its own projection, so
        // the viewport conversion below still uses the narrow view.
        GeometryUtility.CalculateFrustumPlanes(camera.WorldToCameraMatrix * widened, planes);
        Assert.True(GeometryUtility.TestPlanesAabb(planes, justOutside));
        var beyondMargin = new Bounds(camera.ViewportToWorldPoint(new Vector3(-0.1f, 0.5f, 10f)) - new Vector3(0.1f, 0f, 0f), new Vector3(0.1f));
        Assert.False(GeometryUtility.TestPlanesAabb(planes, beyondMargin));
    }

    [Fact]
    public void ATooShortPlaneArrayIsRefused()
    {
        Assert.Throws<ArgumentException>(() => GeometryUtility.CalculateFrustumPlanes(camera, new Plane[5]));
    }
}
