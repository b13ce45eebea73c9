/*
 * Decides how the rocket is steered in flight and, in tilt mode, feeds it a steering value from
 * the gravity sensor. Awake loads the mode, shows or hides the side controls and records the
 * sensor's resting value. Update then turns each reading into a target with TiltTarget, eases
 * toward it with SmoothTilt and hands the result to the tilt controller through SetTiltInput. The
 * smoothed value is shared state: it is both the last output and the start of the next step, so
 * pauses, focus loss and input resets set it to zero.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// Applies the saved control mode in the flight scene (LEFT and RIGHT buttons only for touch) and, in tilt
/// mode, turns the gravity sensor's sideways reading into the rocket's steering value. The attitude in which
/// the flight starts counts as level.
/// </summary>
public sealed class MobileControlModeController : Behaviour
{
    public const string MissingReferencesMessage = "Mobile Control Mode Controller requires all Rocket and Control UI references.";
    public const string TiltUnavailableMessage = "Tilt sensor unavailable in Editor/device.";

    public RocketTiltController? tiltController;
    public RocketCrashController? crashController;
    public GameObject? screenThrustArea;
    public GameObject? leftControl;
    public GameObject? rightControl;

    /// <summary>Sensor x deviation that gives no steering, 0 … 0.5.</summary>
    public float tiltDeadZone = 0.075f;

    /// <summary>Steering per unit of deviation beyond the dead zone; at least 0.01.</summary>
    public float tiltSensitivity = 2.5f;

    /// <summary>Seconds; the steering smoothing's time constant. 0 turns smoothing off.</summary>
    public float tiltSmoothingTime = 0.08f;

    private ControlMode selectedMode;
    private bool hasSensor;
    /// <summary>
    /// Gravity x read when the sensor was set up; Update subtracts it from each later reading.
    /// </summary>
    private float neutralGravityX;
    private float smoothedTiltInput;
    /// <summary>
    /// Remembers whether the sensor was on before this component used it, so that OnDestroy
    /// switches off only what was switched on here.
    /// </summary>
    private bool sensorWasAlreadyEnabled;
    private bool hasApplicationFocus = true;
    private bool applicationPaused;
    /// <summary>
    /// Set at the end of a successful Awake; it keeps OnEnable from subscribing when references are
    /// missing.
    /// </summary>
    private bool ready;
    /// <summary>
    /// The controller actually subscribed to, kept so that OnDisable unsubscribes from the same one
    /// even if the public field has changed.
    /// </summary>
    private RocketTiltController? subscribedTilt;

    public ControlMode SelectedMode => selectedMode;

    /// <summary>A gravity sensor was found for tilt steering.</summary>
    public bool IsTiltAvailable => hasSensor;

    /// <summary>The steering target for a sensor deviation <paramref name="deviation"/>, before smoothing.</summary>
    public static float TiltTarget(float deviation, float deadZone, float sensitivity)
    {
        var magnitude = MathF.Abs(deviation);
        // Written as a negated test so that a NaN deviation also gives zero.
        if (!(magnitude > deadZone))
        {
            return 0f;
        }

        // The dead zone is subtracted first, so steering starts from 0 at its edge instead of
        // jumping. With 0.075 and 2.5, a deviation of 0.275 gives 0.2 · 2.5 = 0.5, -0.275 gives
        // -0.5, and 0.475 or more gives full steering.
        return MathF.Sign(deviation) * Math.Clamp((magnitude - deadZone) * sensitivity, 0f, 1f);
    }

    /// <summary>One smoothing step toward <paramref name="target"/> over <paramref name="unscaledDeltaTime"/> seconds.</summary>
    public static float SmoothTilt(float current, float target, float smoothingTime, float unscaledDeltaTime)
    {
        if (!(smoothingTime > float.Epsilon))
        {
            return target;
        }

        // Exponential easing makes the result depend on elapsed time rather than on frame count.
        // With a time constant of 0.08 s, a 0.016 s frame covers 1 - e^-0.2, about 18 % of the
        // remaining distance.
        var k = Math.Clamp(1f - MathF.Exp(-unscaledDeltaTime / smoothingTime), 0f, 1f);
        return current + (target - current) * k;
    }

    protected override void Awake()
    {
        // Scene values are forced into range before anything uses them.
        tiltDeadZone = Math.Clamp(tiltDeadZone, 0f, 0.5f);
        tiltSensitivity = MathF.Max(tiltSensitivity, 0.01f);
        tiltSmoothingTime = MathF.Max(tiltSmoothingTime, 0f);
        if (!tiltController.IsAlive() || !crashController.IsAlive() || !screenThrustArea.IsAlive() || !leftControl.IsAlive() || !rightControl.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        selectedMode = ControlModePreferences.Load();
        screenThrustArea!.SetActive(true);
        leftControl!.SetActive(selectedMode == ControlMode.Touch);
        rightControl!.SetActive(selectedMode == ControlMode.Touch);
        SetTiltInput(0f);
        if (selectedMode == ControlMode.Tilt)
        {
            InitializeSensor();
        }

        ready = true;
    }

    protected override void OnEnable()
    {
        if (ready && tiltController.IsAlive())
        {
            subscribedTilt = tiltController;
            subscribedTilt!.InputReset += ClearSmoothing;
        }
    }

    protected override void OnDisable()
    {
        // Tests the stored reference with a plain null check, so the handler is removed even from
        // a controller that is no longer alive.
        if (subscribedTilt is not null)
        {
            subscribedTilt.InputReset -= ClearSmoothing;
            subscribedTilt = null;
        }

        if (tiltController.IsAlive())
        {
            tiltController!.SetTiltInput(0f);
        }

        smoothedTiltInput = 0f;
    }

    protected override void OnDestroy()
    {
        if (tiltController.IsAlive())
        {
            tiltController!.SetTiltInput(0f);
        }

        // hasSensor is true only after InitializeSensor found one, so touch mode leaves the sensor
        // alone.
        if (hasSensor && !sensorWasAlreadyEnabled)
        {
            GravitySensor.Disable();
        }
    }

    protected override void Update()
    {
        // While time stands still or the application is in the background nothing is sent, so
        // tilting the phone in a pause does not steer.
        if (selectedMode != ControlMode.Tilt || !hasSensor || !(Time.TimeScale > 0f) || !hasApplicationFocus || applicationPaused
            || !tiltController.IsAlive() || !tiltController!.IsActiveAndEnabled)
        {
            return;
        }

        // A crashed rocket gets zero steering in every frame, which also empties the smoothing.
        if (crashController.IsAlive() && crashController!.IsCrashed)
        {
            SetTiltInput(0f);
            return;
        }

        var reading = GravitySensor.Gravity.X;
        var unscaled = Time.UnscaledDeltaTime;
        if (!float.IsFinite(reading) || !float.IsFinite(unscaled))
        {
            return; // a broken reading is skipped for this frame
        }

        var target = TiltTarget(reading - neutralGravityX, tiltDeadZone, tiltSensitivity);
        // Unscaled time keeps the smoothing equally quick at any time scale above zero.
        SetTiltInput(SmoothTilt(smoothedTiltInput, target, tiltSmoothingTime, unscaled));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        hasApplicationFocus = hasFocus;
        if (!hasFocus)
        {
            smoothedTiltInput = 0f;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        applicationPaused = paused;
        if (paused)
        {
            smoothedTiltInput = 0f;
        }
    }

    private void InitializeSensor()
    {
        hasSensor = GravitySensor.IsAvailable;
        if (!hasSensor)
        {
            Log.Warning(TiltUnavailableMessage);
            return;
        }

        sensorWasAlreadyEnabled = GravitySensor.IsEnabled;
        if (!sensorWasAlreadyEnabled)
        {
            GravitySensor.Enable();
        }

        // A resting value that is not finite would spoil every later difference, so zero stands in
        // for it.
        var neutral = GravitySensor.Gravity.X;
        neutralGravityX = float.IsFinite(neutral) ? neutral : 0f;
    }

    private void ClearSmoothing() => smoothedTiltInput = 0f;

    private void SetTiltInput(float value)
    {
        smoothedTiltInput = Math.Clamp(value, -1f, 1f);
        if (tiltController.IsAlive())
        {
            tiltController!.SetTiltInput(smoothedTiltInput);
        }
    }
}
