using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// Presents the run's obstacle field around the rocket from a fixed pool: the camera-relative run field, or the
/// sector grid of the fixed spatial world. After the first pass nothing new appears inside either view. Offers
/// the view tests pickups and obstacles share, and resolves rocket impacts. Positions are world units;
/// altitudes logical meters. Its parts: the field's streaming (<see cref="ObstacleFieldStreamer"/>), the run
/// field's lanes (<see cref="RunFieldLanes"/>), the impacts (<see cref="ObstacleImpacts"/>) and the view tests
/// (<see cref="ObstacleViews"/>); this component holds the pool, the rocket's pose and the order of a frame.
/// </summary>
/// <remarks>
/// Just over 500 lines because most of it is its public surface (the flight's and the pickups' queries, the
/// authored settings), kept here as one-line forwards to the parts.
/// </remarks>
[UpdatePriority(40)]
public sealed class ObstacleManager : Behaviour, IObstacleEncounters
{
    public const string PoolObjectName = "Atmospheric Obstacle Pool";
    public const string MissingReferencesMessage = "Atmospheric obstacles: missing flight references/settings.";
    public const string MismatchedProfilesMessage = "Atmospheric obstacles: model/range/impact profiles must match.";
    public const string MissingModelMessage = "Missing atmospheric obstacle model: ";
    public const string ContactMaterialName = "Obstacle contact";
    public const float FieldPassSeconds = 0.1f;
    public const float PresentationReach = 1000f;
    public const float ActiveFieldReach = 1100f;
    public const float ViewMargin = 0.08f;

    /// <summary>World units beyond the rocket and an obstacle's envelope within which a run-field obstacle stands in the rocket's plane.</summary>
    public const float PlaneMargin = 0.5f;
    public const int MaximumSolidNormals = 32;
    public const float ImpactShakeSeconds = 0.18f;

    /// <summary>How long after its last contact with an obstacle the run field's lane leaves out the sideways speed obstacles gave the rocket, seconds.</summary>
    public const float LaneHoldSeconds = 0.5f;

    /// <summary>How fast the lane then returns to the rocket, logical m/s: no faster than a graze (2 m/s).</summary>
    public const float LaneReturnSpeed = 1.5f;

    /// <summary>Authored settings; loaded from the resource path when left unset.</summary>
    public FlightEncounterSettings? settings;

    private readonly List<PrototypeObstacle> pool = [];
    private readonly ObstacleViews views;
    private readonly ObstacleFieldStreamer streamer;
    private readonly RunFieldLanes lanes = new();
    private readonly ObstacleImpacts impacts = new();
    private RocketCrashController? crash;
    private Rigidbody? rocketBody;
    private PhysicMaterial? contactMaterial;
    private Collider? rocketCollider;
    private Collider[] rocketContactColliders = [];
    private IFlightHud? altitudeSource;
    private float originY;
    private ObstacleFieldLayout? fieldLayout;
    private float previousLateralVelocity;
    private Bounds rocketBoundsCache;
    private Vector3 rocketPositionCache;
    private int rocketPoseFrame = -1;
    private double rocketPoseStep = double.NaN;
    private double lanesStep = double.NaN;

    public ObstacleManager()
    {
        views = new ObstacleViews(pool);
        streamer = new ObstacleFieldStreamer(this);
    }

    /// <summary>Raised after every resolved impact; nothing in the game listens, tools and tests may.</summary>
    public event Action<ObstacleImpactEvent>? ImpactResolved
    {
        add => impacts.Resolved += value;
        remove => impacts.Resolved -= value;
    }

    /// <summary>The frictionless, non-bouncing material of every hitbox, made on first read.</summary>
    public PhysicMaterial ContactMaterial => contactMaterial ??= new PhysicMaterial(ContactMaterialName)
    {
        Bounciness = 0f,
        DynamicFriction = 0f,
        StaticFriction = 0f,
        BounceCombine = PhysicMaterialCombine.Minimum,
        FrictionCombine = PhysicMaterialCombine.Minimum,
    };

    public Rigidbody? RocketBody => rocketBody;

    /// <summary>The pickup manager, set when it starts; its pickups reserve routes of their own.</summary>
    public AirbornePickupManager? PickupReservations { get; set; }

    public bool FixedSpatialWorld => FlightWorldScale.Enabled;

    public float FieldCenterX => lanes.CenterX;

    public int RejectedNewSectors => streamer.RejectedNewSectors;

    public int TravelDirection => streamer.TravelDirection;

    public ObstacleFieldLayout? Field => fieldLayout;

    public FlightEncounterSettings? Settings => settings;

    /// <summary>World height of altitude 0.</summary>
    public float OriginY => originY;

    /// <summary>Rocket x acceleration between the last two physics steps, world units/s², within ±40.</summary>
    public float LateralAcceleration { get; private set; }

    /// <summary>The run's field seed, 0 before the field exists.</summary>
    public int RunSeed => fieldLayout?.Seed ?? 0;

    /// <summary>The field exists, so <see cref="RunSeed"/> is the one it drew.</summary>
    internal bool HasRunSeed => fieldLayout is not null;

    public int CurrentChunk => settings is null ? 0 : (int)MathF.Floor(Altitude / settings.fieldChunkMeters);

    public int ActiveChunkCount => streamer.ActiveChunkCount;

    public int GeneratedChunkCount => fieldLayout?.GeneratedChunkCount ?? 0;

    /// <summary>Field passes run so far (at most one a frame, one per 0.1 s after the first).</summary>
    public int FieldPassCount => streamer.FieldPassCount;

    /// <summary>Rocket velocity at the start of the physics step, before this step's contacts; world units/s.</summary>
    public Vector3 IncomingRocketVelocity { get; private set; }

    /// <summary>World box of the rocket's own collider; read once per frame and physics step, since every obstacle asks.</summary>
    public Bounds RocketBounds
    {
        get
        {
            RefreshRocketPose();
            return rocketBoundsCache;
        }
    }

    /// <summary>The rocket collider's box grown over every solid, enabled collider of the rocket.</summary>
    public Bounds RocketContactBounds
    {
        get
        {
            var box = RocketBounds;
            foreach (var collider in rocketContactColliders)
            {
                if (collider.IsAlive() && collider.Enabled && !collider.IsTrigger && collider.GameObject.ActiveInHierarchy)
                {
                    box.Encapsulate(collider.Bounds);
                }
            }

            return box;
        }
    }

    public Vector3 RenderRocketCenter => rocketCollider is CapsuleCollider capsule && capsule.IsAlive()
        ? capsule.Transform.TransformPoint(capsule.Center)
        : crash.IsAlive() ? crash.Transform.Position : Vector3.Zero;

    public Vector3 FlightVelocity => rocketBody.IsAlive() ? rocketBody.Velocity : Vector3.Zero;

    /// <summary>
    /// The centre of <see cref="RocketBounds"/> carried over one physics step at the rocket's velocity: where the
    /// step now running will leave it. Run-field obstacles place themselves around it, since the step moves them
    /// and the rocket together and they must stand where the layout says once it is done.
    /// </summary>
    public Vector3 RocketStepCenter => RocketBounds.Center + FlightVelocity * Time.FixedDeltaTime;

    public Vector3 PhysicsRocketPosition
    {
        get
        {
            RefreshRocketPose();
            return rocketPositionCache;
        }
    }

    public bool Crashed => !crash.IsAlive() || crash.IsCrashed;

    /// <summary>The altitude the HUD shows, logical meters; 0 without the HUD.</summary>
    public float Altitude => LivePeer.IsLive(altitudeSource) ? altitudeSource.CurrentAltitude : 0f;

    /// <summary>Whether contacts may be resolved as impacts: always in the run field, only above the spatial start altitude in the spatial world.</summary>
    public bool DangerousFieldAllowed
    {
        get
        {
            if (!FixedSpatialWorld)
            {
                return true;
            }

            if (settings is null || !rocketBody.IsAlive())
            {
                return false;
            }

            return Altitude >= settings.spatialStartAltitude
                && FlightWorldScale.Logical(FlightWorldScale.PhysicsFlightPosition.Y - originY) >= settings.spatialStartAltitude;
        }
    }

    public int ActiveObstacleCount
    {
        get
        {
            var count = 0;
            foreach (var obstacle in pool)
            {
                if (obstacle.IsAlive() && obstacle.GameObject.ActiveSelf)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>All pooled obstacles in creation order (type by type).</summary>
    public IReadOnlyList<PrototypeObstacle> Pool => pool;

    /// <summary>The sector that holds the rocket (fixed spatial world), as of the last field pass.</summary>
    public IntVector2 CurrentSector => streamer.CurrentSector;

    /// <summary>The most recent resolved impact.</summary>
    public ObstacleImpactEvent LastImpact => impacts.LastImpact;

    /// <summary>Impacts resolved this run, and the damage they dealt in health points.</summary>
    public int ImpactCount => impacts.Count;

    public float ImpactDamage => impacts.Damage;

    /// <summary>What placement and the gameplay-view tests use: the camera's published gameplay view, else the main camera.</summary>
    internal Camera? WorldCamera => views.WorldCamera;

    internal bool InitialField => streamer.InitialField;

    /// <summary>When set, every field made afterwards uses this seed, so a test flies a known field.</summary>
    internal static int? SeedOverride
    {
        get => EngineRuntime.Current.State<SeedOverrideSwitch>().Value;
        set => EngineRuntime.Current.State<SeedOverrideSwitch>().Value = value;
    }

    /// <summary>Subscribes to scene loads exactly once, before the first scene.</summary>
    [StartupHook(StartupStage.BeforeSceneLoad)]
    public static void Register()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Stops adding the pool to flight scenes (tests that load flights without obstacles).</summary>
    internal static void Unregister() => SceneManager.SceneLoaded -= OnSceneLoaded;

    /// <summary>Adds the pool object to a freshly loaded flight scene that has no manager.</summary>
    public static void OnSceneLoaded(string sceneName)
    {
        if (string.Equals(sceneName, FlightWorldScale.FlightSceneName, StringComparison.Ordinal)
            && GameObject.FindFirstObjectByType<ObstacleManager>(includeInactive: true) is null)
        {
            new GameObject(PoolObjectName).AddComponent<ObstacleManager>();
        }
    }

    public bool IsRocketCollider(Collider? collider) =>
        collider.IsAlive() && rocketBody.IsAlive() && ReferenceEquals(collider.AttachedRigidbody, rocketBody);

    public PrototypeObstacle? FindReady(int type)
    {
        foreach (var obstacle in pool)
        {
            if (obstacle.Type == type && obstacle.Ready)
            {
                return obstacle;
            }
        }

        return null;
    }

    protected override void Start()
    {
        crash = GameObject.FindFirstObjectByType<RocketCrashController>();
        altitudeSource = GameObject.FindFirstObjectByType<IFlightHud>();
        views.Attach(Camera.Main);
        settings ??= FlightEncounterSettings.Load();
        if (!crash.IsAlive() || !LivePeer.IsLive(altitudeSource) || WorldCamera is null || settings is null)
        {
            Fail(MissingReferencesMessage);
            return;
        }

        var rocket = crash.GameObject;
        rocketBody = rocket.GetComponent<Rigidbody>();
        rocketCollider = rocket.GetComponent<Collider>();
        rocketContactColliders = rocket.GetComponentsInChildren<Collider>(includeInactive: true);
        impacts.Attach(
            crash,
            rocket.GetComponentInChildren<IObstacleImpactEffects>(includeInactive: true),
            rocket.GetComponentInChildren<IObstacleHitAbsorber>(includeInactive: true),
            rocket.GetComponent<RocketThrustController>(),
            views.FlightCamera);
        if (!rocketBody.IsAlive() || !rocketCollider.IsAlive())
        {
            Fail(MissingReferencesMessage);
            return;
        }

        var rocketPosition = rocketBody.Position;
        originY = rocketPosition.Y - FlightWorldScale.Physical(Altitude);
        streamer.Begin(new Vector3(rocketPosition.X, originY, rocketPosition.Z));
        lanes.Reset(rocketPosition.X);

        if (settings.altitudeRanges.Length != settings.models.Length || !settings.ValidImpactProfiles())
        {
            Fail(MismatchedProfilesMessage);
            return;
        }

        if (UnknownShapeKind() is { } problem)
        {
            Fail(problem);
            return;
        }

        fieldLayout = new ObstacleFieldLayout(SeedOverride ?? RandomIdentifier.NewIdentifier().Hash32, settings);
        BuildPool();
    }

    protected override void FixedUpdate()
    {
        if (!rocketBody.IsAlive())
        {
            return;
        }

        var velocity = rocketBody.Velocity;
        IncomingRocketVelocity = velocity;
        var dt = Time.FixedDeltaTime;
        CenterLanesForStep();

        LateralAcceleration = dt > 0f ? Math.Clamp((velocity.X - previousLateralVelocity) / dt, -40f, 40f) : 0f;
        previousLateralVelocity = velocity.X;
    }

    protected override void LateUpdate()
    {
        if (Crashed || !(Time.DeltaTime > 0f) || fieldLayout is null || settings is null)
        {
            return;
        }

        if (FixedSpatialWorld)
        {
            streamer.StreamSpatialField();
            return;
        }

        streamer.StreamRunField();
    }

    protected override void OnDestroy() => contactMaterial = null;

    private void Fail(string message)
    {
        Log.Error(message);
        Enabled = false;
    }

    private string? UnknownShapeKind()
    {
        for (var t = 0; t < settings!.TypeCount; t++)
        {
            foreach (var shape in settings.ProfileFor(t)!.shapes!)
            {
                if (shape.kind is not (ObstacleImpactProfile.Shape.Kind.Box or ObstacleImpactProfile.Shape.Kind.Capsule))
                {
                    return $"Atmospheric obstacles: the impact profile of \"{settings.models[t]}\" has a contact shape of unknown kind {(int)shape.kind}.";
                }
            }
        }

        return null;
    }

    private void BuildPool()
    {
        for (var type = 0; type < settings!.TypeCount; type++)
        {
            var model = settings.models[type];
            if (string.IsNullOrEmpty(model))
            {
                Fail(MissingModelMessage + type);
                return;
            }

            for (var copy = 0; copy < settings.CopiesFor(type); copy++)
            {
                var holder = new GameObject(model + " pooled " + copy, Transform);
                var obstacle = holder.AddComponent<PrototypeObstacle>();
                if (!obstacle.Initialize(this, type, model))
                {
                    EngineObject.Destroy(holder);
                    Log.Error($"Obstacle model \"{model}\" has no object template.");
                    Fail(MissingModelMessage + type);
                    return;
                }

                pool.Add(obstacle);
            }
        }
    }

    /// <summary>
    /// Centres the run field's lanes once per physics step, before the first obstacle of the step places itself
    /// (obstacles step before the manager), so that every obstacle of a step uses the same centre.
    /// </summary>
    internal void CenterLanesForStep()
    {
        if (lanesStep == Time.PhysicsTime)
        {
            return;
        }

        lanesStep = Time.PhysicsTime;
        if (!Crashed && !FixedSpatialWorld && rocketBody.IsAlive() && WorldCamera is { } view)
        {
            var center = RocketStepCenter;
            lanes.Center(view, center, rocketBody.Position.X, rocketBody.Velocity.X, Time.FixedDeltaTime, Time.PhysicsTime);
        }
    }

    // The rocket only moves in the physics simulation, which never runs between two reads of one frame and step.
    private void RefreshRocketPose()
    {
        if (rocketPoseFrame == Time.FrameCount && rocketPoseStep == Time.PhysicsTime)
        {
            return;
        }

        rocketPoseFrame = Time.FrameCount;
        rocketPoseStep = Time.PhysicsTime;
        rocketBoundsCache = rocketCollider.IsAlive() ? rocketCollider.Bounds : default;
        rocketPositionCache = rocketBody.IsAlive() ? rocketBody.Position : Vector3.Zero;
    }

    internal static Vector3 ClampLength(Vector3 v, float maximum)
    {
        var length = v.Length();
        return length > maximum && length > 0f ? v * (maximum / length) : v;
    }

    /// <inheritdoc cref="ObstacleFieldStreamer.FieldPosition"/>
    public Vector3 FieldPosition(ObstacleFieldLayout.Entry entry, float altitude, Vector3 rocketCenter) => streamer.FieldPosition(entry, altitude, rocketCenter);

    public bool IsOutsideActiveField(ObstacleFieldLayout.Entry entry) => streamer.IsOutsideActiveField(entry);

    /// <inheritdoc cref="ObstacleFieldStreamer.ChunkVisitOrder"/>
    internal static int ChunkVisitOrder(int center, int first, int last, int direction, Span<int> order) =>
        ObstacleFieldStreamer.ChunkVisitOrder(center, first, last, direction, order);

    /// <summary>
    /// Takes a contact normal of this physics step (unit, from the obstacle toward the rocket) and removes any
    /// rocket velocity into that surface; the first 32 of a step also shape the step's bounce.
    /// <paramref name="surfaceVelocity"/> (world units/s) is how fast the surface itself moves: into it means
    /// relative to it.
    /// </summary>
    public void RegisterSolidNormal(Vector3 normal, Vector3 surfaceVelocity = default)
    {
        var now = Time.PhysicsTime;
        lanes.NoteContact(now);
        impacts.RegisterSolidNormal(normal, surfaceVelocity, rocketBody, now);
    }

    /// <summary>
    /// Resolves the first contact of an episode: damage from the profile unless the shield takes it, a bounce
    /// in the flight plane held out of every touched surface and never faster than the approach, recovery,
    /// effects and shake, then the damage. Velocities are world units/s.
    /// </summary>
    public void Impact(PrototypeObstacle obstacle, int generation, int episode, Vector3 point, Vector3 normal, Vector3 incomingPhysical, Vector3 surfacePhysical)
    {
        if (Crashed || !DangerousFieldAllowed || !rocketBody.IsAlive() || settings?.ProfileFor(obstacle.Type) is not { } profile)
        {
            return;
        }

        impacts.Resolve(rocketBody, profile, obstacle, generation, episode, point, normal, incomingPhysical, surfacePhysical, Time.PhysicsTime);
    }

    /// <summary>Camera shake amplitude for an approach of <paramref name="normalSpeed"/> logical m/s.</summary>
    public static float ShakeAmplitude(float normalSpeed) => 0.025f + 0.031f * Maths.Clamp01(normalSpeed / 250f);

    /// <inheritdoc cref="ObstacleViews.ProjectBounds"/>
    public bool ProjectBounds(Bounds box, out Rect rect) => views.ProjectBounds(box, out rect);

    /// <summary>The box is outside the gameplay view widened by 0.08 of the viewport on every side.</summary>
    public bool IsOutsideView(Bounds box) => views.IsOutsideView(box);

    public bool IsOutsideRenderedView(Bounds box, float margin) => views.IsOutsideRenderedView(box, margin);

    public bool IsOutsideBothViews(Bounds box) => views.IsOutsideBothViews(box);

    /// <inheritdoc cref="ObstacleViews.IsVisible"/>
    public bool IsVisible(Bounds box, float ceiling) => views.IsVisible(box, ceiling);

    /// <inheritdoc cref="ObstacleViews.PickupLaneClear"/>
    public bool PickupLaneClear(Rect spawn, Rect pass) => views.PickupLaneClear(spawn, pass);

    // The current runtime's choice; a runtime created after it keeps it, as the App's start-up sets it once.
    private sealed class SeedOverrideSwitch : ICarriedState
    {
        public int? Value { get; set; }

        public object CarryOver() => new SeedOverrideSwitch { Value = Value };
    }
}
