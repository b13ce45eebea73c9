/*
 * Checks what UI graphics put into their meshes and into the draw list. The tests set up a small
 * tree in a UITestScene, then either call UpdateMesh on one image or let UIRenderList.Build
 * prepare the scene's canvases. Property changes are followed by another such call before the
 * mesh, its build count, the list items or the estimated draw calls are read.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.UI;

namespace Kestrovane.Engine.Tests.UI;

public class GraphicTests
{
    [Fact]
    public void MeshIsRebuiltOnlyWhenRectangleColourOrContentChanges()
    {
        var scene = new UITestScene();
        var rect = UITestScene.Rect("Bar", scene.Root);
        var image = UITestScene.Solid(rect);
        var list = new UIRenderList();

        list.Build(scene.Events.Canvases, prepare: true);
        Assert.Equal(1, image.MeshBuildCount);
        list.Build(scene.Events.Canvases, prepare: true);
        // Neither a repeated build nor a whole frame in between may cost a rebuild while nothing
        // has changed.
        scene.Host.RunFrame();
        list.Build(scene.Events.Canvases, prepare: true);
        Assert.Equal(1, image.MeshBuildCount);

        // Moving does not rebuild (the mesh is local); resizing, recolouring and refilling do.
        rect.AnchoredPosition = new Vector2(30, 0);
        list.Build(scene.Events.Canvases, prepare: true);
        Assert.Equal(1, image.MeshBuildCount);
        rect.SizeDelta = new Vector2(10, 10);
        list.Build(scene.Events.Canvases, prepare: true);
        image.Color = Color.Red;
        list.Build(scene.Events.Canvases, prepare: true);
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        list.Build(scene.Events.Canvases, prepare: true);
        // One first build, then one each for size, colour and fill. Type and FillAmount changed
        // before the same Build, so together they cost a single rebuild.
        Assert.Equal(4, image.MeshBuildCount);
        Assert.Equal(new Color32(255, 0, 0, 255), image.Mesh.Vertices[0].Color);
        // The rectangle is 10 wide around its centre, from -5 to 5. A quarter of it is 2.5 wide,
        // so vertex 2, on the filled part's right edge, lies at -2.5.
        Assert.Equal(-5 + 2.5f, image.Mesh.Vertices[2].Position.X, 4);

        // A button tint is applied at draw time: no rebuild.
        image.SetTintColor(new Color(0.5f, 0.5f, 0.5f));
        list.Build(scene.Events.Canvases, prepare: true);
        Assert.Equal(4, image.MeshBuildCount);
    }

    [Fact]
    public void OutlineAndShadowCopyTheMeshBehindTheOriginal()
    {
        var scene = new UITestScene();
        var rect = UITestScene.Rect("Shape", scene.Root);
        var image = UITestScene.Solid(rect);
        image.Color = new Color(1, 1, 1, 0.5f);
        var outline = rect.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0, 0, 0, 0.8f);
        outline.EffectDistance = new Vector2(5, -5);
        var shadow = rect.GameObject.AddComponent<Shadow>();

        // An Outline is found as a Shadow too, so this query returns both effects while the next
        // one returns the outline alone.
        Assert.Equal(2, rect.GameObject.GetComponents<Shadow>().Length);
        Assert.Single(rect.GameObject.GetComponents<Outline>());

        image.UpdateMesh();
        // Outline: 4 copies + original = 5 quads; then the shadow doubles all of it.
        Assert.Equal(4 * 5 * 2, image.Mesh.CurrentVertCount);
        // Six indices to a quad, for its two triangles, over the same ten quads.
        Assert.Equal(6 * 5 * 2, image.Mesh.CurrentIndexCount);
        var vertices = image.Mesh.Vertices;
        // Later vertices are drawn on top, so the untouched original has to come last. Its alpha
        // of 0.5 becomes 127.5 of 255, rounded to 128.
        Assert.Equal(vertices[^1].Color, new Color32(255, 255, 255, 128));

        shadow.Enabled = false;
        image.UpdateMesh();
        vertices = image.Mesh.Vertices;
        // Without the shadow the outline's five quads of four vertices remain.
        Assert.Equal(20, vertices.Length);
        // First copy at (+5, −5), using the graphic's alpha: 0.8 × 0.5.
        Assert.Equal(new Vector3(-50 + 5, -50 - 5, 0), vertices[0].Position);
        // 0.4 × 255 = 102.
        Assert.Equal(new Color32(0, 0, 0, 102), vertices[0].Color);

        outline.UseGraphicAlpha = false;
        outline.Enabled = false;
        image.UpdateMesh();
        // With both effects off the bare quad is left, which shows that copies do not pile up from
        // one update to the next.
        Assert.Equal(4, image.Mesh.CurrentVertCount);
    }

    [Fact]
    public void GroupsAndMasksReachTheDrawList()
    {
        var scene = new UITestScene();
        var groupRect = UITestScene.Inset("Group", scene.Root, 0, 0, 0, 0);
        var group = groupRect.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var maskRect = UITestScene.Rect("Mask", groupRect);
        maskRect.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(300, 400));
        maskRect.GameObject.AddComponent<RectMask2D>();
        var inner = UITestScene.Solid(UITestScene.Rect("Inner", maskRect));
        var outside = UITestScene.Solid(UITestScene.Rect("Outside", groupRect));
        var hidden = UITestScene.Solid(UITestScene.Rect("Hidden", groupRect));
        hidden.GameObject.SetActive(false);

        var list = new UIRenderList();
        list.Build(scene.Events.Canvases, prepare: true);
        var items = list.Items.ToArray();
        // Items come in tree order, and the inactive graphic is missing altogether.
        Assert.Equal([inner, outside], items.Select(i => (Graphic)i.Graphic));
        Assert.True(items[0].Clipped);
        // Clips are in screen pixels: the mask's 300 × 400 units at (100, 200) are halved by the
        // canvas scale of 0.5.
        Assert.Equal(new Rect(50, 100, 150, 200), items[0].Clip);
        // This graphic is a sibling of the mask, not its child, so it escapes the clip but still
        // gets the group's alpha.
        Assert.False(items[1].Clipped);
        Assert.All(items, i => Assert.Equal(0.5f, i.Alpha));
        // Solid quads in and out of the clip need two batches.
        Assert.Equal(2, list.DrawCallEstimate);
    }

    [Fact]
    public void TextWithNothingToDrawCostsNoBatch()
    {
        var scene = new UITestScene();
        UITestScene.Solid(UITestScene.Rect("Below", scene.Root));
        // The text sits between the two quads in sibling order. While it has nothing to draw, the
        // quads can share one batch across it.
        var text = UITestScene.Rect("Text", scene.Root).GameObject.AddComponent<Text>();
        UITestScene.Solid(UITestScene.Rect("Above", scene.Root));

        var list = new UIRenderList();
        list.Build(scene.Events.Canvases, prepare: true);
        Assert.Equal(1, list.DrawCallEstimate);

        // A line break is content without a glyph, so it must count as empty.
        text.Content = "\n";
        list.Build(scene.Events.Canvases, prepare: true);
        Assert.Equal(1, list.DrawCallEstimate);

        // Glyphs between two solid quads break the batch twice.
        text.Content = "A";
        list.Build(scene.Events.Canvases, prepare: true);
        Assert.Equal(3, list.DrawCallEstimate);
    }
}
