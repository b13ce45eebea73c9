using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Banks the rocket about its forward axis. In the fixed spatial world the player commands a bank angle
/// and a discrete-time controller applies exactly the torque that reaches it without overshoot; in the
/// classic world the input commands a bank rate directly. Its parts: the input's sources
/// (<see cref="SteeringInput"/>), the commanded bank (<see cref="BankCommand"/>), the bank axis and its torque
/// (<see cref="BankAxis"/>), the rate limits (<see cref="BankRates"/>) and the contacts that veto a turn
/// (<see cref="BankContacts"/>); this component holds the authored settings and the order of a step.
/// </summary>
public sealed class RocketTiltController : Behaviour, ICollisionHandler
{
    public const string MoveActionPath = GameInputActions.Move;
    public const float FullLateralResponseBankDegrees = 45f;
    public const float InputDeadZone = 0.01f;
    public const float MinimumResponseTimeSeconds = 0.02f;

    private const float RadiansToDegrees = 57.29578f;
    private const float DegreesToRadians = 1f / RadiansToDegrees;
    private const float Sin45 = 0.70710677f;

    // Authored settings.
    internal float maximumBankAngle = 90f;
    internal float maxRotationSpeed = 300f;
    internal float rotationRiseTimeSeconds = 0.08f;
    internal float rotationBrakeTimeSeconds = 0.04f;
    internal float angularDamping = 2f;

    private readonly SteeringInput input = new();
    private readonly BankCommand command = new();
    private readonly BankAxis bankAxis = new();
    private readonly BankContacts contacts = new();
    private Rigidbody? rocketBody;
    private RocketThrustController? thrustController;
    private RocketCrashController? crashController;
    private InputAction? moveAction;
    private double preparedFixedTime = double.NegativeInfinity;
    private bool hasApplicationFocus = true;
    private bool applicationPaused;
    private bool baselineStatsCaptured;
    private float baselineAngularDamping;
    private float lateralResponseMultiplier = 1f;
    private float stabilityResponseMultiplier = 1f;

    /// <summary>Raised whenever input state is reset; hold buttons, tilt steering and the camera look release theirs.</summary>
    public event Action? InputReset;

    public float LastPhysicsSteeringInput { get; private set; }

    public float MaximumBankDegrees => Math.Clamp(maximumBankAngle, 5f, 90f);

    public float CommandedBankDegrees => command.Degrees;

    public float ActualBankDegrees => MeasureBankDegrees();

    public float NormalizedCommandedBank =>
        Math.Clamp(MathF.Sin(command.Degrees * DegreesToRadians) / Sin45, -1f, 1f);

    public float EffectiveLateralControlMultiplier => lateralResponseMultiplier;

    public float EffectiveStabilityMultiplier => stabilityResponseMultiplier;

    public float MaxRotationSpeedDegreesPerSecond => maxRotationSpeed;

    public float EffectiveRiseTimeSeconds =>
        MathF.Max(MinimumResponseTimeSeconds, rotationRiseTimeSeconds / lateralResponseMultiplier);

    /// <summary>
    /// Both multipliers shorten braking: 0.04 s with 1.45 and 1.35 becomes about 0.0204 s. At their
    /// upper limits, 2.5 and 1.5, the quotient is about 0.011 s and the 0.02 s floor applies.
    /// </summary>
    public float EffectiveBrakeTimeSeconds =>
        MathF.Max(MinimumResponseTimeSeconds, rotationBrakeTimeSeconds / (lateralResponseMultiplier * stabilityResponseMultiplier));

    public bool CanReadInput =>
        !FlightTutorial.BlocksGameplay
        && IsActiveAndEnabled
        && thrustController.IsAlive()
        && thrustController!.PlayerControlEnabled
        && Time.TimeScale > 0f
        && hasApplicationFocus
        && !applicationPaused;

    public float CurrentSteeringInput => CanReadInput ? input.Current : 0f;

    /// <summary>The axis rate the last torque was computed to reach after this step (rad/s about the bank axis).</summary>
    internal float TargetAxisRate { get; private set; }

    public void ApplyTierMultipliers(float lateralControlMultiplier, float stabilityMultiplier)
    {
        // The baseline must be taken before angularDamping is overwritten. Scaling from it keeps
        // repeated calls from compounding: 2 × 1.35 gives 2.7 each time.
        CaptureBaseline();
        lateralResponseMultiplier = Math.Clamp(lateralControlMultiplier, 1f, 2.5f);
        stabilityResponseMultiplier = Math.Clamp(stabilityMultiplier, 1f, 1.5f);
        angularDamping = baselineAngularDamping * stabilityResponseMultiplier;
        // Before Awake has found the body only the field changes; Awake then copies it to the
        // body.
        if (rocketBody.IsAlive())
        {
            rocketBody!.AngularDrag = angularDamping;
        }
    }

    public void SetLeftHeld(bool held) => input.SetLeftHeld(held);

    public void SetRightHeld(bool held) => input.SetRightHeld(held);

    public void SetTiltInput(float value) => input.SetTilt(value);

    public void ResetInputState()
    {
        input.Reset();
        LastPhysicsSteeringInput = 0f;
        command.CaptureHold();
        InputReset?.Invoke();
    }

    /// <summary>Buttons beat tilt, tilt beats the keyboard and stick; with both buttons held the last pressed wins.</summary>
    internal static float ResolveSteeringInput(bool left, bool right, int mostRecent, float tilt, float keyboard) =>
        SteeringInput.Resolve(left, right, mostRecent, tilt, keyboard);

    /// <summary>Whether <paramref name="collider"/> belongs to an obstacle: the one test every rocket component shares.</summary>
    internal static bool IsObstacleCollider(Collider collider) => IsObstacle(collider);

    // Only obstacles veto a rotation: a hitbox of a pooled obstacle sits on the obstacle or below it.
    internal static bool IsObstacle(Collider collider) =>
        collider.IsAlive() && collider.GetComponentInParent<PrototypeObstacle>(includeInactive: true) is not null;

    /// <summary>
    /// One step of a rate toward <paramref name="target"/>, limited by the rise acceleration when speeding
    /// up and by the brake deceleration when slowing down or reversing.
    /// </summary>
    public float CalculateNextRate(float current, float target, float maximum, float deltaTime) =>
        BankRates.NextRate(current, target, maximum, deltaTime, EffectiveRiseTimeSeconds, EffectiveBrakeTimeSeconds);

    /// <summary>
    /// The largest rate from which <paramref name="distance"/> can still be stopped in whole steps of
    /// <paramref name="deltaTime"/> braking at <paramref name="braking"/>, at most <paramref name="maximum"/>.
    /// </summary>
    public static float MaximumStoppingRate(float distance, float braking, float deltaTime, float maximum) =>
        BankRates.MaximumStoppingRate(distance, braking, deltaTime, maximum);

    /// <summary>Distance covered from <paramref name="speed"/> while braking to rest in whole steps.</summary>
    public static float StoppingDistance(float speed, float braking, float deltaTime) =>
        BankRates.StoppingDistance(speed, braking, deltaTime);

    internal static float NextRate(float current, float target, float maximum, float deltaTime, float riseTime, float brakeTime) =>
        BankRates.NextRate(current, target, maximum, deltaTime, riseTime, brakeTime);

    /// <summary>Freezes this step's input and moves the commanded bank; runs once per physics step.</summary>
    public void PreparePhysicsCommand()
    {
        var now = Time.PhysicsTime;
        if (preparedFixedTime == now)
        {
            return;
        }

        preparedFixedTime = now;
        LastPhysicsSteeringInput = CurrentSteeringInput;
        if (!BankCommandActive())
        {
            command.Stop();
            return;
        }

        var dt = Time.FixedDeltaTime;
        if (!(dt > 0f))
        {
            return;
        }

        var limit = MaximumBankDegrees;
        if (!command.IsStarted)
        {
            command.Start(ActualBankDegrees, limit);
        }

        if (command.Steer(LastPhysicsSteeringInput, dt, maxRotationSpeed, limit))
        {
            command.Hold(ActualBankDegrees + HoldDistanceDegrees(dt), limit);
        }
    }

    /// <summary>Remembers one obstacle contact for this physics step (the first report of a step starts afresh).</summary>
    internal void RememberObstacleContact(Vector3 point, Vector3 normal) => contacts.Remember(point, normal, Time.PhysicsTime);

    /// <summary>The crash component, handed over when it starts: the ground and the pad it names veto a turn too.</summary>
    internal void UseCrashSurfaces(RocketCrashController crash) => crashController = crash;

    public void OnCollisionEnter(Collision collision) => RememberVetoingContacts(collision);

    public void OnCollisionStay(Collision collision) => RememberVetoingContacts(collision);

    public void OnCollisionExit(Collision collision)
    {
    }

    protected override void Awake()
    {
        CaptureBaseline();
        rocketBody = GetComponent<Rigidbody>();
        thrustController = GetComponent<RocketThrustController>();
        crashController = GetComponent<RocketCrashController>();
        bankAxis.Set(Transform.Forward, Transform.Up);
        if (rocketBody is not null)
        {
            rocketBody.MaxAngularVelocity = MathF.Max(rocketBody.MaxAngularVelocity, maxRotationSpeed * DegreesToRadians);
            rocketBody.AngularDrag = angularDamping;
        }
    }

    protected override void OnEnable()
    {
        moveAction = GameInputActions.Find(MoveActionPath);
        command.Stop();
        preparedFixedTime = double.NegativeInfinity;
        ResetInputState();
        if (moveAction is null)
        {
            Log.Error($"Project-wide input action '{MoveActionPath}' was not found.");
        }
    }

    protected override void OnDisable()
    {
        ResetInputState();
        moveAction = null;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        hasApplicationFocus = hasFocus;
        if (!hasFocus)
        {
            ResetInputState();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        applicationPaused = paused;
        if (paused)
        {
            ResetInputState();
        }
    }

    protected override void Update()
    {
        input.SetKeyboard(CanReadInput && moveAction is not null
            ? Math.Clamp(moveAction.ReadVector2().X, -1f, 1f)
            : 0f);
    }

    protected override void FixedUpdate()
    {
        PreparePhysicsCommand();
        var body = rocketBody;
        if (!body.IsAlive() || !thrustController.IsAlive() || !thrustController.PlayerControlEnabled || body.IsKinematic)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        if (!(dt > 0f))
        {
            return;
        }

        var maximum = maxRotationSpeed * DegreesToRadians;
        var axisRate = bankAxis.Rate(body);
        var target = FlightWorldScale.Enabled
            ? -BoundedBankRate(axisRate, maximum, dt)
            : CalculateNextRate(axisRate, -LastPhysicsSteeringInput * maximum, maximum, dt);

        if (contacts.Veto(body.WorldCenterOfMass, target * bankAxis.Axis, Time.PhysicsTime, Time.FixedDeltaTime))
        {
            target = 0f;
        }

        TargetAxisRate = target;
        bankAxis.ApplyRate(body, target, axisRate, dt);
    }

    /// <summary>The bank rate that closes on the commanded bank and can still stop before either bound.</summary>
    private float BoundedBankRate(float axisRate, float maximum, float dt)
    {
        var actual = ActualBankDegrees * DegreesToRadians;
        var commanded = command.Degrees * DegreesToRadians;
        var braking = maxRotationSpeed / EffectiveBrakeTimeSeconds * DegreesToRadians;
        var approach = BankRates.MaximumStoppingRate(MathF.Abs(commanded - actual), braking, dt, maximum) * MathF.Sign(commanded - actual);
        var rate = CalculateNextRate(-axisRate, approach, maximum, dt);
        var bound = MaximumBankDegrees * DegreesToRadians;
        var lowest = -BankRates.MaximumStoppingRate(actual + bound, braking, dt, maximum);
        var highest = BankRates.MaximumStoppingRate(bound - actual, braking, dt, maximum);
        return Math.Clamp(rate, lowest, highest);
    }

    /// <summary>How far the bank still travels if braked as hard as allowed from its current rate.</summary>
    private float HoldDistanceDegrees(float dt)
    {
        var rate = rocketBody.IsAlive() ? bankAxis.Rate(rocketBody!) * -RadiansToDegrees : 0f;
        var braking = maxRotationSpeed / EffectiveBrakeTimeSeconds;
        var remaining = Maths.MoveTowards(rate, 0f, braking * dt);
        return BankRates.StoppingDistance(MathF.Abs(remaining), braking, dt) * MathF.Sign(remaining);
    }

    private bool BankCommandActive() =>
        rocketBody.IsAlive()
        && thrustController.IsAlive()
        && IsActiveAndEnabled
        && thrustController!.PlayerControlEnabled
        && !rocketBody!.IsKinematic
        && FlightWorldScale.Enabled;

    private void RememberVetoingContacts(Collision collision)
    {
        if (!IsObstacle(collision.Collider) && !IsCrashSurface(collision.Collider))
        {
            return;
        }

        for (var i = 0; i < collision.ContactCount; i++)
        {
            var contact = collision.GetContact(i);
            RememberObstacleContact(contact.Point, contact.Normal);
        }
    }

    // The ground and the pad veto a rotation too: turned against a surface, a rocket resting on it is
    // levered off it, and in the scaled world that throws it up at a hundred logical m/s.
    private bool IsCrashSurface(Collider collider) =>
        crashController.IsAlive() && crashController!.IsCrashSurface(collider);

    private void CaptureBaseline()
    {
        if (baselineStatsCaptured)
        {
            return;
        }

        baselineAngularDamping = angularDamping;
        baselineStatsCaptured = true;
    }

    private float MeasureBankDegrees()
    {
        // The body's pose is the last physics step's; the transform may show an interpolated, older one.
        var up = rocketBody.IsAlive() ? Vector3.Transform(Vector3.UnitY, rocketBody!.Rotation) : Transform.Up;
        return bankAxis.MeasureDegrees(up);
    }
}
