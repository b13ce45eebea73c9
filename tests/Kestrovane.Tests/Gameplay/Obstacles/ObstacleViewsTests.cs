/*
 * Checks two answers ObstacleViews gives: whether a box lies outside the rendered view, and which
 * camera counts as the gameplay view. xUnit builds a new instance for each test, so the host, the
 * camera and the views start fresh. Each test attaches the rendered camera first; the two view
 * tests then run a frame before asking about boxes placed by viewport position.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Obstacles;

public sealed class ObstacleViewsTests
{
    private const float Depth = 10f;

    private readonly HeadlessHost host = new();
    private readonly Camera rendered;
    private readonly ObstacleViews views = new([]);

    public ObstacleViewsTests()
    {
        // Screen is static, so a size set elsewhere would carry over into these tests.
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        rendered = NewCamera("Rendered");
    }

    [Fact]
    public void The_rendered_view_widens_by_the_margin_asked_for_even_when_the_frame_already_asked_with_another()
    {
        views.Attach(rendered);
        host.RunFrame();
        var justRightOfView = BoxAtViewportX(rendered, 1.05f);

        // The box sits 0.05 past the right edge at 1, so a margin of 0.08 takes it in and 0 does
        // not. Asking in the order 0.08, 0, 0.08 within one frame catches an answer reused for the
        // wrong margin.
        Assert.False(views.IsOutsideRenderedView(justRightOfView, 0.08f));
        Assert.True(views.IsOutsideRenderedView(justRightOfView, 0f));
        Assert.False(views.IsOutsideRenderedView(justRightOfView, 0.08f));
    }

    [Fact]
    public void The_rendered_view_follows_the_camera_from_one_frame_to_the_next()
    {
        views.Attach(rendered);
        host.RunFrame();
        var ahead = BoxAtViewportX(rendered, 0.5f);
        Assert.False(views.IsOutsideRenderedView(ahead, 0f));

        // Half a turn about the vertical axis leaves the box 10 units behind the camera.
        rendered.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.RunFrame();

        Assert.True(views.IsOutsideRenderedView(ahead, 0f));
    }

    [Fact]
    public void The_gameplay_view_is_the_flight_cameras_projection_while_it_lives_and_the_rendered_camera_after()
    {
        var projection = NewCamera("Projection");
        rendered.GameObject.AddComponent<StubFlightCamera>(stub => stub.Projection = projection);
        views.Attach(rendered);

        Assert.Same(projection, views.WorldCamera);
        Assert.IsType<StubFlightCamera>(views.FlightCamera);

        // The stub still holds its reference to the destroyed camera, so the fallback has to
        // notice the destruction itself.
        EngineObject.DestroyImmediate(projection.GameObject);

        Assert.Same(rendered, views.WorldCamera);
    }

    private static Camera NewCamera(string name)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 100f;
        return camera;
    }

    /// <summary>A small box centred at viewport x on the horizon, <see cref="Depth"/> in front of an unturned camera at the origin.</summary>
    private static Bounds BoxAtViewportX(Camera view, float x)
    {
        // With a 60 degree field of view, half the height at depth 10 is 10 * tan(30°), about
        // 5.77; the aspect turns that into half the width. Viewport 0.5 then maps to x = 0 and
        // 1.05 to 1.1 half widths.
        var halfWidth = Depth * MathF.Tan(view.FieldOfView * 0.5f * Rotations.DegToRad) * view.Aspect;
        return new Bounds(new Vector3((2f * x - 1f) * halfWidth, 0f, Depth), new Vector3(0.02f));
    }

    private sealed class StubFlightCamera : Behaviour, IGameplayCamera
    {
        public Camera? Projection { get; set; }

        public Camera? GameplayProjection => Projection;

        public void PlayImpactShake(float amplitude, float duration)
        {
        }
    }
}
