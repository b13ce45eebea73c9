using System.Numerics;
using Kestrovane.Engine.Content;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// The obstacle settings asset, read-only once loaded: which obstacle models exist and where, how many pooled
/// copies each gets, how the run field and the fixed spatial world are laid out, and each model's impact
/// profile. It also carries the world-scale switch and ratio. Obstacle types index the parallel arrays.
/// Models are object templates named by resource path; a path is the template's identity.
/// </summary>
public sealed class FlightEncounterSettings
{
    public const string ResourcePath = "FlightEncounterSettings";

    /// <summary>The "booster" type, whose share below 12000 m the layout biases.</summary>
    public const int BoosterType = 2;

    public bool useFixedSpatialWorld;
    public float worldUnitsPerLogicalMeter = 0.026f;
    public float spatialStartAltitude = 2000f;
    public float spatialIntroEndAltitude = 3000f;
    public Vector2 spatialSectorSize = new(4.2f, 4.8f);
    public IntVector2 spatialActiveRadius = new(2, 3);
    public float newSectorSafetyRadius = 5f;
    public string?[] models = new string?[3];
    public string? impactMaterial;
    public Vector2[] altitudeRanges = [new(150f, 12000f), new(12000f, 25000f), new(8000f, 25000f)];
    public ObstacleImpactProfile?[]? impactProfiles;
    public float[] spawnWeights = [1f, 1f, 1f];
    public int[] poolCopies = [3, 3, 3];
    public float[] altitudeBlendMeters = [0f, 0f, 0f];
    public float fieldChunkMeters = 250f;
    public float fieldStartAltitude = 400f;
    public float fieldWindowBelow = 1250f;
    public float fieldWindowAbove = 1750f;
    public float groupSpacing = 280f;
    public float groupSpacingJitter = 20f;
    public float fieldMetersToWorld = 0.04f;
    public float fieldPerspectiveDepth = 14f;
    public float fieldDepthFalloff = 260f;
    public float fieldModelSize = 1.15f;
    public Vector2[] obstacleIntervals =
    [
        new(4.5f, 5.5f), new(4.5f, 5.5f), new(4.0f, 5.0f), new(1.8f, 2.6f), new(1.6f, 2.4f), new(1.4f, 2.0f),
    ];
    public float boosterChanceBelow12000 = 0.25f;
    public float rejectedSpawnRetrySeconds = 0.2f;
    public int copiesPerType = 3;
    public int maximumActiveObstacles = 72;
    public float reactionSeconds = 3.5f;
    public float visibleWarningSeconds = 0.75f;
    public float clearance = 0.35f;
    public float lifetime = 35f;

    /// <summary>Smallest sector width or height, world units: the grid divides by both.</summary>
    public const float MinimumSectorSize = 0.1f;

    /// <summary>Number of obstacle types.</summary>
    public int TypeCount => models.Length;

    /// <summary>
    /// The asset at <see cref="ResourcePath"/> with its bounds enforced, or null when there is none. Each call
    /// reads a fresh copy.
    /// </summary>
    public static FlightEncounterSettings? Load()
    {
        var settings = Resources.Load(ResourcePath, FlightEncounterSettingsJson.Default.FlightEncounterSettings);
        settings?.ApplyAuthoringBounds();
        return settings;
    }

    public ObstacleImpactProfile? ProfileFor(int type) =>
        impactProfiles is { } profiles && type >= 0 && type < profiles.Length ? profiles[type] : null;

    /// <summary>
    /// True when every model has a profile that names it, with at least one shape, and no model is named by
    /// two profiles.
    /// </summary>
    public bool ValidImpactProfiles()
    {
        if (impactProfiles is not { } profiles || profiles.Length != models.Length)
        {
            return false;
        }

        for (var i = 0; i < profiles.Length; i++)
        {
            var profile = profiles[i];
            if (profile is null || !SameModel(profile.model, models[i]) || profile.shapes is not { Length: > 0 })
            {
                return false;
            }

            for (var earlier = 0; earlier < i; earlier++)
            {
                if (SameModel(profiles[earlier]!.model, profile.model))
                {
                    return false;
                }
            }
        }

        return true;
    }

    public int CopiesFor(int type) =>
        type >= 0 && type < poolCopies.Length && poolCopies[type] > 0 ? poolCopies[type] : copiesPerType;

    /// <summary>The type's spawn weight with the fade at both ends of its band; the band itself is not tested.</summary>
    public float WeightFor(int type, float altitude)
    {
        var weight = type >= 0 && type < spawnWeights.Length ? Math.Max(0f, spawnWeights[type]) : 1f;
        if (type < 0 || type >= altitudeBlendMeters.Length || !(altitudeBlendMeters[type] > 0f) || type >= altitudeRanges.Length)
        {
            return weight;
        }

        var range = altitudeRanges[type];
        var t = Math.Clamp(Math.Min(altitude - range.X, range.Y - altitude) / altitudeBlendMeters[type], 0f, 1f);
        return weight * (3f * t * t - 2f * t * t * t);
    }

    /// <summary>
    /// Pulls every value into its authoring bounds and reads missing (null) arrays as empty. An absent
    /// profile list stays absent: the set of profiles is then invalid.
    /// </summary>
    public void ApplyAuthoringBounds()
    {
        worldUnitsPerLogicalMeter = AtLeast(worldUnitsPerLogicalMeter, 0.001f);
        spatialStartAltitude = AtLeast(spatialStartAltitude, 0f);
        spatialIntroEndAltitude = AtLeast(spatialIntroEndAltitude, 2000f);
        newSectorSafetyRadius = AtLeast(newSectorSafetyRadius, 0f);
        spatialSectorSize = new Vector2(FiniteAtLeast(spatialSectorSize.X, MinimumSectorSize), FiniteAtLeast(spatialSectorSize.Y, MinimumSectorSize));
        spatialActiveRadius = new IntVector2(Math.Max(spatialActiveRadius.X, 0), Math.Max(spatialActiveRadius.Y, 0));
        fieldChunkMeters = AtLeast(fieldChunkMeters, 50f);
        fieldStartAltitude = AtLeast(fieldStartAltitude, 0f);
        fieldWindowBelow = AtLeast(fieldWindowBelow, 250f);
        fieldWindowAbove = AtLeast(fieldWindowAbove, 250f);
        groupSpacing = AtLeast(groupSpacing, 150f);
        groupSpacingJitter = Within(groupSpacingJitter, 0f, 30f);
        fieldMetersToWorld = AtLeast(fieldMetersToWorld, 0.005f);
        fieldPerspectiveDepth = AtLeast(fieldPerspectiveDepth, 0f);
        fieldDepthFalloff = AtLeast(fieldDepthFalloff, 50f);
        fieldModelSize = AtLeast(fieldModelSize, 0.5f);
        boosterChanceBelow12000 = Within(boosterChanceBelow12000, 0f, 1f);
        rejectedSpawnRetrySeconds = AtLeast(rejectedSpawnRetrySeconds, 0.05f);
        copiesPerType = Math.Max(copiesPerType, 1);
        maximumActiveObstacles = Math.Max(maximumActiveObstacles, 1);
        reactionSeconds = AtLeast(reactionSeconds, 0.5f);
        visibleWarningSeconds = AtLeast(visibleWarningSeconds, 0.25f);
        clearance = AtLeast(clearance, 0.1f);
        lifetime = AtLeast(lifetime, 1f);

        models ??= [];
        altitudeRanges ??= [];
        spawnWeights ??= [];
        poolCopies ??= [];
        altitudeBlendMeters ??= [];
        obstacleIntervals ??= [];
        if (impactProfiles is not null)
        {
            foreach (var profile in impactProfiles)
            {
                profile?.ApplyAuthoringBounds();
            }
        }
    }

    /// <summary>The value, or <paramref name="minimum"/> when below it or not a number.</summary>
    internal static float AtLeast(float value, float minimum) => value >= minimum ? value : minimum;

    /// <summary>The value, or <paramref name="minimum"/> when below it, infinite or not a number.</summary>
    internal static float FiniteAtLeast(float value, float minimum) => float.IsFinite(value) && value >= minimum ? value : minimum;

    /// <summary>The value clamped into the range; not a number reads as <paramref name="minimum"/>.</summary>
    internal static float Within(float value, float minimum, float maximum) =>
        value >= minimum ? (value <= maximum ? value : maximum) : minimum;

    private static bool SameModel(string? a, string? b) =>
        !string.IsNullOrEmpty(a) && string.Equals(a, b, StringComparison.Ordinal);
}
