namespace Kestrovane.Engine.Audio;

/// <summary>
/// One clip sounding on an <see cref="AudioSource"/>: the source's own clip (started by <see cref="AudioSource.Play"/>)
/// or a one-shot. Read-only outside the engine; an ended voice is recycled, so hold one only while
/// <see cref="IsPlaying"/>.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice()
    {
    }

    /// <summary>Unique per start, so a recycled voice is never mistaken for the one it was.</summary>
    public long Id { get; internal set; }

    public AudioSource? Source { get; internal set; }

    public AudioClip? Clip { get; internal set; }

    /// <summary>True for <see cref="AudioSource.PlayOneShot"/> voices.</summary>
    public bool IsOneShot { get; internal set; }

    /// <summary>The one-shot's volume scale (1 for the source's own clip).</summary>
    public float VolumeScale { get; internal set; } = 1f;

    /// <summary>Loops forever (only the source's own clip can).</summary>
    public bool Loop => !IsOneShot && Source is { Loop: true };

    /// <summary>The player's volume for the source's group, as the mix has ramped it so far.</summary>
    public float MixGain { get; internal set; } = 1f;

    /// <summary>The volume it sounds at now: the source's volume × <see cref="VolumeScale"/> × <see cref="MixGain"/>, 0..1.</summary>
    public float Volume => Source is null ? 0f : Math.Clamp(Source.Volume * VolumeScale * MixGain, 0f, 1f);

    public float Pitch => Source?.Pitch ?? 1f;

    /// <summary>Seconds into the clip (wrapping when it loops).</summary>
    public float Position { get; internal set; }

    /// <summary>Held by the listener's pause; its position does not move.</summary>
    public bool IsPaused { get; internal set; }

    public bool IsPlaying { get; internal set; }

    public override string ToString() =>
        $"{Clip?.Name ?? "none"} on {Source?.Name ?? "none"}: volume {Volume:0.###}, pitch {Pitch:0.###}{(Loop ? ", loop" : "")}{(IsPaused ? ", paused" : "")}";
}
