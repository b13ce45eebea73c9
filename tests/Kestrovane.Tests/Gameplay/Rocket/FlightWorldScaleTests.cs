/*
 * Checks the conversion between physics world units and logical metres, and the scenery offsets
 * that hide the difference between them. A FlightTestWorld supplies the ratio and initialises the
 * scale; loading a scene then decides whether the scale applies, and binding a rocket gives the
 * offsets their starting point. The tests cover bad ratios, the cases where the scale is the
 * identity, caching within a frame, letting go of a destroyed rocket, and the return to plain
 * units after a crash.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public sealed class FlightWorldScaleTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public FlightWorldScaleTests() => TestRuntime.Ensure();

    /// <summary>
    /// Zero, negative and non-finite ratios, positive infinity included, all become 0.001, so
    /// dividing by the ratio stays finite: Logical(1) is then about 1000.
    /// </summary>
    [Theory]
    [InlineData(0.026f, 0.026f)]
    [InlineData(0f, 0.001f)]
    [InlineData(-3f, 0.001f)]
    [InlineData(float.NaN, 0.001f)]
    [InlineData(float.PositiveInfinity, 0.001f)]
    public void The_ratio_is_read_once_and_never_falls_below_its_floor(float authored, float expected)
    {
        using var world = new FlightTestWorld(authored);
        // An empty scene is enough, but it must carry the flight scene's name, which Load uses by
        // default; under another name the scale is off.
        world.Load(() => { });

        Assert.True(FlightWorldScale.Enabled);
        Assert.Equal(expected, FlightWorldScale.UnitsPerMeter);
        Assert.False(float.IsNaN(FlightWorldScale.Logical(1f)));
    }

    [Fact]
    public void Conversions_divide_and_multiply_by_the_ratio_in_the_flight_scene()
    {
        using var world = new FlightTestWorld(0.026f);
        world.Load(() => { });

        // 2.6 / 0.026 = 100, and back again.
        Assert.Equal(100f, FlightWorldScale.Logical(2.6f), 4);
        Assert.Equal(2.6f, FlightWorldScale.Physical(100f), 5);
        Assert.True(Vector3.Distance(new Vector3(0f, 100f, -50f), FlightWorldScale.Logical(new Vector3(0f, 2.6f, -1.3f))) < 1e-3f);
        Assert.Equal(Vector3.Zero, FlightWorldScale.Logical(Vector3.Zero));
        Assert.Equal(new Vector3(0.026f, 0f, 0f), FlightWorldScale.Physical(Vector3.UnitX));
        // Below zero, altitude is cut off at 0 instead of going negative.
        Assert.Equal(0f, FlightWorldScale.Altitude(-1f));
        // The vector's length is 1.3, from 0.78 and 1.04, and 1.3 / 0.026 = 50. Speed takes the
        // direction out and leaves a magnitude.
        Assert.Equal(50f, FlightWorldScale.Speed(new Vector3(0.78f, -1.04f, 0f)), 3);
    }

    /// <summary>
    /// Each row switches the scale off by a single cause: scene name, asset setting or override. A
    /// null override leaves the choice to the asset; the first string only labels the case.
    /// </summary>
    public static TheoryData<string, bool, bool?, string> IdentityCases => new()
    {
        { "the menu scene", true, null, "MainMenu" },
        { "the fixed world switched off in the asset", false, null, FlightWorldScale.FlightSceneName },
        { "the classic world forced from the command line", true, false, FlightWorldScale.FlightSceneName },
    };

    [Theory]
    [MemberData(nameof(IdentityCases))]
    public void Outside_the_fixed_spatial_world_everything_is_the_identity(string _, bool fixedWorld, bool? overrideMode, string scene)
    {
        // Set before the world is created, because its constructor initialises the scale.
        // Disposing the world clears the override again.
        FlightWorldScale.FixedSpatialWorldOverride = overrideMode;
        using var world = new FlightTestWorld(0.026f, fixedWorld);
        GameObject? rocket = null;
        world.Load(() => rocket = new GameObject("Rocket"), scene);
        FlightWorldScale.Bind(rocket!.Transform);
        // The rocket is bound and then moved, so the zero offsets below come from the scale being
        // off and not from a missing rocket or a lack of movement.
        rocket.Transform.Position = new Vector3(3f, 40f, 0f);

        Assert.False(FlightWorldScale.Enabled);
        Assert.Equal(1f, FlightWorldScale.UnitsPerMeter);
        Assert.Equal(7f, FlightWorldScale.Logical(7f));
        Assert.Equal(40f, FlightWorldScale.Altitude(40f));
        Assert.Equal(Vector3.Zero, FlightWorldScale.EnvironmentOffset);
        Assert.Equal(Vector3.Zero, FlightWorldScale.DecorativeEnvironmentOffset);
    }

    [Fact]
    public void A_missing_settings_asset_flies_the_classic_world_and_says_so()
    {
        var contentRoot = Resources.ContentRoot;
        var empty = Directory.CreateTempSubdirectory("kestrovane-no-content").FullName;
        using var world = new FlightTestWorld();
        using var logs = new LogCapture();
        // Both sources have to go: the registered settings object and the content folder, which is
        // pointed at an empty directory.
        Resources.Unregister(FlightEncounterSettings.ResourcePath);
        Resources.ContentRoot = empty;
        try
        {
            // The world's constructor has already initialised the scale with valid settings, so it
            // must be reset before it looks for the asset again.
            FlightWorldScale.ResetForTests();
            FlightWorldScale.Initialize();
        }
        finally
        {
            // Disposing the world does not restore the content root, so it is put back here even
            // if initialising throws; otherwise later tests would load from a deleted folder.
            Resources.ContentRoot = contentRoot;
            Directory.Delete(empty);
        }

        Assert.False(FlightWorldScale.Enabled);
        Assert.Equal(1f, FlightWorldScale.UnitsPerMeter);
        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains("\"FlightEncounterSettings\" could not be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void Forcing_the_fixed_world_on_works_with_an_asset_that_has_it_off()
    {
        FlightWorldScale.FixedSpatialWorldOverride = true;
        using var world = new FlightTestWorld(0.05f, fixedSpatialWorld: false);
        world.Load(() => { });

        // The override replaces only the on/off switch; the ratio still comes from the asset.
        Assert.Equal(0.05f, FlightWorldScale.UnitsPerMeter);
    }

    [Fact]
    public void Scenery_offsets_make_up_the_difference_between_physical_and_logical_climb_once_per_frame()
    {
        using var world = new FlightTestWorld(0.026f);
        GameObject? rocket = null;
        world.Load(() => rocket = new GameObject("Rocket"));
        rocket!.Transform.Position = new Vector3(1f, 0.5f, 0f);
        FlightWorldScale.Bind(rocket.Transform);
        // Begins a new frame after binding, so the offset read below is the first of its frame.
        world.Host.RunFrame();

        rocket.Transform.Position = new Vector3(1f + 0.26f, 0.5f + 2.6f, 0f);
        var offset = FlightWorldScale.EnvironmentOffset;
        // Moved again within the same frame: the vertical offset already read must not change.
        rocket.Transform.Position += new Vector3(5f, 5f, 0f);

        // The rocket climbed 2.6 units since binding, which is 100 logical metres, so the offset
        // is 2.6 - 100 = -97.4.
        Assert.Equal(2.6f - 100f, offset.Y, 3);
        Assert.Equal(offset, FlightWorldScale.EnvironmentOffset);
        var decorative = FlightWorldScale.DecorativeEnvironmentOffset;
        Assert.Equal(offset.Y, decorative.Y);
        // The sideways part is first read after the second move, so it covers the full 5.26 units,
        // while Y keeps the value cached before it.
        Assert.Equal(0.26f + 5f - (5.26f / 0.026f), decorative.X, 2);

        world.Host.RunFrame();
        // The next frame takes in both moves: 2.6 + 5 = 7.6 units of climb since binding.
        Assert.Equal(7.6f - 7.6f / 0.026f, FlightWorldScale.EnvironmentOffset.Y, 2);
    }

    [Fact]
    public void A_destroyed_rocket_reads_as_unbound()
    {
        using var world = new FlightTestWorld(0.026f);
        GameObject? rocket = null;
        world.Load(() => rocket = new GameObject("Rocket"));
        rocket!.Transform.Position = new Vector3(0f, 3f, 0f);
        FlightWorldScale.Bind(rocket.Transform);
        EngineObject.DestroyImmediate(rocket);

        // A destroyed rocket must give zero, neither its last position nor an exception.
        Assert.Equal(Vector3.Zero, FlightWorldScale.PhysicsFlightPosition);
        Assert.Equal(Vector3.Zero, FlightWorldScale.EnvironmentOffset);
    }

    [Fact]
    public void Leaving_the_flight_scene_lets_the_destroyed_rocket_be_collected()
    {
        using var world = new FlightTestWorld(0.026f);
        var rocket = FlyAndLeave(world);

        // The second collection picks up whatever the finalizers run in between have let go of.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(rocket.IsAlive, "the world scale still holds the last flight's rocket");
    }

    // Not inlined, and the scene builder keeps no reference, so that only the game itself could keep the rocket reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference FlyAndLeave(FlightTestWorld world)
    {
        world.Load(static () =>
        {
            var rocket = GameObject.Create("Rocket", new Vector3(0f, 1f, 0f), Quaternion.Identity);
            rocket.AddComponent<Rigidbody>();
            rocket.AddComponent<RocketThrustController>();
        });
        world.Host.RunFrame();
        // Tracks the thrust controller weakly, so the test itself does not keep it alive.
        var rocket = new WeakReference(GameObject.FindFirstObjectByType<RocketThrustController>());
        world.Load(static () => new GameObject("Menu"), "Elsewhere");
        world.Host.RunFrame();
        return rocket;
    }

    [Fact]
    public void A_wreck_on_the_ground_lives_in_plain_world_units_and_its_scenery_offsets_settle()
    {
        // At 10 units per metre physical distances exceed logical ones, so the offsets here are
        // positive.
        using var world = new FlightTestWorld(10f);
        RocketCrashController? crash = null;
        world.Load(() =>
        {
            var ground = new GameObject("Ground").AddComponent<BoxCollider>(box =>
            {
                box.Center = new Vector3(0f, -0.5f, 0f);
                box.Size = new Vector3(200f, 1f, 20f);
            });
            // Starts below the ground at -5 and is bound there; moving the body to 3 afterwards
            // gives a climb of 8 units. Gravity is off, so only the velocity set later brings it
            // down.
            var rocket = GameObject.Create("Rocket", new Vector3(0f, -5f, 0f), Quaternion.Identity);
            rocket.AddComponent<Rigidbody>(body =>
            {
                body.Mass = FlightTestWorld.RocketMass;
                body.UseGravity = false;
                body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            });
            rocket.AddComponent<CapsuleCollider>(capsule =>
            {
                capsule.Center = new Vector3(0f, 1.05f, 0f);
                capsule.Radius = 0.36f;
                capsule.Height = 2.1f;
            });
            crash = rocket.AddComponent<RocketCrashController>(c => c.groundCollider = ground);
        });
        var body = crash!.GetComponent<Rigidbody>()!;
        FlightWorldScale.Bind(crash.Transform);
        body.Position = new Vector3(2f, 3f, 0f);

        // Climb 8 minus 8 / 10 gives 7.2; sideways, 2 minus 2 / 10 gives 1.8. These are the values
        // the offsets hold when the crash comes.
        Assert.Equal(8f - 0.8f, FlightWorldScale.EnvironmentOffset.Y, 3);
        Assert.Equal(2f - 0.2f, FlightWorldScale.DecorativeEnvironmentOffset.X, 3);
        Assert.Equal(0.5f, FlightWorldScale.Altitude(5f), 4);

        body.Velocity = new Vector3(0f, -150f, 0f);
        for (var i = 0; i < 50 && !crash.IsCrashed; i++)
        {
            world.Host.RunFrame();
        }

        Assert.True(crash.UsesGroundContactPhysics);
        // After the crash the ratio no longer applies: the same 5 units read 0.5 a moment ago.
        Assert.Equal(5f, FlightWorldScale.Altitude(5f));
        Assert.Equal(5f, FlightWorldScale.Speed(new Vector3(3f, -4f, 0f)), 5);
        // The vertical offset fades by exp(-dt / 0.2) per frame, starting from the 7.2 read before
        // the fall, not from one worked out afresh at the landing height. One frame has passed at
        // the first reading and another follows below.
        var decay = MathF.Exp(-Time.DeltaTime / 0.2f);
        var first = FlightWorldScale.EnvironmentOffset.Y;
        Assert.Equal(7.2f * decay, first, 3);
        world.Host.RunFrame();
        Assert.Equal(first * MathF.Exp(-Time.DeltaTime / 0.2f), FlightWorldScale.EnvironmentOffset.Y, 3);
        // Only the vertical offset fades; the sideways one stays at its value from before the
        // crash.
        Assert.Equal(1.8f, FlightWorldScale.DecorativeEnvironmentOffset.X, 3);
    }
}
