/*
 * Renders one screen of the real game in a window and saves its last frame as an image. Run checks
 * the arguments, swaps in an in-memory preference store, registers hooks and scenes, and then
 * hands control to the desktop host, whose start callback loads the scene and opens the requested
 * menu page. The preference store has to be in place before the scene loads, so that saved
 * progress can't change the picture.
 */
using Kestrovane.Desktop;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Desktop.UI;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Rendering;

/// <summary>
/// "render-ui-shot menu|garage|settings|flight FILE": one screen of the game in a 540 × 960 window, fresh
/// progress, every frame a steady 1/60 s, so two builds can be compared pixel for pixel; writes the last frame
/// (frame 90, the flight's frame 300) to FILE.
/// </summary>
public static class UiShot
{
    private const double FrameSeconds = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        // The length test comes first so that args[1] is not read when it is missing; args[0] is
        // the command word itself.
        if (args.Length < 3 || args[1] is not ("menu" or "garage" or "settings" or "flight"))
        {
            Console.Error.WriteLine("usage: render-ui-shot menu|garage|settings|flight FILE");
            return 2;
        }

        var screen = args[1];
        Preferences.Store = new MemoryPreferenceStore();
        StartupHooks.RunOnce(GameStartupHooks.AddTo);
        GameScenes.RegisterAll();
        var runtime = new EngineRuntime { VSyncCount = 0, TargetFrameRate = -1 };
        // At a fixed 1/60 s per frame, 300 frames are 5 s of flight and 90 are 1.5 s of menu.
        var frames = screen == "flight" ? 300 : 90;
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960, Frames = frames, ScreenshotPath = args[2], Title = "Kestrovane bench", Uncapped = true });
        host.AddPass(new SceneRenderPass());
        host.WindowOpened += h => h.AddPass(new UiRenderPass());
        // Replaces measured time with a constant, so animations reach the same point on a slow
        // machine as on a fast one.
        host.BeforeFrame = _ => FrameSeconds;
        host.Run(() =>
        {
            runtime.LoadSceneNow(screen == "flight" ? GameScenes.LaunchPrototype : GameScenes.MainMenu);
            var menu = GameObject.FindFirstObjectByType<MainMenuController>();
            if (screen == "garage")
            {
                menu!.OpenGarage();
            }
            else if (screen == "settings")
            {
                menu!.OpenSettings();
            }
        });
        Console.WriteLine($"{screen}: {frames} frames, written to {args[2]}");
        return host.Failure is null ? 0 : 1;
    }
}
