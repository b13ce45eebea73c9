/*
 * Checks how a camera maps between world, viewport and screen space, and how its settings,
 * overrides and registration behave. Each test builds its cameras through MakeCamera on the host
 * made by the constructor, then projects points whose place in the view is known from geometry.
 * Viewport coordinates run from 0 to 1 with the centre at 0.5, and their z holds the depth along
 * the camera's forward axis. Later tests cover a destroyed render target, a replaced projection
 * matrix, copying between cameras and the choice of the main camera.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Passed as a float, so xUnit reads it as an absolute tolerance; an int in that place would
    /// mean a number of decimals.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one starts with a fresh host and no
    /// cameras from the case before. The screen size is set again because the expected aspects and
    /// pixel counts depend on it.
    /// </summary>
    public CameraTests()
    {
        _ = new HeadlessHost();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
    }

    /// <summary>
    /// Angles are in degrees, with pitch in x and yaw in y. The camera belongs to the host that is
    /// current when this is called.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.SetPositionAndRotation(position, Rotations.Euler(euler));
        return camera;
    }

    [Theory]
    // Camera at the origin looking down +z: straight ahead, right, left, above, below.
    [InlineData(0f, 0f, 10f, 0f, 0f, 0, 0)]
    [InlineData(3f, 0f, 10f, 0f, 0f, 1, 0)]
    [InlineData(-3f, 0f, 10f, 0f, 0f, -1, 0)]
    [InlineData(0f, 3f, 10f, 0f, 0f, 0, 1)]
    [InlineData(0f, -3f, 10f, 0f, 0f, 0, -1)]
    // Yawed 90° right the camera looks down +x, and +z is on its left.
    [InlineData(10f, 0f, 0f, 0f, 90f, 0, 0)]
    [InlineData(10f, 0f, 3f, 0f, 90f, -1, 0)]
    // Pitched 30° down, a point 30° below the horizon is dead centre.
    [InlineData(0f, -5.773503f, 10f, 30f, 0f, 0, 0)]
    public void WorldToViewportPointSidesFollowTheConvention(float x, float y, float z, float pitch, float yaw, int expectedX, int expectedY)
    {
        var camera = MakeCamera(Vector3.Zero, new Vector3(pitch, yaw, 0f));
        var point = new Vector3(x, y, z);

        var viewport = camera.WorldToViewportPoint(point);

        AssertSide(expectedX, viewport.X);
        AssertSide(expectedY, viewport.Y);
        // Depth is the projection onto the forward axis, not the distance to the eye: the point
        // (10, 0, 3) seen with a yaw of 90° has depth 10, not 10.44.
        Assert.Equal(Vector3.Dot(point, camera.Transform.Forward), viewport.Z, Tolerance);
    }

    [Fact]
    public void ViewportEdgesMatchTheFieldOfViewAndAspect()
    {
        var camera = MakeCamera(new Vector3(1f, 2f, 3f), Vector3.Zero);
        camera.FieldOfView = 60f;
        // The field of view is vertical, so half of it gives the half height, about 5.77 at depth
        // 10. The half width follows from the aspect.
        var halfHeight = 10f * MathF.Tan(30f * Rotations.DegToRad);
        var halfWidth = halfHeight * Screen.DefaultWidth / Screen.DefaultHeight;

        // The camera is unrotated at (1, 2, 3), so z = 13 is depth 10 and the offsets land on the
        // top right corner of the view, viewport (1, 1).
        var topRight = camera.WorldToViewportPoint(new Vector3(1f + halfWidth, 2f + halfHeight, 13f));

        Assert.Equal(1f, topRight.X, Tolerance);
        Assert.Equal(1f, topRight.Y, Tolerance);
        Assert.Equal(10f, topRight.Z, Tolerance);
        Assert.Equal(Screen.DefaultWidth / (float)Screen.DefaultHeight, camera.Aspect, Tolerance);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 7f)]
    [InlineData(0.1f, 0.9f, 2f)]
    [InlineData(1.2f, -0.3f, 40f)]
    public void ViewportToWorldPointInvertsWorldToViewportPoint(float vx, float vy, float depth)
    {
        var camera = MakeCamera(new Vector3(4f, -2f, 9f), new Vector3(15f, -40f, 0f));
        var viewport = new Vector3(vx, vy, depth);

        // The third case lies outside the 0 to 1 range, so the mapping must not clamp to the
        // visible area.
        var world = camera.ViewportToWorldPoint(viewport);
        var back = camera.WorldToViewportPoint(world);

        Assert.Equal(vx, back.X, Tolerance);
        Assert.Equal(vy, back.Y, Tolerance);
        // Looser than the other two checks because depth goes up to 40, where float rounding is
        // larger in absolute terms.
        Assert.Equal(depth, back.Z, 1e-3f);
    }

    [Fact]
    public void RaysStartOnTheNearPlaneAndPassThroughTheViewportPoint()
    {
        var camera = MakeCamera(new Vector3(0f, 5f, 0f), new Vector3(0f, 45f, 0f));

        var centre = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        Assert.Equal(0f, Vector3.Distance(camera.Transform.Forward, centre.Direction), Tolerance);
        // Measured along the forward axis, the ray starts at the near clip distance and not at the
        // eye.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(centre.Origin - camera.Transform.Position, camera.Transform.Forward), Tolerance);

        var screen = new Vector3(400f, 100f, 0f);
        var ray = camera.ScreenPointToRay(screen);
        // A point 25 units along the ray has to project back to the pixel the ray was made from.
        var hit = camera.WorldToScreenPoint(ray.GetPoint(25f));
        Assert.Equal(screen.X, hit.X, 1e-2f);
        Assert.Equal(screen.Y, hit.Y, 1e-2f);
    }

    [Fact]
    public void ScreenPointsUseThePixelRectangle()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The right half of the width and the lower half of the height. With the default screen
        // this is 270 by 480 pixels, starting at x = 270.
        camera.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);

        var screen = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));

        Assert.Equal(270, camera.PixelWidth);
        Assert.Equal(480, camera.PixelHeight);
        // A point straight ahead lands in the middle of the camera's own rectangle, offset by
        // where it starts: 270 + 270 / 2 = 405 in x and 480 / 2 = 240 in y.
        Assert.Equal(270f + 135f, screen.X, 1e-2f);
        Assert.Equal(240f, screen.Y, 1e-2f);
    }

    [Fact]
    public void DestroyedTargetTextureFallsBackToTheScreen()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var target = new RenderTexture(64, 32);
        camera.TargetTexture = target;
        // 64 / 32: while a target is set, the aspect comes from the texture and not from the
        // screen.
        Assert.Equal(2f, camera.Aspect, Tolerance);

        EngineObject.DestroyImmediate(target);

        // The backend then draws this camera to the screen, so its size must be the screen's too.
        Assert.Null(camera.TargetTexture);
        Assert.Equal(Screen.DefaultWidth, camera.PixelWidth);
        Assert.Equal(Screen.DefaultWidth / (float)Screen.DefaultHeight, camera.Aspect, Tolerance);
    }

    [Fact]
    public void ProjectionOverrideDrivesEveryProjectionUntilReset()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var point = new Vector3(1f, 0f, 10f);
        var normal = camera.WorldToViewportPoint(point).X;

        var widened = camera.ProjectionMatrix;
        // M11 scales x before the perspective divide, so halving it halves the distance of a point
        // from the viewport centre.
        widened.M11 /= 2f;
        camera.ProjectionMatrix = widened;
        camera.FieldOfView = 20f; // ignored while overridden

        Assert.Equal(0.5f + (normal - 0.5f) / 2f, camera.WorldToViewportPoint(point).X, Tolerance);
        camera.ResetProjectionMatrix();
        // The field of view set during the override takes effect on reset, so the point does not
        // return to its first position.
        Assert.NotEqual(normal, camera.WorldToViewportPoint(point).X, Tolerance);
        Assert.Equal(Camera.Perspective(20f, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane), camera.ProjectionMatrix);
    }

    [Fact]
    public void CopyFromTakesSettingsPoseAndOverridesButNotTheEnabledFlag()
    {
        var source = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(10f, 20f, 0f));
        source.FieldOfView = 35f;
        source.NearClipPlane = 0.5f;
        source.FarClipPlane = 5000f;
        source.ClearFlags = CameraClearFlags.SolidColor;
        source.BackgroundColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        source.Depth = 4f;
        source.Rect = new Rect(0.1f, 0.1f, 0.5f, 0.5f);
        // Both the aspect and the projection are overridden, and the projection is altered after
        // reading it, so neither can be rebuilt from the field of view alone.
        source.Aspect = 0.7f;
        var projection = source.ProjectionMatrix;
        projection.M22 *= 0.9f;
        source.ProjectionMatrix = projection;
        var copy = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Differs from the enabled source, so a copied flag would show up as true.
        copy.Enabled = false;

        copy.CopyFrom(source);

        Assert.False(copy.Enabled);
        Assert.Equal(source.ProjectionMatrix, copy.ProjectionMatrix);
        Assert.Equal(source.WorldToCameraMatrix, copy.WorldToCameraMatrix);
        Assert.Equal((35f, 0.5f, 5000f, 0.7f), (copy.FieldOfView, copy.NearClipPlane, copy.FarClipPlane, copy.Aspect));
        Assert.Equal((CameraClearFlags.SolidColor, source.BackgroundColor, 4f, source.Rect), (copy.ClearFlags, copy.BackgroundColor, copy.Depth, copy.Rect));
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        first.GameObject.Tag = Camera.MainCameraTag;
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        second.GameObject.Tag = Camera.MainCameraTag;

        Assert.Same(first, Camera.Main);
        // The list keeps creation order and includes untagged cameras, while Main passes over the
        // untagged one made first.
        Assert.Equal([plain, first, second], Camera.AllCameras);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        Assert.DoesNotContain(first, Camera.AllCameras);
        // Creating a host replaces the current runtime, and the cameras of the old one drop out of
        // both lookups.
        _ = new HeadlessHost();
        Assert.Null(Camera.Main);
        Assert.Empty(Camera.AllCameras);
    }

    /// <summary>
    /// Checks only the side of the viewport centre: 0 means within tolerance of 0.5, a positive
    /// value above it and a negative one below it. This tests the direction of the axes without
    /// depending on the field of view.
    /// </summary>
    private static void AssertSide(int expected, float value)
    {
        switch (expected)
        {
            case 0:
                Assert.Equal(0.5f, value, Tolerance);
                break;
            case > 0:
                Assert.True(value > 0.5f, $"expected above 0.5, got {value}");
                break;
            default:
                Assert.True(value < 0.5f, $"expected below 0.5, got {value}");
                break;
        }
    }
}
