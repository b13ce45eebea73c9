using Kestrovane.Audio;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// Decides when fuel cans and shield pickups appear and where: one clock per kind, and a spot just outside the
/// view in the direction of travel, off the straight path, clear of obstacles and other pickups. Collections
/// refill the tank or switch on the rocket's shield. Fuel pacing and placement draw on a stream seeded from the
/// run seed, so they repeat for a given run and sequence of frames. Altitudes are logical meters; positions
/// world units; clocks seconds of game time.
/// </summary>
[UpdatePriority(45)]
public sealed partial class AirbornePickupManager : Behaviour, ITutorialPickupSource
{
    public const string PoolObjectName = "Airborne Pickup Pool";
    public const string TemplateFolder = "AirbornePickups/";
    public const string FuelTemplateName = "FuelPickup_01";
    public const string ShieldTemplateName = "ShieldPickup_01";
    public const string MissingTemplateMessage = "Airborne pickups: missing pickup template ";
    public const int FuelStreamSalt = 0x6F2A91D3;

    /// <summary>Mixed into the run seed for the shield's own stream, so a flight's shields repeat with its field.</summary>
    public const int ShieldStreamSalt = 0x2C5E17B9;
    public const float FuelRefillFraction = 0.15f;
    public const float FuelMinimumAltitude = 1500f;
    public const float ShieldMinimumAltitude = 4000f;
    public const float MaximumAltitude = 25000f;
    public const float FuelClockBelowFraction = 0.85f;
    public const float FuelSpawnChance = 0.6f;
    public const float ShieldRetrySeconds = 0.5f;
    public const float FuelSearchSeconds = 3f;

    /// <summary>Viewport x lanes a shield may come down.</summary>
    public static readonly float[] Lanes = [0.5f, 0.38f, 0.62f];

    private static readonly string[] TemplateNames = [FuelTemplateName, ShieldTemplateName];

    /// <summary>Greatest number of fuel cans; values below 1 count as 1.</summary>
    public int maximumFuelInstances = 32;

    private readonly AirbornePickup?[] pool = new AirbornePickup?[2];
    private readonly List<AirbornePickup> fuelPool = [];
    private readonly float[] timers = new float[2];
    private ObjectTemplate? fuelTemplate;
    private RocketThrustController? fuel;
    private RocketPickupShield? shield;
    private Camera? mainCamera;
    private VerticalCameraFollow? cameraFollow;
    private GameplayUIController? gameplayUI;
    private SeededRandom? fuelRandom;
    private SeededRandom? shieldRandom;
    private bool fuelFocused = true;
    private bool fuelPaused;
    private bool skipFuelClockFrame;
    private float fuelSearchLeft;
    private readonly int[] fuelRefusals = new int[Enum.GetValues<FuelPlacementRefusal>().Length];

    public ObstacleManager? Encounters { get; private set; }

    public Rigidbody? RocketBody { get; private set; }

    public CapsuleCollider? RocketCapsule { get; private set; }

    /// <summary>Every fuel can made so far, in creation order.</summary>
    public IReadOnlyList<AirbornePickup> TutorialFuelPickups => fuelPool;

    /// <summary>The one shield pickup, or null before start-up or after a failed one.</summary>
    public AirbornePickup? TutorialShieldPickup => pool[AirbornePickup.ShieldKind];

    IObstacleEncounters? ITutorialPickupSource.Encounters => Encounters;

    ITutorialPickup? ITutorialPickupSource.TutorialShieldPickup => TutorialShieldPickup;

    IReadOnlyList<ITutorialPickup> ITutorialPickupSource.TutorialFuelPickups => fuelPool;

    public RocketPickupShield? Shield => shield;

    /// <summary>Seconds until the next fuel opportunity.</summary>
    public float FuelClock => timers[AirbornePickup.FuelKind];

    /// <summary>Seconds until the next shield attempt.</summary>
    public float ShieldClock => timers[AirbornePickup.ShieldKind];

    /// <summary>Whether the fuel stream exists (it is made once the obstacle field does).</summary>
    public bool FuelStreamReady => fuelRandom is not null;

    public int FuelOpportunities { get; private set; }

    /// <summary>Opportunities whose roll called for a can while the rocket had fuel: placement was tried.</summary>
    public int FuelCansDue { get; private set; }

    public int FuelSpawned { get; private set; }

    /// <summary>A due can is still looking for its spot.</summary>
    public bool FuelSearchPending => fuelSearchLeft > 0f;

    public int FuelCollected { get; private set; }

    public int ShieldsSpawned { get; private set; }

    public int ShieldsCollected { get; private set; }

    /// <summary>The camera placement uses: the flight camera's gameplay view, else the main camera.</summary>
    public Camera? WorldCamera => cameraFollow.IsAlive() && cameraFollow.GameplayProjection is { } projection && projection.IsAlive()
        ? projection
        : mainCamera.IsAlive() ? mainCamera : null;

    /// <summary>Subscribes to scene loads exactly once, before the first scene.</summary>
    [StartupHook(StartupStage.BeforeSceneLoad)]
    public static void Register()
    {
        SceneManager.SceneLoaded -= SceneLoaded;
        SceneManager.SceneLoaded += SceneLoaded;
    }

    /// <summary>Stops adding the pool to flight scenes (tests that load flights without pickups).</summary>
    internal static void Unregister() => SceneManager.SceneLoaded -= SceneLoaded;

    /// <summary>Adds the pool object to a freshly loaded flight scene that has no pickup manager.</summary>
    public static void SceneLoaded(string sceneName)
    {
        if (string.Equals(sceneName, FlightWorldScale.FlightSceneName, StringComparison.Ordinal)
            && GameObject.FindFirstObjectByType<AirbornePickupManager>(includeInactive: true) is null)
        {
            new GameObject(PoolObjectName).AddComponent<AirbornePickupManager>();
        }
    }

    /// <summary>A pickup of <paramref name="kind"/> was collected: arm the shield, or refill 15 % of the tank.</summary>
    public void Collect(int kind)
    {
        if (Encounters is null || Encounters.Crashed)
        {
            return;
        }

        if (kind == AirbornePickup.ShieldKind)
        {
            ShieldsCollected++;
            if (shield.IsAlive())
            {
                shield.Activate();
            }

            return;
        }

        FuelCollected++;
        if (fuel.IsAlive() && fuel.RestoreFuelFraction(FuelRefillFraction) > 0f)
        {
            FlightAudioController.PlayFuel();
        }
    }

    protected override void Start()
    {
        Encounters = GameObject.FindFirstObjectByType<ObstacleManager>();
        fuel = GameObject.FindFirstObjectByType<RocketThrustController>();
        mainCamera = Camera.Main;
        cameraFollow = mainCamera.IsAlive() ? mainCamera.GetComponent<VerticalCameraFollow>() : null;
        if (!Encounters.IsAlive() || !fuel.IsAlive() || WorldCamera is null)
        {
            Encounters = null;
            Enabled = false;
            return;
        }

        fuelFocused = Application.IsFocused;
        gameplayUI = GameObject.FindFirstObjectByType<GameplayUIController>();
        var rocket = fuel.GameObject;
        RocketBody = rocket.GetComponent<Rigidbody>();
        RocketCapsule = rocket.GetComponent<CapsuleCollider>();
        shield = rocket.GetComponent<RocketPickupShield>() ?? rocket.AddComponent<RocketPickupShield>();

        for (var kind = 0; kind < 2; kind++)
        {
            var name = TemplateNames[kind];
            if (CreatePickup(kind, name, name + " pooled") is not { } pickup)
            {
                Log.Error(MissingTemplateMessage + name);
                Enabled = false;
                return;
            }

            pool[kind] = pickup;
            if (kind == AirbornePickup.FuelKind)
            {
                fuelPool.Add(pickup);
                timers[kind] = 0f;
            }
        }

        Encounters.PickupReservations = this;
    }

    protected override void LateUpdate()
    {
        var encounters = Encounters;
        if (fuelRandom is null)
        {
            if (encounters is null || encounters.Field is null)
            {
                return;
            }

            fuelRandom = new SeededRandom(encounters.RunSeed ^ FuelStreamSalt);
            timers[AirbornePickup.FuelKind] = 3f + 3f * (float)fuelRandom.NextDouble();
            shieldRandom = new SeededRandom(encounters.RunSeed ^ ShieldStreamSalt);
            timers[AirbornePickup.ShieldKind] = shieldRandom.Range(25f, 35f);
        }

        var dt = Time.DeltaTime;
        if (encounters is null || encounters.Crashed || !fuel.IsAlive() || !fuel.PlayerControlEnabled || !(dt > 0f))
        {
            return;
        }

        var altitude = encounters.Altitude;
        var clockRuns = altitude >= FuelMinimumAltitude && altitude <= MaximumAltitude && fuel.FuelNormalized < FuelClockBelowFraction
            && fuelFocused && !fuelPaused && Time.TimeScale > 0f && !RetryPending;
        var consumed = false;
        if (clockRuns)
        {
            if (skipFuelClockFrame)
            {
                skipFuelClockFrame = false;
            }
            else
            {
                timers[AirbornePickup.FuelKind] -= dt;
                if (timers[AirbornePickup.FuelKind] <= 0f)
                {
                    ConsumeFuelOpportunity();
                    consumed = true;
                }
            }
        }

        // A due can that found no spot keeps looking for a few seconds while the clock runs.
        if (!consumed && fuelSearchLeft > 0f)
        {
            fuelSearchLeft -= dt;
            if (clockRuns && fuelSearchLeft > 0f && fuel.CurrentFuel > 0f)
            {
                SearchFuelSpot();
            }
        }

        if (altitude >= ShieldMinimumAltitude && altitude <= MaximumAltitude)
        {
            RunShieldClock(encounters, dt);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        fuelFocused = hasFocus;
        skipFuelClockFrame = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        fuelPaused = paused;
        skipFuelClockFrame = true;
    }

    private bool RetryPending => gameplayUI.IsAlive() && gameplayUI.IsRetryTransitionPending;

    private AirbornePickup? CreatePickup(int kind, string templateName, string objectName)
    {
        var template = kind == AirbornePickup.FuelKind && fuelTemplate is not null
            ? fuelTemplate
            : Resources.Load<ObjectTemplate>(TemplateFolder + templateName);
        if (template is null)
        {
            return null;
        }

        var holder = new GameObject(objectName, Transform);
        var pickup = holder.AddComponent<AirbornePickup>();
        if (!pickup.Initialize(this, kind, template))
        {
            EngineObject.Destroy(holder);
            return null;
        }

        if (kind == AirbornePickup.FuelKind)
        {
            fuelTemplate = template;
        }

        return pickup;
    }

    private void RunShieldClock(ObstacleManager encounters, float dt)
    {
        timers[AirbornePickup.ShieldKind] -= dt;
        if (timers[AirbornePickup.ShieldKind] > 0f || pool[AirbornePickup.ShieldKind] is not { } pickup || !pickup.Ready)
        {
            return;
        }

        if (TryPosition(pickup, out var position) && encounters.IsOutsideRenderedView(pickup.EnvelopeAt(position), 0.04f))
        {
            pickup.Activate(position);
            ShieldsSpawned++;
            timers[AirbornePickup.ShieldKind] = shieldRandom!.Range(25f, 35f);
        }
        else
        {
            timers[AirbornePickup.ShieldKind] = ShieldRetrySeconds;
        }
    }

    internal void ConsumeFuelOpportunity()
    {
        FuelOpportunities++;
        var roll = fuelRandom!.NextDouble();
        timers[AirbornePickup.FuelKind] = 16f + 8f * (float)fuelRandom.NextDouble();
        if (!(roll < FuelSpawnChance) || fuel!.CurrentFuel <= 0f || Encounters!.Crashed || RetryPending)
        {
            return;
        }

        FuelCansDue++;
        fuelSearchLeft = FuelSearchSeconds;
        SearchFuelSpot();
    }

    // One look for the due can's spot; the search ends once the can is placed.
    private void SearchFuelSpot()
    {
        if (AvailableFuel() is not { } can || !TryFuelPosition(can, out var position, out var motion))
        {
            return;
        }

        if (Encounters!.IsOutsideRenderedView(can.EnvelopeAt(position), 0.04f))
        {
            can.Activate(position, motion);
            FuelSpawned++;
            fuelSearchLeft = 0f;
        }
        else
        {
            Refuse(FuelPlacementRefusal.RenderedView);
        }
    }

    /// <summary>How many candidate spots the fuel placement turned down for <paramref name="reason"/> so far.</summary>
    public int FuelRefusals(FuelPlacementRefusal reason) => fuelRefusals[(int)reason];

    private bool Refuse(FuelPlacementRefusal reason)
    {
        fuelRefusals[(int)reason]++;
        return false;
    }

    /// <summary>The first ready can, else a new one while the pool is below its limit; cans are freed only by collection or a crash.</summary>
    internal AirbornePickup? AvailableFuel()
    {
        foreach (var can in fuelPool)
        {
            if (can.IsAlive() && can.Ready)
            {
                return can;
            }
        }

        if (fuelPool.Count >= Math.Max(maximumFuelInstances, 1)
            || CreatePickup(AirbornePickup.FuelKind, FuelTemplateName, FuelTemplateName + " pooled " + fuelPool.Count) is not { } created)
        {
            return null;
        }

        fuelPool.Add(created);
        return created;
    }

    /// <summary>low + (high − low) × the next uniform double of the fuel stream.</summary>
    private float FuelRange(float low, float high) => low + (high - low) * (float)fuelRandom!.NextDouble();

}
