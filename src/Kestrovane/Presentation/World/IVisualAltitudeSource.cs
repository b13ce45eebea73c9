namespace Kestrovane.Presentation;

/// <summary>
/// The visual altitude that drives altitude-dependent presentation, in meters (0 … 100 000). The atmosphere
/// presentation implements it; until it does, the flight scene carries <see cref="VisualAltitudeStandIn"/>.
/// </summary>
internal interface IVisualAltitudeSource
{
    float GetCurrentVisualAltitudeMeters();
}
