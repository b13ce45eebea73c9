/*
 * Checks the rocket's engine effects: the smoke rate by altitude, the flicker of the light, and
 * how five particle emitters and one light answer to thrust, release, disabling and a crash. The
 * rate and flicker tests call the calculation directly, while the others load a scene or a small
 * test world and read the component there. Scene tests fetch it through Visuals and go through its
 * emitters with Emitters, whose fixed order some expectations rely on. IsPlaying and ParticleCount
 * are checked separately, because a stopped emitter can still have living particles.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class RocketEngineVisualsTests
{
    /// <summary>
    /// Reports altitude zero at all times, which satisfies the component's altitude reference
    /// without an atmosphere in the test world.
    /// </summary>
    private sealed class GroundLevel : IVisualAltitudeSource
    {
        public float GetCurrentVisualAltitudeMeters() => 0f;
    }

    /// <summary>
    /// The rate is held at both ends: 58 up to 1500 m, even below ground, and 3.48 (6 % of 58) from
    /// 18000 m on. 9750 m lies midway between those heights, so it gives the mean, (58 + 3.48) / 2
    /// = 30.74.
    /// </summary>
    [Theory]
    [InlineData(0f, 58f)]
    [InlineData(-200f, 58f)]
    [InlineData(1500f, 58f)]
    [InlineData(9750f, 30.74f)]
    [InlineData(18000f, 3.48f)]
    [InlineData(60000f, 3.48f)]
    public void Launch_smoke_thins_out_with_the_visual_altitude(float altitude, float rate)
    {
        var visuals = new RocketEngineVisuals();
        Assert.Equal(rate, visuals.SmokeRateAt(altitude), 2);
    }

    /// <summary>
    /// With equal altitudes the fade has no length, and a plain interpolation would divide by zero.
    /// The expected answer is the full rate on both sides, not the thin rate above.
    /// </summary>
    [Fact]
    public void Equal_fade_altitudes_keep_the_smoke_at_full_rate_below_and_above()
    {
        var visuals = new RocketEngineVisuals { fullSmokeAltitude = 5000f, smokeFadeEndAltitude = 5000f };
        Assert.Equal(58f, visuals.SmokeRateAt(4000f));
        Assert.Equal(58f, visuals.SmokeRateAt(6000f));
    }

    [Fact]
    public void The_light_flickers_within_nine_and_a_half_percent()
    {
        // Starting from the opposite extremes lets the first sample set both values.
        float low = float.MaxValue, high = float.MinValue;
        for (var t = 0f; t < 20f; t += 0.0007f)
        {
            var f = RocketEngineVisuals.Flicker(t);
            low = MathF.Min(low, f);
            high = MathF.Max(high, f);
        }

        // Each range has two jobs: the outer bound keeps the flicker within 9.5 % of 1, and the
        // inner bound proves that it really swings at least 8 % each way.
        Assert.InRange(low, 0.905f, 0.92f);
        Assert.InRange(high, 1.08f, 1.095f);
    }

    [Fact]
    public void Thrust_lights_the_engine_and_releasing_it_lets_the_flame_die_within_a_third_of_a_second()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var visuals = Visuals(flight);
        var light = visuals.EngineLight!;

        // On the pad nothing burns.
        flight.Frame();
        Assert.All(Emitters(visuals), e => Assert.Equal(0, e.ParticleCount));
        Assert.False(light.Enabled);

        // The count limits the wait to 400 frames, so a launch that never thrusts fails at the
        // assertion below instead of hanging the test.
        for (var i = 0; i < 400 && !flight.Thrust.IsApplyingThrust; i++)
        {
            flight.Frame();
        }

        // The frame thrust began in raised the light by 0.02 s × 3.2 × 9; about 1/9 s brings it to full.
        Assert.True(visuals.WasThrusting);
        Assert.InRange(light.Intensity, 0.5f, 0.6f);
        Assert.True(light.Enabled);
        // Each frame adds 0.02 × 9 = 0.18 of full brightness. Six more frames make seven in all,
        // 1.26 if uncapped, so the light must have stopped at 3.2 and only the flicker still moves
        // it.
        for (var i = 0; i < 6; i++)
        {
            flight.Frame();
        }

        Assert.InRange(light.Intensity, 3.2f * 0.905f, 3.2f * 1.095f);
        Assert.All(Emitters(visuals), e => Assert.True(e.IsPlaying && e.ParticleCount > 0, e.Name));

        flight.RunUntilPlayerControl();
        flight.Frame();
        Assert.False(flight.Thrust.IsApplyingThrust);
        Assert.False(visuals.WasThrusting);
        // The light goes out with the thrust, while the emitters merely stop emitting and keep the
        // particles they already have.
        Assert.Equal(0f, light.Intensity);
        Assert.False(light.Enabled);
        Assert.All(Emitters(visuals), e => Assert.False(e.IsPlaying, e.Name));
        Assert.True(visuals.FlameSystem!.ParticleCount > 0, "the flame vanished at once instead of living out");

        // Fifteen frames of 0.02 s are 0.3 s, enough for the three flame emitters to run empty but
        // too short for exhaust and smoke.
        for (var i = 0; i < 15; i++)
        {
            flight.Frame();
        }

        Assert.Equal(0, visuals.CoreFlameSystem!.ParticleCount);
        Assert.Equal(0, visuals.FlameSystem.ParticleCount);
        Assert.Equal(0, visuals.GlowSystem!.ParticleCount);
        Assert.True(visuals.ExhaustSystem!.ParticleCount > 0 && visuals.SmokeSystem!.ParticleCount > 0, "trail and smoke live out");
    }

    [Fact]
    public void Disabling_clears_the_effects_and_enabling_with_thrust_held_brings_the_flames_back_at_once()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var visuals = Visuals(flight);
        flight.RunUntilPlayerControl();
        // The key stays held to the end of the test, so thrust is still wanted when the component
        // is enabled again.
        flight.Input.HoldKey(Engine.Input.Key.Space);
        for (var i = 0; i < 10; i++)
        {
            flight.Frame();
        }

        Assert.True(flight.Thrust.IsApplyingThrust);
        // Unlike a release, disabling removes the living particles at once, so the counts are read
        // without running a frame in between.
        visuals.Enabled = false;
        Assert.All(Emitters(visuals), e => Assert.Equal(0, e.ParticleCount));
        Assert.False(visuals.EngineLight!.Enabled);
        Assert.False(visuals.WasThrusting);

        // Two frames are all the effects get to restart: emitters playing with particles out, and
        // the light above zero.
        visuals.Enabled = true;
        flight.Frame();
        flight.Frame();

        Assert.True(visuals.WasThrusting);
        Assert.All(Emitters(visuals), e => Assert.True(e.IsPlaying && e.ParticleCount > 0, e.Name));
        Assert.True(visuals.EngineLight.Intensity > 0f);
    }

    [Fact]
    public void A_crash_stops_the_effects_like_a_release()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var visuals = Visuals(flight);
        flight.RunUntilPlayerControl();
        flight.Input.HoldKey(Engine.Input.Key.Space);
        for (var i = 0; i < 10; i++)
        {
            flight.Frame();
        }

        // The damage is far above the hull's health, and Space is still held, so the effects can
        // only stop because of the crash and not because the key was let go.
        flight.Crash.ApplyObstacleDamage(1e6f);
        flight.Frame();

        Assert.True(flight.Crash.IsCrashed);
        Assert.False(visuals.WasThrusting);
        Assert.All(Emitters(visuals), e => Assert.False(e.IsPlaying, e.Name));
        Assert.True(visuals.ExhaustSystem!.ParticleCount > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sizes_speeds_and_offsets_follow_the_capsule_only_in_the_fixed_spatial_world(bool fixedSpatialWorld)
    {
        using var flight = new LaunchPrototypeSceneFlight(fixedSpatialWorld);
        var visuals = Visuals(flight);
        // In the fixed spatial world the effects shrink by 2.1 / 2.964, about 0.7085; elsewhere
        // the factor is 1 and the plain numbers below apply unchanged.
        var s = fixedSpatialWorld ? 2.1f / 2.964f : 1f;

        Assert.Equal(s, visuals.SpatialScale, 4);
        Assert.Equal(0.7085f, 2.1f / 2.964f, 4);
        Assert.Equal(0.03f * s, visuals.flameOrigin!.LocalPosition.Y, 5);
        Assert.Equal(-0.45f * s, visuals.exhaustOrigin!.LocalPosition.Y, 5);
        Assert.All(Emitters(visuals), e =>
        {
            Assert.Equal(s, e.Main.StartSizeMultiplier, 5);
            Assert.Equal(s, e.Main.StartSpeedMultiplier, 5);
        });
        Assert.Equal(0.34f * s, visuals.SmokeSystem!.Shape.Radius, 5);
        // The product is compared, so the scale may sit in either the strength or its multiplier.
        Assert.Equal(0.48f * s, visuals.SmokeSystem.Noise.Strength * visuals.SmokeSystem.Noise.StrengthMultiplier, 5);
        // Frequency is divided by the scale where lengths are multiplied: a pattern shrunk to
        // 0.7085 of its size repeats more often, 0.48 / 0.7085 ≈ 0.677.
        Assert.Equal(0.48f / s, visuals.SmokeSystem.Noise.Frequency, 4);
        Assert.Equal(s, visuals.SmokeSystem.VelocityOverLifetime.YMultiplier, 5);
        Assert.Equal(5.2f * s, visuals.EngineLight!.Range, 4);
    }

    /// <summary>
    /// The rocket is built by hand without a capsule collider. The fixed spatial world is on, which
    /// the first assertion confirms, yet the scale must stay 1 because there is no capsule to
    /// follow.
    /// </summary>
    [Fact]
    public void A_rocket_without_a_capsule_keeps_the_authored_sizes_in_the_fixed_spatial_world()
    {
        using var world = new FlightTestWorld();
        RocketEngineVisuals? visuals = null;
        world.Load(() =>
        {
            var rocket = GameObject.Create("Rocket", new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            rocket.AddComponent<Engine.Physics.Rigidbody>();
            var thrust = rocket.AddComponent<RocketThrustController>();
            var crash = rocket.AddComponent<RocketCrashController>();
            var flame = new GameObject("Flame", rocket.Transform).Transform;
            flame.LocalPosition = new Vector3(0f, 0.1f, 0f);
            // The references are filled in the callback because the component checks them as it is
            // added and disables itself when one is missing.
            visuals = rocket.AddComponent<RocketEngineVisuals>(v =>
            {
                v.thrustController = thrust;
                v.crashController = crash;
                v.visualAltitudeSource = new GroundLevel();
                v.flameOrigin = flame;
                v.exhaustOrigin = flame;
                v.flameMaterial = ParticleMaterials.Default;
                v.smokeMaterial = ParticleMaterials.Default;
            });
        });

        Assert.True(FlightWorldScale.Enabled);
        Assert.True(visuals!.Enabled);
        Assert.Equal(1f, visuals.SpatialScale);
        Assert.Equal(0.1f, visuals.flameOrigin!.LocalPosition.Y);
        Assert.Equal(5.2f, visuals.EngineLight!.Range);
    }

    [Fact]
    public void The_emitters_have_their_table_settings()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var visuals = Visuals(flight);

        // Values are listed in the order Emitters returns: core flame, flame, glow, exhaust,
        // smoke. The three flame emitters simulate in local space and move with the rocket;
        // exhaust and smoke stay behind in the world.
        Assert.Equal(
            [40, 72, 42, 108, 180],
            Emitters(visuals).Select(e => e.Main.MaxParticles));
        Assert.Equal(
            [ParticleSimulationSpace.Local, ParticleSimulationSpace.Local, ParticleSimulationSpace.Local, ParticleSimulationSpace.World, ParticleSimulationSpace.World],
            Emitters(visuals).Select(e => e.Main.SimulationSpace));
        Assert.Equal(ParticleRenderMode.Stretch, visuals.CoreFlameSystem!.Renderer.RenderMode);
        Assert.Equal(4.8f, visuals.CoreFlameSystem.Renderer.LengthScale);
        Assert.Equal(ParticleRenderMode.Billboard, visuals.GlowSystem!.Renderer.RenderMode);
        Assert.Equal(RocketEngineVisuals.CoreFlameName, visuals.CoreFlameSystem.GameObject.Name);
        // The flame emitter sits on the flame origin itself, whereas the smoke emitter is a child
        // of the exhaust origin.
        Assert.Same(visuals.flameOrigin, visuals.FlameSystem!.Transform);
        Assert.Same(visuals.exhaustOrigin, visuals.SmokeSystem!.Transform.Parent);
        // The first four emitters are additive; smoke, the last, is the exception checked on the
        // next line.
        Assert.All(Emitters(visuals).Take(4), e => Assert.True(ParticleMaterials.IsAdditive(e.Renderer.EffectiveMaterial)));
        Assert.False(ParticleMaterials.IsAdditive(visuals.SmokeSystem.Renderer.EffectiveMaterial));
        Assert.Equal(0.64f, visuals.SmokeSystem.ColorOverLifetime.Evaluate(0.3f).A, 4);
        Assert.Equal(3.15f, visuals.SmokeSystem.SizeOverLifetime.End);
    }

    [Theory]
    [InlineData(9750f, 30.74f)]
    [InlineData(20_000f, 3.48f)]
    public void The_launch_smoke_thins_out_with_the_atmosphere_s_visual_altitude(float pinned, float rate)
    {
        try
        {
            using var flight = new LaunchPrototypeSceneFlight();
            var visuals = Visuals(flight);
            // The pinned altitude is static, so it outlives the scene. The finally block clears it
            // even when an assertion fails, or later tests would see thinned smoke.
            RocketAtmosphereController.PinnedVisualAltitude = pinned;
            flight.Frame();
            Assert.Equal(rate, visuals.SmokeSystem!.Emission.RateOverTime, 2);
        }
        finally
        {
            RocketAtmosphereController.PinnedVisualAltitude = null;
        }
    }

    [Fact]
    public void A_missing_reference_logs_the_message_and_disables_only_the_effects()
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(new Vector3(0f, 0.3f, 0f));
        var rocket = thrust.GameObject;
        // Only the thrust reference is set. The component must log the error, switch itself off
        // and build no emitters, while the thrust controller on the same rocket keeps running.
        var visuals = rocket.AddComponent<RocketEngineVisuals>(v => v.thrustController = thrust);

        Assert.True(world.Logs.Contains(LogLevel.Error, RocketEngineVisuals.MissingReferencesMessage));
        Assert.False(visuals.Enabled);
        Assert.Null(visuals.FlameSystem);
        world.Host.RunFrames(5);
        Assert.True(thrust.Enabled);
    }

    private static RocketEngineVisuals Visuals(LaunchPrototypeSceneFlight flight) => flight.Thrust.GetComponent<RocketEngineVisuals>()!;

    /// <summary>
    /// Keep this order: the settings test compares lists position by position and takes the first
    /// four as the additive ones.
    /// </summary>
    private static ParticleSystem[] Emitters(RocketEngineVisuals v) =>
        [v.CoreFlameSystem!, v.FlameSystem!, v.GlowSystem!, v.ExhaustSystem!, v.SmokeSystem!];
}
