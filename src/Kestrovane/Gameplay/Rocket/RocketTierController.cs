using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Progression;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Decides which rocket model flies, turns the model's stats and the player's upgrades for it into the
/// thrust, bank and crash components' numbers, and shows the model's visual. Runs before every other rocket
/// component so that they are created with the model's stats already in place.
/// </summary>
[UpdatePriority(-100)]
public sealed partial class RocketTierController : Behaviour, IFlightInertiaRestorer
{
    public const float HeadingGainPerLateralLevel = 0.08f;
    public const float MaximumPurchasedHeadingGain = 1.4f;

    public RocketThrustController? thrustController;
    public RocketTiltController? tiltController;
    public RocketCrashController? crashController;
    public Transform? visualRoot;
    public GameObject? mk1Visual;
    public GameObject? mk2Visual;
    public GameObject? mk3Visual;
    public GameObject? mk4Visual;
    public GameObject? mk5Visual;

    /// <summary>The authored default; replaced by the saved selection at creation.</summary>
    public RocketTier selectedTier = RocketTier.MK1;

    /// <summary>Development setting: fly <see cref="testTier"/> without touching the saved selection.</summary>
    public bool useTestTierOverride;
    public RocketTier testTier = RocketTier.MK1;

    private RocketTier highestUnlockedTier = RocketTier.MK1;
    private RocketTier activeTier = RocketTier.MK1;
    private bool previousTestingMode;
    private RocketTier previousTestTier;
    private bool initialized;

    public RocketTier ActiveTier => activeTier;

    public RocketTier SelectedTier => selectedTier;

    public RocketTier HighestUnlockedTier => highestUnlockedTier;

    public static RocketTierStats GetTierStats(RocketTier tier) => RocketTierStats.ForTier(tier);

    public static void LoadSavedTierState(
        RocketTier defaultSelectedTier,
        RocketTier defaultHighestUnlockedTier,
        out RocketTier savedSelectedTier,
        out RocketTier savedHighestUnlockedTier) =>
        RocketTierPreferences.Load(defaultSelectedTier, defaultHighestUnlockedTier, out savedSelectedTier, out savedHighestUnlockedTier);

    /// <summary>Saves <paramref name="tier"/> as the selection; false (nothing written) when it is locked.</summary>
    public static bool TrySaveSelectedTier(RocketTier tier, RocketTier highestUnlocked)
    {
        if (!IsModel(tier) || !RocketUnlockProgression.IsUnlocked(tier))
        {
            return false;
        }

        RocketTierPreferences.Save(tier, highestUnlocked);
        return true;
    }

    public bool IsTierUnlocked(RocketTier tier) => RocketUnlockProgression.IsUnlocked(tier);

    /// <summary>Selects and saves an unlocked model and flies it at once, unless the test override is on.</summary>
    public bool TrySelectTier(RocketTier tier)
    {
        if (!IsModel(tier) || !IsTierUnlocked(tier))
        {
            return false;
        }

        selectedTier = tier;
        RocketTierPreferences.Save(selectedTier, highestUnlockedTier);
        if (!useTestTierOverride)
        {
            ApplyTier(tier);
        }

        return true;
    }

    public void UnlockThroughTier(RocketTier tier)
    {
        if (highestUnlockedTier < tier)
        {
            highestUnlockedTier = tier;
        }

        RocketTierPreferences.Save(selectedTier, highestUnlockedTier);
    }

    /// <summary>
    /// Pushes the model's stats, multiplied by this model's purchased levels, into the rocket's components.
    /// Each component multiplies its own authored baseline, so applying again never compounds and keeps the
    /// fill of the tank and of the health bar.
    /// </summary>
    private void ApplyTier(RocketTier tier)
    {
        if (thrustController is null || tiltController is null || crashController is null)
        {
            return;
        }

        var stats = GetTierStats(tier);
        var engineLevel = EnginePowerUpgrade.LoadLevel(tier);
        thrustController.ApplyTierMultipliers(
            stats.ThrustMultiplier * EnginePowerUpgrade.GetThrustMultiplierForLevel(tier, engineLevel),
            stats.FuelCapacityMultiplier * FuelCapacityUpgrade.GetCapacityMultiplier(tier),
            stats.MaxAscentSpeedMetersPerSecond * EnginePowerUpgrade.GetMaxAscentSpeedMultiplierForLevel(tier, engineLevel));

        var headingGain = 1f + HeadingGainPerLateralLevel * LateralControlUpgrade.LoadLevel(tier);
        thrustController.SetPurchasedHeadingGain(Math.Clamp(headingGain, 1f, MaximumPurchasedHeadingGain));
        crashController.ApplyTierHealthMultiplier(stats.HealthMultiplier * HullUpgrade.GetHealthMultiplier(tier));
        tiltController.ApplyTierMultipliers(stats.LateralControlMultiplier * headingGain, stats.StabilityMultiplier);

        activeTier = tier;
        ShowVisual(tier);
    }

    protected override void Awake()
    {
        if (!CheckReferences())
        {
            Enabled = false;
            return;
        }

        RocketTierPreferences.Load(selectedTier, RocketTier.MK1, out selectedTier, out highestUnlockedTier);
        EnginePowerUpgrade.MigrateLegacyLevelIfNeeded(selectedTier);
        ApplyTier(FlyableTier(useTestTierOverride ? testTier : selectedTier));
        RememberDevelopmentSettings();
        initialized = true;
    }

    protected override void Start()
    {
        // A component that refused the rocket at creation stays out of it even when switched back on.
        if (!initialized)
        {
            return;
        }

        // The body joins the physics world only after every creation hook has run, so the presentation
        // that reads and restores its inertia waits until now.
        presentationReady = true;
        ShowVisual(activeTier);
    }

    protected override void Update()
    {
        if (!initialized || (useTestTierOverride == previousTestingMode && testTier == previousTestTier))
        {
            return;
        }

        if (useTestTierOverride)
        {
            ApplyTier(FlyableTier(testTier));
        }
        else
        {
            RocketTierPreferences.Load(selectedTier, highestUnlockedTier, out selectedTier, out highestUnlockedTier);
            ApplyTier(selectedTier);
        }

        RememberDevelopmentSettings();
    }

    private bool CheckReferences()
    {
        if (GameObject.GetComponent<RocketTierController>() != this)
        {
            Log.Error($"Rocket Tier Controller: only one is allowed on '{GameObject.Name}'.");
            return false;
        }

        if (!thrustController.IsAlive() || !tiltController.IsAlive() || !crashController.IsAlive() || !visualRoot.IsAlive()
            || !mk1Visual.IsAlive() || !mk2Visual.IsAlive() || !mk3Visual.IsAlive() || !mk4Visual.IsAlive() || !mk5Visual.IsAlive())
        {
            Log.Error("Rocket Tier Controller requires all gameplay references, VisualRoot and the five MK visual slots.");
            return false;
        }

        var visuals = visualRoot.GameObject;
        if (visuals.GetComponentInChildren<Rigidbody>(includeInactive: true) is not null
            || visuals.GetComponentInChildren<Collider>(includeInactive: true) is not null)
        {
            Log.Error("Rocket Tier Controller: tier visuals must not carry rigid bodies or colliders; gameplay physics belongs on the rocket object itself.");
            return false;
        }

        return true;
    }

    private RocketTier FlyableTier(RocketTier tier) => IsModel(tier) && IsTierUnlocked(tier) ? tier : RocketTier.MK1;

    private void RememberDevelopmentSettings()
    {
        previousTestingMode = useTestTierOverride;
        previousTestTier = testTier;
    }

    private static bool IsModel(RocketTier tier) => tier is >= RocketTier.MK1 and <= RocketTier.MK5;
}
