using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Presentation;

/// <summary>
/// The look angles both follows share, in degrees: the goal a drag turns, the applied angles that chase
/// it, and whether a look gesture holds the input. The classic follow's free look and the spatial world's
/// orbit each decide how the applied angles move.
/// </summary>
internal sealed class CameraLook
{
    private float goalYaw;
    private float goalPitch;
    private float yawVelocity;
    private float pitchVelocity;
    private float lastSafeYaw;
    private float lastSafePitch;

    /// <summary>The applied yaw in degrees.</summary>
    public float Yaw { get; private set; }

    /// <summary>The applied pitch in degrees; positive looks down.</summary>
    public float Pitch { get; private set; }

    /// <summary>The goal angles (yaw, pitch) in degrees.</summary>
    public Vector2 Goal => new(goalYaw, goalPitch);

    /// <summary>The applied angles (yaw, pitch) in degrees.</summary>
    public Vector2 Angles => new(Yaw, Pitch);

    /// <summary>Whether a look gesture holds the input.</summary>
    public bool InputActive { get; private set; }

    /// <summary>Unscaled time of the last look input, seconds.</summary>
    public float LastInputTime { get; private set; }

    /// <summary>Whether the applied angles or the goal are off the forward view.</summary>
    public bool IsTurned => Yaw != 0f || Pitch != 0f || goalYaw != 0f || goalPitch != 0f;

    /// <summary>The applied look as a rotation.</summary>
    public Quaternion Rotation => Rotations.Euler(Pitch, Yaw, 0f);

    /// <summary>The applied look's right.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Whether no gesture holds the input and none has for <paramref name="seconds"/>.</summary>
    public bool IdleFor(float seconds, float now) => !InputActive && now - LastInputTime >= seconds;

    /// <summary>A gesture begins (held only when <paramref name="acquired"/>); either way it counts as input now.</summary>
    public void BeginInput(bool acquired, float now)
    {
        InputActive = acquired;
        LastInputTime = now;
    }

    public void EndInput() => InputActive = false;

    /// <summary>Turns the goal by a drag: yaw wraps into 0 … 360, pitch stays inside its limits.</summary>
    public void Turn(Vector2 pointerDelta, float sensitivity, float minimumPitch, float maximumPitch, float now)
    {
        goalYaw = Maths.Repeat(goalYaw + pointerDelta.X * sensitivity, 360f);
        goalPitch = Maths.Clamp(goalPitch - pointerDelta.Y * sensitivity, minimumPitch, maximumPitch);
        LastInputTime = now;
    }

    public void ClearGoal()
    {
        goalYaw = 0f;
        goalPitch = 0f;
    }

    /// <summary>Moves the goal back toward forward by at most <paramref name="maxDelta"/> degrees.</summary>
    public void ReturnGoal(float maxDelta)
    {
        goalYaw = Maths.MoveTowardsAngle(goalYaw, 0f, maxDelta);
        goalPitch = Maths.MoveTowards(goalPitch, 0f, maxDelta);
    }

    /// <summary>The free look: the applied angles chase the goal, pitch inside its limits.</summary>
    public void SmoothFreeLook(float smoothTime, float minimumPitch, float maximumPitch, float dt)
    {
        Yaw = Maths.SmoothDampAngle(Yaw, goalYaw, ref yawVelocity, smoothTime, dt);
        Pitch = Maths.SmoothDampAngle(Pitch, goalPitch, ref pitchVelocity, smoothTime, dt);
        Pitch = Maths.Clamp(Pitch, minimumPitch, maximumPitch);
    }

    /// <summary>The orbit: the applied angles chase the goal and snap onto it once they have all but arrived.</summary>
    public void SmoothOrbit(float smoothTime, float dt)
    {
        Yaw = WrapAngle(Maths.SmoothDampAngle(Yaw, goalYaw, ref yawVelocity, smoothTime, float.PositiveInfinity, dt));
        Pitch = Maths.SmoothDampAngle(Pitch, goalPitch, ref pitchVelocity, smoothTime, float.PositiveInfinity, dt);
        if (MathF.Abs(Maths.DeltaAngle(Yaw, goalYaw)) < 0.001f && MathF.Abs(yawVelocity) < 0.01f)
        {
            Yaw = WrapAngle(goalYaw);
            yawVelocity = 0f;
        }

        if (MathF.Abs(Pitch - goalPitch) < 0.001f && MathF.Abs(pitchVelocity) < 0.01f)
        {
            Pitch = goalPitch;
            pitchVelocity = 0f;
        }
    }

    /// <summary>Places the applied angles without moving the goal.</summary>
    public void Place(float yaw, float pitch)
    {
        Yaw = yaw;
        Pitch = pitch;
    }

    public void SetGoal(float yaw, float pitch)
    {
        goalYaw = yaw;
        goalPitch = pitch;
    }

    public void Stop()
    {
        yawVelocity = 0f;
        pitchVelocity = 0f;
    }

    /// <summary>Stops turning and makes the applied angles the goal.</summary>
    public void Freeze()
    {
        Stop();
        goalYaw = Yaw;
        goalPitch = Pitch;
    }

    /// <summary>Back to the forward view, at rest.</summary>
    public void Reset()
    {
        goalYaw = goalPitch = 0f;
        Yaw = Pitch = 0f;
        Stop();
    }

    /// <summary>Remembers the applied angles as the last ones the view was clear at.</summary>
    public void MarkSafe()
    {
        lastSafeYaw = Yaw;
        lastSafePitch = Pitch;
    }

    /// <summary>Goal and applied angles back to the last clear ones, at rest.</summary>
    public void RevertToSafe()
    {
        goalYaw = Yaw = lastSafeYaw;
        goalPitch = Pitch = lastSafePitch;
        Stop();
    }

    /// <summary>Brings an angle into −180 … 180.</summary>
    public static float WrapAngle(float degrees) => Maths.DeltaAngle(0f, degrees);
}
