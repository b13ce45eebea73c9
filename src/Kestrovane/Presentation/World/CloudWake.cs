using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Presentation;

/// <summary>
/// The point in the clouds that trails the flying rocket, and the rocket's own position, published to the cloud
/// shader each frame so clouds part round the flight path.
/// </summary>
internal sealed class CloudWake
{
    /// <summary>Rocket moves farther than this snap the wake, world units.</summary>
    public const float JumpDistance = 500f;

    /// <summary>Time constant of the wake trailing the rocket, seconds.</summary>
    public const float TimeConstant = 0.65f;

    private static readonly int CloudPassageId = Shader.PropertyToId("_KVNCloudPassage");
    private static readonly int CloudWakeId = Shader.PropertyToId("_KVNCloudWake");

    private Transform? target;

    /// <summary>Where the wake trails the rocket, world units; kept after <see cref="Stop"/>.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>Starts trailing <paramref name="rocket"/>, from where it stands.</summary>
    public void Follow(Transform rocket)
    {
        target = rocket;
        Position = rocket.Position;
    }

    /// <summary>One frame: the wake moves toward the rocket and both are published. Nothing without a live rocket or outside play.</summary>
    public void Update()
    {
        if (!Application.IsPlaying || !target.IsAlive())
        {
            return;
        }

        var p = target!.Position;
        Position = Advance(Position, p, Time.DeltaTime);
        Shader.SetGlobalVector(CloudPassageId, new Vector4(p, 18f));
        Shader.SetGlobalVector(CloudWakeId, new Vector4(Position, 1f));
    }

    /// <summary>Clears what the shader was told and lets the rocket go.</summary>
    public void Stop()
    {
        Shader.SetGlobalVector(CloudPassageId, Vector4.Zero);
        Shader.SetGlobalVector(CloudWakeId, Vector4.Zero);
        target = null;
    }

    /// <summary>The wake point one step of <paramref name="deltaTime"/> seconds later: it snaps to a rocket more than 500 units away, else trails it with a 0.65 s time constant.</summary>
    public static Vector3 Advance(Vector3 wake, Vector3 rocket, float deltaTime)
    {
        if (Vector3.Distance(rocket, wake) > JumpDistance)
        {
            wake = rocket;
        }

        return Vector3.Lerp(wake, rocket, Maths.Clamp01(1f - MathF.Exp(-deltaTime / TimeConstant)));
    }
}
