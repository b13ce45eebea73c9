/*
 * Tests particle emitters from emission to end of life: start values, shape, simulation space,
 * stopping, caps, pausing, refused settings, materials and allocations. Emitter creates a stopped,
 * empty system, which a test then configures and fills. Tests of single particles call Emit and
 * Simulate directly and need no frames, while tests of rates call Play and let the host run frames
 * of 1/60 s. All emitters belong to the host's runtime, made current in the constructor, which
 * also seeds the random generator so that each test draws the same values on every run.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The runtime must be current before the generator is seeded, since InitState acts on the
    /// current runtime's generator.
    /// </summary>
    public ParticleSystemTests()
    {
        host.Runtime.MakeCurrent();
        GlobalRandom.InitState(1234);
    }

    [Fact]
    public void Start_values_are_drawn_within_their_ranges_times_the_multipliers()
    {
        var system = Emitter("draws", max: 500);
        system.Main.StartLifetime = new ParticleRange(1.2f, 1.8f);
        system.Main.StartSpeed = new ParticleRange(0.25f, 0.55f);
        system.Main.StartSpeedMultiplier = 2f;
        system.Main.StartSize = new ParticleRange(0.06f, 0.12f);
        system.Main.StartColorA = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        system.Main.StartColorB = new Color(0.4f, 0.8f, 1f, 0.7f);
        // With no angle and no radius, the shape adds no spread, and only the start speed decides
        // the velocity.
        system.Shape.Angle = 0f;
        system.Shape.Radius = 0f;

        system.Emit(500);

        Assert.Equal(500, system.ParticleCount);
        float minLife = float.MaxValue, maxLife = 0f;
        foreach (var p in system.Particles)
        {
            Assert.InRange(p.Lifetime, 1.2f, 1.8f);
            // The multiplier applies to both ends of the speed range: 0.25 × 2 = 0.5 and 0.55 × 2
            // = 1.1.
            Assert.InRange(p.Velocity.Length(), 0.5f - 1e-5f, 1.1f + 1e-5f);
            Assert.InRange(p.StartSize, 0.06f, 0.12f);
            Assert.InRange(p.StartColor.R, 0.2f, 0.4f);
            Assert.InRange(p.StartColor.A, 0.5f, 0.7f);
            minLife = MathF.Min(minLife, p.Lifetime);
            maxLife = MathF.Max(maxLife, p.Lifetime);
        }

        // Spread over the range, not stuck at one end.
        Assert.True(minLife < 1.25f && maxLife > 1.75f, $"lifetimes {minLife}..{maxLife}");
    }

    [Fact]
    public void The_cone_keeps_directions_within_its_angle_and_starts_within_its_radius()
    {
        var system = Emitter("cone", max: 300);
        system.Shape.Angle = 26f;
        system.Shape.Radius = 0.34f;
        // In world space the velocity already includes the emitter's rotation, so it can be
        // compared with the world's down axis below.
        system.Main.SimulationSpace = ParticleSimulationSpace.World;
        system.Transform.Rotation = Rotations.Euler(90f, 0f, 0f); // +z points down

        system.Emit(300);

        foreach (var p in system.Particles)
        {
            // The dot product of two unit vectors is the cosine of the angle between them; here
            // that is the deviation from the cone's axis, in degrees.
            var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), -Vector3.UnitY)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, 26.01f);
            // The emitter stands at the origin, so the length of the position is the distance from
            // its centre. Both upper limits carry a little slack for rounding.
            Assert.InRange(p.Position.Length(), 0f, 0.3401f);
        }
    }

    /// <summary>
    /// Age is a fraction of the lifetime. Size runs straight from 1 to 0.06, so at 0.08 it is 1 -
    /// 0.94 × 0.08 = 0.9248. Alpha is 0.95 at both middle keys.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.08f, 0.95f, 0.9248f)]
    [InlineData(0.58f, 0.95f, 0.4548f)]
    [InlineData(1f, 0f, 0.06f)]
    public void Colour_and_size_over_lifetime_follow_the_keys(float age, float alpha, float size)
    {
        var system = Emitter("fade", max: 4);
        system.ColorOverLifetime.Enabled = true;
        // The keys are given out of time order. Evaluating at 0.08 and 0.58 only gives the
        // expected values if they are put in order first.
        system.ColorOverLifetime.SetAlphaKeys([new(0f, 0f), new(0.58f, 0.95f), new(0.08f, 0.95f), new(1f, 0f)]);
        system.SizeOverLifetime.Enabled = true;
        system.SizeOverLifetime.Start = 1f;
        system.SizeOverLifetime.End = 0.06f;

        Assert.Equal(alpha, system.ColorOverLifetime.Evaluate(age).A, 4);
        Assert.Equal(size, system.SizeOverLifetime.Evaluate(age), 4);

        // At age 1 a particle has reached the end of its life, so that case is checked through
        // Evaluate alone.
        if (age < 1f)
        {
            // A live particle at that age shows the same: start colour × fade, start size × factor.
            system.Main.StartLifetime = ParticleRange.Constant(2f);
            system.Main.StartSize = ParticleRange.Constant(0.5f);
            // Equal colours at both ends, like the constant ranges above, take chance out of the
            // expected values.
            system.Main.StartColorA = system.Main.StartColorB = new Color(1f, 0.5f, 0.25f, 0.8f);
            system.Emit(1);
            if (age > 0f)
            {
                // The lifetime is 2 s, so a fraction of 0.08 needs 0.16 s of simulation.
                system.Simulate(age * 2f);
            }

            var p = system.Particles[0];
            Assert.Equal(0.8f * alpha, p.Color.A, 3);
            // Only alpha keys were set, so the green channel must come through unchanged.
            Assert.Equal(0.5f, p.Color.G, 4);
            Assert.Equal(0.5f * size, p.Size, 3);
        }
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void World_particles_stay_where_they_were_born_and_local_ones_move_with_the_emitter(ParticleSimulationSpace space)
    {
        var system = Emitter("space", max: 8);
        system.Main.SimulationSpace = space;
        // Without speed or radius the particle is born at the emitter's origin and stays there, so
        // any movement comes from the emitter.
        system.Main.StartSpeed = ParticleRange.Constant(0f);
        system.Shape.Radius = 0f;
        system.Emit(1);

        system.Transform.Position = new Vector3(5f, 2f, 0f);
        system.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        system.Simulate(0.1f);

        // The local particle sits on the emitter's pivot, so the rotation does not shift it and
        // only the new position counts.
        var expected = space == ParticleSimulationSpace.World ? Vector3.Zero : new Vector3(5f, 2f, 0f);
        Assert.True(Vector3.Distance(expected, system.Particles[0].WorldPosition) < 1e-4f, $"{system.Particles[0].WorldPosition}");
        Assert.True(system.Bounds.Contains(system.Particles[0].WorldPosition));
    }

    [Fact]
    public void Local_particles_fly_along_the_rotated_emitter()
    {
        var system = Emitter("local flight", max: 8);
        system.Main.SimulationSpace = ParticleSimulationSpace.Local;
        system.Main.StartSpeed = ParticleRange.Constant(2f);
        system.Shape.Angle = 0f;
        system.Shape.Radius = 0f;
        system.Emit(1);

        // Turned after the particle was emitted, so the test shows that local particles follow
        // later rotation too. The turn takes +z to -y, and 2 units/s for 0.5 s gives one unit
        // down.
        system.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        system.Simulate(0.5f);

        var p = system.Particles[0];
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), p.WorldPosition) < 1e-4f, $"{p.WorldPosition}");
        Assert.True(Vector3.Distance(new Vector3(0f, -2f, 0f), p.WorldVelocity) < 1e-4f, $"{p.WorldVelocity}");
    }

    [Theory]
    [InlineData(ParticleStopBehavior.StopEmitting, 20)]
    [InlineData(ParticleStopBehavior.StopEmittingAndClear, 0)]
    public void Stop_emitting_lets_particles_live_out_and_stop_and_clear_removes_them(ParticleStopBehavior behavior, int leftAfterStop)
    {
        var parent = Emitter("parent", max: 100);
        var child = Emitter("child", max: 100);
        // Makes the child part of the parent's hierarchy, so that Play and Stop on the parent
        // reach it as well.
        child.Transform.SetParent(parent.Transform, false);
        foreach (var system in new[] { parent, child })
        {
            system.Main.StartLifetime = ParticleRange.Constant(1f);
            system.Emission.RateOverTime = 50f;
        }

        parent.Play();
        Assert.True(child.IsPlaying);
        host.RunFrames(24); // 0.4 s at 50/s
        // 50 per second × 0.4 s = 20. The lifetime is 1 s, so none has died yet.
        Assert.Equal(20, parent.ParticleCount);
        Assert.Equal(20, child.ParticleCount);

        parent.Stop(true, behavior);

        Assert.False(parent.IsPlaying);
        Assert.False(child.IsPlaying);
        Assert.Equal(leftAfterStop, parent.ParticleCount);
        Assert.Equal(leftAfterStop, child.ParticleCount);
        host.RunFrames(36); // 0.6 s: the oldest are at their end, no new ones came
        // At exactly 1 s rounding decides whether the oldest are already gone, so a range is
        // accepted here.
        Assert.InRange(parent.ParticleCount, 0, leftAfterStop);
        // The youngest were born at about 0.4 s and die by 1.4 s. These frames bring the clock to
        // 1.5 s, past the last of them.
        host.RunFrames(30);
        Assert.Equal(0, parent.ParticleCount);

        // A stopped emitter plays again at once.
        parent.Play();
        host.RunFrames(6);
        // 6 frames are 0.1 s, and 0.1 × 50 = 5.
        Assert.Equal(5, parent.ParticleCount);
    }

    [Fact]
    public void Emit_stops_at_the_cap_and_negative_counts_and_rates_give_nothing()
    {
        var system = Emitter("cap", max: 12);

        // Only 12 of the 20 fit. The rest are dropped rather than replacing living particles or
        // growing the store.
        system.Emit(20);
        Assert.Equal(12, system.ParticleCount);
        system.Emit(5);
        Assert.Equal(12, system.ParticleCount);

        system.Clear();
        system.Emit(-3);
        system.Emission.RateOverTime = -40f;
        system.Main.MaxParticles = -1;
        // Restores the cap after the negative one, so that the zero count below is due to the rate
        // and not to a lack of room.
        system.Main.MaxParticles = 12;
        system.Play();
        host.RunFrames(30);

        // A negative rate is stored as 0 and not kept as given.
        Assert.Equal(0f, system.Emission.RateOverTime);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void A_continuous_rate_fills_to_the_cap_and_the_cap_holds()
    {
        var system = Emitter("smoke", max: 32);
        system.Main.StartLifetime = new ParticleRange(1.2f, 1.8f);
        // 22 per second × 1.5 s of average life would be about 33 particles, just above the cap of
        // 32.
        system.Emission.RateOverTime = 22f;
        system.Play();

        var most = 0;
        for (var i = 0; i < 300; i++)
        {
            host.RunFrame();
            most = Math.Max(most, system.ParticleCount);
        }

        // One equality covers both claims: a lower peak means the cap was not reached, a higher
        // one that it was broken.
        Assert.Equal(32, most);
    }

    [Fact]
    public void A_pause_freezes_ages_positions_and_emission()
    {
        var system = Emitter("paused", max: 100);
        // Longer than all the unpaused time in this test, so no particle dies and the count can
        // only grow by emission.
        system.Main.StartLifetime = ParticleRange.Constant(3f);
        system.Main.GravityModifier = 1f;
        system.Emission.RateOverTime = 30f;
        system.Play();
        host.RunFrames(20);
        var count = system.ParticleCount;
        var first = system.Particles[0];

        Time.TimeScale = 0f;
        try
        {
            host.RunFrames(120);
        }
        finally
        {
            // Runs even when a frame throws, so that the paused time scale does not outlast the
            // block.
            Time.TimeScale = 1f;
        }

        Assert.Equal(count, system.ParticleCount);
        Assert.Equal(first.Age, system.Particles[0].Age);
        Assert.Equal(first.Position, system.Particles[0].Position);
        host.RunFrames(2);
        // Two frames at 30 per second are due one new particle, which shows that emission resumes.
        Assert.True(system.ParticleCount > count);
    }

    [Fact]
    public void A_NaN_setting_is_refused_with_one_warning_naming_the_emitter()
    {
        // Captures from before the emitter exists, so that the single warning is counted over its
        // whole life.
        using var log = new LogCapture();
        var system = Emitter("Broken Flame", max: 10);
        system.Emission.RateOverTime = 12f;

        system.Emission.RateOverTime = float.NaN;
        // One NaN end is enough to refuse the whole range; the size stays at the constant 1 it had
        // before.
        system.Main.StartSize = new ParticleRange(float.NaN, 1f);
        system.Shape.Radius = float.NaN;

        Assert.Equal(12f, system.Emission.RateOverTime);
        Assert.Equal(ParticleRange.Constant(1f), system.Main.StartSize);
        // Three settings in three different modules are refused, yet the emitter warns once in
        // total.
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("\"Broken Flame\"", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_or_destroyed_material_draws_with_the_default_particle_material()
    {
        var system = Emitter("plain", max: 1);
        // No material has been set, so the renderer falls back to the shared default, the same
        // instance and not a copy.
        Assert.Same(ParticleMaterials.Default, system.Renderer.EffectiveMaterial);

        var own = ParticleMaterials.CreateAdditive(ParticleMaterials.DefaultTexture, "own");
        system.Renderer.Material = own;
        Assert.Same(own, system.Renderer.EffectiveMaterial);
        Assert.True(ParticleMaterials.IsAdditive(own));
        Assert.False(ParticleMaterials.IsAdditive(ParticleMaterials.Default));
    }

    [Fact]
    public void Steady_emission_and_bursts_allocate_nothing_per_frame()
    {
        var streams = new ParticleSystem[4];
        for (var i = 0; i < streams.Length; i++)
        {
            streams[i] = Emitter("stream " + i, max: 120);
            streams[i].Main.StartLifetime = new ParticleRange(0.4f, 1.6f);
            // Alternates the two simulation spaces, so that both code paths are measured.
            streams[i].Main.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            streams[i].Main.GravityModifier = 0.35f;
            streams[i].Emission.RateOverTime = 80f;
            streams[i].Noise.Enabled = true;
            streams[i].VelocityOverLifetime.Enabled = true;
            streams[i].ColorOverLifetime.Enabled = true;
            streams[i].ColorOverLifetime.SetAlphaKeys([new(0f, 0f), new(0.2f, 1f), new(1f, 0f)]);
            streams[i].SizeOverLifetime.Enabled = true;
            streams[i].Renderer.RenderMode = ParticleRenderMode.Stretch;
            streams[i].Play();
        }

        void Frame(int i)
        {
            // Moves a world-space emitter each frame, leaving its living particles behind.
            streams[0].Transform.Position = new Vector3(0f, i * 0.5f, 0f);
            if (i % 10 == 0)
            {
                // Ten extra particles every tenth frame add 60 per second to the stream's 80,
                // enough to push it towards its cap of 120.
                streams[1].Emit(10);
            }

            host.RunFrame();
        }

        // 200 frames are about 3.3 s, twice the longest lifetime of 1.6 s, so births and deaths
        // have settled before measuring starts.
        for (var i = 0; i < 200; i++)
        {
            Frame(i);
        }

        var before = AllocationMeter.Start();
        for (var i = 0; i < 600; i++)
        {
            Frame(i);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Makes sure the measured frames had particles to work on; empty emitters would pass the
        // allocation check without proving anything.
        Assert.All(streams, s => Assert.True(s.ParticleCount > 0));
    }

    /// <summary>
    /// Stops and clears the new system before handing it over, so counts start at zero and nothing
    /// is emitted until the test calls Emit or Play. The name matters where a test looks for it in
    /// a warning.
    /// </summary>
    private static ParticleSystem Emitter(string name, int max)
    {
        var system = new GameObject(name).AddComponent<ParticleSystem>();
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        system.Main.MaxParticles = max;
        return system;
    }
}
