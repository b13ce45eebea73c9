/*
 * Checks what one impact does to the rocket: damage, bounce, shield, camera shake and the event
 * that reports it. Most tests use Rig, which flies a real scene, parks an obstacle far to the side
 * and calls the manager's Impact directly, so that speed and normal are exact. Two further tests
 * let the physics find the contact: one during liftoff, and one that puts run field obstacles in
 * the path of a banked or upright rocket and records the contact normals. Surfaces touched in a
 * step are registered before the impact, because the bounce is held out of them.
 */
using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Gameplay.Obstacles;

public sealed class ObstacleImpactTests
{
    /// <summary>
    /// The profile that Rig changes and the obstacle it presents must be of this same type, or the
    /// expected damage and bounce would not follow from the numbers set there.
    /// </summary>
    private const int Booster = FlightEncounterSettings.BoosterType;

    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public ObstacleImpactTests() => TestRuntime.Ensure();

    /// <summary>Stands in for the pickup shield: counts the questions and absorbs when told to.</summary>
    private sealed class TestShield : Behaviour, IObstacleHitAbsorber
    {
        public bool absorbs;

        public int Asked { get; private set; }

        public bool AbsorbObstacleHit()
        {
            Asked++;
            return absorbs;
        }
    }

    private sealed class Rig : IDisposable
    {
        public Rig(bool shield = false, bool fixedSpatialWorld = false, bool fly = true)
        {
            // Round values keep the expected results easy to derive. The damage factor is 0.35 +
            // speed × 0.0065, which is exactly 1 at 100 m/s, so such a hit costs the full 20; a
            // bounce returns 80 % of the approach and keeps 98 % of the slide.
            Flight = new ObstacleFlight(fixedSpatialWorld, s =>
            {
                var profile = s.ProfileFor(Booster)!;
                (profile.referenceDamage, profile.restitution, profile.tangentialRetention) = (20f, 0.8f, 0.98f);
            });
            // The shield is attached in both cases, so that Asked also counts the questions when
            // it lets the hit through.
            Shield = Flight.Body.GameObject.AddComponent<TestShield>(s => s.absorbs = shield);
            Flight.Crash.ObstacleDamaged += () => DamageEvents++;
            // Without the flight a single frame is run: the manager gets its first update, while
            // the rocket is still low enough for the altitude test.
            if (fly)
            {
                Flight.FlyToPlayerControl();
            }
            else
            {
                Flight.Frame();
            }

            // Far off to the side, so that only the impacts the test resolves happen.
            var rocket = Flight.Body.Position;
            Obstacle = ObstacleManagerTests.Present(Flight.Manager.FindReady(Booster)!, ObstacleManagerTests.RunFieldEntry(), rocket + new Vector3(60f, 0f, 0f));
        }

        public ObstacleFlight Flight { get; }

        public TestShield Shield { get; }

        public PrototypeObstacle Obstacle { get; }

        public int DamageEvents { get; private set; }

        public ObstacleManager Manager => Flight.Manager;

        /// <summary>
        /// The incoming velocity is what the impact is judged by, while the rocket velocity is what
        /// the body has when it is resolved; after a solver step the two can differ, so tests set
        /// them apart. The result is read from LastImpact, so when Impact resolves nothing the
        /// caller gets the previous event back, not a new one.
        /// </summary>
        public ObstacleImpactEvent Hit(Vector3 incoming, Vector3 normal, Vector3 rocketVelocity)
        {
            Flight.Body.Velocity = rocketVelocity;
            Manager.Impact(Obstacle, Obstacle.Generation, 1, Flight.Body.Position, normal, incoming, Vector3.Zero);
            return Manager.LastImpact;
        }

        public void Dispose() => Flight.Dispose();
    }

    /// <summary>
    /// Incoming velocity, surface normal, damage and velocity after the bounce. The normal points
    /// from the obstacle to the rocket. With a slide, (30, 100) into (0, -1) splits into 100 along
    /// the normal, returned as -80, and 30 along the surface, kept as 29.4; the damage counts only
    /// the 100. At 50 m/s the factor is 0.35 + 0.325 = 0.675.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Hits => new()
    {
        { "head-on at 100 m/s", new(0f, 100f, 0f), new(0f, -1f, 0f), 20f, new(0f, -80f, 0f) },
        { "head-on with a slide", new(30f, 100f, 0f), new(0f, -1f, 0f), 20f, new(29.4f, -80f, 0f) },
        { "at 240 km/h", new(0f, 240f / 3.6f, 0f), new(0f, -1f, 0f), 20f * (0.35f + 240f / 3.6f * 0.0065f), new(0f, -0.8f * 240f / 3.6f, 0f) },
        { "side-on from the right", new(-50f, 0f, 0f), new(1f, 0f, 0f), 20f * 0.675f, new(40f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hard_hit_damages_bounces_in_the_flight_plane_and_shakes_the_camera(string _, Vector3 incoming, Vector3 normal, float damage, Vector3 after)
    {
        using var rig = new Rig();
        var health = rig.Flight.Crash.CurrentHealth;

        var hit = rig.Hit(incoming, normal, incoming);

        Assert.Equal(damage, hit.damage, 3);
        Assert.Equal(health - damage, rig.Flight.Crash.CurrentHealth, 3);
        Assert.Equal((health, rig.Flight.Crash.CurrentHealth), (hit.healthBefore, hit.healthAfter));
        Assert.Equal(after.X, hit.after.X, 3);
        Assert.Equal(after.Y, hit.after.Y, 3);
        // Compared without tolerance: a bounce may not leave any speed across the flight plane.
        Assert.Equal(0f, hit.after.Z);
        // The dot product is negative on approach, so the sign is turned: (0, -1) with (0, 100)
        // gives -100, an approach of 100.
        Assert.Equal(-Vector3.Dot(normal, incoming), hit.normalSpeed, 3);
        Assert.Equal((1, 1, false), (rig.DamageEvents, rig.Shield.Asked, hit.shielded));
        Assert.Equal((rig.Obstacle.FieldEntry!.Id, Booster, rig.Obstacle.Generation, rig.Flight.Body.InstanceId), (hit.entryId, hit.type, hit.generation, hit.rocketId));
        Assert.True(rig.Flight.Camera.ShakeTimeRemaining > 0f);
    }

    [Fact]
    public void A_graze_deals_nothing_asks_no_shield_and_only_caps_the_speed()
    {
        using var rig = new Rig();
        var health = rig.Flight.Crash.CurrentHealth;

        // Only 1.5 m/s go into the surface, too little for a hit. The body is given 40 m/s, far
        // more than it arrived with, to show the cap: the arrival speed plus 6, here about 10.1 +
        // 6 = 16.1 m/s, in the direction the body already had.
        var hit = rig.Hit(new Vector3(10f, 1.5f, 0f), new Vector3(0f, -1f, 0f), new Vector3(40f, 0f, 0f));

        Assert.Equal((0f, false, 0, 0), (hit.damage, hit.shielded, rig.Shield.Asked, rig.DamageEvents));
        Assert.Equal(health, rig.Flight.Crash.CurrentHealth);
        Assert.Equal(new Vector3(10f, 1.5f, 0f).Length() + 6f, hit.after.Length(), 3);
        Assert.Equal(1f, Vector3.Normalize(hit.after).X, 3);
        Assert.Equal(0f, rig.Flight.Camera.ShakeTimeRemaining);
    }

    [Fact]
    public void An_absorbed_hit_deals_nothing_does_not_bounce_and_plays_no_feedback()
    {
        using var rig = new Rig(shield: true);
        var health = rig.Flight.Crash.CurrentHealth;

        var hit = rig.Hit(new Vector3(0f, 100f, 0f), new Vector3(0f, -1f, 0f), new Vector3(0f, 100f, 0f));

        Assert.Equal((0f, true, 1, 0), (hit.damage, hit.shielded, rig.Shield.Asked, rig.DamageEvents));
        Assert.Equal(health, rig.Flight.Crash.CurrentHealth);
        // The 100 m/s into the surface are taken away but nothing is given back, so the rocket
        // stands still instead of leaving at -80.
        Assert.Equal(Vector3.Zero, hit.after);
        Assert.Equal(0f, rig.Flight.Camera.ShakeTimeRemaining);
    }

    [Fact]
    public void The_bounce_is_held_out_of_every_surface_touched_in_the_step()
    {
        using var rig = new Rig();
        // At rest, the rocket has nothing for the two registrations to strip, so they only leave
        // their normals behind. No frame may run before the hit, or the normals would belong to an
        // earlier step.
        rig.Flight.Body.Velocity = Vector3.Zero;
        rig.Manager.RegisterSolidNormal(new Vector3(0f, -1f, 0f));
        rig.Manager.RegisterSolidNormal(new Vector3(-1f, 0f, 0f));

        var hit = rig.Hit(new Vector3(30f, 100f, 0f), new Vector3(0f, -1f, 0f), new Vector3(30f, 100f, 0f));

        // The plain bounce would be (29.4, -80). Its 29.4 to the right run into the second
        // surface, whose normal is (-1, 0), and are removed; the -80 lead away from the first
        // surface and stay.
        Assert.Equal(0f, hit.after.X, 3);
        Assert.Equal(-80f, hit.after.Y, 3);
    }

    [Fact]
    public void A_surface_strips_only_the_motion_into_it()
    {
        using var rig = new Rig();
        var body = rig.Flight.Body;

        // Falling onto a floor: the 5 m/s downward go into it and are removed, the 3 m/s along it
        // are kept.
        body.Velocity = new Vector3(3f, -5f, 0f);
        rig.Manager.RegisterSolidNormal(Vector3.UnitY);
        Assert.Equal(new Vector3(3f, 0f, 0f), body.Velocity);

        // Rising from the same floor: nothing points into it, so the velocity must come through
        // unchanged.
        body.Velocity = new Vector3(3f, 5f, 0f);
        rig.Manager.RegisterSolidNormal(Vector3.UnitY);
        Assert.Equal(new Vector3(3f, 5f, 0f), body.Velocity);
    }

    // The run field's obstacles travel with the rocket, nearly as fast: into one is relative to it.
    [Fact]
    public void A_moving_surface_takes_only_the_motion_into_it_relative_to_it_and_keeps_the_bounce()
    {
        using var rig = new Rig();
        var body = rig.Flight.Body;
        var rising = new Vector3(0f, 290f, 0f);

        // Climbing at 300 m/s into the underside of an obstacle that rises at 290: 10 m/s go into it.
        body.Velocity = new Vector3(20f, 300f, 0f);
        rig.Manager.RegisterSolidNormal(-Vector3.UnitY, rising);
        Assert.Equal(new Vector3(20f, 290f, 0f), body.Velocity);

        // Slower than the surface, the rocket moves nothing into it.
        body.Velocity = new Vector3(20f, 280f, 0f);
        rig.Manager.RegisterSolidNormal(-Vector3.UnitY, rising);
        Assert.Equal(new Vector3(20f, 280f, 0f), body.Velocity);

        // The hit's bounce, 80 % of the 10 m/s approach back down relative to the obstacle, stays out of it.
        body.Velocity = new Vector3(0f, 300f, 0f);
        rig.Manager.RegisterSolidNormal(-Vector3.UnitY, rising);
        // The incoming velocity is already relative to the obstacle: 300 - 290 = 10 m/s. Of these,
        // 8 come back downward, and adding the obstacle's own 290 gives 282, still upward but
        // slower than the obstacle.
        rig.Manager.Impact(rig.Obstacle, rig.Obstacle.Generation, 1, body.Position, -Vector3.UnitY, new Vector3(0f, 10f, 0f), rising);
        Assert.Equal(282f, rig.Manager.LastImpact.after.Y, 3);
    }

    [Fact]
    public void Nothing_is_resolved_after_a_crash()
    {
        using var rig = new Rig();
        var first = rig.Hit(new Vector3(0f, 100f, 0f), new Vector3(0f, -1f, 0f), new Vector3(0f, 100f, 0f));
        // Far more than the health left, so the rocket crashes and the next hit meets a crashed
        // one.
        rig.Flight.Crash.ApplyObstacleDamage(1000f);

        rig.Hit(new Vector3(0f, 100f, 0f), new Vector3(0f, -1f, 0f), new Vector3(0f, 7f, 0f));

        // Three signs that the second hit was dropped: the count stays at one, the last event is
        // still the first hit's, and the 7 m/s set by Hit are untouched.
        Assert.Equal(1, rig.Manager.ImpactCount);
        Assert.Equal(first.physicsTime, rig.Manager.LastImpact.physicsTime);
        Assert.Equal(new Vector3(0f, 7f, 0f), rig.Flight.Body.Velocity);
    }

    [Fact]
    public void Below_the_spatial_start_altitude_nothing_is_resolved()
    {
        // The fixed spatial world allows dangerous obstacles only from its start altitude on, and
        // a rocket that has not flown is below it.
        using var rig = new Rig(fixedSpatialWorld: true, fly: false);

        Assert.False(rig.Manager.DangerousFieldAllowed);
        rig.Hit(new Vector3(0f, 3f, 0f), new Vector3(0f, -1f, 0f), Vector3.Zero);

        Assert.Equal(0, rig.Manager.ImpactCount);
        Assert.Equal(100f, rig.Flight.Crash.CurrentHealth);
    }

    /// <summary>
    /// The amplitude rises in a straight line from 0.025 to 0.056: half of 250 m/s adds half of the
    /// 0.031, giving 0.0405. Above 250 it stays at the top value, as 900 shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.025f)]
    [InlineData(125f, 0.0405f)]
    [InlineData(250f, 0.056f)]
    [InlineData(900f, 0.056f)]
    public void The_shake_grows_with_the_approach_speed_up_to_250_m_s(float normalSpeed, float amplitude)
    {
        Assert.Equal(amplitude, ObstacleManager.ShakeAmplitude(normalSpeed), 5);
    }

    [Fact]
    public void Shortening_a_zero_vector_gives_zero()
    {
        // A length of zero must not be divided by, or the result would be NaN. In the last case
        // the length is 5, so shortening to 1 divides each component by 5.
        Assert.Equal(Vector3.Zero, ObstacleManager.ClampLength(Vector3.Zero, 0f));
        Assert.Equal(Vector3.Zero, ObstacleManager.ClampLength(new Vector3(3f, 4f, 0f), 0f));
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), ObstacleManager.ClampLength(new Vector3(3f, 4f, 0f), 1f));
    }

    [Fact]
    public void Flying_into_an_obstacle_resolves_one_impact_per_episode_and_the_bank_sees_the_obstacle()
    {
        // One world unit per meter and no perspective depth: the entry stands still in the rocket's plane.
        using var flight = new ObstacleFlight(configure: s => (s.fieldMetersToWorld, s.fieldPerspectiveDepth) = (1f, 0f));
        var damaged = 0;
        flight.Crash.ObstacleDamaged += () => damaged++;
        var events = new List<ObstacleImpactEvent>();
        flight.Manager.ImpactResolved += events.Add;

        // During the automatic liftoff the rocket climbs straight up.
        flight.World.Host.Input.HoldKey(Engine.Input.Key.Space);
        while (flight.Manager.Altitude < 30f)
        {
            flight.Frame();
        }

        Assert.Equal(RocketLaunchState.AutomaticLiftoff, flight.Thrust.LaunchState);
        // Six metres above the rocket and in the middle lane, so the climb leads straight into it.
        var entry = ObstacleManagerTests.RunFieldEntry(altitude: flight.Manager.Altitude + 6f);
        var obstacle = ObstacleManagerTests.Present(flight.Manager.FindReady(Booster)!, entry, flight.Manager.FieldPosition(entry, flight.Manager.Altitude, flight.Manager.RocketBounds.Center));

        flight.Frames(250);

        Assert.NotEmpty(events);
        // An obstacle can be touched in many steps; entry, generation and episode together must
        // name each resolved impact only once.
        Assert.Equal(events.Count, events.Select(e => (e.entryId, e.generation, e.episode)).Distinct().Count());
        Assert.Equal(1, events[0].episode);
        Assert.True(events[0].damage > 0f);
        // The damage event is raised for impacts that cost health and not for grazes, so the
        // counts have to agree.
        Assert.Equal(events.Count(e => e.damage > 0f), damaged);
        Assert.True(RocketTiltController.IsObstacle(obstacle.Hitboxes[0]));
        Assert.False(RocketTiltController.IsObstacle(GameObject.Find(LaunchPrototypeScene.GroundName)!.GetComponent<Collider>()!));
    }

    /// <summary>Records the normals of every contact between the rocket and an obstacle's hitbox.</summary>
    private sealed class ObstacleContactRecorder : Behaviour, ICollisionHandler
    {
        public List<Vector3> Normals { get; } = [];

        public void OnCollisionEnter(Collision collision) => Record(collision);

        public void OnCollisionStay(Collision collision) => Record(collision);

        public void OnCollisionExit(Collision collision)
        {
        }

        /// <summary>
        /// Runs on entering and on staying, so that a contact whose normal turns across the plane
        /// later is recorded too. Contacts without an obstacle above the collider, such as the
        /// ground, are skipped.
        /// </summary>
        private void Record(Collision collision)
        {
            if (collision.Collider.GetComponentInParent<PrototypeObstacle>() is null)
            {
                return;
            }

            for (var i = 0; i < collision.ContactCount; i++)
            {
                Normals.Add(collision.GetContact(i).Normal);
            }
        }
    }

    // The rocket moves only in its plane. An obstacle of the run field comes into that plane as the rocket
    // reaches its altitude; if it still stood beside the plane when it reached the rocket, it would meet it
    // across the plane, where the rocket can neither bounce off it nor be pushed out of it.
    [Theory]
    [InlineData(0, 0f, 100f)]
    [InlineData(0, 120f, 60f)]
    [InlineData(0, 90f, 60f)]
    [InlineData(2, 90f, 100f)]
    [InlineData(1, 0f, 200f)]
    [InlineData(0, 0f, 300f)]
    public void A_run_field_obstacle_the_rocket_reaches_meets_it_in_its_flight_plane_and_is_hit(int type, float bank, float speed)
    {
        // The field around it is a known one.
        ObstacleManager.SeedOverride = 1;
        try
        {
            Meet(type, bank, speed);
        }
        finally
        {
            // The override is static and would otherwise fix the field of the tests that follow.
            ObstacleManager.SeedOverride = null;
        }
    }

    /// <summary>
    /// Sets the rocket on a straight climb at the given speed, puts an entry 90 m above it and
    /// watches 200 frames, 4 seconds. The keys are released first, so that thrust adds no speed to
    /// the one being tested.
    /// </summary>
    private static void Meet(int type, float bank, float speed)
    {
        using var flight = new ObstacleFlight(strongRocket: true);
        flight.FlyToPlayerControl();
        flight.World.Host.Input.ReleaseAllKeys();
        var manager = flight.Manager;
        var body = flight.Body;
        var contacts = body.GameObject.AddComponent<ObstacleContactRecorder>();

        // Banked and climbing straight up toward an entry in its lane, as far back in depth as entries go.
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -bank * MathF.PI / 180f);
        body.Velocity = new Vector3(0f, speed, 0f);
        body.AngularVelocity = Vector3.Zero;
        var tilt = body.GetComponent<RocketTiltController>()!;
        // Switched off and on only after the pose is set, so that what the controller does on
        // being enabled starts from this bank.
        tilt.Enabled = false;
        tilt.Enabled = true;
        flight.Frame();
        var entry = new ObstacleFieldLayout.Entry(9001, 0, type, manager.Altitude + 90f, 0.5f, 0f, 0f, 1f, 1f, ObstacleFieldLayout.Motion.Floating);
        var obstacle = ObstacleManagerTests.Present(manager.FindReady(type)!, entry, manager.FieldPosition(entry, manager.Altitude, manager.RocketBounds.Center));
        var fastest = 0f;
        for (var i = 0; i < 200; i++)
        {
            flight.Frame();
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }

        // Has to come before Max, which throws on an empty list.
        Assert.NotEmpty(contacts.Normals);
        // The Z part of a unit normal tells how far the contact points out of the flight plane: 0
        // is fully within it, 1 straight across.
        var across = contacts.Normals.Max(n => MathF.Abs(n.Z));
        Assert.True(across < 0.01f, $"{contacts.Normals.Count} contacts, the steepest {across:F2} across the plane ({obstacle.GameObject.Name})");
        // A hit may turn or slow the rocket but not drive it on; the 1 m/s is a margin. The peak
        // is taken over all frames, because a burst of speed could be gone by the last one.
        Assert.True(fastest <= speed + 1f, $"the rocket reached {fastest:F1} m/s from {speed} m/s");

        // At these speeds a contact is reported a step's motion behind the bodies; it is still a hit.
        Assert.True(manager.ImpactCount > 0, $"{contacts.Normals.Count} contacts and no impact");
    }
}
