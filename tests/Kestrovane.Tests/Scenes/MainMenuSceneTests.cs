/*
 * Opens the main menu on a headless host with known progress, reads the record line and clicks the
 * play button to see the flight scene become active.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Scenes;

public class MainMenuSceneTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public MainMenuSceneTests() => TestRuntime.Ensure();

    [Fact]
    public void TheMenuShowsTheRecordAndItsPlayButtonStartsAFlight()
    {
        var previous = Preferences.Store;
        // Swapped in before any progress is written, so the record line shows these values alone;
        // the finally block puts the earlier store back.
        Preferences.Store = new MemoryPreferenceStore();
        try
        {
            CreditsWallet.AddCredits(12345);
            BestAltitudeProgression.RecordBestAltitude(987.6f);
            GameScenes.RegisterAll();
            var host = new HeadlessHost();
            host.LoadScene(GameScenes.MainMenu);

            var record = GameObject.Find("Record")!.GetComponent<Text>()!;
            // The altitude is cut, not rounded: 987.6 shows as 987.
            Assert.Equal("BEST: 987 m     COINS: 12,345", record.Content);

            GameObject.Find(MainMenuScene.PlayButtonName)!.GetComponent<MainMenuActionButton>()!.OnPointerClick(new PointerEventData { Button = PointerButton.Left });
            // The active scene is checked after one frame has run since the click.
            host.RunFrame();

            Assert.Equal(GameScenes.LaunchPrototype, SceneManager.ActiveSceneName);
        }
        finally
        {
            Preferences.Store = previous;
        }
    }
}
