using Kestrovane.Engine.Audio;

namespace Kestrovane.Audio;

/// <summary>
/// The flight's sounds, loaded from resource path "FlightAudioClips". Any clip may be missing (that sound is then
/// silent). <see cref="impact"/> is carried for completeness and never played.
/// </summary>
public sealed class FlightAudioClips
{
    public const string ResourcePath = "FlightAudioClips";

    /// <summary>Seamless engine loop.</summary>
    public AudioClip? engine;
    public AudioClip? liftoff;
    public AudioClip? impact;
    public AudioClip? fatal;
    public AudioClip? fuel;
    public AudioClip? coin;
    public AudioClip? click;
    public AudioClip? upgrade;
}
