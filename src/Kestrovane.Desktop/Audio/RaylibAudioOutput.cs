using System.Runtime.InteropServices;
using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Diagnostics;
using Raylib_cs;

namespace Kestrovane.Desktop.Audio;

/// <summary>
/// Plays the audio model through Raylib: each clip becomes a WAV in memory, one-shots and plain plays take a free
/// alias of the clip's sound (so the same clip overlaps itself), and looping voices stream the clip as music, which
/// wraps without a gap. Without a sound device it says so once and stays silent; a clip that cannot be loaded is
/// logged once and plays nothing.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Copies of one clip that may sound at once; a further one-shot of it is dropped.</summary>
    public const int MaximumAliasesPerClip = 16;

    public const string NoDeviceWarning = "No sound device is available; the game runs silent.";

    private static bool noDeviceReported;

    /// <summary>Sub-buffer of a streamed loop, frames: about 85 ms at 48 kHz, so a slow frame does not starve it.</summary>
    private const int StreamBufferFrames = 4096;

    private readonly Dictionary<AudioClip, ClipSound?> sounds = [];
    private readonly Dictionary<AudioClip, byte[]> streamFiles = [];
    private readonly HashSet<AudioClip> unloadable = [];
    private readonly Dictionary<AudioVoice, Playback> playing = [];
    private bool disposed;

    private RaylibAudioOutput(bool ready) => IsDeviceReady = ready;

    /// <summary>The device opened: voices are heard.</summary>
    public bool IsDeviceReady { get; }

    /// <summary>Opens the default sound device; warns once per process and plays nothing when there is none.</summary>
    public static RaylibAudioOutput Open()
    {
        // A missing device is reported once, below, in the game's own words.
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var ready = Raylib.IsAudioDeviceReady();
        if (ready)
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        }
        else if (!noDeviceReported)
        {
            noDeviceReported = true;
            Log.Warning(NoDeviceWarning);
        }

        return new RaylibAudioOutput(ready);
    }

    public void Start(AudioVoice voice)
    {
        if (!IsDeviceReady || disposed || voice.Clip is not { } clip || unloadable.Contains(clip))
        {
            return;
        }

        var playback = voice.Loop ? StartMusic(clip) : StartAlias(clip);
        if (playback is { } started)
        {
            playing[voice] = started;
            Update(voice);
        }
    }

    public void Update(AudioVoice voice)
    {
        if (!playing.TryGetValue(voice, out var playback))
        {
            return;
        }

        var volume = voice.Volume;
        var pitch = Math.Max(0.01f, voice.Pitch);
        var paused = voice.IsPaused;
        if (volume == playback.Volume && pitch == playback.Pitch && paused == playback.Paused)
        {
            return;
        }

        if (playback.IsMusic)
        {
            Raylib.SetMusicVolume(playback.Music, volume);
            Raylib.SetMusicPitch(playback.Music, pitch);
            if (paused != playback.Paused)
            {
                if (paused)
                {
                    Raylib.PauseMusicStream(playback.Music);
                }
                else
                {
                    Raylib.ResumeMusicStream(playback.Music);
                }
            }
        }
        else
        {
            var alias = playback.Clip!.Aliases[playback.Alias];
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            if (paused != playback.Paused)
            {
                if (paused)
                {
                    Raylib.PauseSound(alias);
                }
                else
                {
                    Raylib.ResumeSound(alias);
                }
            }
        }

        playing[voice] = playback with { Volume = volume, Pitch = pitch, Paused = paused };
    }

    public void Stop(AudioVoice voice)
    {
        if (playing.Remove(voice, out var playback))
        {
            Release(playback);
        }
    }

    public void EndFrame()
    {
        foreach (var playback in playing.Values)
        {
            if (playback.IsMusic)
            {
                Raylib.UpdateMusicStream(playback.Music);
            }
        }
    }

    /// <summary>Whether the device is sounding this voice right now (false when it plays nothing).</summary>
    internal bool IsSounding(AudioVoice voice)
    {
        if (!playing.TryGetValue(voice, out var playback))
        {
            return false;
        }

        return playback.IsMusic
            ? Raylib.IsMusicStreamPlaying(playback.Music)
            : Raylib.IsSoundPlaying(playback.Clip!.Aliases[playback.Alias]);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var playback in playing.Values)
        {
            Release(playback);
        }

        playing.Clear();
        foreach (var sound in sounds.Values)
        {
            sound?.Unload();
        }

        sounds.Clear();
        streamFiles.Clear();
        if (IsDeviceReady)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private Playback? StartAlias(AudioClip clip)
    {
        var sound = SoundFor(clip);
        if (sound is null || !sound.TryTakeAlias(out var index))
        {
            return null;
        }

        var alias = sound.Aliases[index];
        Raylib.PlaySound(alias);
        return new Playback(sound, index, default, null, -1f, -1f, false);
    }

    private Playback? StartMusic(AudioClip clip)
    {
        if (!streamFiles.TryGetValue(clip, out var bytes))
        {
            bytes = WaveFile.Encode(clip);
            streamFiles[clip] = bytes;
        }

        // The stream reads the file from memory for as long as it plays: keep it where the collector cannot move it.
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(data, bytes.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, bytes.Length);
        }

        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            ReportUnloadable(clip);
            return null;
        }

        music.Looping = true;
        Raylib.PlayMusicStream(music);
        return new Playback(null, -1, music, (nint)data, -1f, -1f, false);
    }

    private ClipSound? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var known))
        {
            return known;
        }

        var wave = Raylib.LoadWaveFromMemory(".wav", WaveFile.Encode(clip));
        ClipSound? loaded = null;
        if (Raylib.IsWaveValid(wave))
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            if (Raylib.IsSoundValid(sound))
            {
                loaded = new ClipSound(sound);
            }

            Raylib.UnloadWave(wave);
        }

        if (loaded is null)
        {
            ReportUnloadable(clip);
        }

        sounds[clip] = loaded;
        return loaded;
    }

    private void ReportUnloadable(AudioClip clip)
    {
        if (unloadable.Add(clip))
        {
            Log.Error($"Audio clip \"{clip.Name}\" could not be loaded by the sound device; it plays nothing.");
        }
    }

    private static void Release(Playback playback)
    {
        if (playback.IsMusic)
        {
            Raylib.StopMusicStream(playback.Music);
            Raylib.UnloadMusicStream(playback.Music);
            NativeMemory.Free((void*)playback.MusicData!.Value);
        }
        else
        {
            Raylib.StopSound(playback.Clip!.Aliases[playback.Alias]);
            playback.Clip.InUse[playback.Alias] = false;
        }
    }

    private readonly record struct Playback(ClipSound? Clip, int Alias, Music Music, nint? MusicData, float Volume, float Pitch, bool Paused)
    {
        public bool IsMusic => MusicData is not null;
    }

    /// <summary>A clip's sound and the aliases that let it overlap itself, made as they are first needed.</summary>
    private sealed class ClipSound(Sound sound)
    {
        public List<Sound> Aliases { get; } = [];

        public List<bool> InUse { get; } = [];

        public bool TryTakeAlias(out int index)
        {
            for (index = 0; index < Aliases.Count; index++)
            {
                if (!InUse[index])
                {
                    InUse[index] = true;
                    return true;
                }
            }

            if (Aliases.Count >= MaximumAliasesPerClip)
            {
                return false;
            }

            Aliases.Add(Raylib.LoadSoundAlias(sound));
            InUse.Add(true);
            return true;
        }

        public void Unload()
        {
            foreach (var alias in Aliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(sound);
        }
    }
}
