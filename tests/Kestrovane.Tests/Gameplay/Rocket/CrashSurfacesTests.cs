/*
 * Checks the two questions a crash check asks of flat surfaces: whether a rocket has gone through
 * one, and how high the top beneath it is. The first is plain arithmetic on numbers; the second
 * needs real box colliders in a headless engine.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class CrashSurfacesTests
{
    /// <summary>
    /// The step is 0.02 s and the surface lies at 0. From 0.5 up, a speed of -30 covers 0.6 and
    /// ends at -0.1, which is through; -20 covers 0.4 and ends at 0.1, still above.
    /// </summary>
    [Theory]
    // Resting on the surface, or sinking a hair into it under gravity: the contact handles it.
    [InlineData(0f, -0.1f, false)]
    [InlineData(-0.04f, 0f, false)]
    // Rising or still above it, never.
    [InlineData(0.5f, 10f, false)]
    // Sunk deeper than the tolerance.
    [InlineData(-0.06f, 0f, true)]
    [InlineData(-0.2f, 5f, true)]
    // Above it now, through it by the end of the step.
    [InlineData(0.5f, -30f, true)]
    [InlineData(0.5f, -20f, false)]
    public void A_rocket_is_through_a_surface_when_sunk_past_the_tolerance_or_falling_through_within_the_step(
        float bottom, float velocityY, bool through) =>
        Assert.Equal(through, CrashSurfaces.IsThrough(bottom, velocityY, 0.02f, 0f));

    /// <summary>
    /// The platform spans -3 to 3 and the rocket is 1 wide. At 3 it covers 2.5 to 3.5 and overlaps;
    /// at 3.6 it starts at 3.1 and only the ground is left.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(3f, 1.5f)]
    [InlineData(3.6f, 0f)]
    [InlineData(-8f, 0f)]
    public void The_top_under_a_rocket_is_the_platform_only_where_the_rocket_overlaps_it(float rocketX, float expectedTop)
    {
        _ = new HeadlessHost(0.02);
        var ground = new GameObject("Ground").AddComponent<BoxCollider>(box =>
        {
            box.Center = new Vector3(0f, -0.5f, 0f);
            box.Size = new Vector3(200f, 1f, 20f);
        });
        var platform = new GameObject("Platform").AddComponent<BoxCollider>(box =>
        {
            box.Center = new Vector3(0f, 0.75f, 0f);
            box.Size = new Vector3(6f, 1.5f, 6f);
        });
        var surfaces = new CrashSurfaces(ground, platform);
        var rocket = new Bounds(new Vector3(rocketX, 2f, 0f), new Vector3(1f, 4f, 1f));

        Assert.True(surfaces.TryGetTopUnder(rocket, out var top));
        Assert.Equal(expectedTop, top, 4);

        // The same CrashSurfaces must notice colliders switched off after it was built.
        platform.Enabled = false;
        Assert.True(surfaces.TryGetTopUnder(rocket, out top));
        Assert.Equal(0f, top, 4);
        ground.GameObject.SetActive(false);
        Assert.False(surfaces.TryGetTopUnder(rocket, out _));
    }
}
