/*
 * Flies the pickup manager through whole flights and checks its pool, its two spawn clocks, the
 * effect of a collection and its behaviour when templates are missing or the rocket crashes. Most
 * tests build a PickupFlight, bring it to the state they need, then advance it frame by frame and
 * read the manager's counters and clocks. Where the outcome of a collection matters more than the
 * contact, Collect is called directly. Loops that wait for an event have a frame cap, so a missing
 * event fails an assertion instead of hanging the run.
 */
using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Presentation.UI;
using Kestrovane.Tests.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Pickups;

public sealed class AirbornePickupManagerTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public AirbornePickupManagerTests() => TestRuntime.Ensure();

    [Fact]
    public void Start_up_builds_the_pool_arms_the_clocks_and_seeds_the_fuel_stream_from_the_run()
    {
        using var flight = new PickupFlight();
        var pickups = flight.Pickups;

        Assert.Equal(AirbornePickupManager.PoolObjectName, pickups.GameObject.Name);
        Assert.Equal("FuelPickup_01 pooled", flight.Can.GameObject.Name);
        Assert.Equal("ShieldPickup_01 pooled", flight.ShieldPickup.GameObject.Name);
        Assert.Same(pickups.Transform, flight.Can.Transform.Parent);
        Assert.Same(pickups, flight.Encounters.PickupReservations);
        Assert.NotNull(flight.Shield);
        Assert.InRange(flight.Can.Radius, 0.35f, 0.55f);
        // The trigger is a cube 1.4 radii wide, so between 0.49 and 0.77 units for the radii
        // allowed above.
        Assert.Equal(new Vector3(1.4f * flight.Can.Radius), flight.Can.Trigger!.Size);
        Assert.False(flight.Can.GameObject.ActiveSelf || flight.ShieldPickup.GameObject.ActiveSelf);
        Assert.InRange(pickups.ShieldClock, 25f - 0.1f, 35f);

        Assert.True(pickups.FuelStreamReady);
        // The test rebuilds both generators from the run seed and compares their first draws. It
        // fails if start-up takes another number from either stream before arming its clock. The
        // two XOR constants differ, so the fuel and shield clocks do not share a sequence.
        var stream = new SeededRandom(flight.Encounters.RunSeed ^ 0x6F2A91D3);
        Assert.Equal(3f + 3f * (float)stream.NextDouble(), pickups.FuelClock, 4);
        Assert.Equal(new SeededRandom(flight.Encounters.RunSeed ^ 0x2C5E17B9).Range(25f, 35f), pickups.ShieldClock, 4);
    }

    [Fact]
    public void A_field_seed_repeats_its_first_shield_whatever_the_cosmetic_generator_drew()
    {
        (float Clock, Vector3 Position) FirstShield(int cosmeticSeed)
        {
            // The two calls differ only in this seed; the run seed stays at 1.
            GlobalRandom.InitState(cosmeticSeed);
            using var flight = new PickupFlight(fixedSpatialWorld: true, strongRocket: true, runSeed: 1);
            var clock = flight.Pickups.ShieldClock;
            flight.ClimbTo(4000f);
            // Stopping at the first spawn means the position is read in the frame the shield
            // appears. A field with no spot for it within 3000 frames fails the count below.
            for (var i = 0; i < 3000 && flight.Pickups.ShieldsSpawned == 0; i++)
            {
                flight.Frame();
            }

            Assert.Equal(1, flight.Pickups.ShieldsSpawned);
            return (clock, flight.ShieldPickup.Transform.Position);
        }

        // Tuple equality has no tolerance, so the clock and the position must match exactly.
        Assert.Equal(FirstShield(3), FirstShield(4_000_001));
    }

    /// <summary>
    /// Each row pairs the name the logged error must end with and the action that spoils that
    /// template.
    /// </summary>
    public static TheoryData<string, Action> BrokenTemplates => new()
    {
        { "FuelPickup_01", () => Resources.Unregister(PickupModels.FuelPickupPath) },
        { "ShieldPickup_01", () => Resources.Unregister(PickupModels.ShieldPickupPath) },
        // A model without renderers would be an invisible can with an empty trigger.
        { "FuelPickup_01", () => Resources.Register(PickupModels.FuelPickupPath, new ObjectTemplate("Empty", _ => { })) },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_missing_or_empty_template_disables_the_manager_and_the_flight_goes_on(string name, Action breakIt)
    {
        // The order matters: the models and the hook are registered, one template is then spoilt,
        // and the log capture opens before the flight so that it sees errors from start-up.
        PickupModels.Register();
        AirbornePickupManager.Register();
        breakIt();
        using var logs = new LogCapture();
        using var flight = new ObstacleFlight();
        flight.Frame();
        var pickups = GameObject.FindFirstObjectByType<AirbornePickupManager>(includeInactive: true)!;
        try
        {
            Assert.False(pickups.Enabled);
            Assert.Contains(logs.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith(name, StringComparison.Ordinal));
            flight.FlyToPlayerControl();
            flight.Frames(50);
            // The obstacle manager must still be running after 50 frames under player control,
            // which shows that the failure stays with the pickups.
            Assert.True(flight.Manager.Enabled);
        }
        finally
        {
            // Runs even when an assertion fails, removing the hook and registering the models
            // again over the spoilt one.
            AirbornePickupManager.Unregister();
            PickupModels.Register();
        }
    }

    [Fact]
    public void A_missing_obstacle_model_leaves_the_layout_and_pickups_still_work()
    {
        using var flight = new PickupFlight(beforeStart: () => Resources.Unregister(ObstacleModels.SpentBoosterPath));
        // The obstacle manager switches itself off, yet its layout exists, and the fuel stream
        // still becomes ready.
        Assert.False(flight.Encounters.Enabled);
        Assert.NotNull(flight.Encounters.Field);
        Assert.True(flight.Pickups.Enabled);
        Assert.True(flight.Pickups.FuelStreamReady);
    }

    [Fact]
    public void A_can_in_the_rocket_path_is_collected_and_costs_no_health()
    {
        using var flight = new PickupFlight();
        flight.Flight.FlyToPlayerControl();
        var crash = flight.Flight.Crash;
        var health = crash.CurrentHealth;
        var thrust = flight.Flight.Thrust;
        // Half a tank leaves room for the gain to show. The can lifts it to about 0.65, and the
        // 0.6 checked below leaves 0.05 for fuel burnt on the way.
        SetFuel(thrust, thrust.MaxFuel * 0.5f);
        var body = flight.Flight.Body;
        // The can is placed 6 units ahead along the velocity. The rocket must already be moving,
        // since normalizing a zero vector gives no usable direction.
        flight.Can.Activate(flight.RocketCenter + Vector3.Normalize(body.Velocity) * 6f);
        for (var i = 0; i < 200 && flight.Pickups.FuelCollected == 0; i++)
        {
            flight.Frame();
        }

        Assert.Equal(1, flight.Pickups.FuelCollected);
        Assert.False(flight.Can.GameObject.ActiveSelf);
        Assert.True(thrust.FuelNormalized > 0.6f);
        Assert.Equal(health, crash.CurrentHealth);
        Assert.False(crash.IsCrashed);
    }

    [Fact]
    public void Cans_grow_lazily_to_the_limit_and_a_limit_of_zero_still_gives_one()
    {
        using var flight = new PickupFlight();
        var pickups = flight.Pickups;
        // Asking does not reserve a can: the same one comes back until it is activated, and only
        // then is a second one made.
        Assert.Same(flight.Can, pickups.AvailableFuel());
        flight.Can.Activate(flight.Flight.Body.Position + new Vector3(50f, 50f, 0f));

        var second = pickups.AvailableFuel()!;
        Assert.Equal("FuelPickup_01 pooled 1", second.GameObject.Name);
        Assert.Equal(2, pickups.TutorialFuelPickups.Count);
        Assert.Same(second, pickups.AvailableFuel());

        second.Activate(flight.Flight.Body.Position + new Vector3(-50f, 50f, 0f));
        // Both cans are now active, so limits of 0 and 2 alike give null and the pool stays at
        // two.
        pickups.maximumFuelInstances = 0;
        Assert.Null(pickups.AvailableFuel());
        pickups.maximumFuelInstances = 2;
        Assert.Null(pickups.AvailableFuel());
        Assert.Equal(2, pickups.TutorialFuelPickups.Count);
    }

    [Fact]
    public void A_missed_can_stays_and_a_crash_recycles_every_pickup_and_refuses_collections()
    {
        using var flight = new PickupFlight();
        flight.Flight.FlyToPlayerControl();
        flight.ClearSky();
        var rocket = flight.Flight.Body.Position;
        // Far to the side and below, so the climbing rocket leaves it behind; 400 frames later it
        // must not have been recycled for being missed.
        flight.Can.Activate(rocket + new Vector3(80f, -40f, 0f));
        flight.Frames(400);
        Assert.True(flight.Can.GameObject.ActiveSelf);
        Assert.True(flight.Can.IsAvailableForTutorial);

        flight.ShieldPickup.Activate(flight.Flight.Body.Position + new Vector3(3f, 2f, 0f));
        flight.Flight.Crash.ApplyObstacleDamage(10000f);
        // The damage lands between frames, and the pickups are recycled only when the next frame
        // runs.
        Assert.True(flight.Can.GameObject.ActiveSelf);
        flight.Frame();

        Assert.False(flight.Can.GameObject.ActiveSelf);
        Assert.False(flight.ShieldPickup.GameObject.ActiveSelf);
        // Read after the crash frame, with no frame run before the comparison, so only the two
        // Collect calls could change it.
        var fuel = flight.Flight.Thrust.CurrentFuel;
        flight.Pickups.Collect(0);
        flight.Pickups.Collect(1);
        Assert.Equal(fuel, flight.Flight.Thrust.CurrentFuel);
        Assert.Equal((0, 0), (flight.Pickups.FuelCollected, flight.Pickups.ShieldsCollected));
        Assert.False(flight.Shield.Active);
    }

    [Theory]
    [InlineData(0.5f, 0.65f)]
    [InlineData(0.95f, 1f)]
    [InlineData(1f, 1f)]
    public void A_can_adds_fifteen_percent_of_the_capacity_capped_at_full(float before, float after)
    {
        using var flight = new PickupFlight(strongRocket: true);
        var thrust = flight.Flight.Thrust;
        SetFuel(thrust, thrust.MaxFuel * before);
        Assert.Equal(before, thrust.FuelNormalized, 4);
        flight.Pickups.Collect(0);
        Assert.Equal(after, thrust.FuelNormalized, 4);
        Assert.Equal(1, flight.Pickups.FuelCollected);
    }

    [Fact]
    public void A_can_collected_in_an_empty_coast_hides_end_and_retry_and_the_engine_fires_again()
    {
        using var flight = new PickupFlight();
        var thrust = flight.Flight.Thrust;
        var hud = GameObject.FindFirstObjectByType<GameplayUIController>()!;
        flight.Flight.FlyToPlayerControl();
        // A burn rate this high empties the tank within five frames. The 150 frames that follow
        // let the coast last long enough for the end and retry controls to appear.
        thrust.fuelConsumptionPerSecond = 100000f;
        flight.Frames(5);
        Assert.Equal(0f, thrust.CurrentFuel);
        flight.Frames(150);
        Assert.True(hud.IsEndAndRetryAvailable);
        Assert.True(hud.TutorialRetry!.GameObject.ActiveSelf);

        // The burn rate has to come down before the can is collected, or the new fuel would go as
        // fast as the old.
        thrust.fuelConsumptionPerSecond = 1f;
        flight.Pickups.Collect(0);
        flight.Frames(2);

        Assert.False(hud.IsEndAndRetryAvailable);
        Assert.False(hud.TutorialRetry.GameObject.ActiveSelf);
        Assert.True(thrust.IsApplyingThrust);
        Assert.True(thrust.CurrentFuel > 0f);
    }

    [Fact]
    public void A_focus_change_skips_exactly_one_fuel_clock_decrement()
    {
        using var flight = new PickupFlight(strongRocket: true);
        flight.ClimbTo(1600f);
        var thrust = flight.Flight.Thrust;
        // Makes the capacity twice the fuel left, so the tank reads half full: 300 units left
        // would give a capacity of 600.
        thrust.maxFuel = thrust.CurrentFuel / 0.5f;
        var pickups = flight.Pickups;
        flight.Frame();
        var dt = (float)ObstacleFlight.Step;
        var clock = pickups.FuelClock;
        if (clock < 10f * dt)
        {
            flight.Frames(3);
            clock = pickups.FuelClock;
        }

        flight.Frame();
        Assert.Equal(clock - dt, pickups.FuelClock, 4);

        var runtime = flight.Flight.World.Host.Runtime;
        runtime.SetFocus(false);
        runtime.SetFocus(true);

        // Focus loss paused the flight; the player resumes it.
        GameObject.FindFirstObjectByType<InGameMenuManager>()!.Resume();
        flight.Frame();
        // From a clock of c, the frames read c - dt, then c - dt again after the focus change,
        // then c - 2dt. Without the skip this line would already see c - 2dt; a second skip would
        // fail the last check.
        Assert.Equal(clock - dt, pickups.FuelClock, 4);
        flight.Frame();
        Assert.Equal(clock - 2f * dt, pickups.FuelClock, 4);
    }

    [Fact]
    public void Every_fuel_opportunity_sets_the_next_sixteen_to_twenty_four_seconds_away()
    {
        using var flight = new PickupFlight(strongRocket: true);
        flight.Flight.FlyToPlayerControl();
        var pickups = flight.Pickups;
        // No frame runs in between, so each value is the fresh draw, not one already counted down;
        // 200 draws sample the range.
        for (var i = 0; i < 200; i++)
        {
            pickups.ConsumeFuelOpportunity();
            Assert.InRange(pickups.FuelClock, 16f, 24f);
        }

        Assert.Equal(200, pickups.FuelOpportunities);
    }

    [Fact]
    public void Above_four_thousand_meters_the_shield_clock_retries_in_half_a_second_or_waits_25_to_35_after_a_spawn()
    {
        // Some fields leave a shield no spot for the whole minute this watches; fly one that has it.
        using var flight = new PickupFlight(fixedSpatialWorld: true, strongRocket: true, runSeed: 1);
        flight.ClimbTo(4000f);
        var pickups = flight.Pickups;
        var dt = (float)ObstacleFlight.Step;
        var (retries, spawns) = (0, 0);
        var previous = pickups.ShieldClock;
        for (var i = 0; i < 3000 && spawns == 0; i++)
        {
            flight.Frame();
            var clock = pickups.ShieldClock;
            // The clock only rises when it is rearmed, and the spawn counter tells the two causes
            // apart: a spawn draws a new wait of 25 to 35 seconds, a failed attempt sets half a
            // second.
            if (clock > previous)
            {
                if (pickups.ShieldsSpawned > spawns)
                {
                    spawns = pickups.ShieldsSpawned;
                    Assert.InRange(clock, 25f, 35f);
                    Assert.True(flight.ShieldPickup.GameObject.ActiveSelf);
                }
                else
                {
                    retries++;
                    Assert.Equal(0.5f, clock, 3);
                }
            }
            else if (flight.Encounters.Altitude <= 25000f && flight.Flight.Thrust.PlayerControlEnabled)
            {
                Assert.Equal(previous - dt, clock, 3);
            }

            previous = clock;
        }

        Assert.Equal(1, spawns);
    }

    [Fact]
    public void Nothing_spawns_below_fifteen_hundred_meters()
    {
        using var flight = new PickupFlight(strongRocket: true);
        var thrust = flight.Flight.Thrust;
        flight.Flight.FlyToPlayerControl();
        thrust.maxFuel = thrust.CurrentFuel / 0.5f;
        var clocks = (flight.Pickups.FuelClock, flight.Pickups.ShieldClock);
        // Stops at 1400, leaving 100 meters so that the last frame does not carry the rocket past
        // 1500.
        for (var i = 0; i < 100 && flight.Encounters.Altitude < 1400f; i++)
        {
            flight.Frame();
        }

        // Both clocks must be unchanged, not merely above zero: they do not count down at all at
        // this height.
        Assert.Equal(clocks, (flight.Pickups.FuelClock, flight.Pickups.ShieldClock));
        Assert.Equal(0, flight.Pickups.FuelOpportunities);
    }

    // Capping the tank at a smaller size and restoring it leaves that much fuel in it.
    private static void SetFuel(Kestrovane.Gameplay.Rocket.RocketThrustController thrust, float amount)
    {
        var capacity = thrust.maxFuel;
        thrust.maxFuel = amount;
        thrust.RestoreFuelFraction(0f);
        // The real capacity returns last, so the normalized fuel reads as the amount over the full
        // tank.
        thrust.maxFuel = capacity;
    }
}
