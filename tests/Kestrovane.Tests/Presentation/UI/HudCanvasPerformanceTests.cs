/*
 * Fills a canvas with 60 vector shapes and 12 text labels and checks that a frame in which nothing
 * changes causes no rebuild and no allocation on the test's thread. Ten warm-up frames let
 * first-time work finish; then the build counts and an allocation baseline are taken, and 200 more
 * frames go through the same host and render list before both are compared. The elapsed time is
 * only printed, so a slow machine cannot fail the test.
 */
using System.Diagnostics;
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using Xunit.Abstractions;

namespace Kestrovane.Tests.Presentation.UI;

public class HudCanvasPerformanceTests(ITestOutputHelper output)
{
    [Fact]
    public void UnchangedCanvasRebuildsNothingAndAllocatesNothing()
    {
        TestRuntime.Ensure();
        Screen.Reset();
        TextMeasure.Current = new HeadlessTextMeasurer();
        var host = new HeadlessHost();
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var root = (RectTransform)canvasObject.Transform;
        var shapes = Enum.GetValues<HudVectorGraphic.Shape>();
        var graphics = new List<HudVectorGraphic>();
        var texts = new List<Text>();
        for (var i = 0; i < 60; i++)
        {
            var element = new GameObject($"Shape {i}", root).AddComponent<RectTransform>();
            // A grid six wide: for i = 8 the column is 2 and the row is 1, so the position is (20
            // + 2 * 170, 40 + 1 * 180) = (360, 220).
            element.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20 + i % 6 * 170, 40 + i / 6 * 180), new Vector2(150, 150));
            var graphic = element.GameObject.AddComponent<HudVectorGraphic>();
            graphic.Icon = shapes[i % shapes.Length];
            graphic.Color = new Color(0.5f + i % 3 * 0.2f, 0.8f, 0.6f, 1f);
            graphic.RaycastTarget = false;
            graphics.Add(graphic);
            // Indexes 4, 9, 14 and on to 59 get a label, 12 in all.
            if (i % 5 == 4)
            {
                var label = new GameObject($"Label {i}", element).AddComponent<RectTransform>();
                label.AnchorMin = Vector2.Zero;
                label.AnchorMax = Vector2.One;
                label.SizeDelta = Vector2.Zero;
                var text = label.GameObject.AddComponent<Text>();
                text.Content = $"{i * 1234:N0} m";
                text.FontStyle = FontStyle.Bold;
                text.FontSize = 48;
                text.ResizeTextForBestFit = true;
                text.ResizeTextMinSize = 20;
                text.ResizeTextMaxSize = 48;
                text.HorizontalOverflow = HorizontalWrapMode.Overflow;
                texts.Add(text);
            }
        }

        var events = EventSystem.For(host.Runtime);
        var list = new UIRenderList();
        // The first mesh builds and text layouts happen here; otherwise the measured loop would
        // count them as rebuilds.
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
            list.Build(events.Canvases, prepare: true);
        }

        Assert.Equal(72, list.Count);
        Assert.Equal(12, texts.Count);
        var builds = graphics.Sum(g => g.MeshBuildCount) + texts.Sum(t => t.LayoutCount);

        const int frames = 200;
        var watch = Stopwatch.StartNew();
        // Taken after the stopwatch exists, so creating it is not counted.
        var before = AllocationMeter.Start();
        var rebuilt = 0;
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            list.Build(events.Canvases, prepare: true);
            rebuilt += list.RebuiltCount;
        }

        // Read before the assertions below, because their LINQ sums allocate.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();

        Assert.Equal(0, rebuilt);
        // The components' own counters must agree with the list's count of rebuilds.
        Assert.Equal(builds, graphics.Sum(g => g.MeshBuildCount) + texts.Sum(t => t.LayoutCount));
        Assert.Equal(0, allocated);
        var vertices = graphics.Sum(g => g.Mesh.CurrentVertCount);
        output.WriteLine($"{list.Count} items, {vertices} vertices, {list.DrawCallEstimate} draw calls, {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs per frame (engine frame + UI list)");
    }
}
