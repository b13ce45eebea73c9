using System.Globalization;
using Kestrovane.Desktop;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Desktop.UI;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Bench.Rendering;

/// <summary>
/// "flight-restarts [RESTARTS]": the flight in a 540 × 960 window, drawn for two seconds at the pad, then loaded
/// again RESTARTS times with two seconds of frames each; prints the resident memory after the first flight and
/// after each restart (after a full collection, so only what is still held counts) and the process's peak.
/// </summary>
public static class RestartBench
{
    private const int FramesPerFlight = 120;

    public static int Run(int restarts)
    {
        Preferences.Store = new MemoryPreferenceStore();
        FlightWorldScale.Initialize();
        GameScenes.RegisterAll();
        var runtime = new EngineRuntime { VSyncCount = 0, TargetFrameRate = -1 };
        var pass = new RestartPass(restarts);
        using (var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960, Frames = (restarts + 1) * FramesPerFlight, Title = "Kestrovane bench", Uncapped = true }))
        {
            host.AddPass(pass);
            host.AddPass(new SceneRenderPass());
            host.WindowOpened += h => h.AddPass(new UiRenderPass());
            host.Run(() =>
            {
                runtime.LoadSceneNow(GameScenes.LaunchPrototype);
                GameObject.FindFirstObjectByType<RocketThrustController>()!.Enabled = false;
            });
        }

        var first = pass.Resident[0];
        var last = pass.Resident[^1];
        Console.WriteLine(FormattableString.Invariant(
            $"flight restarts: resident after the first flight {first:F0} MiB, after {pass.Resident.Count - 1} restarts {last:F0} MiB ({(last / first - 1) * 100:+0.0;-0.0} %), peak {ProcessMemory.PeakMiB():F0} MiB; each: {string.Join(' ', pass.Resident.Select(r => r.ToString("F0", CultureInfo.InvariantCulture)))}"));
        return 0;
    }

    /// <summary>Runs first in each frame's drawing: at the end of each flight's second notes the memory and asks for the flight again.</summary>
    private sealed class RestartPass(int restarts) : IRenderPass
    {
        private int frame;

        public int Order => -10;

        public List<double> Resident { get; } = [];

        public void Render(EngineRuntime runtime, GameArea area)
        {
            frame++;
            if (frame % FramesPerFlight != 0)
            {
                return;
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Resident.Add(ProcessMemory.ResidentMiB());
            if (Resident.Count <= restarts)
            {
                SceneManager.LoadScene(GameScenes.LaunchPrototype);
            }
        }

        public void Dispose()
        {
        }
    }
}
