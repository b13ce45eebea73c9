using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>
/// A headless engine with the encounter settings of a test's choosing and a flight scene built by the test.
/// The introduction counts as done unless the test says otherwise, so the launch is not held.
/// </summary>
public sealed class FlightTestWorld : IDisposable
{
    private readonly IPreferenceStore previousStore = Preferences.Store;

    public FlightTestWorld(float unitsPerMeter = 0.026f, bool fixedSpatialWorld = true, bool introductionDone = true)
    {
        Preferences.Store = new MemoryPreferenceStore();
        if (introductionDone)
        {
            Preferences.SetInt("Kestrovane.Tutorial.Intro.v1", 1);
        }

        Settings = new FlightEncounterSettings { useFixedSpatialWorld = fixedSpatialWorld, worldUnitsPerLogicalMeter = unitsPerMeter };
        Resources.Register(FlightEncounterSettings.ResourcePath, Settings);
        Host = new HeadlessHost();
        Host.Runtime.MakeCurrent();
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

    public void Dispose()
    {
        Logs.Dispose();
        Resources.Unregister(FlightEncounterSettings.ResourcePath);
        FlightWorldScale.FixedSpatialWorldOverride = null;
        FlightWorldScale.ResetForTests();
        GameScenes.RegisterAll();
        Preferences.Store = previousStore;
    }
}
