/*
 * Drives the built flight scene frame by frame and checks what the rocket's body does when it
 * meets the ground: the crash verdict and impact speed, the topple and freeze of a wreck, steering
 * while lying down, and physics values that stay finite. Each test owns a Touchdown, which stores
 * the rocket choice, loads the scene and runs it to player control. The test then overwrites the
 * body's pose and velocity and steps frames, reading body and crash controller after each. Case
 * speeds are in m/s; FlightWorldScale turns them into world units and back.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>Touchdowns of the shipped flight scene's rocket at any bank: judged, never through the ground, never thrown up.</summary>
public sealed class RocketTouchdownTests
{
    /// <summary>
    /// Owns one loaded flight and its world, so every test holds it in a using. The constructor
    /// returns only once the player has control; poses set by a test therefore follow the launch
    /// instead of being overwritten by it.
    /// </summary>
    private sealed class Touchdown : IDisposable
    {
        /// <summary>
        /// Scratch list that Bottom clears and refills on each read, so its contents mean nothing
        /// between reads.
        /// </summary>
        private readonly List<Collider> colliders = [];

        public Touchdown(bool fixedSpatialWorld, RocketTier tier = RocketTier.MK1, bool upgraded = false)
        {
            World = new FlightTestWorld(fixedSpatialWorld ? 0.026f : 1f, fixedSpatialWorld);
            // Stored before World.Load below builds the scene, so the choice of rocket is in place
            // when the rocket is created.
            Preferences.SetInt($"Kestrovane.Rocket.{tier}.Unlocked", 1);
            Preferences.SetInt("Kestrovane.RocketTier.Selected", (int)tier);
            if (upgraded)
            {
                Preferences.SetInt("Kestrovane.EnginePower.PerRocketMigrationComplete", 1);
                RocketTierFlightScene.SetLevels(tier, 5, 5, 5, 5);
            }

            World.Load(LaunchPrototypeScene.Build);
            Rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
            Thrust = Rocket.GetComponent<RocketThrustController>()!;
            Crash = Rocket.GetComponent<RocketCrashController>()!;
            Body = Rocket.GetComponent<Rigidbody>()!;
            World.RunUntil(Thrust, RocketLaunchState.PlayerControl);
        }

        public FlightTestWorld World { get; }

        public GameObject Rocket { get; }

        public RocketThrustController Thrust { get; }

        public RocketCrashController Crash { get; }

        public Rigidbody Body { get; }

        /// <summary>Lowest point of the rocket's enabled colliders, world units.</summary>
        public float Bottom
        {
            get
            {
                // Disabled colliders and inactive objects are skipped because they can't touch the
                // ground. The result comes from world-aligned bounds, so it changes with the bank,
                // and Min throws if no collider is left.
                colliders.Clear();
                Rocket.GetComponentsInChildren(colliders);
                return colliders.Where(c => c.Enabled && c.GameObject.ActiveInHierarchy).Min(c => c.Bounds.Min.Y);
            }
        }

        /// <summary>Puts the rocket at <paramref name="bank"/> degrees with its lowest point <paramref name="gap"/> units above the ground, beside the pad.</summary>
        public void Place(float bank, float gap, Vector3 velocity, float spin = 0f)
        {
            // The height of 3 is provisional: the lowest point depends on the bank, so the pose is
            // set first, then measured and shifted. If Bottom reads 2.4 and the gap is 0.06, the
            // body moves by −2.34. This takes the ground as y = 0 and needs collider bounds that
            // follow the body without a physics step.
            Body.Position = new Vector3(20f, 3f, 0f);
            // The minus sign makes a positive bank lean toward +x: at 90° the rocket's up axis
            // points along +x.
            Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -bank * MathF.PI / 180f);
            Body.Position += new Vector3(0f, gap - Bottom, 0f);
            Body.Velocity = velocity;
            Body.AngularVelocity = new Vector3(0f, 0f, spin);

            // As if the pilot had banked it there: re-enabling the bank component seeds its command from the bank.
            var tilt = Rocket.GetComponent<RocketTiltController>()!;
            tilt.Enabled = false;
            tilt.Enabled = true;
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(true, 0f, 20f)]
    [InlineData(true, 45f, 60f)]
    [InlineData(true, 90f, 100f)]
    [InlineData(true, -90f, 63f)]
    [InlineData(true, 135f, 40f)]
    [InlineData(false, 90f, 30f)]
    [InlineData(false, -60f, 63f)]
    public void A_fast_touchdown_at_any_bank_is_a_crash_at_its_speed_and_never_goes_through(bool fixedSpatialWorld, float bank, float speed)
    {
        using var touchdown = new Touchdown(fixedSpatialWorld);
        // The small gap leaves gravity little room to add speed, so the impact can be compared
        // with the speed given here.
        touchdown.Place(bank, 0.06f, new Vector3(0f, -FlightWorldScale.Physical(speed), 0f));
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 120; i++)
        {
            touchdown.World.Host.RunFrame();
            // Sampled after every frame, so a dip below the ground counts even if the rocket is
            // pushed out again before the end.
            lowest = MathF.Min(lowest, touchdown.Bottom);
        }

        Assert.True(touchdown.Crash.IsCrashed, $"not crashed; last impact {touchdown.Crash.LastImpactSpeed} m/s");
        // A speed of 60 accepts a judged impact from 54 to 72 m/s.
        Assert.InRange(touchdown.Crash.LastImpactSpeed, 0.9f * speed, 1.2f * speed);
        Assert.True(lowest >= -0.05f, $"{-lowest} units into the ground");
    }

    /// <summary>Every model, bare and fully upgraded, on the ground beside the pad (x = 10); bare, also on the pad (x = 0).</summary>
    public static TheoryData<bool, RocketTier, bool, float> EveryModel()
    {
        var data = new TheoryData<bool, RocketTier, bool, float>();
        foreach (var fixedSpatialWorld in new[] { true, false })
        {
            // Tiers come from the enum, so a new one is covered without an edit here; each adds
            // three rows per world.
            foreach (var tier in Enum.GetValues<RocketTier>())
            {
                data.Add(fixedSpatialWorld, tier, false, 10f);
                data.Add(fixedSpatialWorld, tier, true, 10f);
                data.Add(fixedSpatialWorld, tier, false, 0f);
            }
        }

        return data;
    }

    // The squat wreck boxes of the rocket models stood on their tails for ever when pushed about their centre.
    [Theory]
    [MemberData(nameof(EveryModel))]
    public void A_wreck_that_lands_upright_tips_over_and_sleeps_within_4_s(bool fixedSpatialWorld, RocketTier tier, bool upgraded, float x)
    {
        using var touchdown = new Touchdown(fixedSpatialWorld, tier, upgraded);
        var body = touchdown.Body;
        // The exact comparison is sound because x is one of the literals from EveryModel, never a
        // computed value.
        var surface = x == 0f ? LaunchPrototypeScene.PlatformHeight : 0f;
        body.UseGravity = false;
        body.Rotation = Quaternion.Identity;
        body.Position = new Vector3(x, surface + FlightWorldScale.Physical(0.1f), 0f);
        body.Velocity = new Vector3(0f, -FlightWorldScale.Physical(20f), 0f);
        body.AngularVelocity = Vector3.Zero;
        body.UseGravity = true;
        double? crashedAt = null;
        double? frozenAt = null;
        // Stops at the first frozen frame; after 1000 frames without one, frozenAt is still null
        // and the assertion below reports the pose.
        for (var i = 0; i < 1000 && frozenAt is null; i++)
        {
            touchdown.World.Host.RunFrame();
            // The ??= keeps the time of the first crashed frame, from which the 4 s are counted.
            crashedAt ??= touchdown.Crash.IsCrashed ? Time.GameTime : null;
            frozenAt = body.Constraints == RigidbodyConstraints.FreezeAll ? Time.GameTime : null;
        }

        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        Assert.True(crashedAt is not null, $"no crash; last impact {touchdown.Crash.LastImpactSpeed} m/s");
        Assert.True(frozenAt is not null, $"never frozen: up {up}, velocity {body.Velocity}, spin {body.AngularVelocity}");
        // Both times are read only after a frame has run, hence the extra fixed step. The lower
        // bound of zero rejects a wreck that froze before it crashed.
        Assert.InRange(frozenAt.Value - crashedAt.Value, 0.0, 4.0 + Time.FixedDeltaTime);
        // Below 0.35 the rocket's axis is more than about 69° from vertical; the absolute value
        // also rejects a wreck standing on its nose.
        Assert.True(MathF.Abs(up.Y) < 0.35f, $"frozen standing: up {up}");
        Assert.True(body.IsSleeping);
        Assert.False(touchdown.Crash.IsSettling);
        var resting = body.Position;
        touchdown.World.Host.RunSeconds(1.0);
        Assert.True(Vector3.Distance(resting, body.Position) < 1e-4f, $"the frozen wreck moved from {resting} to {body.Position}");
    }

    [Theory]
    [InlineData(true, 90f, Key.A)]
    [InlineData(true, -90f, Key.D)]
    [InlineData(true, 70f, Key.A)]
    [InlineData(true, 90f, Key.D)]
    [InlineData(false, 90f, Key.A)]
    public void Banking_a_rocket_that_lies_on_the_ground_does_not_throw_it_up(bool fixedSpatialWorld, float bank, Key key)
    {
        using var touchdown = new Touchdown(fixedSpatialWorld);
        touchdown.Place(bank, 0.001f, Vector3.Zero);
        touchdown.World.Host.RunSeconds(1.0);
        // Read after a second of settling, so only damage done while the key is held can fail the
        // comparison below.
        var health = touchdown.Crash.CurrentHealth;
        // Starting from zero means that sinking or lying still never registers, only upward
        // motion.
        var fastestUp = 0f;
        touchdown.World.Host.Input.HoldKey(key);
        for (var i = 0; i < 180; i++)
        {
            touchdown.World.Host.RunFrame();
            fastestUp = MathF.Max(fastestUp, FlightWorldScale.Logical(touchdown.Body.Velocity.Y));
        }

        touchdown.World.Host.Input.ReleaseAllKeys();
        Assert.True(fastestUp < 1f, $"thrown up at {fastestUp} m/s");
        Assert.Equal(health, touchdown.Crash.CurrentHealth);
        Assert.True(touchdown.Bottom < 0.1f, $"lifted {touchdown.Bottom} units off the ground");
    }

    // A traced case: the rocket, banked past 80°, settles on a booster while lying almost flat; a few seconds
    // later the solver's impulses turned into NaN.
    [Fact]
    public void A_rocket_lying_on_its_side_stays_finite()
    {
        using var touchdown = new Touchdown(fixedSpatialWorld: true);
        // Sets the traced numbers directly rather than through Place, which would shift the height
        // and reseed the bank component.
        touchdown.Body.Position = new Vector3(20f, 0.37228665f, 0f);
        touchdown.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -82.583305f * MathF.PI / 180f);
        touchdown.Body.Velocity = new Vector3(-0.120032385f, -0.02298233f, 0f);
        touchdown.Body.AngularVelocity = new Vector3(0f, 0f, -0.21672678f);
        for (var i = 0; i < 600; i++)
        {
            touchdown.World.Host.RunFrame();
            var body = touchdown.Body;
            // One sum tests all five values: a NaN or an infinity in any term leaves the total
            // non-finite.
            Assert.True(float.IsFinite(body.Velocity.X + body.Velocity.Y + body.AngularVelocity.Z + body.Position.X + body.Position.Y),
                $"frame {i}: velocity {body.Velocity}, spin {body.AngularVelocity}, position {body.Position}");
        }

        // An error logged on the way fails the test even when every sampled value was finite.
        Assert.DoesNotContain(touchdown.World.Logs.Entries, e => e.Level == LogLevel.Error);
    }
}
