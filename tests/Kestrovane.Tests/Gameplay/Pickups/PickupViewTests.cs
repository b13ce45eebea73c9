/*
 * Tests the view geometry that pickup placement rests on, with a bare camera and no flight. The
 * camera sits at the origin and looks along +Z, so points at z = 20 are in front of it and points
 * at z = -20 behind. The constructor prepares that camera anew for each case, and the tests ask by
 * which edge a motion leaves or enters the view and where a viewport point meets a plane.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Pickups;

namespace Kestrovane.Tests.Gameplay.Pickups;

public sealed class PickupViewTests
{
    private readonly Camera camera;

    public PickupViewTests()
    {
        _ = new HeadlessHost();
        // Fixes the view's proportions, which decide whether a slanted motion meets a side or the
        // top first.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        camera = new GameObject("View").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 1000f;
    }

    /// <summary>
    /// The flag is true for the left and right edges, and the sign picks the right or top one. A
    /// slope of 3, as in (1, 3), reaches the top before the side.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true, 1)]
    [InlineData(-1f, 0f, true, -1)]
    [InlineData(0f, 1f, false, 1)]
    [InlineData(0f, -1f, false, -1)]
    [InlineData(1f, 3f, false, 1)]
    [InlineData(-3f, -0.2f, true, -1)]
    public void A_rocket_in_the_middle_of_the_view_leaves_it_by_the_edge_its_motion_reaches_first(float dx, float dy, bool vertical, int sign)
    {
        var center = new Vector3(0f, 0f, 20f);

        Assert.True(PickupView.ExitEdge(camera, center, Vector3.Normalize(new Vector3(dx, dy, 0f)), out var edge));
        Assert.Equal(new ViewEdge(vertical, sign), edge);
    }

    [Fact]
    public void No_exit_edge_for_a_point_behind_the_camera_or_a_motion_along_the_line_of_sight()
    {
        Assert.False(PickupView.ExitEdge(camera, new Vector3(0f, 0f, -20f), Vector3.UnitX, out _));
        // From the middle of the view, motion along Z leaves the image where it is, so it reaches
        // no edge.
        Assert.False(PickupView.ExitEdge(camera, new Vector3(0f, 0f, 20f), Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_line_that_starts_outside_the_view_has_no_entry_edge()
    {
        // 200 units to the side at a depth of 20 is far outside the view.
        var wide = new Vector3(200f, 0f, 20f);

        Assert.False(PickupView.EntryEdge(camera, wide, Vector3.UnitY, out _));
        Assert.True(PickupView.EntryEdge(camera, new Vector3(2f, 0f, 20f), Vector3.UnitY, out var edge));
        Assert.Equal(new ViewEdge(false, 1), edge);
    }

    [Fact]
    public void A_viewport_point_lands_on_the_plane_in_front_and_not_on_one_behind()
    {
        var view = new PickupView();
        view.Attach(camera);

        // Plane(UnitZ, -20) is z = 20, in front of the camera; with +20 it is z = -20, which a ray
        // going forward never meets.
        Assert.True(view.ViewportPointOnPlane(new Plane(Vector3.UnitZ, -20f), new Vector2(0.5f, 0.5f), out var centre));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 20f), centre) < 1e-3f, $"landed at {centre}");
        Assert.False(view.ViewportPointOnPlane(new Plane(Vector3.UnitZ, 20f), new Vector2(0.5f, 0.5f), out _));
    }
}
