namespace Kestrovane.Engine.Audio;

/// <summary>Which of the player's volume controls a source answers to, beside the master volume.</summary>
public enum AudioGroup
{
    Effects = 0,
    Engine = 1,
}
