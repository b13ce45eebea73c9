using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The ratio between the logical meters the game reasons in and the world units the physics runs in, fixed once
/// per process from the encounter settings; outside the flight scene, or with the fixed spatial world off, the
/// ratio is 1 and every conversion is the identity.
/// </summary>
public static class FlightWorldScale
{
    public const string FlightSceneName = "LaunchPrototype";

    /// <summary>Smallest ratio ever used; a zero, negative or non-numeric authored ratio reads as this.</summary>
    public const float MinimumUnitsPerMeter = 0.001f;

    /// <summary>Time constant of the scenery offset's return to zero after a ground crash, seconds.</summary>
    private const float GroundedOffsetDecaySeconds = 0.2f;

    /// <summary>
    /// Set before start-up hooks run to choose the world mode regardless of the settings asset (the App's
    /// classic-world option sets false); null lets the asset decide.
    /// </summary>
    public static bool? FixedSpatialWorldOverride
    {
        get => Mode.FixedSpatialWorldOverride;
        set => Mode.FixedSpatialWorldOverride = value;
    }

    /// <summary>The world mode chosen at start-up, whichever scene is active.</summary>
    internal static bool ConfiguredFixedSpatialWorld => Mode.Configured;

    /// <summary>The ratio chosen at start-up, world units per logical meter (1 without the fixed spatial world).</summary>
    internal static float ConfiguredUnitsPerMeter => Mode.UnitsPerMeter;

    /// <summary>The fixed spatial world is on, the game is running and the flight scene is the active one.</summary>
    public static bool Enabled =>
        Mode.Configured && Application.IsPlaying && string.Equals(SceneManager.ActiveSceneName, FlightSceneName, StringComparison.Ordinal);

    public static float UnitsPerMeter => Enabled ? Mode.UnitsPerMeter : 1f;

    /// <summary>Where the rocket flies as of the last physics step, corrected so that at bind time it equals the transform's position.</summary>
    public static Vector3 PhysicsFlightPosition => FlightPosition(rendered: false);

    /// <summary>Where the rocket is drawn this frame, with the same correction.</summary>
    public static Vector3 RenderedFlightPosition => FlightPosition(rendered: true);

    /// <summary>
    /// Vertical offset for scenery built at one world unit per meter, so that the rocket's distance to it equals
    /// its logical altitude; computed once per frame.
    /// </summary>
    public static Vector3 EnvironmentOffset
    {
        get
        {
            var bound = Bound;
            if (!Enabled || !Application.IsPlaying || !bound.FlightTarget.IsAlive())
            {
                return Vector3.Zero;
            }

            var frame = Time.FrameCount;
            if (bound.OffsetFrame == frame)
            {
                return bound.CachedOffset;
            }

            bound.OffsetFrame = frame;
            float y;
            if (IsGroundedWreck)
            {
                y = bound.CachedOffset.Y + (0f - bound.CachedOffset.Y) * Math.Clamp(1f - MathF.Exp(-Time.DeltaTime / GroundedOffsetDecaySeconds), 0f, 1f);
            }
            else
            {
                var climb = Math.Max(0f, RenderedFlightPosition.Y - bound.Origin.Y);
                y = climb - Logical(climb);
            }

            bound.CachedOffset = new Vector3(0f, y, 0f);
            return bound.CachedOffset;
        }
    }

    /// <summary>Lateral and vertical offset for decorative scenery; the lateral part freezes after a ground crash.</summary>
    public static Vector3 DecorativeEnvironmentOffset
    {
        get
        {
            var bound = Bound;
            if (!Enabled || !Application.IsPlaying || !bound.FlightTarget.IsAlive())
            {
                return Vector3.Zero;
            }

            var frame = Time.FrameCount;
            if (bound.DecorativeOffsetFrame == frame)
            {
                return bound.CachedDecorativeOffset;
            }

            bound.DecorativeOffsetFrame = frame;
            var y = EnvironmentOffset.Y;
            var x = bound.CachedDecorativeOffset.X;
            if (!IsGroundedWreck)
            {
                var centerX = bound.FlightBody.IsAlive() ? bound.FlightTarget.TransformPoint(bound.FlightBody.CenterOfMass).X : bound.FlightTarget.Position.X;
                var d = centerX - bound.DecorativeLaunchCenterX;
                x = d - Logical(d);
            }

            bound.CachedDecorativeOffset = new Vector3(x, y, 0f);
            return bound.CachedDecorativeOffset;
        }
    }

    /// <summary>The grounded wreck lives in plain world units: a crash component reports ground-contact physics.</summary>
    private static bool IsGroundedWreck => Bound.Crash is { } crash && crash.IsAlive() && crash.UsesGroundContactPhysics;

    /// <summary>Reads the world mode and ratio from the settings asset; runs once per process before the first scene.</summary>
    [StartupHook(StartupStage.BeforeSceneLoad)]
    public static void Initialize()
    {
        ClearBinding();
        var settings = FlightEncounterSettings.Load();
        if (settings is null)
        {
            // The game still flies, but in the mode it is not tuned for: say so rather than change silently.
            Log.Warning($"Flight settings \"{FlightEncounterSettings.ResourcePath}\" could not be loaded; flying without the fixed spatial world.");
        }

        var mode = Mode;
        mode.Configured = mode.FixedSpatialWorldOverride ?? settings?.useFixedSpatialWorld ?? false;
        mode.UnitsPerMeter = mode.Configured ? RatioFrom(settings?.worldUnitsPerLogicalMeter ?? 1f) : 1f;
    }

    /// <summary>Makes <paramref name="target"/> the flying rocket, replacing any earlier binding and clearing both offset caches.</summary>
    public static void Bind(Transform target)
    {
        var bound = Bound;
        bound.FlightTarget = target;
        bound.Origin = target.Position;
        bound.FlightBody = target.GetComponent<Rigidbody>();
        bound.LaunchCenterOffset = bound.FlightBody is not null ? bound.FlightBody.WorldCenterOfMass - bound.Origin : Vector3.Zero;
        bound.Crash = target.GetComponent<RocketCrashController>();
        bound.OffsetFrame = -1;
        bound.CachedOffset = Vector3.Zero;
        bound.DecorativeLaunchCenterX = bound.FlightBody is not null ? target.TransformPoint(bound.FlightBody.CenterOfMass).X : bound.Origin.X;
        bound.DecorativeOffsetFrame = -1;
        bound.CachedDecorativeOffset = Vector3.Zero;
    }

    /// <summary>Drops the binding if it is <paramref name="target"/>'s, so a destroyed rocket is not kept alive until the next flight.</summary>
    public static void Unbind(Transform target)
    {
        if (ReferenceEquals(Bound.FlightTarget, target))
        {
            ClearBinding();
        }
    }

    /// <summary>Logical meters above the launch reference for a height already measured from it; never negative.</summary>
    public static float Altitude(float physicalHeight) =>
        Enabled && IsGroundedWreck ? Math.Max(0f, physicalHeight) : Math.Max(0f, Logical(physicalHeight));

    /// <summary>The length of a world-space velocity in logical m/s.</summary>
    public static float Speed(Vector3 physicalVelocity) =>
        Enabled && IsGroundedWreck ? physicalVelocity.Length() : Logical(physicalVelocity).Length();

    public static float Logical(float physical) => physical / UnitsPerMeter;

    public static Vector3 Logical(Vector3 physical) => physical / UnitsPerMeter;

    public static float Physical(float logical) => UnitsPerMeter * logical;

    public static Vector3 Physical(Vector3 logical) => UnitsPerMeter * logical;

    /// <summary>Back to the state of a fresh runtime (ratio 1, nothing bound), so tests can initialise again.</summary>
    internal static void ResetForTests()
    {
        ClearBinding();
        var mode = Mode;
        mode.Configured = false;
        mode.UnitsPerMeter = 1f;
    }

    /// <summary>The authored ratio, never below the minimum; compared rather than maxed so that NaN cannot slip through.</summary>
    internal static float RatioFrom(float authored) =>
        float.IsFinite(authored) && authored > MinimumUnitsPerMeter ? authored : MinimumUnitsPerMeter;

    private static Vector3 FlightPosition(bool rendered)
    {
        var bound = Bound;
        var target = bound.FlightTarget;
        if (!target.IsAlive())
        {
            return Vector3.Zero;
        }

        var body = bound.FlightBody.IsAlive() ? bound.FlightBody : null;
        if (!Enabled || body is null || IsGroundedWreck)
        {
            return rendered || body is null ? target.Position : body.Position;
        }

        var center = rendered ? target.TransformPoint(body.CenterOfMass) : body.WorldCenterOfMass;
        return center - bound.LaunchCenterOffset;
    }

    private static void ClearBinding() => Bound.Clear();

    private static FlightBinding Bound => EngineRuntime.Current.State<FlightBinding>();

    private static WorldMode Mode => EngineRuntime.Current.State<WorldMode>();

    /// <summary>The world mode chosen at start-up; a runtime created later flies in the same.</summary>
    private sealed class WorldMode : ICarriedState
    {
        public bool? FixedSpatialWorldOverride { get; set; }

        public bool Configured { get; set; }

        public float UnitsPerMeter { get; set; } = 1f;

        public object CarryOver() => MemberwiseClone();
    }

    /// <summary>The flying rocket of one runtime and the offsets computed from it; a new runtime starts unbound.</summary>
    private sealed class FlightBinding
    {
        public Transform? FlightTarget { get; set; }

        public Rigidbody? FlightBody { get; set; }

        public Vector3 LaunchCenterOffset { get; set; }

        public Vector3 Origin { get; set; }

        public RocketCrashController? Crash { get; set; }

        public int OffsetFrame { get; set; } = -1;

        public Vector3 CachedOffset { get; set; }

        public int DecorativeOffsetFrame { get; set; } = -1;

        public Vector3 CachedDecorativeOffset { get; set; }

        public float DecorativeLaunchCenterX { get; set; }

        public void Clear()
        {
            FlightTarget = null;
            FlightBody = null;
            Crash = null;
            Origin = Vector3.Zero;
            LaunchCenterOffset = Vector3.Zero;
            CachedOffset = Vector3.Zero;
            CachedDecorativeOffset = Vector3.Zero;
            OffsetFrame = -1;
            DecorativeOffsetFrame = -1;
            DecorativeLaunchCenterX = 0f;
        }
    }
}
