using System.Numerics;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// Decides when fuel cans and shield pickups appear and where: one clock per kind, and a spot just outside the
/// view in the direction of travel, off the straight path, clear of obstacles and other pickups. Collections
/// refill the tank or switch on the rocket's shield. Fuel pacing and placement draw on a stream seeded from the
/// run seed, so they repeat for a given run and sequence of frames. Altitudes are logical meters; positions
/// world units; clocks seconds of game time. Its parts: the fuel stream (<see cref="FuelCanStream"/>) and the
/// cans' placement (<see cref="FuelCanPlacement"/>), the shield's stream and placement (<see cref="ShieldStream"/>),
/// the routes pickups reserve (<see cref="PickupRouteReservations"/>) and the view they are placed against
/// (<see cref="PickupView"/>); this component holds the pool and the rocket, and runs the clocks each frame.
/// </summary>
[UpdatePriority(45)]
public sealed class AirbornePickupManager : Behaviour, ITutorialPickupSource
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
    public const int FuelPlacementAttempts = 8;
    public const int FuelPlacementRefinements = 12;
    public const float FuelLeadSeconds = 0.35f;

    /// <summary>A travelling can closes on the rocket no slower than this, world units a second.</summary>
    public const float MinimumClosingSpeed = 0.5f;

    /// <summary>Viewport x lanes a shield may come down.</summary>
    public static readonly float[] Lanes = [0.5f, 0.38f, 0.62f];

    private static readonly string[] TemplateNames = [FuelTemplateName, ShieldTemplateName];

    /// <summary>Greatest number of fuel cans; values below 1 count as 1.</summary>
    public int maximumFuelInstances = 32;

    private readonly AirbornePickup?[] pool = new AirbornePickup?[2];
    private readonly List<AirbornePickup> fuelPool = [];
    private readonly PickupView view = new();
    private readonly FuelCanStream fuelStream = new();
    private readonly PickupRouteReservations reservations;
    private readonly FuelCanPlacement fuelPlacement;
    private readonly ShieldStream shieldStream;
    private ObjectTemplate? fuelTemplate;
    private RocketThrustController? fuel;
    private RocketPickupShield? shield;
    private IFlightHud? hud;

    public AirbornePickupManager()
    {
        reservations = new PickupRouteReservations(this, view);
        fuelPlacement = new FuelCanPlacement(this, view, fuelStream, reservations);
        shieldStream = new ShieldStream(this, view, reservations);
    }

    /// <summary>Raised when a collected can added fuel to the tank (a full tank takes none and raises nothing).</summary>
    public event Action? FuelRefilled;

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
    public float FuelClock => fuelStream.Clock;

    /// <summary>Seconds until the next shield attempt.</summary>
    public float ShieldClock => shieldStream.Clock;

    /// <summary>Whether the fuel stream exists (it is made once the obstacle field does).</summary>
    public bool FuelStreamReady => fuelStream.Ready;

    public int FuelOpportunities => fuelStream.Opportunities;

    /// <summary>Opportunities whose roll called for a can while the rocket had fuel: placement was tried.</summary>
    public int FuelCansDue => fuelStream.CansDue;

    public int FuelSpawned => fuelStream.Spawned;

    /// <summary>A due can is still looking for its spot.</summary>
    public bool FuelSearchPending => fuelStream.SearchLeft > 0f;

    public int FuelCollected { get; private set; }

    public int ShieldsSpawned => shieldStream.Spawned;

    public int ShieldsCollected { get; private set; }

    /// <summary>The camera placement uses: the flight camera's gameplay view, else the main camera.</summary>
    public Camera? WorldCamera => view.WorldCamera;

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
            FuelRefilled?.Invoke();
        }
    }

    protected override void Start()
    {
        Encounters = GameObject.FindFirstObjectByType<ObstacleManager>();
        fuel = GameObject.FindFirstObjectByType<RocketThrustController>();
        fuelPlacement.Attach(fuel);
        view.Attach(Camera.Main);
        if (!Encounters.IsAlive() || !fuel.IsAlive() || WorldCamera is null)
        {
            Encounters = null;
            Enabled = false;
            return;
        }

        fuelStream.StartFocused(Application.IsFocused);
        hud = GameObject.FindFirstObjectByType<IFlightHud>();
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
            }
        }

        Encounters.PickupReservations = this;
    }

    protected override void LateUpdate()
    {
        var encounters = Encounters;
        if (!fuelStream.Ready)
        {
            if (encounters is null || encounters.Field is null)
            {
                return;
            }

            fuelStream.Seed(encounters.RunSeed);
            shieldStream.Seed(encounters.RunSeed);
        }

        var dt = Time.DeltaTime;
        if (encounters is null || encounters.Crashed || !fuel.IsAlive() || !fuel.PlayerControlEnabled || !(dt > 0f))
        {
            return;
        }

        var altitude = encounters.Altitude;
        var clockRuns = altitude >= FuelMinimumAltitude && altitude <= MaximumAltitude && fuel.FuelNormalized < FuelClockBelowFraction
            && fuelStream.Attended && Time.TimeScale > 0f && !RetryPending;
        var consumed = false;
        if (clockRuns && fuelStream.Tick(dt))
        {
            ConsumeFuelOpportunity();
            consumed = true;
        }

        // A due can that found no spot keeps looking for a few seconds while the clock runs.
        if (!consumed && fuelStream.SearchLeft > 0f)
        {
            var searching = fuelStream.ContinueSearch(dt);
            if (clockRuns && searching && fuel.CurrentFuel > 0f)
            {
                SearchFuelSpot();
            }
        }

        if (altitude >= ShieldMinimumAltitude && altitude <= MaximumAltitude)
        {
            shieldStream.Run(encounters, dt, pool[AirbornePickup.ShieldKind]);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus) => fuelStream.FocusChanged(hasFocus);

    protected override void OnApplicationPause(bool paused) => fuelStream.PauseChanged(paused);

    private bool RetryPending => LivePeer.IsLive(hud) && hud.IsRetryTransitionPending;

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

    internal void ConsumeFuelOpportunity()
    {
        if (!fuelStream.DrawOpportunity() || fuel!.CurrentFuel <= 0f || Encounters!.Crashed || RetryPending)
        {
            return;
        }

        fuelStream.BeginSearch();
        SearchFuelSpot();
    }

    // One look for the due can's spot; the search ends once the can is placed.
    private void SearchFuelSpot()
    {
        if (AvailableFuel() is not { } can || !fuelPlacement.TryFuelPosition(can, out var position, out var motion))
        {
            return;
        }

        if (Encounters!.IsOutsideRenderedView(can.EnvelopeAt(position), 0.04f))
        {
            can.Activate(position, motion);
            fuelStream.Placed();
        }
        else
        {
            fuelStream.Refuse(FuelPlacementRefusal.RenderedView);
        }
    }

    /// <summary>How many candidate spots the fuel placement turned down for <paramref name="reason"/> so far.</summary>
    public int FuelRefusals(FuelPlacementRefusal reason) => fuelStream.Refusals(reason);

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

    /// <summary>
    /// A spot for a fuel can beyond the view edge the rocket is heading for: off the straight path by at least
    /// 5 % of the visible span plus both half-widths and at most 30 % of it, coming into view at least 0.35 s
    /// before the rocket gets there through whichever edge it actually enters by, clear of obstacles and other
    /// pickups' routes. Each of eight drawn offsets is tried on its drawn side and then on the other.
    /// </summary>
    public bool TryFuelPosition(AirbornePickup item, out Vector3 position) => fuelPlacement.TryFuelPosition(item, out position, out _);

    /// <inheritdoc cref="FuelCanPlacement.TryFuelPosition"/>
    internal bool TryFuelPosition(AirbornePickup item, out Vector3 position, out FuelCanMotion motion) =>
        fuelPlacement.TryFuelPosition(item, out position, out motion);

    /// <summary>A spot for <paramref name="item"/>: a fuel can's (<see cref="TryFuelPosition(AirbornePickup, out Vector3)"/>) or the shield pickup's above the view.</summary>
    public bool TryPosition(AirbornePickup item, out Vector3 position) => item.Kind == AirbornePickup.FuelKind
        ? TryFuelPosition(item, out position)
        : shieldStream.TryPosition(item, out position);

    /// <inheritdoc cref="PickupView.ViewportPointOnPlane"/>
    public bool ViewportPointOnPlane(Plane plane, Vector2 point, out Vector3 position) => view.ViewportPointOnPlane(plane, point, out position);

    /// <summary>Whether another active pickup's box lies on the route from <paramref name="spawn"/> to <paramref name="pass"/> (viewport rectangles).</summary>
    internal bool BlocksLane(Rect spawn, Rect pass) => reservations.BlocksLane(spawn, pass);
}
