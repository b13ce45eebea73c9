using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// The x the run field's lanes are centred on: it follows the rocket's lane smoothly, never further than the
/// view's half width from it, and leaves out what obstacles did to the rocket. World units; times seconds of
/// physics time.
/// </summary>
internal sealed class RunFieldLanes
{
    private float centerVelocity;
    private float laneOffset;
    private float laneLastSpeed;
    private float contactSpeed;
    private double lastObstacleContact = double.NegativeInfinity;

    /// <summary>The lanes' centre, world x.</summary>
    public float CenterX { get; private set; }

    /// <summary>Starts the centre at <paramref name="x"/>.</summary>
    public void Reset(float x) => CenterX = x;

    /// <summary>The rocket touched an obstacle at <paramref name="now"/>.</summary>
    public void NoteContact(double now) => lastObstacleContact = now;

    /// <summary>
    /// Moves the centre for one physics step of <paramref name="dt"/> seconds toward the lane of a rocket at
    /// <paramref name="rocketX"/> moving at <paramref name="rocketVelocityX"/> (world units/s), kept within the
    /// half width the view shows at the depth of <paramref name="rocketStepCenter"/>.
    /// </summary>
    public void Center(Camera view, Vector3 rocketStepCenter, float rocketX, float rocketVelocityX, float dt, double now)
    {
        var cameraTransform = view.Transform;
        var depth = Vector3.Dot(rocketStepCenter - cameraTransform.Position, cameraTransform.Forward);
        var half = MathF.Max(MathF.Max(depth, 1f) * MathF.Tan(view.FieldOfView * 0.5f * Rotations.DegToRad) * view.Aspect * 0.65f, 1f);
        var lane = FollowLane(rocketX, rocketVelocityX, dt, now);
        var target = Math.Clamp(CenterX, lane - half, lane + half);
        var center = Maths.SmoothDamp(CenterX, target, ref centerVelocity, 0.8f, float.PositiveInfinity, dt);

        // Smoothed alone, the centre trails a rocket that keeps moving sideways by its speed × 0.8 s, the whole
        // field soon out of view beside it: it is dragged along at the window's edge instead.
        CenterX = Math.Clamp(center, lane - half, lane + half);
    }

    /// <summary>
    /// The x the field's window follows, as this step will leave the rocket: the rocket's own, less what obstacles
    /// did to it. The sideways speed a contact gave it is not followed until <see cref="ObstacleManager.LaneHoldSeconds"/>
    /// after the last contact, and the way it then took the rocket from the lane is made up no faster than a graze.
    /// Dragged along with the rocket, an obstacle that pushed it would come straight back against it and push
    /// again, ever faster.
    /// </summary>
    public float FollowLane(float rocketX, float rocketVelocityX, float dt, double now)
    {
        var vx = rocketVelocityX;
        if (now - lastObstacleContact <= 1.5 * dt)
        {
            contactSpeed += vx - laneLastSpeed;
        }

        laneLastSpeed = vx;
        if (now - lastObstacleContact <= ObstacleManager.LaneHoldSeconds)
        {
            laneOffset -= contactSpeed * dt;
        }
        else
        {
            contactSpeed = 0f;
            laneOffset = Maths.MoveTowards(laneOffset, 0f, FlightWorldScale.Physical(ObstacleManager.LaneReturnSpeed) * dt);
        }

        return rocketX + vx * dt + laneOffset;
    }
}
