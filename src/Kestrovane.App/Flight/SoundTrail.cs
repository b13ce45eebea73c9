using Kestrovane.Engine.Audio;

namespace Kestrovane.App.Flight;

/// <summary>
/// A silent audio output that writes down, in order, every sound a headless run starts and every engine loop it
/// stops, so an autopilot flight can say what it would have sounded like.
/// </summary>
public sealed class SoundTrail : IAudioOutput
{
    private readonly List<string> events = [];

    public void Start(AudioVoice voice) => events.Add(voice.Loop ? $"{voice.Clip!.Name} on" : voice.Clip!.Name);

    public void Update(AudioVoice voice)
    {
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.Loop)
        {
            events.Add($"{voice.Clip!.Name} off");
        }
    }

    public void EndFrame()
    {
    }

    public override string ToString() => $"sounds: {(events.Count == 0 ? "none" : string.Join(", ", events))}";
}
