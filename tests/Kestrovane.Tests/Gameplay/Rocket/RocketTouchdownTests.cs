/*
 * Places the flight scene's rocket near or on the ground at chosen banks and speeds, then watches
 * what physics and crash judgement make of it. A nested fixture loads the scene, runs it to player
 * control and offers placement and a lowest-point measurement; the tests then step frames and
 * track extremes such as the deepest point or the fastest rise. Speeds in the test data are in m/s
 * and are converted to and from world units, so one limit serves both world scales.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>Touchdowns of the shipped flight scene's rocket at any bank: judged, never through the ground, never thrown up.</summary>
public sealed class RocketTouchdownTests
{
    private sealed class Touchdown : IDisposable
    {
        /// <summary>
        /// One list reused by each measurement, since the lowest point is read every frame in some
        /// tests.
        /// </summary>
        private readonly List<Collider> colliders = [];

        public Touchdown(bool fixedSpatialWorld, RocketTier tier = RocketTier.MK1)
        {
            World = new FlightTestWorld(fixedSpatialWorld ? 0.026f : 1f, fixedSpatialWorld);
            // Unlock and selection must be stored before the scene loads, because a selected tier
            // without its unlock falls back to MK1.
            Preferences.SetInt($"Kestrovane.Rocket.{tier}.Unlocked", 1);
            Preferences.SetInt("Kestrovane.RocketTier.Selected", (int)tier);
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
                colliders.Clear();
                Rocket.GetComponentsInChildren(colliders);
                // Disabled or inactive colliders would give a false lowest point. At least one
                // must remain, as Min throws on an empty sequence.
                return colliders.Where(c => c.Enabled && c.GameObject.ActiveInHierarchy).Min(c => c.Bounds.Min.Y);
            }
        }

        /// <summary>Puts the rocket at <paramref name="bank"/> degrees with its lowest point <paramref name="gap"/> units above the ground, beside the pad.</summary>
        public void Place(float bank, float gap, Vector3 velocity, float spin = 0f)
        {
            // The height of 3 is provisional. The lowest point depends on the rotation, so the
            // body is turned first, then measured and shifted: a lowest point at 1.2 with a gap of
            // 0.06 moves it by -1.14, with the ground at y = 0.
            Body.Position = new Vector3(20f, 3f, 0f);
            // Positive bank leans right, which is a negative turn about z: 90° points the nose
            // along +x.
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
        touchdown.Place(bank, 0.06f, new Vector3(0f, -FlightWorldScale.Physical(speed), 0f));
        // Tracked over all frames, because a rocket that dips through the ground and is pushed
        // back out would look fine at the end.
        var lowest = float.PositiveInfinity;
        for (var i = 0; i < 120; i++)
        {
            touchdown.World.Host.RunFrame();
            lowest = MathF.Min(lowest, touchdown.Bottom);
        }

        Assert.True(touchdown.Crash.IsCrashed, $"not crashed; last impact {touchdown.Crash.LastImpactSpeed} m/s");
        // The judged speed may differ somewhat from the placed one: a 100 m/s touchdown must be
        // recorded between 90 and 120 m/s.
        Assert.InRange(touchdown.Crash.LastImpactSpeed, 0.9f * speed, 1.2f * speed);
        Assert.True(lowest >= -0.05f, $"{-lowest} units into the ground");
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
        // One second of settling comes before health is read, so damage from the small drop is not
        // blamed on the banking.
        touchdown.World.Host.RunSeconds(1.0);
        var health = touchdown.Crash.CurrentHealth;
        var fastestUp = 0f;
        touchdown.World.Host.Input.HoldKey(key);
        for (var i = 0; i < 180; i++)
        {
            touchdown.World.Host.RunFrame();
            // Converted to m/s before comparison, so the 1 m/s limit means the same in both
            // worlds.
            fastestUp = MathF.Max(fastestUp, FlightWorldScale.Logical(touchdown.Body.Velocity.Y));
        }

        touchdown.World.Host.Input.ReleaseAllKeys();
        Assert.True(fastestUp < 1f, $"thrown up at {fastestUp} m/s");
        Assert.Equal(health, touchdown.Crash.CurrentHealth);
        // The speed limit alone would let a slow, steady lift through; this bounds the final
        // height as well.
        Assert.True(touchdown.Bottom < 0.1f, $"lifted {touchdown.Bottom} units off the ground");
    }

    // A traced case: the rocket, banked past 80°, settles on a booster while lying almost flat; a few seconds
    // later the solver's impulses turned into NaN.
    [Fact]
    public void A_rocket_lying_on_its_side_stays_finite()
    {
        using var touchdown = new Touchdown(fixedSpatialWorld: true);
        // Set directly instead of through Place, which would recompute the height from a gap and
        // re-enable the bank component, losing the exact traced state.
        touchdown.Body.Position = new Vector3(20f, 0.37228665f, 0f);
        touchdown.Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -82.583305f * MathF.PI / 180f);
        touchdown.Body.Velocity = new Vector3(-0.120032385f, -0.02298233f, 0f);
        touchdown.Body.AngularVelocity = new Vector3(0f, 0f, -0.21672678f);
        for (var i = 0; i < 600; i++)
        {
            touchdown.World.Host.RunFrame();
            var body = touchdown.Body;
            // A single NaN or infinity makes the whole sum non-finite, so one check covers all
            // five components.
            Assert.True(float.IsFinite(body.Velocity.X + body.Velocity.Y + body.AngularVelocity.Z + body.Position.X + body.Position.Y),
                $"frame {i}: velocity {body.Velocity}, spin {body.AngularVelocity}, position {body.Position}");
        }

        Assert.DoesNotContain(touchdown.World.Logs.Entries, e => e.Level == LogLevel.Error);
    }
}
