using System.Numerics;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>How one obstacle model meets the rocket: its solid contact shapes, how hard it hits and how it bounces.</summary>
public sealed class ObstacleImpactProfile
{
    /// <summary>Template path of the model this profile describes; must name the same template as its slot in the models.</summary>
    public string? model;

    /// <summary>Damage of a hit at the reference strength.</summary>
    public float referenceDamage;

    /// <summary>Share of the normal approach speed returned as bounce.</summary>
    public float restitution = 0.8f;

    /// <summary>Share of the sliding velocity kept in a hard impact.</summary>
    public float tangentialRetention = 0.98f;

    /// <summary>Solid contact shapes, as fractions of the model's visual box; at least one.</summary>
    public Shape[]? shapes;

    /// <summary>Damage of a hit approaching at <paramref name="normalSpeed"/> logical m/s along the normal; nothing at 2 m/s or less.</summary>
    public float Damage(float normalSpeed)
    {
        if (!(normalSpeed > 2f))
        {
            return 0f;
        }

        var factor = Math.Clamp(0.35f + normalSpeed * 0.65f / 100f, 0.35f, 1.75f);
        return factor * referenceDamage;
    }

    /// <summary>Pulls every value into its authoring bounds.</summary>
    public void ApplyAuthoringBounds()
    {
        referenceDamage = FlightEncounterSettings.AtLeast(referenceDamage, 0f);
        restitution = FlightEncounterSettings.Within(restitution, 0f, 1f);
        tangentialRetention = FlightEncounterSettings.Within(tangentialRetention, 0f, 1f);
    }

    /// <summary>One solid contact shape; both vectors are per-axis fractions of the model's visual box.</summary>
    public struct Shape
    {
        public Kind kind;

        /// <summary>Offset from the visual box's centre, in units of the box's size.</summary>
        public Vector3 center;

        /// <summary>Size in units of the visual box's size.</summary>
        public Vector3 size;

        public enum Kind
        {
            Box = 0,
            Capsule = 1,
        }
    }
}
