using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Content;

/// <summary>Mono sample arithmetic for the sound generators: filters, envelopes, clean-up. Everything deterministic.</summary>
internal static class SampleBuffer
{
    public const int Rate = 44_100;

    /// <summary>Fades at both ends of a one-shot, seconds: long enough that the first and last sample never click.</summary>
    public const float EdgeFadeSeconds = 0.005f;

    /// <summary>Highest sample magnitude of a finished clip, a little under full scale.</summary>
    public const float Peak = 0.89f;

    public static float[] Create(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    /// <summary>White noise in −1..1 from a fixed seed.</summary>
    public static float[] Noise(int length, int seed)
    {
        var random = new SeededRandom(seed);
        var noise = new float[length];
        for (var i = 0; i < length; i++)
        {
            noise[i] = (float)(random.NextDouble() * 2.0 - 1.0);
        }

        return noise;
    }

    /// <summary>One-pole low-pass at a fixed cut-off, in place; <paramref name="circular"/> settles the state over one pass first so a periodic input stays periodic.</summary>
    public static void LowPass(float[] samples, float cutoffHz, bool circular = false)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
        var state = 0f;
        if (circular)
        {
            foreach (var sample in samples)
            {
                state += a * (sample - state);
            }
        }

        for (var i = 0; i < samples.Length; i++)
        {
            state += a * (samples[i] - state);
            samples[i] = state;
        }
    }

    /// <summary>One-pole low-pass whose cut-off follows <paramref name="cutoffHz"/>(t in seconds).</summary>
    public static void SweptLowPass(float[] samples, Func<float, float> cutoffHz)
    {
        var state = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz(i / (float)Rate) / Rate);
            state += a * (samples[i] - state);
            samples[i] = state;
        }
    }

    /// <summary>One-pole high-pass (the input minus its low-passed part), in place.</summary>
    public static void HighPass(float[] samples, float cutoffHz, bool circular = false)
    {
        var low = (float[])samples.Clone();
        LowPass(low, cutoffHz, circular);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= low[i];
        }
    }

    /// <summary>Adds a sine whose frequency follows <paramref name="frequencyHz"/>(t), shaped by <paramref name="envelope"/>(t).</summary>
    public static void AddTone(float[] into, float start, float seconds, Func<float, float> frequencyHz, Func<float, float> envelope, float harmonics = 0f)
    {
        var first = (int)(start * Rate);
        var count = Math.Min(into.Length - first, (int)(seconds * Rate));
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            phase += frequencyHz(t) / Rate;
            var angle = (float)(2.0 * Math.PI * (phase - Math.Floor(phase)));
            var value = MathF.Sin(angle) + harmonics * (0.5f * MathF.Sin(2f * angle) + 0.25f * MathF.Sin(3f * angle));
            into[first + i] += envelope(t) * value;
        }
    }

    /// <summary>Attack then exponential decay: 0 → 1 over <paramref name="attack"/> s, then e^(−(t − attack)/<paramref name="decay"/>).</summary>
    public static float Strike(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>
    /// Finishes a one-shot: 5 ms raised-cosine fades at both ends, the DC offset removed without undoing the fades,
    /// and the peak scaled to <see cref="Peak"/>.
    /// </summary>
    public static float[] FinishOneShot(float[] samples)
    {
        var fade = Math.Min(samples.Length / 2, (int)MathF.Round(EdgeFadeSeconds * Rate));
        var window = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            var edge = Math.Min(i, samples.Length - 1 - i);
            window[i] = edge >= fade ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * edge / fade);
            samples[i] *= window[i];
        }

        // Subtracting a scaled copy of the window keeps the ends at exactly zero.
        var offset = Mean(samples) / Mean(window);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= offset * window[i];
        }

        return Normalize(samples);
    }

    /// <summary>Finishes a loop: the mean removed (exact for a periodic signal) and the peak scaled to <see cref="Peak"/>.</summary>
    public static float[] FinishLoop(float[] samples)
    {
        var mean = Mean(samples);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }

        return Normalize(samples);
    }

    private static float[] Normalize(float[] samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }

        if (peak > 0f)
        {
            var gain = Peak / peak;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= gain;
            }
        }

        return samples;
    }

    private static float Mean(float[] samples)
    {
        var sum = 0.0;
        foreach (var sample in samples)
        {
            sum += sample;
        }

        return samples.Length > 0 ? (float)(sum / samples.Length) : 0f;
    }
}
