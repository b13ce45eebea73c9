using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Scenes;

/// <summary>The shipped flight scene in a headless world, stepped one physics step per frame.</summary>
public sealed class LaunchPrototypeSceneFlight : IDisposable
{
    public const double Step = 0.02;

    /// <param name="fixedSpatialWorld">Fly in the fixed spatial world (else the classic one).</param>
    /// <param name="beforeLoad">Runs before the scene loads: saved settings, scripted sensors.</param>
    public LaunchPrototypeSceneFlight(bool fixedSpatialWorld = true, Action<FlightTestWorld>? beforeLoad = null)
    {
        World = new FlightTestWorld(fixedSpatialWorld: fixedSpatialWorld);
        World.Host.FrameSeconds = Step;
        beforeLoad?.Invoke(World);
        World.Load(LaunchPrototypeScene.Build);
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        Thrust = rocket.GetComponent<RocketThrustController>()!;
        Tilt = rocket.GetComponent<RocketTiltController>()!;
        Crash = rocket.GetComponent<RocketCrashController>()!;
        Body = rocket.GetComponent<Rigidbody>()!;
        PadHeight = rocket.Transform.Position.Y;
    }

    public FlightTestWorld World { get; }

    public ScriptedInput Input => World.Host.Input;

    public RocketThrustController Thrust { get; }

    public RocketTiltController Tilt { get; }

    public RocketCrashController Crash { get; }

    public Rigidbody Body { get; }

    public float PadHeight { get; }

    /// <summary>Rate about the bank axis (world forward), rad/s.</summary>
    public float AxisRate => Vector3.Dot(Body.AngularVelocity, Vector3.UnitZ);

    public float Altitude => FlightWorldScale.Altitude(FlightWorldScale.PhysicsFlightPosition.Y - PadHeight);

    public void Frame() => World.Host.RunFrame();

    public void RunUntilPlayerControl()
    {
        for (var i = 0; i < 1000 && Thrust.LaunchState != RocketLaunchState.PlayerControl; i++)
        {
            Frame();
        }

        Assert.Equal(RocketLaunchState.PlayerControl, Thrust.LaunchState);
    }

    public void Dispose() => World.Dispose();
}
