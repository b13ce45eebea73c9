using Kestrovane.Engine.Scenes;

namespace Kestrovane.Audio;

/// <summary>The game's sounds; silent until the audio lands.</summary>
public sealed class FlightAudioController : Behaviour
{
    /// <summary>A button was pressed.</summary>
    public static void PlayClick()
    {
    }

    /// <summary>An upgrade was bought.</summary>
    public static void PlayUpgrade()
    {
    }
}
