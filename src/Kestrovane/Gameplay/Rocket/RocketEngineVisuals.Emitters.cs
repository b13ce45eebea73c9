/*
 * Builds the engine's five particle emitters and its point light in code. Each emitter is fetched
 * or created, given its basic settings by Configure, and then refined by Shape and, for the two
 * narrow flames, Stretch. That order matters, because Configure resets the render mode to
 * billboard. Child objects made on the way are recorded in created, while the light starts dark.
 */
using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using static Kestrovane.Gameplay.Rocket.RocketEffectEmitters;
using Range = Kestrovane.Engine.Particles.ParticleRange;

namespace Kestrovane.Gameplay.Rocket;

public sealed partial class RocketEngineVisuals
{
    /// <summary>
    /// These names are also lookup keys: OnChild reuses a child with the same name and makes a new
    /// one only when none is found.
    /// </summary>
    public const string CoreFlameName = "Engine Core";
    public const string GlowName = "Engine Glow";
    public const string ExhaustTrailName = "Exhaust Trail";
    public const string LaunchSmokeName = "Launch Smoke";

    public static readonly Color EngineLightColor = new(1f, 0.6f, 0.16f, 1f);

    private void BuildEmitters(Transform flame, Transform exhaust, Material flameLook, Material smokeLook)
    {
        // Local particles move with the rocket, which keeps the flames attached; world particles
        // stay where they were emitted and form a trail.
        const ParticleSimulationSpace local = ParticleSimulationSpace.Local;
        const ParticleSimulationSpace world = ParticleSimulationSpace.World;

        coreFlameSystem = OnChild(flame, CoreFlameName, created);
        Configure(coreFlameSystem, true, local, new Range(0.14f, 0.22f), new Range(7.2f, 9.6f), new Range(0.18f, 0.28f),
            new Color(1f, 1f, 0.97f, 1f), new Color(1f, 0.88f, 0.36f, 1f), 40, 58f, 3.5f, 0.085f, flameLook);
        Shape(coreFlameSystem, 1f, 0.035f, 1f, 0f);
        Stretch(coreFlameSystem, 0.18f, 4.8f);

        // This emitter sits on the flame object itself, so it is not added to created.
        flameSystem = OnObject(flame);
        Configure(flameSystem, true, local, new Range(0.16f, 0.25f), new Range(6.2f, 9f), new Range(0.27f, 0.43f),
            new Color(1f, 1f, 0.88f, 1f), new Color(1f, 0.72f, 0.12f, 1f), 72, 84f, 5.5f, 0.13f, flameLook);
        Shape(flameSystem, 1f, 0.06f, 0.95f, 0f);
        Stretch(flameSystem, 0.14f, 3.6f);

        // The short life and low speed keep the glow close: at most 3.8 * 0.2 = 0.76 units from
        // where a particle starts, against 2.25 for the flame.
        glowSystem = OnChild(flame, GlowName, created);
        Configure(glowSystem, true, local, new Range(0.11f, 0.2f), new Range(2.4f, 3.8f), new Range(0.48f, 0.72f),
            new Color(1f, 0.9f, 0.34f, 0.78f), new Color(1f, 0.3f, 0.025f, 0.65f), 42, 40f, 9f, 0.19f, flameLook);
        Shape(glowSystem, 1f, 0.16f, 0.76f, 0f);

        exhaustSystem = OnChild(exhaust, ExhaustTrailName, created);
        Configure(exhaustSystem, true, world, new Range(0.45f, 0.82f), new Range(3.8f, 5.8f), new Range(0.22f, 0.37f),
            new Color(1f, 0.68f, 0.1f, 0.48f), new Color(1f, 0.18f, 0.02f, 0.35f), 108, 48f, 10f, 0.17f, flameLook);
        Shape(exhaustSystem, 0.78f, 1.65f, 0.58f, 0f);

        smokeSystem = OnChild(exhaust, LaunchSmokeName, created);
        // With lifetimes up to 2.75 s, the cap of 180 is out of reach up to about 65 particles a
        // second; a higher rate can run into it.
        Configure(smokeSystem, true, world, new Range(1.45f, 2.75f), new Range(1.15f, 2.35f), new Range(0.55f, 0.96f),
            new Color(0.8f, 0.84f, 0.86f, 0.58f), new Color(0.98f, 0.99f, 1f, 0.74f), 180, GroundSmokeEmissionRate, 26f, 0.34f, smokeLook);
        Shape(smokeSystem, 0.72f, 3.15f, 0.64f, 0f);
        var noise = smokeSystem.Noise;
        noise.Enabled = true;
        noise.LowQuality = true;
        noise.Strength = 0.48f;
        noise.Frequency = 0.48f;
        noise.ScrollSpeed = 0.3f;
        var drift = smokeSystem.VelocityOverLifetime;
        drift.Enabled = true;
        drift.X = new Range(-0.16f, 0.16f);
        drift.Y = new Range(0.25f, 0.65f);
        drift.Z = Range.Constant(0f);
    }

    /// <summary>
    /// Reuses a light already on the flame object. It is left disabled at zero intensity, so it
    /// must be both enabled and brightened before it shows; engineLightRange is read only once
    /// here.
    /// </summary>
    private void BuildLight(Transform flame)
    {
        engineLight = flame.GetComponent<Light>() ?? flame.GameObject.AddComponent<Light>();
        engineLight.Type = LightType.Point;
        engineLight.Color = EngineLightColor;
        engineLight.Range = engineLightRange;
        engineLight.Shadows = LightShadows.None;
        engineLight.Intensity = 0f;
        engineLight.Enabled = false;
    }

    /// <summary>Linear size over lifetime and the fade: 0 at birth, the plateau from 8 % to 58 % of the lifetime, the end alpha at death.</summary>
    private static void Shape(ParticleSystem system, float startSize, float endSize, float plateau, float endAlpha)
    {
        system.SizeOverLifetime.Enabled = true;
        system.SizeOverLifetime.Start = startSize;
        system.SizeOverLifetime.End = endSize;
        // For a particle living 0.2 s, the plateau lasts from 0.016 s to 0.116 s, and the
        // remaining time fades to endAlpha.
        Fade(system, [new(0f, 0f), new(0.08f, plateau), new(0.58f, plateau), new(1f, endAlpha)]);
    }

    /// <summary>
    /// Must run after Configure, which would set the render mode back to billboard.
    /// </summary>
    private static void Stretch(ParticleSystem system, float velocityScale, float lengthScale)
    {
        system.Renderer.RenderMode = ParticleRenderMode.Stretch;
        system.Renderer.VelocityScale = velocityScale;
        system.Renderer.LengthScale = lengthScale;
    }
}
