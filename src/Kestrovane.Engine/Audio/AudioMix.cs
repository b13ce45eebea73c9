namespace Kestrovane.Engine.Audio;

/// <summary>
/// The player's volumes: master, one per <see cref="AudioGroup"/>, and mute. A change moves the heard gain
/// towards the new level over <see cref="RampSeconds"/> instead of jumping, so a slider never clicks.
/// </summary>
public sealed class AudioMix
{
    /// <summary>Time a gain takes to travel its whole range, 0 to 1.</summary>
    public const float RampSeconds = 0.05f;

    private readonly float[] groupLevels = [1f, 1f];
    private readonly float[] gains = [1f, 1f];
    private float master = 1f;

    public float MasterVolume
    {
        get => master;
        set => master = Level(value, master);
    }

    public bool Muted { get; set; }

    public float GetGroupVolume(AudioGroup group) => groupLevels[(int)group];

    public void SetGroupVolume(AudioGroup group, float volume) => groupLevels[(int)group] = Level(volume, groupLevels[(int)group]);

    /// <summary>The level a group is heading for: master × group, 0 while muted.</summary>
    public float TargetGain(AudioGroup group) => Muted ? 0f : master * groupLevels[(int)group];

    /// <summary>The gain heard now, on the way to <see cref="TargetGain"/>.</summary>
    public float Gain(AudioGroup group) => gains[(int)group];

    /// <summary>Moves every gain towards its target by <paramref name="seconds"/>' worth of ramp.</summary>
    internal void Advance(float seconds)
    {
        var step = seconds / RampSeconds;
        for (var i = 0; i < gains.Length; i++)
        {
            var target = TargetGain((AudioGroup)i);
            var gain = gains[i];
            gains[i] = gain < target ? MathF.Min(target, gain + step) : MathF.Max(target, gain - step);
        }
    }

    private static float Level(float value, float keep) => float.IsNaN(value) ? keep : Math.Clamp(value, 0f, 1f);
}
