using System.Globalization;
using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Desktop;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Bench.Rendering;

/// <summary>
/// Render benchmarks in a 540 × 960 window (run under Xvfb for the software renderer):
/// "render-merge" draws 2,000 small static meshes sharing one material, merged and one by one, alternating
/// in one run; "render-showcase" gives the showcase scene's median frame time; "render-obstacles" the sky with
/// a number of obstacle models in view (40 unless told), to compare with 0; a negative number draws that many
/// unit spheres instead, to tell the models' cost from the cost of any object; "near" after the count draws the
/// full meshes at every size (for comparison with the far meshes), and a file name writes the last frame there.
/// </summary>
public static class RenderBench
{
    public const string MergeScene = "bench-static-2000";

    public const string ObstacleScene = "bench-obstacles";

    public static int Run(string mode, int frames, int obstacleCount = 40, bool nearOnly = false, string? screenshot = null)
    {
        SceneManager.RegisterScene(MergeScene, BuildStaticField);
        RenderShowcase.Register();
        var runtime = new EngineRuntime { VSyncCount = 0, TargetFrameRate = -1 };
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960, Frames = frames, Title = "Kestrovane bench", ScreenshotPath = screenshot });
        switch (mode)
        {
            case "render-merge":
                {
                    var pass = new AlternatingMergePass(new SceneRenderPass(), warmupFrames: 60);
                    host.AddPass(pass);
                    host.Run(() => runtime.LoadSceneNow(MergeScene));
                    var merged = Median(pass.Merged);
                    var oneByOne = Median(pass.OneByOne);
                    Console.WriteLine(FormattableString.Invariant(
                        $"2000 static meshes, one material, 540x960: merged median {merged:F3} ms ({pass.MergedDrawCalls} draw calls, {pass.Merged.Count} frames), one by one median {oneByOne:F3} ms ({pass.OneByOneDrawCalls} draw calls, {pass.OneByOne.Count} frames), speed-up {oneByOne / merged:F2}x"));
                    return 0;
                }

            case "render-showcase":
                {
                    host.AddPass(new SceneRenderPass());
                    host.Run(() => runtime.LoadSceneNow(RenderShowcase.SceneName));
                    Console.WriteLine("render showcase 540x960: " + host.Statistics.Summary());
                    return 0;
                }

            case "render-obstacles":
                {
                    ObstacleModels.Register();
                    SceneManager.RegisterScene(ObstacleScene, () => BuildObstacleSky(obstacleCount, nearOnly));
                    host.AddPass(new SceneRenderPass());
                    host.Run(() => runtime.LoadSceneNow(ObstacleScene));
                    Console.WriteLine($"{obstacleCount} obstacles in view 540x960{(nearOnly ? ", full meshes" : "")}: " + host.Statistics.Summary());
                    return 0;
                }

            default:
                Console.Error.WriteLine($"unknown render bench \"{mode}\" (render-merge, render-showcase, render-obstacles)");
                return 2;
        }
    }

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        var obstacles = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 40;
        var rest = args.Skip(3).ToList();
        var nearOnly = rest.Remove("near");
        return Run(args[0], frames, obstacles, nearOnly, rest.FirstOrDefault());
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        // Sorting a copy leaves the caller's list in frame order.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // An even count gives the upper of the two middle values: four samples yield the third
        // smallest, with no averaging.
        return sorted[sorted.Length / 2];
    }

    /// <summary>The flight camera's view of the sky with <paramref name="count"/> obstacle models in a grid, types in turn (spheres when negative).</summary>
    private static void BuildObstacleSky(int count, bool nearOnly)
    {
        RenderSettings.ResetToDefaults();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -14f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.52f, 0.72f, 0.93f, 1f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        RenderSettings.Sun = sun;
        for (var i = 0; i < -count; i++)
        {
            var cube = Primitives.Create(PrimitiveType.Sphere);
            cube.Transform.Position = new Vector3((i % 5 - 2) * 1.6f, (i / 5 - 3.5f) * 1.9f, 0f);
            cube.Transform.LocalScale = new Vector3(0.55f);
        }

        for (var i = 0; i < count; i++)
        {
            var template = Resources.Load<ObjectTemplate>(ObstacleModels.Paths[i % ObstacleModels.Paths.Length])!;
            var obstacle = template.Instantiate(new Vector3((i % 5 - 2) * 1.6f, (i / 5 - 3.5f) * 1.9f, 0f), Quaternion.Identity);
            obstacle.Transform.LocalScale = new Vector3(0.55f);
            if (nearOnly)
            {
                foreach (var renderer in obstacle.GetComponentsInChildren<MeshRenderer>())
                {
                    renderer.FarMesh = null;
                }
            }
        }
    }

    /// <summary>A 50 × 40 wall of small cubes, all static, all one material, all in view.</summary>
    private static void BuildStaticField()
    {
        RenderSettings.ResetToDefaults();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -30f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Kestrovane.Engine.Mathematics.Rotations.Euler(30f, 20f, 0f);
        var material = new Material(Shader.LitName) { Color = new Color(0.8f, 0.6f, 0.3f, 1f) };
        for (var i = 0; i < 50; i++)
        {
            for (var k = 0; k < 40; k++)
            {
                var cube = Primitives.Create(PrimitiveType.Cube);
                // Subtracting 24.5 and 19.5, half of the highest indices, centres the wall on the
                // origin: x runs from -8.575 to 8.575 and y from -8.775 to 8.775.
                cube.Transform.Position = new Vector3((i - 24.5f) * 0.35f, (k - 19.5f) * 0.45f, 0f);
                cube.Transform.LocalScale = new Vector3(0.22f);
                cube.Transform.Rotation = Kestrovane.Engine.Mathematics.Rotations.Euler(i * 7f, k * 11f, 0f);
                var renderer = cube.GetComponent<MeshRenderer>()!;
                // All cubes refer to the same Material instance, and together with the static flag
                // that is what the merged mode relies on.
                renderer.SharedMaterial = material;
                renderer.IsStatic = true;
            }
        }
    }
}
