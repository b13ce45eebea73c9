/*
 * Steps one emitter. Simulate runs Advance on the live particles first and then EmitOverStep,
 * since Spawn already gives newborns their age and motion within the step; RefreshDrawState comes
 * last and derives world position, size, colour and bounds. Live particles fill the first count
 * slots of the shared array. Position and Velocity are kept in the simulation space, Drift in
 * world axes, so local emitters convert between the two.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Particles;

public sealed partial class ParticleSystem
{
    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Advances the emitter by <paramref name="deltaTime"/> seconds: ages and moves the live particles, then
    /// emits what the rate owes. Particles born within the step are spread over it, along the path the emitter
    /// took, so a fast emitter leaves a continuous trail. The engine calls this every frame with scaled time.
    /// </summary>
    public void Simulate(float deltaTime)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        // Play clears this flag, so births in the first step are not smeared from wherever the
        // emitter last stood.
        if (!hasLastPose)
        {
            lastPosition = position;
            lastRotation = rotation;
            hasLastPose = true;
        }

        // A zero, negative, NaN or infinite step moves and emits nothing, yet the pose and draw
        // state below still follow the emitter.
        if (deltaTime > 0f && float.IsFinite(deltaTime))
        {
            simulationTime += deltaTime;
            Advance(deltaTime, rotation);
            if (isPlaying)
            {
                EmitOverStep(deltaTime, position, rotation);
            }
        }

        lastPosition = position;
        lastRotation = rotation;
        RefreshDrawState();
    }

    private void Advance(float deltaTime, Quaternion rotation)
    {
        var local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var toLocal = Quaternion.Inverse(rotation);
        var gravity = Main.GravityModifier == 0f ? Vector3.Zero : WorldGravity() * Main.GravityModifier;
        if (local)
        {
            // Local velocities live in the emitter's frame, so world gravity is turned into it and
            // still pulls down when the emitter tilts.
            gravity = Vector3.Transform(gravity, toLocal);
        }

        var noise = Noise.Enabled ? Noise : null;

        // Low-quality noise refreshes each particle's turbulence every other step, half of them at a time: the
        // field changes slowly enough that a step-old sample looks the same.
        var refreshEvery = noise is { LowQuality: true } ? 2 : 1;
        // At low quality the phase alternates between 1 and 0, refreshing odd slots on one step
        // and even slots on the next; at full quality it stays 0 and every slot refreshes.
        var phase = ++stepCount % refreshEvery;
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the live particles packed at the front of the storage.
                particles[i] = particles[--count];
                // The index stays put because this slot now holds the former last particle, which
                // has not been aged yet.
                continue;
            }

            p.Velocity += gravity * deltaTime;
            var drift = local ? Vector3.Transform(p.Drift, toLocal) : p.Drift;
            // Drift and turbulence add to the displacement only; stored in Velocity they would
            // build up step after step.
            var moved = p.Velocity + drift;
            if (noise is not null)
            {
                if ((i + phase) % refreshEvery == 0)
                {
                    p.Turbulence = noise.Sample(p.Position, simulationTime, p.NoiseSeed);
                }

                moved += p.Turbulence;
            }

            p.Position += moved * deltaTime;
            p.WorldVelocity = local ? Vector3.Transform(moved, rotation) : moved;
            i++;
        }
    }

    private void EmitOverStep(float deltaTime, Vector3 position, Quaternion rotation)
    {
        var stepTime = deltaTime;
        playbackTime += deltaTime;
        if (!Main.Loop && playbackTime >= Main.Duration)
        {
            // Only the part of the step before the end of the cycle emits: with Duration 5, going
            // from 4.98 to 5.03 leaves 0.02 s.
            stepTime = MathF.Max(0f, deltaTime - (playbackTime - Main.Duration));
            isPlaying = false;
        }

        // Fractions carry over between steps: a rate of 10 at 0.016 s owes 0.16 a step, so the
        // seventh step reaches 1.12, emits one and keeps 0.12.
        emissionDebt += Emission.Rate * stepTime;
        var due = (int)emissionDebt;
        if (due <= 0)
        {
            return;
        }

        emissionDebt -= due;
        EnsureStorage();
        var world = Main.SimulationSpace == ParticleSimulationSpace.World;
        for (var k = 0; k < due && count < particles.Length; k++)
        {
            // The k-th of this step's particles was born (k + 0.5)/due of the way through it.
            var t = (k + 0.5f) / due;
            var bornPosition = world ? Vector3.Lerp(lastPosition, position, t) : position;
            var bornRotation = world ? Quaternion.Slerp(lastRotation, rotation, t) : rotation;
            // With two due, t is 0.25 and 0.75, so they start 0.75 and 0.25 of a step old.
            Spawn(bornPosition, bornRotation, (1f - t) * deltaTime);
        }

        // A full emitter drops what it owes rather than bursting once room frees up.
        if (count >= particles.Length)
        {
            emissionDebt = 0f;
        }
    }

    private void Spawn(Vector3 emitterPosition, Quaternion emitterRotation, float age)
    {
        var lifetime = Main.StartLifetime.Sample() * Main.StartLifetimeMultiplier;
        // Written as a negation so that a NaN lifetime is refused too, along with particles that
        // would be dead before the step ends.
        if (!(lifetime > age))
        {
            return;
        }

        var offset = Vector3.Zero;
        var direction = Vector3.UnitZ;
        if (Shape.Enabled)
        {
            var disc = GlobalRandom.InsideUnitCircle;
            offset = new Vector3(disc.X * Shape.Radius, disc.Y * Shape.Radius, 0f);
            // One disc point sets both start and direction, so paths fan out without crossing. At
            // Angle 25 the rim gets tan 25° = 0.466 and leaves at 25°; halfway out, 0.233 gives
            // about 13°.
            var spread = MathF.Tan(Shape.Angle * (MathF.PI / 180f));
            direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
        }

        var velocity = direction * (Main.StartSpeed.Sample() * Main.StartSpeedMultiplier);
        var position = offset;
        if (Main.SimulationSpace == ParticleSimulationSpace.World)
        {
            position = emitterPosition + Vector3.Transform(offset, emitterRotation);
            velocity = Vector3.Transform(velocity, emitterRotation);
        }

        var drift = VelocityOverLifetime.Sample();
        ref var p = ref particles[count++];
        // Slots are reused, so this wipes the previous particle's values, such as Turbulence,
        // which is not set below.
        p = default;
        p.Lifetime = lifetime;
        p.Age = age;
        p.StartSize = Main.StartSize.Sample() * Main.StartSizeMultiplier;
        p.StartColor = Color.LerpUnclamped(Main.StartColorA, Main.StartColorB, GlobalRandom.Value);
        p.Drift = drift;
        p.NoiseSeed = GlobalRandom.Value * 97f;
        var moved = Main.SimulationSpace == ParticleSimulationSpace.World ? velocity + drift : velocity + Vector3.Transform(drift, Quaternion.Inverse(emitterRotation));
        p.Velocity = velocity;
        // Places the particle where its velocity and drift carry it in its first age seconds;
        // gravity and noise act from the next step.
        p.Position = position + moved * age;
        p.WorldVelocity = Main.SimulationSpace == ParticleSimulationSpace.World ? moved : Vector3.Transform(moved, emitterRotation);
    }

    /// <summary>Refreshes every particle's world position, size and colour, and the emitter's bounds.</summary>
    private void RefreshDrawState()
    {
        var origin = Transform.Position;
        if (count == 0)
        {
            bounds = new Bounds(origin, Vector3.Zero);
            return;
        }

        var local = Main.SimulationSpace == ParticleSimulationSpace.Local;
        var rotation = Transform.Rotation;
        var stretch = Renderer.RenderMode == ParticleRenderMode.Stretch;
        // Inverted infinities let the first particle set both corners; the early return above
        // guarantees there is one.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var t = p.NormalizedAge;
            p.Size = p.StartSize * SizeOverLifetime.Evaluate(t);
            p.Color = p.StartColor * ColorOverLifetime.Evaluate(t);
            p.WorldPosition = local ? origin + Vector3.Transform(p.Position, rotation) : p.Position;
            var reach = p.Size * 0.5f;
            if (stretch)
            {
                // Adds the full stretched length in all directions: size 0.2, LengthScale 2, speed
                // 5 and VelocityScale 0.1 give 0.1 + 0.2 × 2.5 = 0.6.
                reach += p.Size * (Renderer.LengthScale + p.WorldVelocity.Length() * Renderer.VelocityScale);
            }

            // Size factors may be negative, which would otherwise swap the box's corners.
            var extent = new Vector3(MathF.Abs(reach));
            min = Vector3.Min(min, p.WorldPosition - extent);
            max = Vector3.Max(max, p.WorldPosition + extent);
        }

        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Falls back to the default when the runtime has no physics world.
    /// </summary>
    private Vector3 WorldGravity() => GameObject.Runtime.GetSystem<PhysicsWorld>()?.Gravity ?? DefaultGravity;
}
