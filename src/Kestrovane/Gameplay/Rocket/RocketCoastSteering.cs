using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Light sideways steering while the rocket coasts on an empty tank: the bank input pushes along world x with up to
/// <see cref="manualAcceleration"/> until the sideways speed reaches <see cref="manualDirectionalSpeedLimit"/> in the
/// steering direction; braking a speed the other way is always allowed. Acts only in the fixed spatial world, under
/// player control, with the engine off, and never within 1.5 physics steps of a contact.
/// </summary>
[UpdatePriority(65)]
public sealed class RocketCoastSteering : Behaviour, ICollisionHandler, ITriggerHandler
{
    /// <summary>Sideways acceleration at full input, logical m/s², ≥ 0.</summary>
    public float manualAcceleration = 20f;

    /// <summary>Sideways speed up to which steering still pushes in its direction, logical m/s, ≥ 0.</summary>
    public float manualDirectionalSpeedLimit = 20f;

    private Rigidbody? body;
    private RocketThrustController? thrust;
    private RocketTiltController? tilt;
    private RocketCrashController? crash;
    private IFlightRetryTransition? gameplayUI;
    private bool paused;
    private bool focused;
    private double lastContact = double.NegativeInfinity;

    /// <summary>The sideways velocity change the last acting step applied, logical m/s (0 when it did not act).</summary>
    internal float LastVelocityChange { get; private set; }

    public void OnCollisionEnter(Collision collision) => lastContact = Time.PhysicsTime;

    public void OnCollisionStay(Collision collision) => lastContact = Time.PhysicsTime;

    public void OnCollisionExit(Collision collision)
    {
    }

    public void OnTriggerEnter(Collider other) => RecordObstacleTrigger(other);

    public void OnTriggerStay(Collider other) => RecordObstacleTrigger(other);

    public void OnTriggerExit(Collider other)
    {
    }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        thrust = GetComponent<RocketThrustController>();
        tilt = GetComponent<RocketTiltController>();
        crash = GetComponent<RocketCrashController>();
        gameplayUI = GameObject.FindFirstObjectByType<IFlightRetryTransition>();
        focused = Application.IsFocused;
    }

    protected override void OnApplicationPause(bool paused) => this.paused = paused;

    protected override void OnApplicationFocus(bool hasFocus) => focused = hasFocus;

    protected override void FixedUpdate()
    {
        LastVelocityChange = 0f;
        var dt = Time.FixedDeltaTime;
        if (!CanAct(dt))
        {
            return;
        }

        tilt!.PreparePhysicsCommand();
        var input = tilt.LastPhysicsSteeringInput;
        var velocityX = FlightWorldScale.Logical(body!.Velocity.X);
        if (input == 0f || !float.IsFinite(input) || !float.IsFinite(velocityX))
        {
            return;
        }

        var change = VelocityChange(input, velocityX, dt, manualAcceleration, manualDirectionalSpeedLimit);
        if (change == 0f)
        {
            return;
        }

        LastVelocityChange = change;
        body.AddForce(new Vector3(FlightWorldScale.Physical(change / dt), 0f, 0f), ForceMode.Acceleration);
    }

    /// <summary>
    /// The signed sideways velocity change of one step, logical m/s: full input for <paramref name="dt"/> at
    /// <paramref name="acceleration"/>, cut to the headroom left below <paramref name="limit"/> in the input's direction.
    /// </summary>
    internal static float VelocityChange(float input, float velocityX, float dt, float acceleration, float limit)
    {
        var direction = input > 0f ? 1f : -1f;
        var headroom = Math.Max(0f, limit) - direction * velocityX;
        if (!(headroom > 0f))
        {
            return 0f;
        }

        return direction * Math.Min(headroom, dt * MathF.Abs(input) * Math.Max(0f, acceleration));
    }

    private bool CanAct(float dt) =>
        body.IsAlive() && thrust.IsAlive() && tilt.IsAlive() && gameplayUI is Behaviour { IsDestroyed: false, IsActiveAndEnabled: true }
        && thrust.IsActiveAndEnabled && tilt.IsActiveAndEnabled
        && thrust.PlayerControlEnabled
        && thrust.CurrentFuel <= 0f && !thrust.IsApplyingThrust
        && crash.IsAlive() && !crash.IsCrashed && !crash.IsDying
        && !gameplayUI.IsRetryTransitionPending
        && FlightWorldScale.Enabled
        && !paused && focused
        && Time.TimeScale > 0f && dt > 0f && float.IsFinite(dt)
        && CoastBody.CanBePushed(body)
        && Time.PhysicsTime - lastContact > 1.5 * dt;

    private void RecordObstacleTrigger(Collider other)
    {
        if (RocketTiltController.IsObstacleCollider(other))
        {
            lastContact = Time.PhysicsTime;
        }
    }
}
