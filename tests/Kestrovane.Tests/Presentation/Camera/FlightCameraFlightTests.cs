/*
 * Flies the shipped launch scene headless, with scripted keys, to check the camera follow in a
 * whole flight rather than in a reduced rig. The long test finds the rocket, its controllers and
 * both cameras, then for each frame sets the keys, runs the frame and measures the drawn bounds
 * with the CameraRig helpers. It records the first miss and asserts only after the loop. The short
 * test checks when a look gesture may begin. Both run with the spatial world on and off.
 */
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Presentation;

public class FlightCameraFlightTests
{
    private const double Step = 0.02;

    /// <summary>
    /// A scripted flight (thrust until dry, bank taps right, left, right every 4 s) from the pad to the
    /// settled wreck: every frame from lift-off on, the rocket's drawn bounds lie inside both the rendered
    /// view and the published gameplay view.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRocketStaysInBothViewsFromLiftOffToTheCrash(bool fixedSpatialWorld)
    {
        using var world = new FlightTestWorld(fixedSpatialWorld: fixedSpatialWorld);
        world.Host.FrameSeconds = Step;
        world.Load(LaunchPrototypeScene.Build);
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        var thrust = rocket.GetComponent<RocketThrustController>()!;
        var crash = rocket.GetComponent<RocketCrashController>()!;
        var body = rocket.GetComponent<Rigidbody>()!;
        var follow = GameObject.FindFirstObjectByType<VerticalCameraFollow>()!;
        var view = follow.GetComponent<Engine.Rendering.Camera>()!;
        var gameplay = follow.GameplayProjection!;
        // If both were the same camera, the two viewport checks below would be one check made
        // twice.
        Assert.NotSame(view, gameplay);
        var renderers = rocket.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);

        var padY = rocket.Transform.Position.Y;
        var topY = padY;
        var checkedFrames = 0;
        double? control = null;
        string? firstMiss = null;
        var elapsed = 0.0;
        // Ends when the results are ready and the body is fully frozen, or after 150 s, which is
        // 7500 frames of 0.02 s. A flight that never settles therefore fails on the assertion
        // below instead of hanging.
        for (; elapsed < 150 && !(crash.ResultsReady && body.Constraints == RigidbodyConstraints.FreezeAll); elapsed += Step)
        {
            if (thrust.LaunchState == RocketLaunchState.PlayerControl)
            {
                // Keeps the first moment of player control, so the tap pattern starts from there
                // however long the automatic lift-off lasts.
                control ??= elapsed;
            }

            // Before control the phase is 0, which would match the first tap window; the null
            // checks below keep D and A released until then. With control at 6 s, D is held from
            // 6.0 to 6.1, A from 7.0 to 7.2 and D from 8.0 to 8.1, and the pattern repeats from
            // 10.0.
            var phase = (elapsed - (control ?? elapsed)) % 4.0;
            Hold(world.Host.Input, Key.Space, thrust.CurrentFuel > 0f);
            Hold(world.Host.Input, Key.D, control is not null && (phase < 0.1 || phase is >= 2.0 and < 2.1));
            Hold(world.Host.Input, Key.A, control is not null && phase is >= 1.0 and < 1.2);
            world.Host.RunFrame();

            // Relies on the declared order of the launch states: those before automatic lift-off
            // compare lower and are not checked.
            if (thrust.LaunchState < RocketLaunchState.AutomaticLiftoff)
            {
                continue;
            }

            var bounds = renderers[0].Bounds;
            foreach (var renderer in renderers)
            {
                bounds.Encapsulate(renderer.Bounds);
            }

            checkedFrames++;
            topY = MathF.Max(topY, rocket.Transform.Position.Y);
            // Only the first miss is described, since later frames often miss for the same reason;
            // the flight still runs to its end.
            if (firstMiss is null && !(CameraRig.InsideViewport(view, bounds) && CameraRig.InsideViewport(gameplay, bounds)))
            {
                var span = CameraRig.Span(view, bounds);
                var published = CameraRig.Span(gameplay, bounds);
                firstMiss = $"at {elapsed:F2} s, y {rocket.Transform.Position.Y:F1}: rendered x {span.Left:F3}…{span.Right:F3} y {span.Bottom:F3}…{span.Top:F3}; "
                    + $"gameplay x {published.Left:F3}…{published.Right:F3} y {published.Bottom:F3}…{published.Top:F3}";
            }
        }

        Assert.True(crash.IsCrashed && crash.ResultsReady, $"no settled crash within {elapsed:F0} s");
        Assert.True(topY - padY > 10f, $"climbed only {topY - padY} units");
        // More than 500 frames is over 10 s of checked flight, so the test cannot pass by having
        // measured next to nothing.
        Assert.True(checkedFrames > 500);
        Assert.Null(firstMiss);
    }

    /// <summary>
    /// A look gesture may start in the flight scene's side view once the camera has bound the rocket and found
    /// the HUD; the classic follow never binds the rocket, so it never starts one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALookGestureMayStartOnlyInTheSpatialFlightView(bool fixedSpatialWorld)
    {
        using var world = new FlightTestWorld(fixedSpatialWorld: fixedSpatialWorld);
        world.Host.FrameSeconds = Step;
        world.Load(LaunchPrototypeScene.Build);
        var follow = GameObject.FindFirstObjectByType<VerticalCameraFollow>()!;
        world.Host.RunFrames(3);

        Assert.Equal(fixedSpatialWorld, follow.CanAcquireInspection);
    }

    /// <summary>
    /// Called for each key in each frame, so the key state follows the condition and the caller
    /// need not remember earlier presses.
    /// </summary>
    private static void Hold(ScriptedInput input, Key key, bool held)
    {
        if (held)
        {
            input.HoldKey(key);
        }
        else
        {
            input.ReleaseKey(key);
        }
    }
}
