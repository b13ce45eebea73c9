/*
 * Checks that changes to the master volume, a group's volume and the mute reach a playing voice
 * gradually. The voice starts at full gain, all three settings change between two frames, and the
 * gain is then read after each of ten frames.
 */
using Kestrovane.Engine.Audio;

namespace Kestrovane.Engine.Tests.Audio;

public class AudioMixTests
{
    [Theory]
    [InlineData(AudioGroup.Effects, 0.5f, 1f, false, 0.5f)]
    [InlineData(AudioGroup.Engine, 0.8f, 0.5f, false, 0.4f)]
    [InlineData(AudioGroup.Engine, 1f, 1f, true, 0f)]
    public void A_volume_change_ramps_to_master_times_group_without_a_jump(AudioGroup group, float master, float groupVolume, bool muted, float heard)
    {
        var rig = new AudioTestRig(frameSeconds: 0.01);
        rig.Source.Group = group;
        rig.Source.Clip = AudioTestRig.Clip("hum", 1f);
        rig.Source.Loop = true;
        rig.Source.Play();
        rig.Host.RunFrame();
        var voice = rig.Source.OwnVoice!;
        Assert.Equal(1f, voice.Volume);

        rig.Audio.Mix.MasterVolume = master;
        rig.Audio.Mix.SetGroupVolume(group, groupVolume);
        rig.Audio.Mix.Muted = muted;
        var volumes = new List<float>();
        // Ten frames cover 100 ms, twice the ramp, so the last reading must have settled on the
        // target, such as 0.8 * 0.5 = 0.4.
        for (var i = 0; i < 10; i++)
        {
            rig.Host.RunFrame();
            volumes.Add(voice.Volume);
        }

        // 10 ms frames and a 50 ms ramp over the full range: no frame moves the gain more than a fifth.
        var previous = 1f;
        foreach (var volume in volumes)
        {
            // The lower bound of 0 also refuses a gain that rises on its way down; 1e-5 absorbs
            // float rounding.
            Assert.InRange(previous - volume, 0f, (0.01f / AudioMix.RampSeconds) + 1e-5f);
            previous = volume;
        }

        Assert.True(volumes[0] > heard, "the first frame after the change is still on its way");
        Assert.Equal(heard, volumes[^1], 4);
        // The other group hears only the master volume and the mute.
        Assert.Equal(muted ? 0f : master, rig.Audio.Mix.Gain(group == AudioGroup.Engine ? AudioGroup.Effects : AudioGroup.Engine), 4);
    }
}
