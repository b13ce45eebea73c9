using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// A gentle sideways wind while the rocket coasts on an empty tank. An episode first eases the wind to ±3 logical
/// m/s over 3 s, then wanders in smooth 6–10 s segments between −4 and 4 m/s; each step adds exactly the change of
/// the wind velocity to the rocket's, so within an episode the wind's total contribution always equals the wind.
/// Skipped steps pause the wind clock; ending the episode (fuel, thrust, crash) keeps what it added.
/// </summary>
[UpdatePriority(60)]
public sealed class RocketCoastWind : Behaviour, ICollisionHandler, ITriggerHandler
{
    public const float FirstSegmentSpeed = 3f;
    public const float FirstSegmentSeconds = 3f;
    public const float WanderSpeed = 4f;
    public const float MinimumSegmentSeconds = 6f;
    public const float MaximumSegmentSeconds = 10f;

    private Rigidbody? body;
    private RocketThrustController? thrust;
    private RocketCrashController? crash;
    private SeededRandom random = new(0);
    private bool episode;
    private bool paused;
    private bool focused;
    private float appliedImpulse;
    private float segmentStart;
    private float segmentTarget;
    private float segmentTime;
    private float segmentDuration;
    private double lastContact = double.NegativeInfinity;

    /// <summary>A wind episode is running.</summary>
    internal bool InEpisode => episode;

    /// <summary>Sideways velocity the wind has added in this episode, logical m/s.</summary>
    internal float AppliedImpulse => appliedImpulse;

    internal float SegmentStart => segmentStart;

    internal float SegmentTarget => segmentTarget;

    internal float SegmentTime => segmentTime;

    internal float SegmentDuration => segmentDuration;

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

    /// <summary>When set, every wind created afterwards draws from this seed, so a test flies a known wind.</summary>
    internal static int? SeedOverride
    {
        get => EngineRuntime.Current.State<SeedOverrideSwitch>().Value;
        set => EngineRuntime.Current.State<SeedOverrideSwitch>().Value = value;
    }

    /// <summary>The seed this wind draws from, fixed when it is created (a flight recording keeps it).</summary>
    public int Seed { get; private set; }

    /// <summary>The wind velocity at <paramref name="time"/> into a segment, logical m/s: a smoothstep from start to target.</summary>
    internal static float WindVelocity(float start, float target, float time, float duration) =>
        start + (target - start) * Maths.Smoothstep(duration > 0f ? time / duration : 1f);

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        thrust = GetComponent<RocketThrustController>();
        crash = GetComponent<RocketCrashController>();
        focused = Application.IsFocused;
        Seed = SeedOverride ?? (Environment.TickCount ^ InstanceId);
        random = new SeededRandom(Seed);
    }

    protected override void OnApplicationPause(bool paused) => this.paused = paused;

    protected override void OnApplicationFocus(bool hasFocus) => focused = hasFocus;

    protected override void FixedUpdate()
    {
        if (!thrust.IsAlive() || !body.IsAlive())
        {
            return;
        }

        var healthy = !crash.IsAlive() || (!crash.IsCrashed && !crash.IsDying);
        if (!healthy || thrust.CurrentFuel > 0f || thrust.IsApplyingThrust)
        {
            EndEpisode();
            return;
        }

        var dt = Time.FixedDeltaTime;
        if (ShouldSkip(dt))
        {
            return;
        }

        if (!episode)
        {
            episode = true;
            appliedImpulse = 0f;
            segmentStart = 0f;
            segmentTime = 0f;
            segmentDuration = FirstSegmentSeconds;
            segmentTarget = random.Next(2) != 0 ? FirstSegmentSpeed : -FirstSegmentSpeed;
        }

        Advance(dt);
        var wind = WindVelocity(segmentStart, segmentTarget, segmentTime, segmentDuration);
        body.AddForce(new Vector3(FlightWorldScale.Physical((wind - appliedImpulse) / dt), 0f, 0f), ForceMode.Acceleration);
        appliedImpulse = wind;
    }

    /// <summary>Moves the segment clock on, starting as many new segments as the step crosses.</summary>
    private void Advance(float dt)
    {
        segmentTime += dt;
        while (segmentTime >= segmentDuration)
        {
            segmentTime -= segmentDuration;
            segmentStart = segmentTarget;
            segmentTarget = (float)(-WanderSpeed + 2.0 * WanderSpeed * random.NextDouble());
            segmentDuration = (float)(MinimumSegmentSeconds + (MaximumSegmentSeconds - MinimumSegmentSeconds) * random.NextDouble());
        }
    }

    private bool ShouldSkip(float dt) =>
        paused || !focused
        || !(Time.TimeScale > 0f) || !(dt > 0f) || !float.IsFinite(dt)
        || !thrust!.IsActiveAndEnabled || !thrust.PlayerControlEnabled
        || !FlightWorldScale.Enabled
        || !CoastBody.CanBePushed(body!)
        || Time.PhysicsTime - lastContact <= 1.5 * dt;

    private void EndEpisode()
    {
        episode = false;
        appliedImpulse = 0f;
        segmentStart = 0f;
        segmentTarget = 0f;
        segmentTime = 0f;
        segmentDuration = 0f;
    }

    private void RecordObstacleTrigger(Collider other)
    {
        if (RocketTiltController.IsObstacleCollider(other))
        {
            lastContact = Time.PhysicsTime;
        }
    }

    // The current runtime's choice; a runtime created after it keeps it, as the App's start-up sets it once.
    private sealed class SeedOverrideSwitch : ICarriedState
    {
        public int? Value { get; set; }

        public object CarryOver() => new SeedOverrideSwitch { Value = Value };
    }
}
