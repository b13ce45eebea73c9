using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Audio;

/// <summary>A headless engine with an audio model, a source on an object, and a recording output.</summary>
internal sealed class AudioTestRig
{
    public AudioTestRig(double frameSeconds = 0.02)
    {
        Host = new HeadlessHost(frameSeconds);
        Audio = AudioSystem.For(Host.Runtime);
        Output = new RecordingOutput();
        Audio.Output = Output;
        Source = new GameObject("speaker").AddComponent<AudioSource>();
    }

    public HeadlessHost Host { get; }

    public AudioSystem Audio { get; }

    public RecordingOutput Output { get; }

    public AudioSource Source { get; }

    /// <summary>A mono clip of <paramref name="seconds"/> at 1 kHz (a ramp, so its samples are not all alike).</summary>
    public static AudioClip Clip(string name, float seconds)
    {
        var samples = new float[(int)MathF.Round(seconds * 1000f)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (i % 100) / 100f - 0.5f;
        }

        return AudioClip.Create(name, samples, 1, 1000);
    }

    public AudioVoice[] VoicesOf(AudioSource source) => Audio.Voices.Where(v => v.Source == source).ToArray();
}

/// <summary>An output that writes down what it was asked to do.</summary>
internal sealed class RecordingOutput : IAudioOutput
{
    public List<string> Events { get; } = [];

    /// <summary>Off for allocation checks: writing an event allocates its text.</summary>
    public bool WritesEvents { get; set; } = true;

    public int Starts { get; private set; }

    public int Updates { get; private set; }

    public int FramesEnded { get; private set; }

    public void Start(AudioVoice voice)
    {
        Starts++;
        if (WritesEvents)
        {
            Events.Add($"start {voice.Clip!.Name}");
        }
    }

    public void Update(AudioVoice voice) => Updates++;

    public void Stop(AudioVoice voice)
    {
        if (WritesEvents)
        {
            Events.Add($"stop {voice.Clip!.Name}");
        }
    }

    public void EndFrame() => FramesEnded++;
}
