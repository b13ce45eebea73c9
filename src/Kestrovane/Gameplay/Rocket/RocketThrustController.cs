using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Progression;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The rocket's launch sequence, engine and fuel tank: counts down on the pad, lifts off by itself, then fires
/// while the player holds thrust, burning fuel, and applies every engine force the rocket receives. Forces are
/// reasoned in logical units and applied through the world scale.
/// </summary>
public sealed partial class RocketThrustController : Behaviour, ICollisionHandler
{
    public const string ThrustActionPath = GameInputActions.Thrust;
    public const float KilometersPerHourToMetersPerSecond = 0.2777777910f;

    /// <summary>Engine force along the rocket's long axis, logical units (mass × logical m/s²).</summary>
    public float thrustForce = 120f;

    /// <summary>Upward speed limit, logical m/s.</summary>
    public float maxAscentSpeed = 66.66667f;

    /// <summary>Descent cap below 500 m, logical m/s.</summary>
    public float maxFallSpeed = 116.66667f;

    public bool enablePoweredLateralControl = true;

    /// <summary>Lateral speed setting kept for the reported lateral limits.</summary>
    public float baseMaxLateralSpeed = 65f;

    /// <summary>Time for a 90° heading sweep before upgrades, seconds.</summary>
    public float baseFullLateralReversalTimeSeconds = 0.55f;

    public float maxFuel = 100f;
    public float fuelConsumptionPerSecond = 10f;

    /// <summary>Keeps the tank full in development builds; no effect in a release build.</summary>
    public bool infiniteFuelForTesting;

    private float currentFuel;
    private Rigidbody? rocketBody;
    private RocketCrashController? crashController;
    private RocketTiltController? tiltController;
    private RigidbodyConstraints flightConstraints;
    private InputAction? thrustAction;
    private bool externalThrustHeld;
    private bool keyboardThrustHeld;
    private bool hasLaunched;
    private bool thrustEnabled;
    private bool isApplyingThrust;
    private bool baselineStatsCaptured;
    private bool runtimeInitialized;
    private float baselineThrustForce;
    private float baselineMaxFuel;
    private float launchAltitudeY;
    private float currentDescentCap = 116.66667f;
    private float currentDescentAccelerationMultiplier = 1f;
    private bool dynamicDescentActive;
    private RocketLaunchState launchState;
    private float launchStateTimeRemaining;

    public bool IsLaunchHeldForTutorial { get; private set; }

    public RocketLaunchState LaunchState => launchState;

    public bool PlayerControlEnabled => thrustEnabled && launchState == RocketLaunchState.PlayerControl;

    public int CountdownNumber => CountdownNumberFor(launchState, launchStateTimeRemaining);

    public float AutoLaunchTimeRemaining =>
        launchState == RocketLaunchState.AutomaticLiftoff ? Math.Max(0f, launchStateTimeRemaining) : 0f;

    public float CurrentFuel => currentFuel;

    public float MaxFuel => maxFuel;

    public float FuelNormalized => maxFuel > 0f ? currentFuel / maxFuel : 0f;

    public float FuelPercentage => FuelNormalized * 100f;

    public bool IsApplyingThrust => isApplyingThrust;

    public bool InfiniteFuelForTesting => Application.IsDevelopmentBuild && infiniteFuelForTesting;

    public bool IsInfiniteFuelEnabled => InfiniteFuelForTesting;

    public float MaxAscentSpeedMetersPerSecond => maxAscentSpeed;

    public float MaxAscentSpeedKilometersPerHour => maxAscentSpeed * 3.6f;

    public float CurrentDescentSpeedKilometersPerHour =>
        rocketBody.IsAlive() ? Math.Max(0f, -FlightWorldScale.Logical(rocketBody.Velocity.Y)) * 3.6f : 0f;

    public float CurrentDescentCapKilometersPerHour => currentDescentCap * 3.6f;

    public float CurrentDescentAccelerationMultiplier => currentDescentAccelerationMultiplier;

    public bool IsDynamicDescentActive => dynamicDescentActive;

    /// <summary>An on-screen control holds (true) or releases (false) thrust; releasing always counts.</summary>
    public void SetThrustHeld(bool isHeld)
    {
        if (!isHeld)
        {
            externalThrustHeld = false;
            return;
        }

        if (IsLaunchHeldForTutorial || FlightTutorial.BlocksGameplay)
        {
            return;
        }

        externalThrustHeld = thrustEnabled;
    }

    /// <summary>Switches the engine on or off; a crash or death switches it off for good.</summary>
    public void SetThrustEnabled(bool isEnabled)
    {
        thrustEnabled = isEnabled;
        if (isEnabled)
        {
            return;
        }

        externalThrustHeld = false;
        keyboardThrustHeld = false;
        isApplyingThrust = false;
        dynamicDescentActive = false;
        currentDescentAccelerationMultiplier = 1f;
        ResetGuidanceDiagnostics();
    }

    /// <summary>Adds a share of the tank's capacity, never past full; returns the fuel actually added.</summary>
    public float RestoreFuelFraction(float fraction)
    {
        var before = currentFuel;
        var share = fraction > 0f ? Math.Min(fraction, 1f) : 0f;
        currentFuel = Math.Min(maxFuel, currentFuel + share * maxFuel);
        return Math.Max(0f, currentFuel - before);
    }

    public void ReleaseTutorialLaunchHold() => IsLaunchHeldForTutorial = false;

    /// <summary>
    /// Applies a rocket model's multipliers to the authored baseline (never compounding) and keeps the tank's
    /// fill fraction; the top ascent speed is an absolute value.
    /// </summary>
    public void ApplyTierMultipliers(float thrustMultiplier, float fuelCapacityMultiplier, float effectiveMaxAscentSpeed)
    {
        CaptureBaseline();
        var fraction = runtimeInitialized && maxFuel > 0f ? Math.Clamp(currentFuel / maxFuel, 0f, 1f) : 1f;
        thrustForce = Math.Max(0f, thrustMultiplier) * baselineThrustForce;
        maxAscentSpeed = Math.Max(0f, effectiveMaxAscentSpeed);
        maxFuel = Math.Max(0f, fuelCapacityMultiplier) * baselineMaxFuel;
        currentFuel = fraction * maxFuel;
    }

    protected override void Awake()
    {
        IsLaunchHeldForTutorial = TutorialProgress.NeedsIntroduction;
        FlightTutorial.Ensure(GameObject.Scene);
        CaptureBaseline();
        rocketBody = GetComponent<Rigidbody>();
        tiltController = GetComponent<RocketTiltController>();
        FixGuidancePlane();
        crashController = GetComponent<RocketCrashController>();
        if (rocketBody is not null)
        {
            flightConstraints = rocketBody.Constraints;
            rocketBody.Constraints = RigidbodyConstraints.FreezeAll;
            rocketBody.Sleep();
        }

        launchAltitudeY = Transform.Position.Y;
        FlightWorldScale.Bind(Transform);
        thrustEnabled = true;
        currentDescentCap = maxFallSpeed;
        currentFuel = maxFuel;
        launchState = RocketLaunchState.Countdown;
        launchStateTimeRemaining = CountdownDuration;
        runtimeInitialized = true;
    }

    protected override void OnEnable()
    {
        thrustAction = GameInputActions.Find(ThrustActionPath);
        if (thrustAction is null)
        {
            Log.Error($"Project-wide input action '{ThrustActionPath}' was not found.");
            return;
        }

        thrustAction.Canceled += OnThrustCanceled;
    }

    protected override void OnDisable()
    {
        if (thrustAction is not null)
        {
            thrustAction.Canceled -= OnThrustCanceled;
        }

        externalThrustHeld = false;
        keyboardThrustHeld = false;
        isApplyingThrust = false;
        thrustAction = null;
        lastSolidContactTime = double.NegativeInfinity;
        ResetGuidanceDiagnostics();
    }

    protected override void OnDestroy() => FlightWorldScale.Unbind(Transform);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            return;
        }

        externalThrustHeld = false;
        keyboardThrustHeld = false;
        isApplyingThrust = false;
        ResetGuidanceDiagnostics();
    }

    protected override void Update()
    {
        if (!thrustEnabled || IsLaunchHeldForTutorial || FlightTutorial.BlocksGameplay)
        {
            return;
        }

        keyboardThrustHeld = thrustAction?.IsPressed() ?? false;
        AdvanceLaunchSequence(ref launchState, ref launchStateTimeRemaining, Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (IsLaunchHeldForTutorial)
        {
            return;
        }

        RecordGuidedSample();
        var body = rocketBody;
        if (!body.IsAlive())
        {
            return;
        }

        ScaleGravity(body);
        if (!thrustEnabled)
        {
            isApplyingThrust = false;
            return;
        }

        var wanted = launchState == RocketLaunchState.AutomaticLiftoff
            || (launchState == RocketLaunchState.PlayerControl && (externalThrustHeld || keyboardThrustHeld));
        if (!wanted)
        {
            isApplyingThrust = false;
            ApplyDynamicDescent();
            return;
        }

        isApplyingThrust = currentFuel > 0f;
        if (isApplyingThrust)
        {
            FireEngine(body);
        }

        ApplyDynamicDescent();
    }

    public void OnCollisionEnter(Collision collision) => lastSolidContactTime = Time.PhysicsTime;

    public void OnCollisionStay(Collision collision) => lastSolidContactTime = Time.PhysicsTime;

    public void OnCollisionExit(Collision collision)
    {
    }

    private void FireEngine(Rigidbody body)
    {
        if (!hasLaunched)
        {
            hasLaunched = true;
            body.Constraints = flightConstraints;
            GetComponent<IFlightInertiaRestorer>()?.RestoreFlightInertia();
            body.WakeUp();
        }

        // The body's pose, not the transform's: an interpolated transform lags the body inside a physics step.
        var up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        var thrust = up * thrustForce;
        if (!ResolvePoweredLateralForce(ref thrust) && thrust.Y > 0f)
        {
            thrust *= GetAscentThrustScale(thrust.Y);
        }

        var mass = body.Mass;
        LastUnassistedEngineLateralAccelerationMetersPerSecondSquared = up.X * thrustForce / mass;
        LastEngineVerticalAccelerationMetersPerSecondSquared = thrust.Y / mass;
        LastAppliedLateralAccelerationMetersPerSecondSquared = thrust.X / mass;
        body.AddForce(FlightWorldScale.Physical(thrust), ForceMode.Force);
        if (!IsInfiniteFuelEnabled)
        {
            currentFuel = Math.Max(0f, currentFuel - fuelConsumptionPerSecond * Time.FixedDeltaTime);
        }
    }

    /// <summary>Lets the body fall at g in logical meters: the physics gravity acts in world units.</summary>
    private void ScaleGravity(Rigidbody body)
    {
        if (!FlightWorldScale.Enabled || !body.UseGravity || body.IsKinematic || IsGroundedWreck)
        {
            return;
        }

        body.AddForce(PhysicsSettings.Gravity * (FlightWorldScale.UnitsPerMeter - 1f), ForceMode.Acceleration);
    }

    private bool IsGroundedWreck => crashController.IsAlive() && crashController.UsesGroundContactPhysics;

    private void CaptureBaseline()
    {
        if (baselineStatsCaptured)
        {
            return;
        }

        baselineThrustForce = thrustForce;
        baselineMaxFuel = maxFuel;
        baselineStatsCaptured = true;
    }
}
