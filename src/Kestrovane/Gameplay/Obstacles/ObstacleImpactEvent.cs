using System.Numerics;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>One resolved obstacle impact, as impact resolution reports it.</summary>
public struct ObstacleImpactEvent
{
    /// <summary>Id of the field entry the obstacle was presenting.</summary>
    public int entryId;

    public int type;

    /// <summary>The obstacle instance's activation count at the time.</summary>
    public int generation;

    /// <summary>Engine instance id of the rocket's rigid body.</summary>
    public int rocketId;

    /// <summary>Contact episode on this presentation, 1 for the first.</summary>
    public int episode;

    public double physicsTime;

    /// <summary>Chosen contact point, world space.</summary>
    public Vector3 point;

    /// <summary>Contact normal, from the obstacle toward the rocket.</summary>
    public Vector3 normal;

    /// <summary>Rocket velocity relative to the obstacle as it arrived, logical m/s.</summary>
    public Vector3 incoming;

    /// <summary>Rocket velocity after resolution, logical m/s.</summary>
    public Vector3 after;

    /// <summary>Approach speed along the normal (at least 0), logical m/s.</summary>
    public float normalSpeed;

    /// <summary>Damage dealt; 0 when the shield took the hit.</summary>
    public float damage;

    public float healthBefore;

    public float healthAfter;

    /// <summary>Rocket speed as the solver left it, before this resolution changed it, logical m/s.</summary>
    public float solverSpeed;

    /// <summary>Speed of the contact point from the rocket's spin alone, logical m/s.</summary>
    public float angularPointSpeed;

    public bool shielded;
}
