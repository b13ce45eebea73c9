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
using Kestrovane.Presentation;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// Presents the run's obstacle field around the rocket from a fixed pool: the camera-relative run field, or the
/// sector grid of the fixed spatial world. After the first pass nothing new appears inside either view. Offers
/// the view tests pickups and obstacles share, and resolves rocket impacts. Positions are world units;
/// altitudes logical meters.
/// </summary>
[UpdatePriority(40)]
public sealed partial class ObstacleManager : Behaviour, IObstacleEncounters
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

    /// <summary>How long after its last contact with an obstacle the run field's lane leaves out the sideways speed obstacles gave the rocket, seconds.</summary>
    public const float LaneHoldSeconds = 0.5f;

    /// <summary>How fast the lane then returns to the rocket, logical m/s: no faster than a graze (2 m/s).</summary>
    public const float LaneReturnSpeed = 1.5f;

    /// <summary>Authored settings; loaded from the resource path when left unset.</summary>
    public FlightEncounterSettings? settings;

    private readonly List<PrototypeObstacle> pool = [];
    private readonly Plane[] frustumPlanes = new Plane[GeometryUtility.FrustumPlaneCount];
    private readonly Plane[] renderedFrustum = new Plane[GeometryUtility.FrustumPlaneCount];
    private int renderedFrustumFrame = -1;
    private float renderedFrustumMargin = float.NaN;
    private bool initialField = true;
    private RocketCrashController? crash;
    private IObstacleImpactEffects? damageVisuals;
    private IObstacleHitAbsorber? shield;
    private Rigidbody? rocketBody;
    private PhysicMaterial? contactMaterial;
    private Collider? rocketCollider;
    private Collider[] rocketContactColliders = [];
    private GameplayUIController? altitudeSource;
    private Camera? renderedCamera;
    private VerticalCameraFollow? cameraFollow;
    private Camera? fallbackWorldCamera;
    private float originY;
    private float nextFieldAttempt;
    private float fieldCenterX;
    private float fieldCenterVelocity;
    private float laneOffset;
    private float laneLastSpeed;
    private float contactSpeed;
    private double lastObstacleContact = double.NegativeInfinity;
    private Vector3 spatialOrigin;
    private IntVector2 currentSector;
    private RocketThrustController? thrust;
    private int travelDirection = 1;
    private int firstChunk = -1;
    private int lastChunk = -1;
    private ObstacleFieldLayout? fieldLayout;
    private float previousLateralVelocity;
    private Bounds rocketBoundsCache;
    private Vector3 rocketPositionCache;
    private int rocketPoseFrame = -1;
    private int placementFrame = -1;
    private double placementStep = double.NaN;
    private bool placementInStep;
    private Vector3 placementCameraPosition;
    private Vector3 placementCameraForward;
    private float placementWidthPerDepth;
    private double rocketPoseStep = double.NaN;
    private double lanesStep = double.NaN;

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

    public float FieldCenterX => fieldCenterX;

    public int RejectedNewSectors { get; private set; }

    public int TravelDirection => travelDirection;

    public ObstacleFieldLayout? Field => fieldLayout;

    public FlightEncounterSettings? Settings => settings;

    /// <summary>World height of altitude 0.</summary>
    public float OriginY => originY;

    /// <summary>Rocket x acceleration between the last two physics steps, world units/s², within ±40.</summary>
    public float LateralAcceleration { get; private set; }

    /// <summary>The run's field seed, 0 before the field exists.</summary>
    public int RunSeed => fieldLayout?.Seed ?? 0;

    public int CurrentChunk => settings is null ? 0 : (int)MathF.Floor(Altitude / settings.fieldChunkMeters);

    public int ActiveChunkCount => lastChunk - firstChunk + 1;

    public int GeneratedChunkCount => fieldLayout?.GeneratedChunkCount ?? 0;

    /// <summary>Field passes run so far (at most one a frame, one per 0.1 s after the first).</summary>
    public int FieldPassCount { get; private set; }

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
    public float Altitude => altitudeSource.IsAlive() ? altitudeSource.CurrentAltitude : 0f;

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
    public IntVector2 CurrentSector => currentSector;

    /// <summary>What placement and the gameplay-view tests use: the camera's published gameplay view, else the main camera.</summary>
    internal Camera? WorldCamera => cameraFollow.IsAlive() && cameraFollow.GameplayProjection is { } projection && projection.IsAlive()
        ? projection
        : fallbackWorldCamera;

    internal bool InitialField => initialField;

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
        altitudeSource = GameObject.FindFirstObjectByType<GameplayUIController>();
        renderedCamera = Camera.Main;
        cameraFollow = renderedCamera.IsAlive() ? renderedCamera.GetComponent<VerticalCameraFollow>() : null;
        fallbackWorldCamera = renderedCamera;
        settings ??= FlightEncounterSettings.Load();
        if (!crash.IsAlive() || !altitudeSource.IsAlive() || WorldCamera is null || settings is null)
        {
            Fail(MissingReferencesMessage);
            return;
        }

        var rocket = crash.GameObject;
        rocketBody = rocket.GetComponent<Rigidbody>();
        rocketCollider = rocket.GetComponent<Collider>();
        rocketContactColliders = rocket.GetComponentsInChildren<Collider>(includeInactive: true);
        thrust = rocket.GetComponent<RocketThrustController>();
        damageVisuals = rocket.GetComponentInChildren<IObstacleImpactEffects>(includeInactive: true);
        shield = rocket.GetComponentInChildren<IObstacleHitAbsorber>(includeInactive: true);
        if (!rocketBody.IsAlive() || !rocketCollider.IsAlive())
        {
            Fail(MissingReferencesMessage);
            return;
        }

        var rocketPosition = rocketBody.Position;
        originY = rocketPosition.Y - FlightWorldScale.Physical(Altitude);
        spatialOrigin = new Vector3(rocketPosition.X, originY, rocketPosition.Z);
        fieldCenterX = rocketPosition.X;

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
            StreamSpatialField();
            return;
        }

        StreamRunField();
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
            CenterLanes(view, Time.FixedDeltaTime);
        }
    }

    private void CenterLanes(Camera view, float dt)
    {
        var center = RocketStepCenter;
        var cameraTransform = view.Transform;
        var depth = Vector3.Dot(center - cameraTransform.Position, cameraTransform.Forward);
        var half = MathF.Max(MathF.Max(depth, 1f) * MathF.Tan(view.FieldOfView * 0.5f * Rotations.DegToRad) * view.Aspect * 0.65f, 1f);
        var lane = FollowLane(dt);
        var target = Math.Clamp(fieldCenterX, lane - half, lane + half);
        fieldCenterX = Maths.SmoothDamp(fieldCenterX, target, ref fieldCenterVelocity, 0.8f, float.PositiveInfinity, dt);

        // Smoothed alone, the centre trails a rocket that keeps moving sideways by its speed × 0.8 s, the whole
        // field soon out of view beside it: it is dragged along at the window's edge instead.
        fieldCenterX = Math.Clamp(fieldCenterX, lane - half, lane + half);
    }

    /// <summary>
    /// The x the field's window follows, as this step will leave the rocket: the rocket's own, less what obstacles
    /// did to it. The sideways speed a contact gave it is not followed until <see cref="LaneHoldSeconds"/> after
    /// the last contact, and the way it then took the rocket from the lane is made up no faster than a graze.
    /// Dragged along with the rocket, an obstacle that pushed it would come straight back against it and push
    /// again, ever faster.
    /// </summary>
    private float FollowLane(float dt)
    {
        var vx = rocketBody!.Velocity.X;
        var now = Time.PhysicsTime;
        if (now - lastObstacleContact <= 1.5 * dt)
        {
            contactSpeed += vx - laneLastSpeed;
        }

        laneLastSpeed = vx;
        if (now - lastObstacleContact <= LaneHoldSeconds)
        {
            laneOffset -= contactSpeed * dt;
        }
        else
        {
            contactSpeed = 0f;
            laneOffset = Maths.MoveTowards(laneOffset, 0f, FlightWorldScale.Physical(LaneReturnSpeed) * dt);
        }

        return rocketBody.Position.X + vx * dt + laneOffset;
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

    // The current runtime's choice; a runtime created after it keeps it, as the App's start-up sets it once.
    private sealed class SeedOverrideSwitch : ICarriedState
    {
        public int? Value { get; set; }

        public object CarryOver() => new SeedOverrideSwitch { Value = Value };
    }
}
