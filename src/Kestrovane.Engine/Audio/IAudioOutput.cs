namespace Kestrovane.Engine.Audio;

/// <summary>
/// Where the audio model's voices become sound (the desktop backend). Called on the main thread, once the
/// frame's updates have run. Absent on headless runs: nothing is opened, nothing is heard.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A voice starts from the clip's beginning.</summary>
    void Start(AudioVoice voice);

    /// <summary>Once per frame for every playing voice: bring volume, pitch and pause up to date.</summary>
    void Update(AudioVoice voice);

    /// <summary>A voice ends (stopped or finished); it is recycled after the call.</summary>
    void Stop(AudioVoice voice);

    /// <summary>After the frame's voices were updated: stream work that must run every frame.</summary>
    void EndFrame();
}
