using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Audio;

/// <summary>The one listener of the running engine: a global pause for every source that obeys it.</summary>
public static class AudioListener
{
    /// <summary>
    /// While true, every voice of a source without <see cref="AudioSource.IgnoreListenerPause"/> holds its place
    /// in silence; clearing it resumes them where they were.
    /// </summary>
    public static bool Pause
    {
        get => AudioSystem.For(EngineRuntime.Current).Paused;
        set => AudioSystem.For(EngineRuntime.Current).Paused = value;
    }
}
