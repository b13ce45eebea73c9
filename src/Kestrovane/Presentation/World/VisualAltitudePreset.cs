namespace Kestrovane.Presentation;

/// <summary>Named checkpoints of the development visual-altitude override; each value is the altitude in metres.</summary>
public enum VisualAltitudePreset
{
    Ground = 0,
    Low = 500,
    TwoKilometers = 2000,
    FiveKilometers = 5000,
    EightKilometers = 8000,
    TenKilometers = 10000,
}
