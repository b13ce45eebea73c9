using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.App.Flight;

/// <summary>
/// Reads the flying rocket's state in logical units for the flight tools. Finds the rocket in the scene
/// on first use and again after a scene load.
/// </summary>
public sealed class FlightProbe
{
    private RocketThrustController? thrust;
    private RocketTiltController? tilt;
    private RocketCrashController? crash;
    private Rigidbody? body;
    private float padHeight;
    private ObstacleManager? obstacles;
    private AirbornePickupManager? pickups;

    public bool HasRocket => Bind();

    public RocketThrustController Thrust => thrust!;

    public RocketTiltController Tilt => tilt!;

    public RocketCrashController Crash => crash!;

    public Rigidbody Body => body!;

    /// <summary>Height above the pad in logical meters.</summary>
    public float Altitude => FlightWorldScale.Altitude(FlightWorldScale.PhysicsFlightPosition.Y - padHeight);

    /// <summary>Velocity in logical m/s.</summary>
    public Vector3 Velocity => FlightWorldScale.Logical(body!.Velocity);

    public double PhysicsTime => Time.PhysicsTime;

    /// <summary>The flight's obstacle manager, or null when the flight has none.</summary>
    public ObstacleManager? Obstacles => obstacles.IsAlive() ? obstacles : obstacles = GameObject.FindFirstObjectByType<ObstacleManager>();

    /// <summary>The flight's pickup manager, or null when the flight has none.</summary>
    public AirbornePickupManager? Pickups => pickups.IsAlive() ? pickups : pickups = GameObject.FindFirstObjectByType<AirbornePickupManager>();

    private bool Bind()
    {
        if (thrust.IsAlive() && crash.IsAlive() && tilt.IsAlive() && body.IsAlive())
        {
            return true;
        }

        thrust = GameObject.FindFirstObjectByType<RocketThrustController>();
        if (!thrust.IsAlive())
        {
            return false;
        }

        tilt = thrust.GetComponent<RocketTiltController>();
        crash = thrust.GetComponent<RocketCrashController>();
        body = thrust.GetComponent<Rigidbody>();
        padHeight = thrust.Transform.Position.Y;
        return tilt.IsAlive() && crash.IsAlive() && body.IsAlive();
    }
}
