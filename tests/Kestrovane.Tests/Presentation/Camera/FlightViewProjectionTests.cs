/*
 * Checks the box test against a camera's frustum and the snapshot camera that keeps a published
 * pose and projection apart from the rendered one. xUnit creates a new instance for each test
 * case, so the constructor gives every case its own host and view. The cases then call the static
 * Outside with that view and a reused plane buffer, or build a projection from a camera and
 * inspect the Camera it owns.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation;

public class FlightViewProjectionTests
{
    private const float Depth = 10f;

    private readonly HeadlessHost host;
    private readonly Engine.Rendering.Camera view;
    private readonly Plane[] planes = new Plane[6];

    public FlightViewProjectionTests()
    {
        host = new HeadlessHost();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        view = new GameObject("View").AddComponent<Engine.Rendering.Camera>();
        view.FieldOfView = 60f;
        view.NearClipPlane = 0.3f;
        view.FarClipPlane = 100f;
    }

    /// <summary>
    /// Half the view's width at Depth: 30 degrees is half of the vertical field of view, so the
    /// half height is 10 · tan 30° ≈ 5.77, which the aspect scales to the width.
    /// </summary>
    private float HalfWidth => Depth * MathF.Tan(30f * Rotations.DegToRad) * view.Aspect;

    /// <summary>A small box centred at viewport x on the horizon at <see cref="Depth"/>.</summary>
    private Bounds BoxAtViewportX(float x) =>
        new(new Vector3((2f * x - 1f) * HalfWidth, 0f, Depth), new Vector3(0.02f));

    /// <summary>
    /// The margin counts in viewport fractions beyond each side. A box at -0.05 is outside with
    /// margin 0 but inside with 0.08, while one at -0.12 is past the widened edge too.
    /// </summary>
    [Theory]
    [InlineData(-0.05f, 0.08f, false)]
    [InlineData(-0.05f, 0f, true)]
    [InlineData(1.05f, 0.08f, false)]
    [InlineData(1.05f, 0f, true)]
    [InlineData(-0.12f, 0.08f, true)]
    [InlineData(0.5f, 0f, false)]
    public void MarginWidensTheSides(float viewportX, float margin, bool outside)
    {
        Assert.Equal(outside, FlightViewProjection.Outside(view, BoxAtViewportX(viewportX), planes, margin));
    }

    /// <summary>
    /// The margin must leave the depth range alone: with the far plane at 100, a box centred at 101
    /// stays outside even for margin 5. The box at 99 shows that not everything is rejected.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(5f)]
    public void BoxesBehindOrPastTheFarPlaneStayOutsideForAnyMargin(float margin)
    {
        var behind = new Bounds(new Vector3(0f, 0f, -5f), Vector3.One);
        var pastFar = new Bounds(new Vector3(0f, 0f, view.FarClipPlane + 1f), Vector3.One);
        var justBeforeFar = new Bounds(new Vector3(0f, 0f, view.FarClipPlane - 1f), Vector3.One);

        Assert.True(FlightViewProjection.Outside(view, behind, planes, margin));
        Assert.True(FlightViewProjection.Outside(view, pastFar, planes, margin));
        Assert.False(FlightViewProjection.Outside(view, justBeforeFar, planes, margin));
    }

    [Fact]
    public void OutsideAllocatesNothing()
    {
        var box = BoxAtViewportX(-0.05f);
        // Called once before measuring, so that one-time allocations of a first call are not
        // counted; the result here is false.
        var result = FlightViewProjection.Outside(view, box, planes, 0.08f);

        var before = AllocationMeter.Start();
        for (var i = 0; i < 1000; i++)
        {
            // Even steps yield true and odd ones false. The 500 trues cancel out under XOR, so the
            // result ends as false.
            result ^= FlightViewProjection.Outside(view, box, planes, i % 2 == 0 ? 0f : 0.08f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(result);
    }

    [Fact]
    public void SnapshotIsAHiddenCameraThatNeverDraws()
    {
        var projection = new FlightViewProjection(view);
        var holder = projection.Camera.GameObject;

        Assert.Equal("Canonical Flight Projection", holder.Name);
        Assert.Equal(HideFlags.HideAndDontSave, holder.HideFlags);
        Assert.Single(holder.GetComponents<Engine.Rendering.Camera>());
        Assert.False(projection.Camera.Enabled);
        Assert.Equal(0, projection.Camera.CullingMask);
        Assert.DoesNotContain(projection.Camera, Engine.Rendering.Camera.AllCameras);
        Assert.Same(view.GameObject.Scene, holder.Scene);
    }

    [Fact]
    public void PublishKeepsTheProjectionAndTheGivenPoseNotTheSourcesLaterChanges()
    {
        var projection = new FlightViewProjection(view);
        var basePosition = new Vector3(1f, 2f, -3f);
        projection.Publish(view, basePosition, Quaternion.Identity);
        var published = view.ProjectionMatrix;

        // The rendered camera orbits and widens afterwards; the snapshot must not follow.
        view.Transform.SetPositionAndRotation(Vector3.Zero, Rotations.Euler(0f, 60f, 0f));
        view.FieldOfView = 80f;

        Assert.Equal(published, projection.Camera.ProjectionMatrix);
        Assert.Equal(basePosition, projection.Camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, projection.Camera.Transform.Rotation);
        Assert.False(projection.Camera.Enabled);

        // A box the orbited view shows but the base view does not is outside for the snapshot.
        var offToTheRight = new Bounds(new Vector3(20f, 0f, 8f), Vector3.One);
        // From the origin the box lies about 68° to the right, only 8° off the axis turned by 60°.
        // From the published pose it is 19 across and 11 ahead, about 60° off the axis.
        Assert.False(FlightViewProjection.Outside(view, offToTheRight, planes, 0f));
        Assert.True(FlightViewProjection.Outside(projection.Camera, offToTheRight, planes, 0f));
    }

    [Fact]
    public void DisposeTwiceOrAfterTheSceneUnloadedDoesNothing()
    {
        SceneManager.RegisterScene("Camera Test A", static () => { });
        SceneManager.RegisterScene("Camera Test B", static () => { });
        host.LoadScene("Camera Test A");
        var source = new GameObject("Source").AddComponent<Engine.Rendering.Camera>();
        var projection = new FlightViewProjection(source);

        projection.Dispose();
        projection.Dispose();
        host.RunFrame();
        Assert.False(projection.Camera.IsAlive());

        var second = new FlightViewProjection(new GameObject("Source 2").AddComponent<Engine.Rendering.Camera>());
        // The snapshot lives in its source's scene and goes with it, so the Dispose below meets a
        // camera that is already destroyed.
        host.LoadScene("Camera Test B");
        Assert.False(second.Camera.IsAlive());
        second.Dispose();
        host.RunFrame();
    }
}
