using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>Creating and filling in the rocket's particle emitters, shared by the engine and damage effects.</summary>
internal static class RocketEffectEmitters
{
    /// <summary>The emitter on <paramref name="holder"/> itself, reused if present, stopped and cleared.</summary>
    public static ParticleSystem OnObject(Transform holder)
    {
        var system = holder.GetComponent<ParticleSystem>() ?? holder.GameObject.AddComponent<ParticleSystem>();
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        return system;
    }

    /// <summary>The emitter on the child <paramref name="name"/> of <paramref name="parent"/>, made (hidden, never saved) when missing; stopped and cleared.</summary>
    public static ParticleSystem OnChild(Transform parent, string name, List<GameObject> created)
    {
        var child = parent.Find(name);
        if (child is null)
        {
            var made = new GameObject(name, parent) { HideFlags = HideFlags.HideAndDontSave };
            made.Layer = parent.GameObject.Layer;
            created.Add(made);
            child = made.Transform;
        }

        return OnObject(child);
    }

    /// <summary>The main, emission and cone settings every rocket emitter has.</summary>
    public static void Configure(
        ParticleSystem system,
        bool loop,
        ParticleSimulationSpace space,
        ParticleRange lifetime,
        ParticleRange speed,
        ParticleRange size,
        Color colorA,
        Color colorB,
        int maxParticles,
        float rate,
        float coneAngle,
        float coneRadius,
        Material material)
    {
        var main = system.Main;
        main.Loop = loop;
        main.PlayOnAwake = false;
        main.SimulationSpace = space;
        main.StartLifetime = lifetime;
        main.StartSpeed = speed;
        main.StartSize = size;
        main.StartColorA = colorA;
        main.StartColorB = colorB;
        main.MaxParticles = maxParticles;
        system.Emission.Enabled = true;
        system.Emission.RateOverTime = rate;
        system.Shape.Enabled = true;
        system.Shape.Angle = coneAngle;
        system.Shape.Radius = coneRadius;
        var renderer = system.Renderer;
        renderer.RenderMode = ParticleRenderMode.Billboard;
        renderer.Material = material;
        renderer.EnableGpuInstancing = false;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
    }

    /// <summary>White colour over lifetime with the alpha keys given.</summary>
    public static void Fade(ParticleSystem system, ReadOnlySpan<ParticleAlphaKey> keys)
    {
        system.ColorOverLifetime.Enabled = true;
        system.ColorOverLifetime.Tint = Color.White;
        system.ColorOverLifetime.SetAlphaKeys(keys);
    }
}
