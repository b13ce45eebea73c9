using System.Diagnostics;
using System.Globalization;
using Kestrovane.Desktop;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Desktop.UI;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation.UI;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Rendering;

/// <summary>
/// "menu-garage": the menu scene in a 540 × 960 window, uncapped, cycling every 60 frames through the main panel,
/// the garage with its live preview, and the garage with the preview stage hidden; prints each one's median
/// whole frame time (engine frame, drawing and presenting). Run under Xvfb for the software renderer.
/// </summary>
public static class MenuBench
{
    public static int Run(int frames)
    {
        GameScenes.RegisterAll();
        var runtime = new EngineRuntime { VSyncCount = 0, TargetFrameRate = -1 };
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960, Frames = frames, Title = "Kestrovane bench" });
        var cycler = new PanelCycler();
        host.AddPass(cycler);
        host.AddPass(new SceneRenderPass());
        host.WindowOpened += h => h.AddPass(new UiRenderPass());
        host.Run(() => runtime.LoadSceneNow(GameScenes.MainMenu));
        string Median(List<double> values) => values.Count == 0 ? "-" : values.Order().ElementAt(values.Count / 2).ToString("F3", CultureInfo.InvariantCulture);
        Console.WriteLine($"menu 540x960, median frame ms: main panel {Median(cycler.Main)}, garage with live preview {Median(cycler.Preview)}, garage with the stage hidden {Median(cycler.Hidden)} ({cycler.Main.Count}/{cycler.Preview.Count}/{cycler.Hidden.Count} frames)");
        return 0;
    }

    /// <summary>Runs first in each frame's drawing: times the frame that just ended and switches the menu's state per block.</summary>
    private sealed class PanelCycler : IRenderPass
    {
        private const int BlockFrames = 60;
        private const int WarmupFrames = 120;

        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double last = double.NaN;
        private int frame;
        private int mode = -1;

        public int Order => -10;

        public List<double> Main { get; } = [];

        public List<double> Preview { get; } = [];

        public List<double> Hidden { get; } = [];

        public void Render(EngineRuntime runtime, GameArea area)
        {
            var now = clock.Elapsed.TotalMilliseconds;
            // The interval that just ended was drawn in the current mode; the first frame of a block is skipped.
            if (!double.IsNaN(last) && frame > WarmupFrames && frame % BlockFrames != 1)
            {
                (mode switch { 0 => Main, 1 => Preview, _ => Hidden }).Add(now - last);
            }

            var wanted = frame / BlockFrames % 3;
            if (wanted != mode && GameObject.FindFirstObjectByType<MainMenuController>() is { } menu)
            {
                mode = wanted;
                if (mode == 0)
                {
                    menu.BackToMainPanel();
                }
                else
                {
                    menu.OpenGarage();
                    GameObject.FindFirstObjectByType<GarageManager>()!.previewStageRoot!.SetActive(mode == 1);
                }
            }

            frame++;
            last = now;
        }

        public void Dispose()
        {
        }
    }
}
