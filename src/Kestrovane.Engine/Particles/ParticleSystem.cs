using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Particles;

/// <summary>
/// A particle emitter configured in code. Its storage holds <see cref="ParticleMainSettings.MaxParticles"/>
/// particles, allocated when the cap is set and reused for its whole life: emitting, bursting and simulating
/// allocate nothing. Enabled emitters advance by the scaled frame time after all late updates (a pause freezes
/// them); a disabled one neither simulates nor draws. Randomness comes from the engine's global generator.
/// </summary>
public sealed partial class ParticleSystem : Behaviour
{
    private Particle[] particles = [];
    private int count;
    private bool isPlaying;
    private bool hasPlayedOnAwake;
    private bool warned;
    private float playbackTime;
    private float simulationTime;
    private float emissionDebt;
    private int stepCount;
    private bool hasLastPose;
    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.Identity;
    private Bounds bounds;

    public ParticleSystem()
    {
        Main = new ParticleMainSettings(this);
        Emission = new ParticleEmissionSettings(this);
        Shape = new ParticleShapeSettings(this);
        ColorOverLifetime = new ParticleColorOverLifetime(this);
        SizeOverLifetime = new ParticleSizeOverLifetime(this);
        VelocityOverLifetime = new ParticleVelocityOverLifetime(this);
        Noise = new ParticleNoiseSettings(this);
        Renderer = new ParticleRenderSettings(this);
    }

    public ParticleMainSettings Main { get; }

    public ParticleEmissionSettings Emission { get; }

    public ParticleShapeSettings Shape { get; }

    public ParticleColorOverLifetime ColorOverLifetime { get; }

    public ParticleSizeOverLifetime SizeOverLifetime { get; }

    public ParticleVelocityOverLifetime VelocityOverLifetime { get; }

    public ParticleNoiseSettings Noise { get; }

    public ParticleRenderSettings Renderer { get; }

    /// <summary>Whether the emitter is emitting (from <see cref="Play"/> until <see cref="Stop"/>, or the end of a one-shot cycle). Particles left over from a stop still live on while it reads false.</summary>
    public bool IsPlaying => isPlaying;

    public int ParticleCount => count;

    /// <summary>The live particles, valid until the next emission or step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>World-space box around every live particle's quad after the last step (at the emitter, empty, without particles); used for culling.</summary>
    public Bounds Bounds => bounds;

    /// <summary>Enabled emitters on active objects of <paramref name="runtime"/>, appended to <paramref name="results"/>.</summary>
    public static void CollectEnabled(EngineRuntime runtime, List<ParticleSystem> results) => EnabledSet<ParticleSystem>.Of(runtime).Collect(results);

    /// <summary>Starts emitting (a no-op while already playing), on the emitters below this one too unless <paramref name="withChildren"/> is false.</summary>
    public void Play(bool withChildren = true)
    {
        hasPlayedOnAwake = true;
        if (!isPlaying)
        {
            isPlaying = true;
            playbackTime = 0f;
            emissionDebt = 0f;
            hasLastPose = false;
        }

        if (withChildren)
        {
            ForEachChild(Transform, static s => s.Play(false));
        }
    }

    /// <summary>Stops emitting, and with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> removes the live particles too.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        hasPlayedOnAwake = true;
        isPlaying = false;
        if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            ClearSelf();
        }

        if (withChildren)
        {
            if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear)
            {
                ForEachChild(Transform, static s => s.Stop(false, ParticleStopBehavior.StopEmittingAndClear));
            }
            else
            {
                ForEachChild(Transform, static s => s.Stop(false));
            }
        }
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren)
        {
            ForEachChild(Transform, static s => s.ClearSelf());
        }
    }

    /// <summary>Emits <paramref name="emitCount"/> particles at once from the emitter's current pose, whether or not it plays; past the cap the rest are dropped, and negative counts emit none.</summary>
    public void Emit(int emitCount)
    {
        if (emitCount <= 0)
        {
            return;
        }

        EnsureStorage();
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        for (var i = 0; i < emitCount && count < particles.Length; i++)
        {
            Spawn(position, rotation, 0f);
        }

        RefreshDrawState();
    }

    internal void Reserve(int capacity)
    {
        if (particles.Length == capacity)
        {
            return;
        }

        var resized = new Particle[capacity];
        count = Math.Min(count, capacity);
        particles.AsSpan(0, count).CopyTo(resized);
        particles = resized;
    }

    /// <summary>Whether a setting may take <paramref name="value"/>: NaN is refused, with one warning per emitter.</summary>
    internal bool Accept(float value, string setting)
    {
        if (!float.IsNaN(value))
        {
            return true;
        }

        WarnOnce(setting);
        return false;
    }

    internal bool Accept(ParticleRange value, string setting)
    {
        if (!value.HasNaN)
        {
            return true;
        }

        WarnOnce(setting);
        return false;
    }

    protected override void OnEnable()
    {
        EnabledSet<ParticleSystem>.Of(this).Add(this);
        var runtime = GameObject.Runtime;
        runtime.GetOrAddSystem(() => new ParticleSimulation(runtime));
        if (!hasPlayedOnAwake && Main.PlayOnAwake)
        {
            Play(false);
        }

        hasPlayedOnAwake = true;
    }

    protected override void OnDisable() => EnabledSet<ParticleSystem>.Of(this).Remove(this);

    private static void ForEachChild(Transform parent, Action<ParticleSystem> action)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GetComponent<ParticleSystem>() is { } system)
            {
                action(system);
            }

            ForEachChild(child, action);
        }
    }

    private void ClearSelf()
    {
        count = 0;
        emissionDebt = 0f;
        bounds = new Bounds(GameObjectOrNull is null ? Vector3.Zero : Transform.Position, Vector3.Zero);
    }

    private void EnsureStorage()
    {
        if (particles.Length != Main.MaxParticles)
        {
            Reserve(Main.MaxParticles);
        }
    }

    private void WarnOnce(string setting)
    {
        if (!warned)
        {
            warned = true;
            Log.Warning($"Particle system \"{Name}\": refused a NaN value for {setting}; the setting keeps its previous value.");
        }
    }
}
