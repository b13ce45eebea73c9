/*
 * Follows a rocket killed by obstacle damage high in the flight scene until its wreck lies still
 * on the ground, once in the fixed spatial world and once outside it. The test lifts the body to
 * the death altitude, gives it a climbing speed, kills it and predicts the fall time from the
 * HUD's altitude. It then steps frame by frame, checking the delayed result panel on each frame
 * and the falling altitude and changing speed once a second. Last come the landing time and the
 * resting pose.
 */
using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>A rocket killed by obstacle damage high up, in the shipped flight scene with its HUD.</summary>
public sealed class RocketObstacleDeathTests
{
    private const double Step = 0.02;
    private const float DeathAltitude = 10_473f;
    private const float Gravity = 9.81f;

    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public RocketObstacleDeathTests() => TestRuntime.Ensure();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dead_rocket_falls_to_the_ground_and_the_result_shows_after_the_delay(bool fixedSpatialWorld)
    {
        // Screen and TextMeasure are static, so they are set before the scene with its HUD is
        // built.
        Screen.Reset();
        Screen.SetSize(540, 960);
        TextMeasure.Current = new HeadlessTextMeasurer();
        using var world = new FlightTestWorld(fixedSpatialWorld ? 0.026f : 1f, fixedSpatialWorld);
        world.Host.FrameSeconds = Step;
        world.Load(LaunchPrototypeScene.Build);
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        var thrust = rocket.GetComponent<RocketThrustController>()!;
        var crash = rocket.GetComponent<RocketCrashController>()!;
        var body = rocket.GetComponent<Rigidbody>()!;
        var hud = GameObject.FindFirstObjectByType<GameplayUIController>(includeInactive: true)!;
        var resultPanel = hud.Transform.Find(GameplayUIController.FlightResultPanelName)!.GameObject;
        var speedText = hud.Transform.Find("Flight HUD/Speed Panel/Speed Value")!.GameObject.GetComponent<Text>()!;
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);

        // Climbing and drifting when the last hit comes, as a rocket does in the obstacle field.
        var climb = 120f;
        // Height and speed are given in metres and converted by FlightWorldScale, so the same
        // figures serve both worlds.
        body.Position = new Vector3(body.Position.X, rocket.Transform.Position.Y + FlightWorldScale.Physical(DeathAltitude), 0f);
        body.Velocity = FlightWorldScale.Physical(new Vector3(10f, climb, 0f));
        // The prediction below starts from the HUD's altitude, so one frame runs first to let the
        // lifted body take effect.
        world.Host.RunFrame();
        crash.ApplyObstacleDamage(crash.CurrentHealth);
        var diedAt = Time.GameTime;
        var height = hud.CurrentAltitude;
        // Time of flight without drag, the positive root of height + climb·t − g·t²/2 = 0. From
        // about 10473 m at 120 m/s this is (120 + 469) / 9.81, about 60 s.
        var fallSeconds = (climb + MathF.Sqrt(climb * climb + 2f * Gravity * height)) / Gravity;

        var lastSecond = 0;
        var altitudeThen = height;
        var speedThen = speedText.Content;
        var sinceDeath = 0.0;
        // The extra five seconds end the loop if the wreck never lands; the assertion after the
        // loop then reports it.
        while (!crash.UsesGroundContactPhysics && sinceDeath < fallSeconds + 5.0)
        {
            world.Host.RunFrame();
            sinceDeath = Time.GameTime - diedAt;
            // Before the delay the result must be hidden and not ready, after it shown and ready.
            // Within half a step of the delay either state passes, because summed frame times may
            // land on either side.
            Assert.True(sinceDeath < RocketCrashController.ObstacleDeathDelay - Step / 2 ? !resultPanel.ActiveSelf && !crash.ResultsReady
                : sinceDeath < RocketCrashController.ObstacleDeathDelay + Step / 2 || (resultPanel.ActiveSelf && crash.ResultsReady),
                $"{sinceDeath:F2} s after the death: results ready {crash.ResultsReady}, result shown {resultPanel.ActiveSelf}");

            var second = (int)Math.Floor(sinceDeath);
            if (second == lastSecond)
            {
                continue;
            }

            // Every second past the top of its arc the wreck is lower and the speed reads something new.
            lastSecond = second;
            // The arc peaks after 120 / 9.81, about 12.2 s. The added second makes the earlier
            // sample lie past the peak too, so the first comparison is second 14 against 13.
            if (second > climb / Gravity + 1f)
            {
                Assert.True(hud.CurrentAltitude < altitudeThen, $"{second} s after the death: {hud.CurrentAltitude} m, a second earlier {altitudeThen} m");
                Assert.NotEqual(speedThen, speedText.Content);
            }

            altitudeThen = hud.CurrentAltitude;
            speedThen = speedText.Content;
        }

        Assert.True(crash.UsesGroundContactPhysics, $"still in the air {sinceDeath:F1} s after the death, at {hud.CurrentAltitude} m");
        Assert.InRange(sinceDeath, fallSeconds - 1.0, fallSeconds + 1.0);

        // Down on the ground, it lies as every wreck does.
        world.Host.RunSeconds(4.0 + Step);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
        // The rocket's up axis has a vertical part below 0.35, so it lies within about 20 degrees
        // of level, whichever way it fell.
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitY, body.Rotation).Y) < 0.35f);
        Assert.Equal(0f, hud.CurrentAltitude, 0.5f);
    }
}
