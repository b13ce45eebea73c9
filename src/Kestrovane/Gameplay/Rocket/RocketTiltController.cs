using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Banks the rocket about its forward axis. In the fixed spatial world the player commands a bank angle
/// and a discrete-time controller applies exactly the torque that reaches it without overshoot; in the
/// classic world the input commands a bank rate directly.
/// </summary>
public sealed partial class RocketTiltController : Behaviour, ICollisionHandler
{
    public const string MoveActionPath = GameInputActions.Move;
    public const float FullLateralResponseBankDegrees = 45f;
    public const float InputDeadZone = 0.01f;
    public const float MinimumResponseTimeSeconds = 0.02f;

    private const int MaximumRememberedContacts = 16;
    private const float RadiansToDegrees = 57.29578f;
    private const float DegreesToRadians = 1f / RadiansToDegrees;
    private const float Sin45 = 0.70710677f;

    // Authored settings.
    internal float maximumBankAngle = 90f;
    internal float maxRotationSpeed = 300f;
    internal float rotationRiseTimeSeconds = 0.08f;
    internal float rotationBrakeTimeSeconds = 0.04f;
    internal float angularDamping = 2f;

    private readonly Vector3[] contactPoints = new Vector3[MaximumRememberedContacts];
    private readonly Vector3[] contactNormals = new Vector3[MaximumRememberedContacts];
    private int contactCount;
    private double contactStep = double.NegativeInfinity;
    private Rigidbody? rocketBody;
    private RocketThrustController? thrustController;
    private RocketCrashController? crashController;
    private InputAction? moveAction;
    private Vector3 tiltAxis;
    private Vector3 uprightDirection;
    private float commandedBankDegrees;
    private float previousPhysicsSteeringInput;
    private bool bankCommandInitialized;
    private bool captureHoldOnNextPhysicsStep = true;
    private double preparedFixedTime = double.NegativeInfinity;
    private float externalTiltInput;
    private float sampledKeyboardInput;
    private bool leftHeld;
    private bool rightHeld;
    private int mostRecentlyPressedDirection;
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

    public float CommandedBankDegrees => commandedBankDegrees;

    public float ActualBankDegrees => MeasureBankDegrees();

    public float NormalizedCommandedBank =>
        Math.Clamp(MathF.Sin(commandedBankDegrees * DegreesToRadians) / Sin45, -1f, 1f);

    public float EffectiveLateralControlMultiplier => lateralResponseMultiplier;

    public float EffectiveStabilityMultiplier => stabilityResponseMultiplier;

    public float MaxRotationSpeedDegreesPerSecond => maxRotationSpeed;

    public float EffectiveRiseTimeSeconds =>
        MathF.Max(MinimumResponseTimeSeconds, rotationRiseTimeSeconds / lateralResponseMultiplier);

    public float EffectiveBrakeTimeSeconds =>
        MathF.Max(MinimumResponseTimeSeconds, rotationBrakeTimeSeconds / (lateralResponseMultiplier * stabilityResponseMultiplier));

    public void ApplyTierMultipliers(float lateralControlMultiplier, float stabilityMultiplier)
    {
        CaptureBaseline();
        lateralResponseMultiplier = Math.Clamp(lateralControlMultiplier, 1f, 2.5f);
        stabilityResponseMultiplier = Math.Clamp(stabilityMultiplier, 1f, 1.5f);
        angularDamping = baselineAngularDamping * stabilityResponseMultiplier;
        if (rocketBody.IsAlive())
        {
            rocketBody!.AngularDrag = angularDamping;
        }
    }

    protected override void Awake()
    {
        CaptureBaseline();
        rocketBody = GetComponent<Rigidbody>();
        thrustController = GetComponent<RocketThrustController>();
        tiltAxis = FlightVectors.SafeNormalize(Transform.Forward);
        var upright = FlightVectors.ProjectOnPlane(Vector3.UnitY, tiltAxis);
        uprightDirection = upright.Length() < MathF.Sqrt(0.5f) ? FlightVectors.SafeNormalize(Transform.Up) : FlightVectors.SafeNormalize(upright);
        if (rocketBody is not null)
        {
            rocketBody.MaxAngularVelocity = MathF.Max(rocketBody.MaxAngularVelocity, maxRotationSpeed * DegreesToRadians);
            rocketBody.AngularDrag = angularDamping;
        }
    }

    protected override void OnEnable()
    {
        moveAction = GameInputActions.Find(MoveActionPath);
        bankCommandInitialized = false;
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
        var up = rocketBody.IsAlive() ? Vector3.Transform(Vector3.UnitY, rocketBody.Rotation) : Transform.Up;
        var projected = FlightVectors.ProjectOnPlane(up, tiltAxis);
        if (projected.LengthSquared() < 1e-12f || uprightDirection == Vector3.Zero)
        {
            return 0f;
        }

        var signed = MathF.Atan2(Vector3.Dot(Vector3.Cross(uprightDirection, projected), tiltAxis), Vector3.Dot(uprightDirection, projected));
        return -signed * RadiansToDegrees;
    }
}
