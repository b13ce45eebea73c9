using System.Numerics;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>
/// A headless engine with the encounter settings of a test's choosing and a flight scene built by the test.
/// The introduction counts as done, with automatic hints off, unless the test says otherwise, so the launch is not held.
/// </summary>
public sealed class FlightTestWorld : IDisposable
{
    private readonly IPreferenceStore previousStore;

    public FlightTestWorld(float unitsPerMeter = 0.026f, bool fixedSpatialWorld = true, bool introductionDone = true)
    {
        // The runtime first: the store, the settings and the wind's seed below are its state.
        Host = new HeadlessHost();
        previousStore = Preferences.Store;
        Preferences.Store = new MemoryPreferenceStore();
        if (introductionDone)
        {
            // Finished, with the automatic hints off, so no hint pauses a test's flight unless the test asks for one.
            Preferences.SetInt("Kestrovane.Tutorial.Intro.v1", 1);
            Preferences.SetInt("Kestrovane.Tutorial.Automatic", 0);
        }

        Settings = new FlightEncounterSettings { useFixedSpatialWorld = fixedSpatialWorld, worldUnitsPerLogicalMeter = unitsPerMeter };
        Resources.Register(FlightEncounterSettings.ResourcePath, Settings);
        // The coast wind is random per flight; tests fly one known wind.
        RocketCoastWind.SeedOverride = WindSeed;
        FlightWorldScale.ResetForTests();
        FlightWorldScale.Initialize();
        Logs = new LogCapture();
    }

    public FlightEncounterSettings Settings { get; }

    public HeadlessHost Host { get; }

    public LogCapture Logs { get; }

    /// <summary>Loads a scene named <paramref name="sceneName"/> holding what <paramref name="build"/> creates.</summary>
    public void Load(Action build, string sceneName = FlightWorldScale.FlightSceneName)
    {
        SceneManager.RegisterScene(sceneName, build);
        Host.LoadScene(sceneName);
    }

    /// <summary>
    /// A flight scene with only the rocket, as the flight scene authors it: mass 4, a capsule along y, free in the
    /// x/y plane and about z; and the thrust and bank components.
    /// </summary>
    public RocketThrustController LoadRocket(Vector3 position, Action<RocketThrustController>? configure = null)
    {
        RocketThrustController? thrust = null;
        Load(() =>
        {
            var rocket = GameObject.Create("Rocket", position, Quaternion.Identity);
            rocket.AddComponent<Rigidbody>(body =>
            {
                body.Mass = RocketMass;
                body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            });
            rocket.AddComponent<CapsuleCollider>(capsule =>
            {
                capsule.Center = new Vector3(0f, 1.05f, 0f);
                capsule.Radius = 0.36f;
                capsule.Height = 2.1f;
            });
            thrust = rocket.AddComponent(configure);
            rocket.AddComponent<RocketTiltController>();
        });
        return thrust!;
    }

    public const float RocketMass = 4f;

    public const int WindSeed = 1;

    /// <summary>Runs frames of one physics step each until the sequence reaches <paramref name="state"/>.</summary>
    public void RunUntil(RocketThrustController thrust, RocketLaunchState state, int maximumSteps = 1000)
    {
        for (var i = 0; i < maximumSteps && thrust.LaunchState != state; i++)
        {
            Host.RunFrame(Time.FixedDeltaTime);
        }

        Assert.Equal(state, thrust.LaunchState);
    }

    public void Dispose()
    {
        Logs.Dispose();
        Resources.Unregister(FlightEncounterSettings.ResourcePath);
        FlightWorldScale.FixedSpatialWorldOverride = null;
        RocketCoastWind.SeedOverride = null;
        ObstacleManager.SeedOverride = null;
        FlightWorldScale.ResetForTests();
        GameScenes.RegisterAll();
        Preferences.Store = previousStore;
    }
}
