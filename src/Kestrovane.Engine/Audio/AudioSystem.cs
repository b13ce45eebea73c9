using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Audio;

/// <summary>
/// The audio model of one runtime: every playing voice, advanced once per frame on unscaled time (so sound keeps
/// its pace while the game is paused or slowed) and handed to the <see cref="Output"/> when there is one.
/// Headless runs have none and open no device; tests read <see cref="Voices"/>. Allocates nothing per frame once
/// its voice pool has grown to the peak number of voices.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>Overlapping one-shots one source keeps; the oldest is cut to make room for another.</summary>
    public const int MaximumOneShotsPerSource = 16;

    private readonly EngineRuntime runtime;
    private readonly List<AudioVoice> voices = new(32);
    private readonly Stack<AudioVoice> pool = new();
    private long nextVoiceId;
    private bool paused;

    private AudioSystem(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>After every component's frame work, so this frame's plays and stops are heard this frame.</summary>
    public int Order => 1000;

    /// <summary>The backend that makes the voices heard; null plays nothing (headless).</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>The listener's global pause (see <see cref="AudioListener.Pause"/>).</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            paused = value;
            foreach (var voice in voices)
            {
                voice.IsPaused = HeldByPause(voice);
            }
        }
    }

    /// <summary>The player's volumes, applied to every voice on its way to the output.</summary>
    public AudioMix Mix { get; } = new();

    /// <summary>Every playing voice, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>The runtime's audio model, created on first use.</summary>
    public static AudioSystem For(EngineRuntime runtime) => runtime.GetSystem<AudioSystem>() ?? runtime.AddSystem(new AudioSystem(runtime));

    public void OnAfterLateUpdate() => Advance(runtime.Clock.UnscaledDeltaTime);

    /// <summary>Moves every unpaused voice on by <paramref name="seconds"/> × its pitch, ending finished one-shots.</summary>
    public void Advance(float seconds)
    {
        var step = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        Mix.Advance(step);
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count)
            {
                continue;
            }

            var voice = voices[i];
            voice.IsPaused = HeldByPause(voice);
            if (voice.IsPaused)
            {
                continue;
            }

            var length = voice.Clip!.Length;
            var position = voice.Position + step * voice.Pitch;
            if (position >= length)
            {
                if (!voice.Loop)
                {
                    End(voice);
                    continue;
                }

                position %= length;
            }

            voice.Position = position;
        }

        foreach (var voice in voices)
        {
            voice.MixGain = Mix.Gain(voice.Source!.Group);
        }

        var output = Output;
        if (output is null)
        {
            return;
        }

        foreach (var voice in voices)
        {
            output.Update(voice);
        }

        output.EndFrame();
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (oneShot)
        {
            CutOldestOneShotWhenFull(source);
        }

        var voice = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        voice.Id = ++nextVoiceId;
        voice.Source = source;
        voice.Clip = clip;
        voice.IsOneShot = oneShot;
        voice.VolumeScale = volumeScale;
        voice.MixGain = Mix.Gain(source.Group);
        voice.Position = 0f;
        voice.IsPlaying = true;
        voice.IsPaused = HeldByPause(voice);
        voices.Add(voice);
        source.VoiceCount++;
        Output?.Start(voice);
        return voice;
    }

    internal void End(AudioVoice voice)
    {
        if (!voice.IsPlaying)
        {
            return;
        }

        voices.Remove(voice);
        Output?.Stop(voice);
        var source = voice.Source!;
        source.VoiceCount--;
        source.Forget(voice);
        voice.IsPlaying = false;
        voice.IsPaused = false;
        voice.Source = null;
        voice.Clip = null;
        pool.Push(voice);
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = voices.Count - 1; i >= 0 && source.VoiceCount > 0; i--)
        {
            if (i < voices.Count && ReferenceEquals(voices[i].Source, source))
            {
                End(voices[i]);
            }
        }
    }

    private void CutOldestOneShotWhenFull(AudioSource source)
    {
        AudioVoice? oldest = null;
        var count = 0;
        foreach (var voice in voices)
        {
            if (voice.IsOneShot && ReferenceEquals(voice.Source, source))
            {
                oldest ??= voice;
                count++;
            }
        }

        if (count >= MaximumOneShotsPerSource)
        {
            End(oldest!);
        }
    }

    private bool HeldByPause(AudioVoice voice) => paused && voice.Source is { IgnoreListenerPause: false };
}
