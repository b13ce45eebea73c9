/*
 * Builds a test scene of UI elements when the scene manager runs the callback that Register hands
 * it. Build creates one canvas and hangs the elements below its root, using TopLeft and Stretch to
 * create and place the rectangles, and Shape and Label to put graphics on them. Positions run from
 * the parent's top-left corner with y negative downwards, so a row further down has a lower y. The
 * click count lives in a local variable captured by the button's listener, so each build starts
 * again from zero.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Desktop.UI;

/// <summary>
/// The scene "ui-showcase": every HUD shape, texts at several sizes with best fit, a mask clipping a heart
/// from the top, an outlined text and a button that counts its clicks. Laid out on the 1080-unit-wide
/// canvas from the top-left, so at the default 540 × 960 window one unit is half a pixel.
/// </summary>
public static class UiShowcase
{
    public const string SceneName = "ui-showcase";

    public static readonly Color Background = new(0.06f, 0.08f, 0.12f, 1f);
    public static readonly Color PanelTint = new(0.13f, 0.70f, 0.88f, 1f);
    public static readonly Color ButtonTint = new(0.12f, 0.27f, 0.36f, 1f);
    public static readonly Color HeartEmpty = new(0.17f, 0.035f, 0.07f, 1f);
    public static readonly Color HeartFill = new(1f, 0.075f, 0.23f, 1f);

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    private static void Build()
    {
        var canvasObject = new GameObject("Showcase Canvas");
        // Must come before the cast below, which throws unless the object's Transform is a
        // RectTransform.
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var root = (RectTransform)canvasObject.Transform;

        var background = Stretch("Background", root);
        background.GameObject.AddComponent<Image>().Color = Background;

        Label(root, "Title", 40, -40, 1000, 110, "UI SHOWCASE", 80, TextAnchor.MiddleCenter);

        (HudVectorGraphic.Shape Shape, Color Tint)[] shapes =
        [
            (HudVectorGraphic.Shape.Panel, PanelTint),
            (HudVectorGraphic.Shape.Heart, new Color(1f, 0.23f, 0.34f, 1f)),
            (HudVectorGraphic.Shape.Planet, Color.White),
            (HudVectorGraphic.Shape.Fuel, new Color(1f, 0.76f, 0.055f, 1f)),
            (HudVectorGraphic.Shape.Coin, new Color(1f, 0.73f, 0.11f, 1f)),
            (HudVectorGraphic.Shape.Speedometer, new Color(0.77f, 0.89f, 0.95f, 1f)),
            (HudVectorGraphic.Shape.Menu, Color.White),
        ];
        for (var i = 0; i < shapes.Length; i++)
        {
            // Four icons fill the first row at x = 40, 300, 560 and 820; the other three start
            // half a step (130) further in, at 170, 430 and 690. An eighth shape would land at 950
            // and end at 1150, past the 1080-unit width.
            var x = i < 4 ? 40 + i * 260 : 170 + (i - 4) * 260;
            var y = i < 4 ? -200 : -470;
            var rect = TopLeft(shapes[i].Shape.ToString(), root, x, y, 200, 200);
            Shape(rect, shapes[i].Shape, shapes[i].Tint);
            // The label is 20 units wider than its icon on both sides and starts 10 below it. In
            // the first row it spans y = -410 to -460, just clear of the second row at -470.
            Label(root, shapes[i].Shape + " Label", x - 20, y - 210, 240, 50, shapes[i].Shape.ToString().ToUpperInvariant(), 34, TextAnchor.MiddleCenter);
        }

        // A heart emptied from the top: the red fill keeps its size, the mask above it shrinks.
        var heart = TopLeft("Heart Demo", root, 120, -800, 240, 240);
        Shape(heart, HudVectorGraphic.Shape.Heart, HeartEmpty);
        var mask = Stretch("Health Fill Mask", heart);
        // Stretch leaves the size at zero, so the anchors alone set the mask's height: 0.6 of 240
        // shows the lower 144 units of the fill.
        mask.AnchorMax = new Vector2(1f, 0.6f);
        mask.GameObject.AddComponent<RectMask2D>();
        var fill = new GameObject("Health Fill", mask).AddComponent<RectTransform>();
        // Anchored to the mask's bottom edge with a fixed height of 240, equal to the full heart;
        // anchoring it to the mask's top as well would squash the heart as the mask shrinks.
        fill.SetLayout(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 240f));
        Shape(fill, HudVectorGraphic.Shape.Heart, HeartFill);

        var liftoff = Label(root, "Outlined", 420, -800, 620, 200, "LIFTOFF!", 140, TextAnchor.MiddleCenter, bestFitMin: 60);
        var outline = liftoff.GameObject.AddComponent<Outline>();
        outline.EffectColor = new Color(0f, 0f, 0f, 0.95f);
        outline.EffectDistance = new Vector2(5f, -5f);

        Label(root, "Best Fit", 60, -1080, 300, 120, "12,345,678 m", 96, TextAnchor.MiddleCenter, bestFitMin: 20);
        Label(root, "Signs", 390, -1080, 300, 120, "× 2 • 1,000", 48, TextAnchor.MiddleCenter);
        Label(root, "Small", 720, -1080, 300, 120, "SMALL 24", 24, TextAnchor.MiddleCenter);
        // A zero minimum turns best fit off, so the text stays at 36 and wraps; the overflow modes
        // are set after Label because it chooses no wrapping.
        var paragraph = Label(root, "Paragraph", 60, -1240, 960, 200, "Hold the center of the screen to keep the engine firing. Release to coast.\nSecond line after a break.", 36, TextAnchor.UpperLeft, bestFitMin: 0);
        paragraph.HorizontalOverflow = HorizontalWrapMode.Wrap;
        paragraph.VerticalOverflow = VerticalWrapMode.Overflow;

        var buttonRect = TopLeft("Button", root, 290, -1520, 500, 140);
        var surface = Shape(buttonRect, HudVectorGraphic.Shape.Panel, ButtonTint);
        // Shape switches raycasts off, so the button's surface has to turn them back on to be
        // clickable. The label on top keeps them off.
        surface.RaycastTarget = true;
        var button = buttonRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = surface;
        button.Navigation = NavigationMode.None;
        Label(buttonRect, "Button Label", 0, 0, 500, 140, "PRESS ME", 48, TextAnchor.MiddleCenter);

        var counter = Label(root, "Clicks", 290, -1700, 500, 100, "CLICKS: 0", 44, TextAnchor.MiddleCenter);
        var clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            counter.Content = FormattableString.Invariant($"CLICKS: {clicks}");
            Log.Info(FormattableString.Invariant($"UI showcase: button clicked ({clicks})"));
        });
    }

    private static RectTransform Stretch(string name, Transform parent)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return rect;
    }

    /// <summary>
    /// Anchors and pivot all sit at the top-left corner, so (0, 0) with the parent's size covers
    /// the parent, as the button's label does.
    /// </summary>
    private static RectTransform TopLeft(string name, Transform parent, float x, float y, float w, float h)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, y), new Vector2(w, h));
        return rect;
    }

    private static HudVectorGraphic Shape(RectTransform rect, HudVectorGraphic.Shape shape, Color tint)
    {
        var graphic = rect.GameObject.AddComponent<HudVectorGraphic>();
        graphic.Icon = shape;
        graphic.Color = tint;
        graphic.RaycastTarget = false;
        return graphic;
    }

    /// <summary>
    /// With a positive bestFitMin the font size may range from that minimum up to size, which is
    /// then the upper limit.
    /// </summary>
    private static Text Label(Transform parent, string name, float x, float y, float w, float h, string content, int size, TextAnchor alignment, int bestFitMin = 20)
    {
        var text = TopLeft(name, parent, x, y, w, h).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontStyle = FontStyle.Bold;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        text.RaycastTarget = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        if (bestFitMin > 0)
        {
            text.ResizeTextForBestFit = true;
            text.ResizeTextMinSize = bestFitMin;
            text.ResizeTextMaxSize = size;
        }

        return text;
    }
}
