using System.Runtime.InteropServices;
using Kestrovane.Desktop.Audio;
using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Desktop.Tests.Audio;

/// <summary>
/// Real playback state on ALSA's null device. The null device swallows sound faster than real time, so a one-shot
/// is checked the moment it starts; what must outlast that (a paused voice, a loop) is checked after a wait.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class RaylibAudioOutputTests
{
    [AudioDeviceFact]
    public void VoicesOfTheModelSoundOnTheDeviceOverlapPauseLoopAndStop()
    {
        // ALSA reads its configuration when the device first opens; .NET keeps its own copy of the environment,
        // which native code does not see, so set the process's own.
        var config = Path.Combine(Path.GetTempPath(), $"kestrovane-alsa-null-{Environment.ProcessId}.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");
        Assert.Equal(0, SetEnvironment("ALSA_CONFIG_PATH", config, 1));
        using var logs = new LogCapture();
        var host = new HeadlessHost(1.0 / 60.0);
        using var output = RaylibAudioOutput.Open();
        Assert.True(output.IsDeviceReady, "the null device did not open");
        var audio = AudioSystem.For(host.Runtime);
        audio.Output = output;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        // Long, because the null device plays some 1,500 times faster than real time.
        var shot = Tone("shot", 30f);

        source.PlayOneShot(shot);
        source.PlayOneShot(shot, 0.5f);
        Assert.All(audio.Voices, v => Assert.True(output.IsSounding(v)));

        // Held by the listener's pause, a voice keeps its place on the device until the pause ends.
        source.Stop();
        AudioListener.Pause = true;
        source.PlayOneShot(shot);
        var held = audio.Voices.Single();
        Assert.False(output.IsSounding(held));
        RunRealFrames(host, 6);
        AudioListener.Pause = false;
        host.RunFrame();
        Assert.True(output.IsSounding(held));

        // The engine-style loop streams past its own length many times over.
        source.Stop();
        source.Clip = Tone("loop", 0.2f);
        source.Loop = true;
        source.Play();
        var loop = source.OwnVoice!;
        RunRealFrames(host, 12);
        Assert.True(output.IsSounding(loop), "the loop stopped at its end");
        source.Stop();
        Assert.False(output.IsSounding(loop));
        Assert.Empty(logs.Entries);
        File.Delete(config);
    }

    private static AudioClip Tone(string name, float seconds)
    {
        var samples = new float[(int)(seconds * 8_000)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.3f * MathF.Sin(2f * MathF.PI * 440f * i / 8_000f);
        }

        return AudioClip.Create(name, samples, 1, 8_000);
    }

    /// <summary>Frames that also take their time in the real world, so the device plays on while the model advances.</summary>
    private static void RunRealFrames(HeadlessHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Thread.Sleep(16);
            host.RunFrame();
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);
}
