namespace Kestrovane.Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved PCM samples in −1..1: <see cref="Channels"/> (1 or 2) samples per frame,
/// <see cref="Frequency"/> frames per second. Immutable once made; valid for the life of the process.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = samples.Length / channels;
        Length = (float)SampleFrames / frequency;
    }

    public string Name { get; }

    /// <summary>Samples per frame: 1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Frames per second (the sample rate), Hz.</summary>
    public int Frequency { get; }

    /// <summary>Frames in the clip (samples per channel).</summary>
    public int SampleFrames { get; }

    /// <summary>Duration at pitch 1, seconds.</summary>
    public float Length { get; }

    /// <summary>The interleaved samples, −1..1.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>
    /// A clip over a copy of <paramref name="samples"/> (interleaved, −1..1). Throws when the layout is
    /// impossible: no frames, 0 or more than 2 channels, a rate outside 1..384,000 Hz, a sample count that is not
    /// a whole number of frames, or a sample that is not finite.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        }

        if (frequency is < 1 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's rate is 1..384000 Hz.");
        }

        if (samples.Length == 0 || samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip \"{name}\" needs a whole, nonzero number of {channels}-channel frames; got {samples.Length} samples.", nameof(samples));
        }

        foreach (var sample in samples)
        {
            if (!float.IsFinite(sample))
            {
                throw new ArgumentException($"Clip \"{name}\" holds a sample that is not finite.", nameof(samples));
            }
        }

        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
