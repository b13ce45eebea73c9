using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Audio;

/// <summary>
/// A non-positional (2D) sound player: its own <see cref="Clip"/> started by <see cref="Play"/>, plus any number of
/// overlapping one-shots. Never plays on its own. Disabling or destroying it stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private float pitch = 1f;
    private AudioSystem? system;
    private AudioVoice? ownVoice;

    public const float MaximumPitch = 3f;

    /// <summary>The clip <see cref="Play"/> starts; changing it does not affect a voice already playing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>The source's own clip starts over at its end instead of stopping (one-shots never loop).</summary>
    public bool Loop { get; set; }

    /// <summary>0..1, applied at once to everything the source plays; out-of-range values are clamped, NaN ignored.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsNaN(value))
            {
                volume = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>Playback speed factor, 0..<see cref="MaximumPitch"/> (1 = as recorded); NaN ignored.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsNaN(value))
            {
                pitch = Math.Clamp(value, 0f, MaximumPitch);
            }
        }
    }

    /// <summary>Which of the player's volumes besides the master one this source answers to.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> holds everything else.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>True while its own clip or any one-shot is sounding (paused by the listener counts as playing).</summary>
    public bool IsPlaying => VoiceCount > 0;

    /// <summary>The voice of <see cref="Clip"/> started by <see cref="Play"/>, while it plays.</summary>
    public AudioVoice? OwnVoice => ownVoice;

    internal int VoiceCount { get; set; }

    /// <summary>Starts <see cref="Clip"/> from its beginning, cutting the one already playing; nothing without a clip or while disabled.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        if (ownVoice is not null)
        {
            System.End(ownVoice);
        }

        ownVoice = System.Start(this, Clip, oneShot: false, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled || !float.IsFinite(volumeScale))
        {
            return;
        }

        System.Start(this, clip, oneShot: true, Math.Max(0f, volumeScale));
    }

    /// <summary>Stops everything the source plays: its own clip and every one-shot.</summary>
    public void Stop() => system?.StopAll(this);

    internal void Forget(AudioVoice voice)
    {
        if (ReferenceEquals(ownVoice, voice))
        {
            ownVoice = null;
        }
    }

    protected override void OnDisable() => Stop();

    private AudioSystem System => system ??= AudioSystem.For(GameObject.Runtime);
}
