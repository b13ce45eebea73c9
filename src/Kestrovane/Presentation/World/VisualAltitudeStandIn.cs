using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>
/// The real visual altitude of <see cref="target"/> in meters, computed afresh on every call: the rocket's drawn
/// height (through the world scale while it applies) above <see cref="atmosphereStartHeight"/>, in logical
/// meters × <see cref="altitudeMetersPerWorldUnit"/>, clamped to 0 … 100 000. Stands in for the atmosphere
/// presentation until it lands; without a target it keeps the last value.
/// </summary>
public sealed class VisualAltitudeStandIn : Behaviour, IVisualAltitudeSource
{
    public const float MaximumAltitudeMeters = 100_000f;

    /// <summary>The rocket.</summary>
    public Transform? target;

    /// <summary>World height at which visual altitude 0 begins.</summary>
    public float atmosphereStartHeight;

    /// <summary>Multiplier from the rocket's logical altitude to visual meters, at least 0.01.</summary>
    public float altitudeMetersPerWorldUnit = 1f;

    /// <summary>The last altitude computed, meters.</summary>
    public float VisualAltitudeMeters { get; private set; }

    public float GetCurrentVisualAltitudeMeters()
    {
        if (!target.IsAlive())
        {
            return VisualAltitudeMeters;
        }

        var y = FlightWorldScale.Enabled ? FlightWorldScale.RenderedFlightPosition.Y : target.Position.Y;
        var altitude = FlightWorldScale.Altitude(y - atmosphereStartHeight) * MathF.Max(0.01f, altitudeMetersPerWorldUnit);
        VisualAltitudeMeters = Maths.Clamp(altitude, 0f, MaximumAltitudeMeters);
        return VisualAltitudeMeters;
    }
}
