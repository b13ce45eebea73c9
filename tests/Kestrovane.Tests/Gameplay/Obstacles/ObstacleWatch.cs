using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Obstacles;

/// <summary>
/// Watches a flight through the obstacle field after every physics step: counts the obstacles presented and the
/// impacts resolved, tells whether an obstacle touches the rocket, and reports when the rocket's centre of mass has stayed inside an obstacle's hitbox for
/// <see cref="InsideStepLimit"/> steps in a row without an impact (the solver should have kept it out, or an
/// impact should have sent it away).
/// </summary>
public sealed class ObstacleWatch
{
    public const int InsideStepLimit = 3;

    private readonly ObstacleManager manager;
    private readonly Rigidbody rocket;
    private int insideSteps;
    private int impactsWhenEntered;
    private bool touchedNow;
    private bool touchedBefore;

    public ObstacleWatch(Rigidbody rocket)
    {
        manager = GameObject.FindFirstObjectByType<ObstacleManager>(includeInactive: true)!;
        this.rocket = rocket;
    }

    /// <summary>Obstacles presented so far: every activation of a pooled obstacle counts.</summary>
    public int Presented
    {
        get
        {
            var count = 0;
            foreach (var obstacle in manager.Pool)
            {
                count += obstacle.Generation;
            }

            return count;
        }
    }

    public int Impacts => manager.ImpactCount;

    /// <summary>The longest run of steps with the rocket's centre inside a hitbox.</summary>
    public int LongestInside { get; private set; }

    /// <summary>A description of the first time the limit was reached, or null.</summary>
    public string? Fault { get; private set; }

    /// <summary>
    /// Whether an obstacle's hitbox came within reach of the rocket's colliders in this step or the one before,
    /// and the fastest such obstacle's speed, world units/s: a moving obstacle may push or bounce the rocket.
    /// </summary>
    public bool Touching => touchedNow || touchedBefore;

    public float TouchingSpeed { get; private set; }

    public void AfterStep(int step)
    {
        var reach = manager.RocketContactBounds;
        reach.Expand(0.2f);
        touchedBefore = touchedNow;
        var speedBefore = touchedBefore ? TouchingSpeed : 0f;
        touchedNow = false;
        TouchingSpeed = 0f;
        foreach (var obstacle in manager.Pool)
        {
            if (obstacle.GameObject.ActiveSelf && obstacle.Body is { } obstacleBody && Near(obstacle, reach))
            {
                touchedNow = true;
                TouchingSpeed = MathF.Max(TouchingSpeed, obstacleBody.Velocity.Length());
            }
        }

        TouchingSpeed = MathF.Max(TouchingSpeed, speedBefore);
        var centre = rocket.WorldCenterOfMass;
        var inside = InsideHitbox(centre);
        if (inside is null)
        {
            insideSteps = 0;
            return;
        }

        if (insideSteps == 0 || manager.ImpactCount != impactsWhenEntered)
        {
            insideSteps = 0;
            impactsWhenEntered = manager.ImpactCount;
        }

        insideSteps++;
        LongestInside = Math.Max(LongestInside, insideSteps);
        if (insideSteps >= InsideStepLimit && Fault is null)
        {
            Fault = $"step {step}: the rocket's centre {centre} has been inside {inside.GameObject.Name}'s hitboxes for {insideSteps} steps "
                + $"with no impact (rocket velocity {rocket.Velocity}, obstacle velocity {inside.Body!.Velocity}, crashed {manager.Crashed})";
        }
    }

    private static bool Near(PrototypeObstacle obstacle, Bounds reach)
    {
        foreach (var hitbox in obstacle.Hitboxes)
        {
            if (hitbox.Enabled && hitbox.Bounds.Intersects(reach))
            {
                return true;
            }
        }

        return false;
    }

    private PrototypeObstacle? InsideHitbox(Vector3 point)
    {
        foreach (var obstacle in manager.Pool)
        {
            if (!obstacle.GameObject.ActiveSelf)
            {
                continue;
            }

            foreach (var hitbox in obstacle.Hitboxes)
            {
                if (hitbox.Enabled && Contains(obstacle, hitbox, point))
                {
                    return obstacle;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Whether the world point lies inside one of the obstacle's box or capsule hitboxes as the last physics step
    /// left it (its drawn pose may be interpolated a step behind): the hitboxes are unrotated children of the
    /// obstacle, scaled with it.
    /// </summary>
    public static bool Contains(PrototypeObstacle obstacle, Collider hitbox, Vector3 point)
    {
        var body = obstacle.Body!;
        var scale = obstacle.Transform.LocalScale.X;
        var local = Vector3.Transform(point - body.Position, Quaternion.Conjugate(body.Rotation)) / scale - hitbox.Transform.LocalPosition;
        switch (hitbox)
        {
            case BoxCollider box:
                {
                    var offset = local - box.Center;
                    var half = box.Size / 2f;
                    return MathF.Abs(offset.X) <= half.X && MathF.Abs(offset.Y) <= half.Y && MathF.Abs(offset.Z) <= half.Z;
                }

            case CapsuleCollider capsule:
                {
                    var offset = local - capsule.Center;
                    var half = MathF.Max(0f, capsule.Height / 2f - capsule.Radius);
                    var along = Math.Clamp(offset.Y, -half, half);
                    return Vector3.Distance(offset, new Vector3(0f, along, 0f)) <= capsule.Radius;
                }

            default:
                return false;
        }
    }
}
