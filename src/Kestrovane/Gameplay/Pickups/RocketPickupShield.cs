using System.Numerics;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// The rocket's shield: on for 10 s of game time after a shield pickup; the first damaging obstacle hit while it
/// is on is absorbed and spends it, and every hit in the 1 s after that is absorbed too. Shows a shell around the
/// rocket while on. Lives on the rocket's object, next to its crash component.
/// </summary>
public sealed class RocketPickupShield : Behaviour, IObstacleHitAbsorber
{
    public const string VisualPath = "AirbornePickups/ShieldVisual";
    public const float DurationSeconds = 10f;
    public const float GraceSeconds = 1f;

    private RocketCrashController? crash;
    private GameObject? visual;
    private float expiresAt;
    private float protectedUntil;

    /// <summary>On: the rocket has not crashed and game time is before the shield's expiry.</summary>
    public bool Active => crash.IsAlive() && !crash.IsCrashed && Time.GameTime < expiresAt;

    /// <summary>The shell on the rocket, or null when its template is missing.</summary>
    public GameObject? Visual => visual;

    /// <summary>Game time the shield runs until; 0 when off.</summary>
    public float ExpiresAt => expiresAt;

    public void Activate()
    {
        if (!crash.IsAlive() || crash.IsCrashed)
        {
            return;
        }

        // A second shield restarts the 10 s; it does not add to what is left.
        expiresAt = Time.GameTime + DurationSeconds;
        SetVisual(true);
    }

    public bool AbsorbObstacleHit()
    {
        if (!crash.IsAlive() || crash.IsCrashed)
        {
            return false;
        }

        var now = Time.GameTime;
        if (now < protectedUntil)
        {
            return true;
        }

        if (!Active)
        {
            return false;
        }

        expiresAt = 0f;
        protectedUntil = now + GraceSeconds;
        SetVisual(false);
        return true;
    }

    protected override void Awake()
    {
        crash = GetComponent<RocketCrashController>();
        if (Resources.Load<ObjectTemplate>(VisualPath) is not { } template)
        {
            return;
        }

        visual = template.Instantiate(Transform);
        if (GetComponent<CapsuleCollider>() is { } capsule)
        {
            // The shell is a unit sphere: stretched it hugs the capsule with a little room all round.
            visual.Transform.LocalPosition = capsule.Center;
            visual.Transform.LocalScale = new Vector3(2.6f * capsule.Radius, 1.08f * capsule.Height, 2.6f * capsule.Radius);
        }

        visual.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!crash.IsAlive() || crash.IsCrashed)
        {
            Clear();
            return;
        }

        SetVisual(Active);
    }

    protected override void OnDisable() => Clear();

    private void Clear()
    {
        expiresAt = 0f;
        protectedUntil = 0f;
        SetVisual(false);
    }

    private void SetVisual(bool shown)
    {
        if (visual.IsAlive() && visual.ActiveSelf != shown)
        {
            visual.SetActive(shown);
        }
    }
}
