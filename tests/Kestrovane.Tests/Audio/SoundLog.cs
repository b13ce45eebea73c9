using Kestrovane.Engine.Audio;

namespace Kestrovane.Tests.Audio;

/// <summary>Every voice the audio model started and stopped, in order, as "start clip on source" lines.</summary>
public sealed class SoundLog : IAudioOutput
{
    public List<string> Events { get; } = [];

    public IEnumerable<string> Starts => Events.Where(e => e.StartsWith("start ", StringComparison.Ordinal)).Select(e => e[6..]);

    public int StartsOf(string clip) => Starts.Count(s => s.StartsWith(clip + " ", StringComparison.Ordinal));

    public void Start(AudioVoice voice) => Events.Add($"start {voice.Clip!.Name} on {voice.Source!.Name}");

    public void Update(AudioVoice voice)
    {
    }

    public void Stop(AudioVoice voice) => Events.Add($"stop {voice.Clip!.Name} on {voice.Source!.Name}");

    public void EndFrame()
    {
    }
}
