namespace Kestrovane.Presentation;

/// <summary>
/// The sky environment's altitude, read by the flight camera on its own object for the upper-flight
/// framing. Implemented by the sky blend when it arrives; without one the camera flies at altitude 0.
/// </summary>
internal interface IFlightAltitudeSource
{
    float CurrentAltitudeMeters { get; }
}
