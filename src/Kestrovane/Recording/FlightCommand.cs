namespace Kestrovane.Recording;

/// <summary>
/// What a scripted pilot does to the flight other than through the devices (the autopilot passes the tutorial's cards
/// by their buttons' own calls); recorded with the frame it came before, so a replay does it at the same moment.
/// </summary>
public enum FlightCommand
{
    /// <summary>"Skip tips" on the opening cards.</summary>
    SkipOpeningCards = 1,

    /// <summary>"Skip" on a hint.</summary>
    SkipHint = 2,
}
