/*
 * Builds on LaunchPrototypeSceneFlight to give tests a rocket that has already burned its fuel.
 * The constructor looks up the rocket's coast components, attaches a contact recorder, then holds
 * the thrust key until the tank is empty and releases it. Tests continue from there with Frame and
 * must dispose the object, which disposes the wrapped flight.
 */
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>The flight scene flown until the tank is dry, then coasting with no key held; one physics step per frame.</summary>
public sealed class CoastFlight : IDisposable
{
    /// <summary>
    /// With coast false nothing is flown, and the caller gets the scene as the wrapped flight left
    /// it.
    /// </summary>
    public CoastFlight(bool fixedSpatialWorld = true, bool coast = true)
    {
        Flight = new LaunchPrototypeSceneFlight(fixedSpatialWorld);
        var rocket = GameObject.Find(Kestrovane.Scenes.LaunchPrototypeScene.RocketName)!;
        Steering = rocket.GetComponent<RocketCoastSteering>()!;
        Wind = rocket.GetComponent<RocketCoastWind>()!;
        // Attached before any frame is run here, so contacts during the powered climb are recorded
        // as well.
        Contacts = rocket.AddComponent<ContactTimes>();
        if (coast)
        {
            Flight.RunUntilPlayerControl();
            Flight.Input.HoldKey(Key.Space);
            // The frame limit stops a flight that never runs dry from looping forever; the fuel
            // assertion below then fails the test.
            for (var i = 0; i < 2000 && Flight.Thrust.CurrentFuel > 0f; i++)
            {
                Flight.Frame();
            }

            Flight.Input.ReleaseKey(Key.Space);
            Assert.Equal(0f, Flight.Thrust.CurrentFuel);
        }
    }

    public LaunchPrototypeSceneFlight Flight { get; }

    public RocketCoastSteering Steering { get; }

    public RocketCoastWind Wind { get; }

    public ContactTimes Contacts { get; }

    /// <summary>Sideways velocity, logical m/s.</summary>
    public float VelocityX => FlightWorldScale.Logical(Flight.Body.Velocity.X);

    public void Frame() => Flight.Frame();

    public void Dispose() => Flight.Dispose();

    /// <summary>Writes down the physics time of every contact report the rocket receives.</summary>
    public sealed class ContactTimes : Behaviour, ICollisionHandler
    {
        /// <summary>
        /// Enter and stay reports both add an entry, so a lasting touch keeps extending the list,
        /// while an exit adds nothing.
        /// </summary>
        public List<double> Times { get; } = [];

        public void OnCollisionEnter(Collision collision) => Times.Add(Engine.Timing.Time.PhysicsTime);

        public void OnCollisionStay(Collision collision) => Times.Add(Engine.Timing.Time.PhysicsTime);

        public void OnCollisionExit(Collision collision)
        {
        }
    }
}
