/*
 * Checks which clips are accepted and how a source starts, advances, pauses and stops its voices.
 * xUnit builds a new instance for each test case, so each has its own rig. Time moves only when a
 * test runs the host's frames, 0.02 s each here, which makes the expected positions exact
 * multiples of a frame. Results are read from the voices themselves and from the calls the
 * recording output wrote down.
 */
using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Engine.Tests.Audio;

public class AudioSourceTests
{
    private readonly AudioTestRig rig = new();

    /// <summary>
    /// The exception must name the argument at fault. Three samples cannot fill two-channel frames,
    /// so the samples are blamed; two samples in three channels do not fit either, but there the
    /// channel count itself is refused first.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 44100, "channels")]
    [InlineData(2, 3, 44100, "channels")]
    [InlineData(3, 2, 44100, "samples")]
    [InlineData(0, 1, 44100, "samples")]
    [InlineData(4, 1, 0, "frequency")]
    public void ImpossibleClipLayoutsAreRefused(int sampleCount, int channels, int frequency, string parameter)
    {
        var samples = new float[sampleCount];
        var error = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad", samples, channels, frequency));
        Assert.Equal(parameter, error.ParamName);
    }

    [Fact]
    public void NonFiniteSamplesAreRefusedAndAClipCopiesItsSamples()
    {
        Assert.Throws<ArgumentException>(() => AudioClip.Create("nan", [0f, float.NaN], 1, 8000));
        float[] samples = [0.1f, 0.2f, 0.3f, 0.4f];
        var clip = AudioClip.Create("stereo", samples, 2, 8000);
        samples[0] = 0.9f;
        // Four interleaved samples in two channels make 2 frames. The first is still 0.1 although
        // the caller's array now holds 0.9, which shows the copy.
        Assert.Equal((2, 2, 0.1f), (clip.SampleFrames, clip.Channels, clip.Samples[0]));
        Assert.Equal(2f / 8000f, clip.Length, 6);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void VolumeIsClampedToZeroToOne(float set, float expected)
    {
        rig.Source.Volume = set;
        Assert.Equal(expected, rig.Source.Volume);
        // Infinity has a nearest bound and is clamped to it, but NaN has none, so setting it must
        // leave the previous volume in place.
        rig.Source.Volume = float.NaN;
        Assert.Equal(expected, rig.Source.Volume);
    }

    [Fact]
    public void OneShotsOverlapAndEachEndsAfterItsOwnLength()
    {
        var shortClip = AudioTestRig.Clip("short", 0.1f);
        var longClip = AudioTestRig.Clip("long", 0.3f);
        rig.Source.Volume = 0.5f;
        rig.Source.PlayOneShot(shortClip, 0.6f);
        rig.Source.PlayOneShot(shortClip, 1f);
        rig.Source.PlayOneShot(longClip);
        var voices = rig.VoicesOf(rig.Source);
        // A one-shot's volume is the source's times its own scale: 0.5 * 0.6 = 0.3. A scale left
        // out counts as 1, as the third voice shows.
        Assert.Equal([0.3f, 0.5f, 0.5f], voices.Select(v => v.Volume).ToArray(), (a, b) => MathF.Abs(a - b) < 1e-6f);
        Assert.All(voices, v => Assert.True(v.IsOneShot && !v.Loop && v.Pitch == 1f));

        // Six frames are 0.12 s, past the short clips' 0.1 s but not the long one's 0.3 s; ten
        // more bring it to 0.32 s and end that one too.
        rig.Host.RunFrames(6);
        Assert.Equal(["long"], rig.VoicesOf(rig.Source).Select(v => v.Clip!.Name));
        Assert.True(rig.Source.IsPlaying);
        rig.Host.RunFrames(10);
        Assert.False(rig.Source.IsPlaying);
        Assert.Equal(["start short", "start short", "start long", "stop short", "stop short", "stop long"], rig.Output.Events);
    }

    [Fact]
    public void PlaybackRunsOnUnscaledTimeAtThePitch()
    {
        var clip = AudioTestRig.Clip("tone", 1f);
        rig.Source.Clip = clip;
        rig.Source.Pitch = 2f;
        rig.Source.Play();
        Time.TimeScale = 0f;
        try
        {
            rig.Host.RunFrames(20);
            // Twenty frames of 0.02 s at pitch 2 move 0.8 s through the clip although the time
            // scale is 0; five more reach its full second and end it.
            Assert.Equal(0.8f, rig.Source.OwnVoice!.Position, 4);
            rig.Host.RunFrames(5);
            Assert.False(rig.Source.IsPlaying);
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion above fails.
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void ALoopWrapsAndPlayRestartsIt()
    {
        rig.Source.Clip = AudioTestRig.Clip("loop", 0.25f);
        rig.Source.Loop = true;
        rig.Source.Play();
        var voice = rig.Source.OwnVoice!;
        Assert.True(voice.Loop);
        rig.Host.RunFrames(15);
        Assert.Same(voice, rig.Source.OwnVoice);
        // Fifteen frames are 0.30 s, and 0.30 - 0.25 leaves 0.05 s into the second round. The wrap
        // keeps the same voice, so the output hears no stop or start for it; the stop and second
        // start below come from calling Play again.
        Assert.Equal(0.05f, voice.Position, 4);

        rig.Source.Play();
        Assert.Single(rig.VoicesOf(rig.Source));
        Assert.Equal(0f, rig.Source.OwnVoice!.Position);
        Assert.Equal(["start loop", "stop loop", "start loop"], rig.Output.Events);
    }

    [Fact]
    public void StopCutsTheOwnClipAndEveryOneShot()
    {
        rig.Source.Clip = AudioTestRig.Clip("loop", 1f);
        rig.Source.Loop = true;
        rig.Source.Play();
        rig.Source.PlayOneShot(AudioTestRig.Clip("shot", 1f));
        rig.Source.Stop();
        Assert.False(rig.Source.IsPlaying);
        Assert.Empty(rig.Audio.Voices);
        Assert.Null(rig.Source.OwnVoice);
    }

    [Fact]
    public void ListenerPauseHoldsOnlySourcesThatObeyIt()
    {
        var clip = AudioTestRig.Clip("tone", 1f);
        var ui = new GameObject("ui").AddComponent<AudioSource>();
        ui.IgnoreListenerPause = true;
        rig.Source.PlayOneShot(clip);
        ui.PlayOneShot(clip);
        rig.Host.RunFrames(5);
        AudioListener.Pause = true;
        rig.Host.RunFrames(10);
        var held = rig.VoicesOf(rig.Source).Single();
        var free = rig.VoicesOf(ui).Single();
        Assert.True(held.IsPaused);
        Assert.False(free.IsPaused);
        // The held voice stays where the five frames before the pause left it (0.1 s), while the
        // free one has run all fifteen (0.3 s). After the pause one frame takes the held voice to
        // 0.12 s, so the paused time is not caught up.
        Assert.Equal(0.1f, held.Position, 4);
        Assert.Equal(0.3f, free.Position, 4);

        // A voice started during the pause waits too.
        rig.Source.PlayOneShot(clip);
        Assert.True(rig.VoicesOf(rig.Source)[1].IsPaused);
        AudioListener.Pause = false;
        rig.Host.RunFrame();
        Assert.Equal(0.12f, held.Position, 4);
    }

    [Fact]
    public void DisablingOrDestroyingASourceStopsItAndADisabledSourceDoesNotStart()
    {
        var clip = AudioTestRig.Clip("tone", 1f);
        rig.Source.PlayOneShot(clip);
        rig.Source.Enabled = false;
        Assert.Empty(rig.Audio.Voices);
        rig.Source.PlayOneShot(clip);
        Assert.Empty(rig.Audio.Voices);

        // Disabling is checked at once, but a destroyed object's voices are looked for only after
        // a frame has run.
        var other = new GameObject("other").AddComponent<AudioSource>();
        other.PlayOneShot(clip);
        EngineObject.Destroy(other.GameObject);
        rig.Host.RunFrame();
        Assert.Empty(rig.Audio.Voices);
    }

    [Fact]
    public void ASourceKeepsAtMostItsOneShotLimitByCuttingTheOldest()
    {
        var first = AudioTestRig.Clip("first", 1f);
        var rest = AudioTestRig.Clip("rest", 1f);
        rig.Source.PlayOneShot(first);
        // With the first clip this starts three more one-shots than the limit, so the oldest must
        // be among those cut.
        for (var i = 1; i < AudioSystem.MaximumOneShotsPerSource + 3; i++)
        {
            rig.Source.PlayOneShot(rest);
        }

        var voices = rig.VoicesOf(rig.Source);
        Assert.Equal(AudioSystem.MaximumOneShotsPerSource, voices.Length);
        Assert.DoesNotContain(voices, v => v.Clip == first);
    }

    [Fact]
    public void SteadyPlaybackAllocatesNothingPerFrame()
    {
        var loop = AudioTestRig.Clip("loop", 0.5f);
        var shot = AudioTestRig.Clip("shot", 0.05f);
        rig.Output.WritesEvents = false;
        rig.Source.Clip = loop;
        rig.Source.Loop = true;
        rig.Source.Play();

        // Warm the pool: one-shots start and end every few frames.
        for (var i = 0; i < 50; i++)
        {
            rig.Source.PlayOneShot(shot);
            rig.Host.RunFrame();
        }

        var before = AllocationMeter.Start();
        for (var i = 0; i < 500; i++)
        {
            // A new one-shot every second frame and a new volume every frame keep starting, ending
            // and changing voices inside the measured stretch, not just a loop playing on.
            if (i % 2 == 0)
            {
                rig.Source.PlayOneShot(shot, 0.5f);
            }

            rig.Source.Volume = (i % 10) / 10f;
            rig.Host.RunFrame();
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a zero count that comes from nothing happening: 50 warm-up and 500
        // measured frames make 550, and 50 + 250 one-shots plus the loop make 301 starts.
        Assert.True(rig.Output.Updates > 1000 && rig.Output.FramesEnded >= 550 && rig.Output.Starts >= 300);
    }
}
