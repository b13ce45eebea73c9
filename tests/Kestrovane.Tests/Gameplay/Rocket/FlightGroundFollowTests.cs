/*
 * Drops an upgraded rocket kilometres sideways from the pad in the classic world and checks that
 * it crashes onto solid ground and stays there. The flight is first run to player control, then
 * the body is moved by hand and stepped for 400 frames while its heights are recorded.
 */
using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>The flight scene's ground wherever a classic flight comes down.</summary>
public sealed class FlightGroundFollowTests
{
    [Theory]
    [InlineData(20_000f)]
    [InlineData(-14_000f)]
    public void An_upgraded_mk5_coming_down_far_sideways_in_the_classic_world_crashes_onto_ground_and_stays_on_it(float x)
    {
        using var scene = new RocketTierFlightScene(fixedSpatialWorld: false);
        scene.Unlock(RocketTier.MK5);
        scene.Select((int)RocketTier.MK5);
        RocketTierFlightScene.SetLevels(RocketTier.MK5, 5, 5, 5, 5);
        scene.Load();
        scene.World.RunUntil(scene.Thrust, RocketLaunchState.PlayerControl);
        var ground = GameObject.Find(LaunchPrototypeScene.GroundName)!.GetComponent<Collider>()!;
        var top = ground.Bounds.Max.Y;

        // Coming down fast and sideways, as a flight that climbed kilometres away from the pad does.
        scene.Body.Position = new Vector3(x, top + 30f, 0f);
        // Sideways speed points away from the pad. From 30 units up at 45 per second the ground is
        // about 0.7 s away, which leaves the remaining frames for settling.
        scene.Body.Velocity = new Vector3(MathF.Sign(x) * 30f, -45f, 0f);
        var heights = new List<float>();
        for (var i = 0; i < 400; i++)
        {
            scene.Frame();
            heights.Add(scene.Body.Position.Y);
        }

        Assert.True(scene.Crash.IsCrashed);
        // The ground may follow sideways, but its top must keep exactly the same height.
        Assert.Equal(top, ground.Bounds.Max.Y);
        // Triggers and switched-off colliders are left out, as they rest on nothing.
        var bottom = scene.Rocket.GetComponentsInChildren<Collider>()
            .Where(c => c.Enabled && !c.IsTrigger && c.GameObject.ActiveInHierarchy)
            .Min(c => c.Bounds.Min.Y);
        Assert.InRange(bottom, top - 0.05f, top + 0.05f);
        Assert.True(MathF.Abs(scene.Body.Velocity.Y) < 0.2f, $"still moving down at {scene.Body.Velocity.Y} m/s");
        Assert.InRange(heights[^1] - heights[^100], -0.01f, 0.01f);
        Assert.True(scene.Altitude < 0.5f, $"reads {scene.Altitude} m");
        // The rocket must come to rest near where it fell, not be carried back to the pad.
        Assert.InRange(scene.Body.Position.X, x - 100f, x + 100f);
    }
}
