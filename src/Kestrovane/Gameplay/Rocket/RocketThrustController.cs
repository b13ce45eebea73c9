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
/// reasoned in logical units and applied through the world scale. The launch sequence, the speed rules of the
/// climb and the fall, the powered guidance and the tank are its parts; this component holds the authored
/// settings, the controls and the order of a physics step.
/// </summary>
public sealed class RocketThrustController : Behaviour, ICollisionHandler
{
    public const string ThrustActionPath = GameInputActions.Thrust;
    public const float KilometersPerHourToMetersPerSecond = 0.2777777910f;
    public const float CountdownDuration = 3.0f;
    public const float LiftoffMessageDuration = 0.5f;
    public const float AutomaticLiftoffDuration = 2.5f;
    public const float FullAccelerationThreshold = 0.7f;
    public const float StrongTaperThreshold = 0.9f;
    public const float AccelerationAtStrongTaper = 0.03f;
    public const float DescentCapTaperStart = 0.82f;
    public const float DescentAccelerationRampSpeed = 27.77777862548828f;
    public const float OverspeedCorrectionRate = 2.0f;
    public const float MaximumOverspeedBrakingGravity = 2.5f;
    public const float MinimumLateralReversalTimeSeconds = 0.1f;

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

    private readonly RocketLaunchSequence launch = new();
    private readonly RocketAscent ascent = new();
    private readonly RocketPoweredGuidance guidance = new();
    private readonly RocketFuelTank tank = new();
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

    /// <summary>
    /// While true, both update loops return at once, so the countdown stands still and no force is
    /// applied here.
    /// </summary>
    public bool IsLaunchHeldForTutorial { get; private set; }

    public RocketLaunchState LaunchState => launch.State;

    public bool PlayerControlEnabled => thrustEnabled && launch.State == RocketLaunchState.PlayerControl;

    public int CountdownNumber => launch.CountdownNumber;

    public float AutoLaunchTimeRemaining => launch.AutoLaunchTimeRemaining;

    public float CurrentFuel => tank.Current;

    public float MaxFuel => maxFuel;

    public float FuelNormalized => tank.Normalized(maxFuel);

    public float FuelPercentage => FuelNormalized * 100f;

    public bool IsApplyingThrust => isApplyingThrust;

    public bool InfiniteFuelForTesting => Application.IsDevelopmentBuild && infiniteFuelForTesting;

    public bool IsInfiniteFuelEnabled => InfiniteFuelForTesting;

    public float MaxAscentSpeedMetersPerSecond => maxAscentSpeed;

    public float MaxAscentSpeedKilometersPerHour => maxAscentSpeed * 3.6f;

    public float CurrentDescentSpeedKilometersPerHour =>
        rocketBody.IsAlive() ? Math.Max(0f, -FlightWorldScale.Logical(rocketBody.Velocity.Y)) * 3.6f : 0f;

    public float CurrentDescentCapKilometersPerHour => ascent.DescentCap * 3.6f;

    public float CurrentDescentAccelerationMultiplier => ascent.DescentAccelerationMultiplier;

    public bool IsDynamicDescentActive => ascent.DynamicDescentActive;

    public string GuidanceGate => guidance.Gate;

    public bool IsPoweredLateralControlActive => guidance.Active;

    public float LastGuidedLiveSpeed => guidance.LastLiveSpeed;

    public float LastGuidedScalarAcceleration => guidance.LastScalarAcceleration;

    public float LastGuidedTargetSpeed => guidance.LastTargetSpeed;

    public float LastGuidedTargetHeadingDegrees => guidance.LastTargetHeadingDegrees;

    public float LastGuidedHeadingDeltaDegrees => guidance.LastHeadingDeltaDegrees;

    public float LastGuidedHeadingRateDegreesPerSecond => guidance.LastHeadingRateDegreesPerSecond;

    public Vector3 LastGuidedPlanarForce => guidance.LastPlanarForce;

    public float TargetLateralSpeedMetersPerSecond => guidance.TargetLateralSpeed;

    public float PreviousGuidedPredictedSpeed => guidance.PreviousPredictedSpeed;

    public float PreviousGuidedObservedSpeed => guidance.PreviousObservedSpeed;

    public bool HasPreviousGuidedSample => guidance.HasPreviousSample;

    public float LastUnassistedEngineLateralAccelerationMetersPerSecondSquared => guidance.LastUnassistedEngineLateralAcceleration;

    public float LastEngineVerticalAccelerationMetersPerSecondSquared => guidance.LastEngineVerticalAcceleration;

    public float LastAppliedLateralAccelerationMetersPerSecondSquared => guidance.LastAppliedLateralAcceleration;

    public float LateralControlMultiplier => guidance.LateralControlMultiplier;

    public float EffectiveFullLateralReversalTimeSeconds => guidance.ReversalTime(baseFullLateralReversalTimeSeconds);

    public float EffectivePoweredHeadingRate => 90f / EffectiveFullLateralReversalTimeSeconds;

    public float EffectiveMaxLateralSpeedMetersPerSecond => LateralControlMultiplier * Math.Max(0.1f, baseMaxLateralSpeed);

    public float EffectiveMaxLateralAccelerationMetersPerSecondSquared =>
        2f * EffectiveMaxLateralSpeedMetersPerSecond / EffectiveFullLateralReversalTimeSeconds;

    /// <summary>An on-screen control holds (true) or releases (false) thrust; releasing always counts.</summary>
    public void SetThrustHeld(bool isHeld)
    {
        if (!isHeld)
        {
            // Handled ahead of the tutorial checks so a hold cannot outlast its release. Only the
            // flag drops here; the next fixed step stops the engine, unless the key is held or the
            // automatic burn is running.
            externalThrustHeld = false;
            return;
        }

        if (IsLaunchHeldForTutorial || FlightTutorial.BlocksGameplay)
        {
            return;
        }

        // A press with the engine off is stored as false, so it does not fire later. The phase is
        // not checked: a press held since the countdown takes effect once player control begins.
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
        ascent.Stop();
        guidance.ResetDiagnostics();
    }

    /// <summary>Adds a share of the tank's capacity, never past full; returns the fuel actually added.</summary>
    public float RestoreFuelFraction(float fraction) => tank.Restore(fraction, maxFuel);

    public void ReleaseTutorialLaunchHold() => IsLaunchHeldForTutorial = false;

    /// <summary>
    /// Applies a rocket model's multipliers to the authored baseline (never compounding) and keeps the tank's
    /// fill fraction; the top ascent speed is an absolute value.
    /// </summary>
    public void ApplyTierMultipliers(float thrustMultiplier, float fuelCapacityMultiplier, float effectiveMaxAscentSpeed)
    {
        CaptureBaseline();
        var oldCapacity = maxFuel;
        thrustForce = Math.Max(0f, thrustMultiplier) * baselineThrustForce;
        maxAscentSpeed = Math.Max(0f, effectiveMaxAscentSpeed);
        maxFuel = Math.Max(0f, fuelCapacityMultiplier) * baselineMaxFuel;
        tank.Refit(oldCapacity, maxFuel, runtimeInitialized);
    }

    public void SetPurchasedHeadingGain(float gain) => guidance.SetPurchasedHeadingGain(gain);

    /// <summary>An obstacle hit: guidance stays off for a moment, then catches the heading up fast.</summary>
    public void BeginObstacleRecovery() => guidance.BeginObstacleRecovery(Time.PhysicsTime);

    protected override void Awake()
    {
        IsLaunchHeldForTutorial = TutorialProgress.NeedsIntroduction;
        FlightTutorial.Ensure(GameObject.Scene);
        CaptureBaseline();
        rocketBody = GetComponent<Rigidbody>();
        tiltController = GetComponent<RocketTiltController>();
        guidance.Attach(Transform, tiltController);
        crashController = GetComponent<RocketCrashController>();
        if (rocketBody is not null)
        {
            flightConstraints = rocketBody.Constraints;
            rocketBody.Constraints = RigidbodyConstraints.FreezeAll;
            rocketBody.Sleep();
        }

        ascent.Begin(Transform.Position.Y, maxFallSpeed);
        FlightWorldScale.Bind(Transform);
        thrustEnabled = true;
        tank.Fill(maxFuel);
        launch.Restart();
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
        guidance.ForgetContacts();
        guidance.ResetDiagnostics();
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
        guidance.ResetDiagnostics();
    }

    protected override void Update()
    {
        if (!thrustEnabled || IsLaunchHeldForTutorial || FlightTutorial.BlocksGameplay)
        {
            return;
        }

        keyboardThrustHeld = thrustAction?.IsPressed() ?? false;
        launch.Advance(Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (IsLaunchHeldForTutorial)
        {
            return;
        }

        guidance.RecordSample(rocketBody);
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

        var state = launch.State;
        var wanted = state == RocketLaunchState.AutomaticLiftoff
            || (state == RocketLaunchState.PlayerControl && (externalThrustHeld || keyboardThrustHeld));
        if (!wanted)
        {
            isApplyingThrust = false;
            ascent.ApplyDescent(rocketBody, maxFallSpeed, isApplyingThrust);
            return;
        }

        isApplyingThrust = tank.Current > 0f;
        if (isApplyingThrust)
        {
            FireEngine(body);
        }

        ascent.ApplyDescent(rocketBody, maxFallSpeed, isApplyingThrust);
    }

    public void OnCollisionEnter(Collision collision) => guidance.NoteContact(Time.PhysicsTime);

    public void OnCollisionStay(Collision collision) => guidance.NoteContact(Time.PhysicsTime);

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
        if (!ResolvePoweredLateralForce(body, ref thrust) && thrust.Y > 0f)
        {
            thrust *= RocketAscent.ThrustScale(body, thrust.Y, maxAscentSpeed);
        }

        var mass = body.Mass;
        guidance.RecordEngine(up.X * thrustForce / mass, thrust.Y / mass, thrust.X / mass);
        body.AddForce(FlightWorldScale.Physical(thrust), ForceMode.Force);
        if (!IsInfiniteFuelEnabled)
        {
            tank.Burn(fuelConsumptionPerSecond * Time.FixedDeltaTime);
        }
    }

    /// <summary>
    /// Hands the in-plane part of the engine force to the guidance when the engine, the launch and the body allow
    /// it; false (and the force untouched) when guidance does not apply.
    /// </summary>
    private bool ResolvePoweredLateralForce(Rigidbody body, ref Vector3 appliedThrust)
    {
        var tilt = tiltController;
        if (!enablePoweredLateralControl || !FlightWorldScale.Enabled || !tilt.IsAlive() || !tilt.IsActiveAndEnabled
            || !thrustEnabled || launch.State != RocketLaunchState.PlayerControl || !isApplyingThrust || !hasLaunched
            || body.IsKinematic || (crashController.IsAlive() && crashController.IsCrashed)
            || (body.Constraints & (RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY)) != 0)
        {
            guidance.Refuse();
            return false;
        }

        return guidance.Steer(body, thrustForce, maxAscentSpeed, baseFullLateralReversalTimeSeconds, Time.PhysicsTime, Time.FixedDeltaTime, ref appliedThrust);
    }

    /// <summary>Releasing the thrust key stops the engine at once unless an on-screen control still holds it.</summary>
    private void OnThrustCanceled(InputAction action)
    {
        keyboardThrustHeld = false;
        if (!externalThrustHeld)
        {
            isApplyingThrust = false;
        }
    }

    /// <summary>Lets the body fall at g in logical meters: the physics gravity acts in world units.</summary>
    private void ScaleGravity(Rigidbody body)
    {
        if (!FlightWorldScale.Enabled || !body.UseGravity || body.IsKinematic || IsGroundedWreck)
        {
            return;
        }

        // The engine already applies full gravity, so only the difference is added. At 0.25 units
        // per meter and 9.81 down, this adds 7.3575 up, leaving 2.4525 units/s², which is 9.81
        // logical m/s².
        body.AddForce(PhysicsSettings.Gravity * (FlightWorldScale.UnitsPerMeter - 1f), ForceMode.Acceleration);
    }

    private bool IsGroundedWreck => crashController.IsAlive() && crashController.UsesGroundContactPhysics;

    private void CaptureBaseline()
    {
        // Only the first call captures; a later one would take already multiplied values and make
        // the multipliers compound.
        if (baselineStatsCaptured)
        {
            return;
        }

        baselineThrustForce = thrustForce;
        baselineMaxFuel = maxFuel;
        baselineStatsCaptured = true;
    }

    /// <summary>Moves a launch sequence on by <paramref name="delta"/> seconds (<see cref="RocketLaunchSequence.Advance(ref RocketLaunchState, ref float, float)"/>).</summary>
    internal static void AdvanceLaunchSequence(ref RocketLaunchState state, ref float remaining, float delta) =>
        RocketLaunchSequence.Advance(ref state, ref remaining, delta);

    internal static int CountdownNumberFor(RocketLaunchState state, float remaining) => RocketLaunchSequence.CountdownNumberFor(state, remaining);

    internal static float GetAscentAccelerationMultiplier(float normalizedSpeed) => RocketAscent.AscentAccelerationMultiplier(normalizedSpeed);

    internal static float AscentThrustScale(float upwardThrustForce, float mass, float verticalSpeed, float gravityDown, float maxAscentSpeed) =>
        RocketAscent.AscentThrustScale(upwardThrustForce, mass, verticalSpeed, gravityDown, maxAscentSpeed);

    internal static float SmoothAltitudeValue(float altitude, float minimumAltitude, float maximumAltitude, float minimumValue, float maximumValue) =>
        RocketAscent.SmoothAltitudeValue(altitude, minimumAltitude, maximumAltitude, minimumValue, maximumValue);

    internal static float EvaluateDescentCap(float altitude, float maxFallSpeed) => RocketAscent.EvaluateDescentCap(altitude, maxFallSpeed);

    internal static float EvaluateDescentAccelerationMultiplier(float altitude) => RocketAscent.EvaluateDescentAccelerationMultiplier(altitude);

    internal static DescentStep EvaluateDescentStep(float altitude, float verticalSpeed, float gravityDown, float maxFallSpeed, bool engineFiring) =>
        RocketAscent.EvaluateDescentStep(altitude, verticalSpeed, gravityDown, maxFallSpeed, engineFiring);

    internal static float ReversalTimeFor(float baseReversalTime, float purchasedGain, float lateralMultiplier) =>
        RocketPoweredGuidance.ReversalTimeFor(baseReversalTime, purchasedGain, lateralMultiplier);

    internal static float HeadingError(float heading, float target, float lastTurnIntent) => RocketPoweredGuidance.HeadingError(heading, target, lastTurnIntent);

    internal static float RecoveryHeadingRate(float rate, float physicalSpeed) => RocketPoweredGuidance.RecoveryHeadingRate(rate, physicalSpeed);

    /// <summary>The outcome of one descent step; <see cref="Acceleration"/> is logical m/s², up positive.</summary>
    internal readonly record struct DescentStep(float Cap, float Multiplier, bool Active, float Acceleration);
}
