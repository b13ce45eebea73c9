using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Scenes;

/// <summary>
/// The rocket's engine and damage effects in the flight scene: the nozzle origins (their +z pointing down out of
/// the nozzle), the smoke and spark origins on the hull, the particle materials with their generated sprites,
/// and the atmosphere's visual altitude, which the launch smoke thins out with.
/// </summary>
public static class RocketEffectsContent
{
    public const string FlameOriginName = "FlameOrigin";
    public const string ExhaustOriginName = "ExhaustOrigin";
    public const string DamageSmokeOriginName = "DamageSmokeOrigin";
    public const string DamageSparksOriginName = "DamageSparksOrigin";

    // Per runtime: a mesh, texture or material another runtime destroyed or edited never reaches this one.
    private static RuntimeCache Cache => EngineRuntime.Current.State<RuntimeCache>();

    /// <summary>
    /// Adds the effects to <paramref name="rocket"/> (which carries the thrust and crash components); the launch
    /// smoke reads <paramref name="visualAltitude"/>, the scene's atmosphere.
    /// </summary>
    public static void Build(GameObject rocket, IVisualAltitudeSource visualAltitude)
    {
        var thrust = rocket.GetComponent<RocketThrustController>();
        var crash = rocket.GetComponent<RocketCrashController>();

        // Authored for the reference hull: the engine effects scale these offsets to the normalised capsule,
        // which puts the flame origin at the nozzle's mouth.
        var down = Rotations.Euler(90f, 0f, 0f);
        var flameOrigin = Origin(rocket.Transform, FlameOriginName, new Vector3(0f, 0.03f, 0f), down);
        var exhaustOrigin = Origin(rocket.Transform, ExhaustOriginName, new Vector3(0f, -0.45f, 0f), down);

        // Smoke leaks out of one flank and sparks spit from the other, both angled toward the camera, so they
        // trail beside the hull against the sky rather than over its grey paint.
        var smokeOrigin = Origin(rocket.Transform, DamageSmokeOriginName, new Vector3(0.2f, 1.25f, -0.12f), Rotations.LookRotation(new Vector3(1f, 0.35f, -0.45f)));
        var sparksOrigin = Origin(rocket.Transform, DamageSparksOriginName, new Vector3(-0.2f, 0.9f, -0.12f), Rotations.LookRotation(new Vector3(-1f, 0.5f, -0.4f)));

        rocket.AddComponent<RocketEngineVisuals>(visuals =>
        {
            visuals.thrustController = thrust;
            visuals.crashController = crash;
            visuals.visualAltitudeSource = visualAltitude;
            visuals.flameOrigin = flameOrigin;
            visuals.exhaustOrigin = exhaustOrigin;
            // A warm tint keeps the white-hot core and turns the edges yellow to orange.
            var flame = ParticleMaterials.CreateAdditive(FlameSprite, "Engine Flame");
            flame.Color = new Color(1f, 0.86f, 0.62f, 1f);
            visuals.flameMaterial = flame;
            visuals.smokeMaterial = ParticleMaterials.CreateAlphaBlended(SmokeSprite, "Engine Smoke");
        });
        rocket.AddComponent<RocketDamageVisuals>(damage =>
        {
            damage.crashController = crash;
            damage.smokeOrigin = smokeOrigin;
            damage.sparksOrigin = sparksOrigin;
            damage.particleMaterial = ParticleMaterials.CreateAlphaBlended(DamageSprite, "Damage Particles");
        });
    }

    /// <summary>A hot, tight core fading fast: reads as flame when added up.</summary>
    private static Texture2D FlameSprite
    {
        get
        {
            var cache = Cache;
            return cache.FlameSprite.IsAlive() ? cache.FlameSprite : cache.FlameSprite = ParticleTextures.CreateSoftRound(64, 0.8f, 0f, "Flame Sprite");
        }
    }

    /// <summary>A broad, lumpy puff.</summary>
    private static Texture2D SmokeSprite
    {
        get
        {
            var cache = Cache;
            return cache.SmokeSprite.IsAlive() ? cache.SmokeSprite : cache.SmokeSprite = ParticleTextures.CreateSoftRound(64, 2.2f, 0.55f, "Smoke Sprite");
        }
    }

    /// <summary>Soft enough for smoke, round enough for sparks.</summary>
    private static Texture2D DamageSprite
    {
        get
        {
            var cache = Cache;
            return cache.DamageSprite.IsAlive() ? cache.DamageSprite : cache.DamageSprite = ParticleTextures.CreateSoftRound(64, 1.8f, 0.35f, "Damage Sprite");
        }
    }

    private static Transform Origin(Transform rocket, string name, Vector3 position, Quaternion rotation)
    {
        var origin = new GameObject(name, rocket);
        origin.Transform.SetLocalPositionAndRotation(position, rotation);
        origin.Layer = rocket.GameObject.Layer;
        return origin.Transform;
    }

    private sealed class RuntimeCache
    {
        public Texture2D? FlameSprite { get; set; }

        public Texture2D? SmokeSprite { get; set; }

        public Texture2D? DamageSprite { get; set; }
    }
}
