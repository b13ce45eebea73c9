/*
 * Tests the velocity rules of ObstacleImpacts without a flight, by passing in velocities, normals
 * and times directly. RegisterSolidNormal corrects a body at once and remembers the surface with
 * its time; Bounce then computes the velocity after a hit and respects the surfaces remembered for
 * that same time. The order of the calls therefore matters where both are used.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Obstacles;

public sealed class ObstacleImpactsTests
{
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// The instance is not kept: the tests only need a host in place before they create game
    /// objects.
    /// </summary>
    public ObstacleImpactsTests() => _ = new HeadlessHost();

    /// <summary>
    /// The surface faces up, so only downward motion relative to it is taken. In the fourth case
    /// the body rises at 2 and the surface at 4: it sinks into the surface at 2 and is lifted to 4.
    /// At 6 it is already leaving and keeps its speed.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> SurfaceCases => new()
    {
        // velocity, surface velocity, velocity after
        { new Vector3(0f, -10f, 0f), Vector3.Zero, Vector3.Zero },
        { new Vector3(3f, -10f, 1f), Vector3.Zero, new Vector3(3f, 0f, 1f) },
        { new Vector3(0f, 5f, 0f), Vector3.Zero, new Vector3(0f, 5f, 0f) },
        { new Vector3(0f, 2f, 0f), new Vector3(0f, 4f, 0f), new Vector3(0f, 4f, 0f) },
        { new Vector3(0f, 6f, 0f), new Vector3(0f, 4f, 0f), new Vector3(0f, 6f, 0f) },
    };

    [Theory]
    [MemberData(nameof(SurfaceCases))]
    public void A_touched_surface_takes_only_the_velocity_into_it_relative_to_its_own_motion(Vector3 velocity, Vector3 surface, Vector3 after)
    {
        var body = new GameObject("Rocket").AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;

        new ObstacleImpacts().RegisterSolidNormal(Up, surface, body, 1.0);

        AssertClose(after, body.Velocity);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, -8f)]
    public void A_bounce_is_held_out_of_the_surfaces_touched_in_its_own_step_only(bool floorInSameStep, float bouncedY)
    {
        // Climbing at 10 m/s into an obstacle above; a floor below was touched in this step or the one before.
        var impacts = new ObstacleImpacts();
        // No body is passed, so only the surface is remembered. The times 1.98 and 2.0 lie one
        // step of 0.02 apart.
        impacts.RegisterSolidNormal(Up, Vector3.Zero, null, floorInSameStep ? 2.0 : 1.98);
        var profile = new ObstacleImpactProfile { restitution = 0.8f, tangentialRetention = 0.98f };

        // The bounce is 80 % of 10 m/s downward, -8. With the floor in the same step this would
        // lead into it and becomes 0; a floor of the step before no longer counts.
        var after = impacts.Bounce(profile, new Vector3(0f, 10f, 0f), Vector3.Zero, -Up, 10f, shielded: false, currentZ: 0f, now: 2.0);

        AssertClose(new Vector3(0f, bouncedY, 0f), after);
    }

    [Fact]
    public void A_bounce_is_never_faster_than_the_approach_even_with_the_depth_speed_the_solver_left()
    {
        var profile = new ObstacleImpactProfile { restitution = 1f, tangentialRetention = 1f };
        var incoming = new Vector3(10f, -10f, 0f);

        // A lossless bounce gives (10, 10), as fast as the approach at about 14.1. Together with
        // the depth speed of 20 it would be about 24.5, so the result has to be shortened.
        var after = new ObstacleImpacts().Bounce(profile, incoming, Vector3.Zero, Up, 10f, shielded: false, currentZ: 20f, now: 1.0);

        Assert.Equal(incoming.Length(), after.Length(), 3);
        Assert.True(after.Y > 0f && after.X > 0f, $"the bounce {after} lost its direction");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
