using Kestrovane.Audio;
using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Content;

/// <summary>
/// Makes every sound of the game from oscillators and filtered noise, the same samples on every run: mono,
/// 44.1 kHz, peaks at −1 dB, no DC offset. One-shots fade in and out over 5 ms; the engine loop is built
/// from components periodic in its length, so it repeats without a seam.
/// </summary>
public static class FlightSoundSynthesizer
{
    /// <summary>Length of the engine loop, seconds; every periodic part of it fits a whole number of times.</summary>
    public const float EngineLoopSeconds = 2f;

    private static readonly Lazy<FlightAudioClips> clips = new(CreateClips);

    /// <summary>The process's clips, synthesised on first use.</summary>
    public static FlightAudioClips Clips => clips.Value;

    /// <summary>Registers the synthesised clips as the "FlightAudioClips" asset before anything loads it.</summary>
    [StartupHook(StartupStage.SubsystemRegistration)]
    public static void Register() => Resources.Register(FlightAudioClips.ResourcePath, Clips);

    /// <summary>A fresh synthesis of all eight clips.</summary>
    public static FlightAudioClips CreateClips() => new()
    {
        engine = Clip("engine", EngineLoop()),
        liftoff = Clip("liftoff", Liftoff()),
        impact = Clip("impact", Impact()),
        fatal = Clip("fatal", Fatal()),
        fuel = Clip("fuel", Fuel()),
        coin = Clip("coin", Coin()),
        click = Clip("click", Click()),
        upgrade = Clip("upgrade", Upgrade()),
    };

    private static AudioClip Clip(string name, float[] samples) => AudioClip.Create(name, samples, 1, SampleBuffer.Rate);

    /// <summary>A low rumble, a roar band and a 41 Hz growl with a 9 Hz flutter: all whole cycles of the loop.</summary>
    private static float[] EngineLoop()
    {
        var samples = SampleBuffer.Create(EngineLoopSeconds);
        var rumble = SampleBuffer.Noise(samples.Length, 11);
        SampleBuffer.LowPass(rumble, 160f, circular: true);
        SampleBuffer.LowPass(rumble, 160f, circular: true);
        var roar = SampleBuffer.Noise(samples.Length, 12);
        SampleBuffer.LowPass(roar, 1400f, circular: true);
        SampleBuffer.HighPass(roar, 320f, circular: true);
        SampleBuffer.AddTone(samples, 0f, EngineLoopSeconds, static _ => 41f, static _ => 0.22f, harmonics: 0.6f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleBuffer.Rate;
            var flutter = 1f + 0.16f * MathF.Sin(2f * MathF.PI * 9f * t) + 0.06f * MathF.Sin(2f * MathF.PI * 0.5f * t);
            samples[i] = flutter * (samples[i] + 9f * rumble[i] + 1.1f * roar[i]);
        }

        return SampleBuffer.FinishLoop(samples);
    }

    /// <summary>An ignition crack, a deep thump and a whoosh that opens up and settles.</summary>
    private static float[] Liftoff()
    {
        const float seconds = 1.8f;
        var samples = SampleBuffer.Create(seconds);
        var whoosh = SampleBuffer.Noise(samples.Length, 21);
        SampleBuffer.SweptLowPass(whoosh, static t => t < 0.6f ? 400f + 2600f * t / 0.6f : 3000f - 1800f * MathF.Min(1f, (t - 0.6f) / 1.2f));
        var crack = SampleBuffer.Noise(samples.Length, 22);
        SampleBuffer.HighPass(crack, 2000f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleBuffer.Rate;
            var body = t < 0.12f ? t / 0.12f : MathF.Exp(-(t - 0.12f) / 0.7f);
            samples[i] = 0.9f * body * whoosh[i] + 0.35f * SampleBuffer.Strike(t, 0.002f, 0.06f) * crack[i];
        }

        SampleBuffer.AddTone(samples, 0f, seconds, static t => 62f - 22f * MathF.Min(1f, t / 0.5f), static t => 0.5f * SampleBuffer.Strike(t, 0.01f, 0.35f), harmonics: 0.3f);
        return SampleBuffer.FinishOneShot(samples);
    }

    /// <summary>A dull hull knock with a short metallic ring.</summary>
    private static float[] Impact()
    {
        const float seconds = 0.45f;
        var samples = SampleBuffer.Create(seconds);
        var thud = SampleBuffer.Noise(samples.Length, 31);
        SampleBuffer.LowPass(thud, 900f);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 1.2f * SampleBuffer.Strike(i / (float)SampleBuffer.Rate, 0.001f, 0.05f) * thud[i];
        }

        SampleBuffer.AddTone(samples, 0f, seconds, static t => 95f - 45f * MathF.Min(1f, t / 0.2f), static t => SampleBuffer.Strike(t, 0.003f, 0.09f));
        SampleBuffer.AddTone(samples, 0f, seconds, static _ => 620f, static t => 0.15f * SampleBuffer.Strike(t, 0.002f, 0.12f), harmonics: 0.5f);
        return SampleBuffer.FinishOneShot(samples);
    }

    /// <summary>An explosion: a falling boom, a blast of noise that darkens as it dies, and crackling debris.</summary>
    private static float[] Fatal()
    {
        const float seconds = 1.8f;
        var samples = SampleBuffer.Create(seconds);
        var blast = SampleBuffer.Noise(samples.Length, 41);
        SampleBuffer.SweptLowPass(blast, static t => 300f + 4700f * MathF.Exp(-t / 0.25f));
        var sparks = SampleBuffer.Noise(samples.Length, 42);
        for (var i = 0; i < sparks.Length; i++)
        {
            sparks[i] = MathF.Abs(sparks[i]) > 0.996f ? sparks[i] : 0f;
        }

        SampleBuffer.LowPass(sparks, 3000f);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)SampleBuffer.Rate;
            samples[i] = 1.6f * SampleBuffer.Strike(t, 0.004f, 0.5f) * blast[i] + 6f * SampleBuffer.Strike(t, 0.05f, 0.4f) * sparks[i];
        }

        SampleBuffer.AddTone(samples, 0f, seconds, static t => 55f - 27f * MathF.Min(1f, t / 1.2f), static t => 0.7f * SampleBuffer.Strike(t, 0.005f, 0.45f), harmonics: 0.4f);
        return SampleBuffer.FinishOneShot(samples);
    }

    /// <summary>Three rising bubbles and a bright shimmer: the tank filling.</summary>
    private static float[] Fuel()
    {
        const float seconds = 0.55f;
        const float bubble = 0.16f;
        var samples = SampleBuffer.Create(seconds);
        SampleBuffer.AddTone(samples, 0f, bubble, static t => 300f + 320f * t / bubble, BubbleEnvelope, harmonics: 0.3f);
        SampleBuffer.AddTone(samples, 0.11f, bubble, static t => 380f + 380f * t / bubble, BubbleEnvelope, harmonics: 0.3f);
        SampleBuffer.AddTone(samples, 0.22f, bubble, static t => 460f + 460f * t / bubble, BubbleEnvelope, harmonics: 0.3f);
        SampleBuffer.AddTone(samples, 0.32f, seconds - 0.32f, static _ => 1240f, static t => 0.35f * SampleBuffer.Strike(t, 0.005f, 0.07f));
        return SampleBuffer.FinishOneShot(samples);

        static float BubbleEnvelope(float t) => 0.8f * MathF.Sin(MathF.PI * Math.Clamp(t / bubble, 0f, 1f));
    }

    /// <summary>A two-note chime, B5 then E6.</summary>
    private static float[] Coin()
    {
        const float seconds = 0.4f;
        var samples = SampleBuffer.Create(seconds);
        SampleBuffer.AddTone(samples, 0f, 0.12f, static _ => 987.77f, static t => SampleBuffer.Strike(t, 0.003f, 0.05f), harmonics: 0.4f);
        SampleBuffer.AddTone(samples, 0.08f, seconds - 0.08f, static _ => 1318.51f, static t => SampleBuffer.Strike(t, 0.003f, 0.1f), harmonics: 0.4f);
        return SampleBuffer.FinishOneShot(samples);
    }

    /// <summary>A short, soft tick, struck just after the fade-in so the fade does not blunt it.</summary>
    private static float[] Click()
    {
        const float seconds = 0.05f;
        const float onset = SampleBuffer.EdgeFadeSeconds;
        var samples = SampleBuffer.Create(seconds);
        var tick = SampleBuffer.Noise(samples.Length, 71);
        SampleBuffer.HighPass(tick, 3000f);
        for (var i = (int)(onset * SampleBuffer.Rate); i < samples.Length; i++)
        {
            samples[i] = 0.3f * SampleBuffer.Strike(i / (float)SampleBuffer.Rate - onset, 0.001f, 0.004f) * tick[i];
        }

        SampleBuffer.AddTone(samples, onset, seconds - onset, static _ => 2200f, static t => SampleBuffer.Strike(t, 0.001f, 0.008f));
        SampleBuffer.AddTone(samples, onset, seconds - onset, static _ => 900f, static t => 0.5f * SampleBuffer.Strike(t, 0.001f, 0.012f));
        return SampleBuffer.FinishOneShot(samples);
    }

    /// <summary>A rising C-major arpeggio with a bell-like ring.</summary>
    private static float[] Upgrade()
    {
        const float seconds = 0.75f;
        const float spacing = 0.08f;
        var samples = SampleBuffer.Create(seconds);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var n = 0; n < notes.Length; n++)
        {
            var frequency = notes[n];
            var start = n * spacing;
            SampleBuffer.AddTone(samples, start, seconds - start, _ => frequency, static t => 0.7f * SampleBuffer.Strike(t, 0.004f, 0.2f), harmonics: 0.35f);
        }

        return SampleBuffer.FinishOneShot(samples);
    }
}
