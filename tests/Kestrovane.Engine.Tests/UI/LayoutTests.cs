/*
 * Checks how `RectTransform` turns anchors, pivot, position and size into rectangles, and how
 * `CanvasScaler` and `Screen` set the scale they are shown at. Most tests build a small tree under
 * the canvas of a `UITestScene`, change layout values and read the result back at once. `Rect`
 * answers in canvas units, while `GetWorldCorners` answers in screen pixels, so corner checks
 * multiply by the canvas scale. The default screen of 540 × 960 gives a scale of 0.5 and a canvas
 * of 1080 × 1920 units. A change of screen size reaches the canvas only when a frame runs.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Engine.Tests.UI;

public class LayoutTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public LayoutTests() => TestRuntime.Ensure();

    /// <summary>
    /// A HUD-like tree under a canvas 1080 units wide: the expected rectangles are in canvas units (origin
    /// bottom-left, H the canvas height); world corners must be them times the scale factor.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1920f)]
    [InlineData(1080, 2400, 1f, 2400f)]
    [InlineData(1440, 2560, 1.3333334f, 1920f)]
    public void PlacementsMatchUnderScaledCanvases(int screenWidth, int screenHeight, float scale, float canvasHeight)
    {
        // The scale is the screen width over 1080, and the canvas height is the screen height over
        // that scale: 540 / 1080 = 0.5 and 960 / 0.5 = 1920.
        var scene = new UITestScene(screenWidth, screenHeight);
        Assert.Equal(scale, scene.Canvas.ScaleFactor, 4);
        var h = canvasHeight;
        var root = UITestScene.Inset("Flight HUD", scene.Root, 0, 0, 0, 0);

        var left = SidePanel("Altitude Panel", root, leftHalf: true);
        var right = SidePanel("Fuel Panel", root, leftHalf: false);
        // The y offset is negative because it is measured from the parent's top edge and y grows
        // upwards.
        var planet = UITestScene.TopLeft("Planet", left, 22, -18, 76, 64);
        // The insets run left, right, top, bottom, as the expected rectangle and the offsets
        // checked at the end show.
        var value = UITestScene.Inset("Altitude Value", left, 112, 18, 12, 47);
        var bar = UITestScene.Rect("Altitude Progress", left);
        // The arguments are lower anchor, upper anchor, pivot, anchored position and size delta.
        // Between anchors that span the parent, the size delta is added to the parent's width: 414
        // - 48 = 366, which leaves 24 units free on either side.
        bar.SetLayout(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-48, 20));
        var coins = UITestScene.Rect("Coins Panel", root);
        // With the pivot at the top right, the position places that corner: the right edge lies at
        // 1080 - 144 = 936 and the left one at 936 - 310 = 626.
        coins.SetLayout(Vector2.One, Vector2.One, Vector2.One, new Vector2(-144, -26), new Vector2(310, 94));
        var heart = UITestScene.Rect("Health Heart", root);
        heart.SetLayout(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -153), new Vector2(112, 112));
        var result = UITestScene.Rect("Flight Result Panel", root);
        // The anchor is on the bottom edge but the pivot is in the centre, so 550 is the height of
        // the middle and the panel reaches from 440 to 660.
        result.SetLayout(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 550), new Vector2(680, 220));

        (RectTransform Rect, Rect Expected)[] table =
        [
            (root, Engine.Rendering.Rect.FromMinMax(0, 0, 1080, h)),
            (left, Engine.Rendering.Rect.FromMinMax(28, h - 274, 442, h - 146)),
            (right, Engine.Rendering.Rect.FromMinMax(638, h - 274, 1052, h - 146)),
            (planet, Engine.Rendering.Rect.FromMinMax(28 + 22, h - 146 - 18 - 64, 28 + 22 + 76, h - 146 - 18)),
            (value, Engine.Rendering.Rect.FromMinMax(28 + 112, h - 274 + 47, 442 - 18, h - 146 - 12)),
            (bar, Engine.Rendering.Rect.FromMinMax(28 + 24, h - 274 + 20, 442 - 24, h - 274 + 40)),
            (coins, Engine.Rendering.Rect.FromMinMax(1080 - 144 - 310, h - 26 - 94, 1080 - 144, h - 26)),
            (heart, Engine.Rendering.Rect.FromMinMax(540 - 56, h - 153 - 112, 540 + 56, h - 153)),
            (result, Engine.Rendering.Rect.FromMinMax(540 - 340, 550 - 110, 540 + 340, 550 + 110)),
        ];

        // Corner 0 is the bottom left, 1 the top left and 2 the top right; two opposite corners
        // settle the rectangle.
        var corners = new Vector3[4];
        foreach (var (rect, expected) in table)
        {
            rect.GetWorldCorners(corners);
            var name = rect.GameObject.Name;
            AssertClose(expected.XMin * scale, corners[0].X, name);
            AssertClose(expected.YMin * scale, corners[0].Y, name);
            AssertClose(expected.XMax * scale, corners[2].X, name);
            AssertClose(expected.YMax * scale, corners[2].Y, name);
            // No scale here: the local size stays in canvas units on all three screens.
            AssertClose(expected.Width, rect.Rect.Width, name);
            AssertClose(expected.Height, rect.Rect.Height, name);
        }

        // Offsets read back as the insets that placed them.
        Assert.Equal(new Vector2(112, 47), value.OffsetMin);
        // Insets from the right and top come back negative, since the upper offset is measured
        // from the upper anchor.
        Assert.Equal(new Vector2(-18, -12), value.OffsetMax);
        Assert.Equal(new Vector2(414, 128), left.Rect.Size);
    }

    [Fact]
    public void RectangleIsValidRightAfterAnyChangeUpTheChain()
    {
        var scene = new UITestScene();
        var panel = UITestScene.Rect("Panel", scene.Root);
        panel.SizeDelta = new Vector2(400, 200);
        var fill = UITestScene.Inset("Fill", panel, 10, 10, 10, 10);
        Assert.Equal(new Vector2(380, 180), fill.Rect.Size);

        // No frame runs between the change and the read, so the child's rectangle must not be a
        // stale one.
        panel.SizeDelta = new Vector2(300, 100);
        Assert.Equal(new Vector2(280, 80), fill.Rect.Size);

        // A fill driven by its upper anchor (a progress bar), read in the same frame.
        fill.AnchorMax = new Vector2(0.5f, 1);
        // Moving the anchor keeps the size delta of -20, so the width is 300 × 0.5 - 20 = 130.
        Assert.Equal(130, fill.Rect.Width, 3);

        // The screen changes: the canvas refits at the next frame start, children follow.
        Screen.SetSize(1080, 1920);
        scene.Host.RunFrame();
        Assert.Equal(1f, scene.Canvas.ScaleFactor);
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        // The scale is now 1, and the 300 × 100 panel sits centred on (540, 960): 540 - 150 = 390
        // and 960 - 50 = 910.
        Assert.Equal(new Vector3(390, 910, 0), corners[0]);
    }

    [Fact]
    public void OffsetsSizeAndInsetsAgree()
    {
        var scene = new UITestScene();
        var rect = UITestScene.Rect("R", scene.Root);
        rect.SetLayout(new Vector2(0.2f, 0.1f), new Vector2(0.6f, 0.3f), new Vector2(0.25f, 0.75f), new Vector2(5, -7), new Vector2(30, 40));
        // The lower offset is the position less pivot times size, (5 - 7.5, -7 - 30) = (-2.5,
        // -37); adding the size gives the upper one, (27.5, 3).
        var min = rect.OffsetMin;
        var max = rect.OffsetMax;
        // Writing one offset must leave the other in place. If it moved both, the pair would not
        // lead back to the starting position and size.
        rect.OffsetMin = min;
        rect.OffsetMax = max;
        Assert.Equal(new Vector2(5, -7), rect.AnchoredPosition);
        Assert.Equal(new Vector2(30, 40), rect.SizeDelta);

        // The anchors alone span 0.4 × 1080 = 432 units, so the requested 100 is the final width
        // and not the size delta.
        rect.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, 100);
        Assert.Equal(100, rect.Rect.Width, 3);
        rect.SetInsetAndSizeFromParentEdge(RectTransformEdge.Top, 20, 50);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // An inset of 20 units is 10 pixels at scale 0.5.
        Assert.Equal(960 - 10, corners[1].Y, 3);
        Assert.Equal(25, rect.Rect.Height * 0.5f, 3);
    }

    [Fact]
    public void ParentingWithoutKeepingPlacementKeepsTheLayoutValues()
    {
        var scene = new UITestScene();
        var a = UITestScene.Rect("A", scene.Root);
        a.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        var b = UITestScene.Rect("B", scene.Root);
        b.SetLayout(Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50, 50));

        // B keeps its numbers but now measures them from A's top right corner, at (300, 300)
        // units, so it moves on screen.
        b.SetParent(a, worldPositionStays: false);
        Assert.Equal(Vector2.Zero, b.AnchoredPosition);
        var corners = new Vector3[4];
        b.GetWorldCorners(corners);
        Assert.Equal(new Vector3(300 * 0.5f, 300 * 0.5f, 0), corners[2]);

        // Moving the transform directly is taken as a new anchored position.
        b.LocalPosition = new Vector3(10, 20, 0);
        // The local position counts from A's pivot, its bottom left corner. B's anchor lies at
        // (200, 200) from there, hence the subtraction.
        Assert.Equal(new Vector2(10 - 200, 20 - 200), b.AnchoredPosition);
    }

    [Fact]
    public void SiblingIndexOrdersChildren()
    {
        var scene = new UITestScene();
        var a = UITestScene.Rect("A", scene.Root);
        var b = UITestScene.Rect("B", scene.Root);
        var c = UITestScene.Rect("C", scene.Root);
        c.SetAsFirstSibling();
        Assert.Equal(["C", "A", "B"], scene.Root.Children.Select(t => t.GameObject.Name));
        c.SetAsLastSibling();
        a.SetSiblingIndex(1);
        // The index is the place after the move: A leaves the front, B closes up, and A goes in
        // behind it.
        Assert.Equal(["B", "A", "C"], scene.Root.Children.Select(t => t.GameObject.Name));
        Assert.Equal(2, c.GetSiblingIndex());
    }

    [Theory]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f)]
    [InlineData(540, 960, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(1080, 1080, ScreenMatchMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(1080, 1080, ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(1080, 1080, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.75f)]
    [InlineData(1080, 1080, ScreenMatchMode.Expand, 0f, 0.5625f)]
    [InlineData(1080, 1080, ScreenMatchMode.Shrink, 0f, 1f)]
    public void ScalerMatchesWidthOrHeight(int width, int height, ScreenMatchMode mode, float match, float expected)
    {
        // No canvas is needed, as the factor follows from the size passed in and the scaler's
        // settings.
        var scaler = new GameObject("S").AddComponent<CanvasScaler>();
        scaler.ScreenMatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        // The square screen gives a width ratio of 1 and a height ratio of 1080 / 1920 = 0.5625. A
        // match of 0.5 blends them by logarithm, √0.5625 = 0.75, where a plain average would give
        // 0.78125. Expand takes the smaller ratio and Shrink the larger.
        Assert.Equal(expected, scaler.ComputeScaleFactor(width, height), 4);
    }

    [Theory]
    [InlineData(UIScaleMode.ConstantPixelSize, float.PositiveInfinity, 1080f)]
    [InlineData(UIScaleMode.ConstantPixelSize, float.NaN, 1080f)]
    [InlineData(UIScaleMode.ScaleWithScreenSize, 1f, float.PositiveInfinity)]
    public void UnusableScalerSettingsLeaveTheCanvasAtUnitScale(UIScaleMode mode, float constantScale, float referenceWidth)
    {
        var scene = new UITestScene();
        var scaler = scene.Canvas.GetComponent<CanvasScaler>()!;
        scaler.UIScaleMode = mode;
        scaler.ScaleFactor = constantScale;
        scaler.ReferenceResolution = new Vector2(referenceWidth, 1920f);
        // Applies the settings without waiting for a frame.
        scaler.Refresh();

        Assert.Equal(1f, scene.Canvas.ScaleFactor);
        // At unit scale the canvas is as large as the screen in pixels, and its rectangle is
        // centred on the pivot.
        Assert.Equal(new Rect(-270f, -480f, 540f, 960f), scene.Root.Rect);
    }

    [Fact]
    public void SafeAreaIsTheWholeScreenUnlessOverridden()
    {
        // `Screen` is static, so values set earlier would otherwise still apply; the second reset
        // also proves that an override is dropped.
        Screen.Reset();
        Screen.SetSize(800, 600);
        Assert.Equal(new Rect(0, 0, 800, 600), Screen.SafeArea);
        Screen.SetSafeArea(new Rect(0, 40, 800, 520));
        Assert.Equal(new Rect(0, 40, 800, 520), Screen.SafeArea);
        Screen.Reset();
        Assert.Equal(new Rect(0, 0, 540, 960), Screen.SafeArea);
    }

    /// <summary>
    /// Both halves are 540 units wide and lose 28 on the outer side and 98 on the inner one, which
    /// leaves 414 × 128. The right panel mirrors the left.
    /// </summary>
    private static RectTransform SidePanel(string name, Transform parent, bool leftHalf)
    {
        var rect = UITestScene.Rect(name, parent);
        rect.AnchorMin = new Vector2(leftHalf ? 0 : 0.5f, 1);
        rect.AnchorMax = new Vector2(leftHalf ? 0.5f : 1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.OffsetMin = new Vector2(leftHalf ? 28 : 98, -274);
        rect.OffsetMax = new Vector2(leftHalf ? -98 : -28, -146);
        return rect;
    }

    /// <summary>
    /// NaN fails as well, because its comparison with the tolerance is false.
    /// </summary>
    private static void AssertClose(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 0.01f, $"{what}: expected {expected}, got {actual}");
}
