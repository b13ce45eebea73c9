namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The altitude in metres that drives the scenery's altitude-dependent presentation. Implemented by the
/// atmosphere controller; read once per frame by what shows or hides with height.
/// </summary>
public interface IVisualAltitudeSource
{
    /// <summary>The current visual altitude in metres; finite in normal flight.</summary>
    float GetCurrentVisualAltitudeMeters();
}
