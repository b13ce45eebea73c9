/*
 * Creates, sizes and removes the tutorial's UI objects. Build hangs one layer under the canvas,
 * holding an input barrier and a safe area with the page card and the hint card, and leaves them
 * hidden until shown. Layout then places everything from the safe area's current width and must
 * run after Build, because it reads the objects Build stores in the shared fields. BindAnchors
 * fills the table the highlight code reads, and AnchorRect turns those targets into safe-area
 * coordinates. DestroyUI removes the layer and the help buttons that live under other parents.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using RectArea = Kestrovane.Engine.Rendering.Rect;

namespace Kestrovane.Presentation.UI;

public sealed partial class TutorialController
{
    public const string LayerName = "Tutorial UI";
    public const string BarrierName = "Modal Input Barrier";
    public const string SafeAreaName = "Tutorial Safe Area";
    public const string CardName = "Tutorial Card";
    public const string HintCardName = "Passive Hint";
    /// <summary>
    /// Also the text on the button, because Action writes the name it is given into the label.
    /// </summary>
    public const string HelpButtonName = "How to play";
    public const string OutlineName = "Subject outline";

    /// <summary>Card surfaces.</summary>
    public static readonly Color Ink = new(0.063f, 0.165f, 0.239f, 0.98f);

    /// <summary>Body text.</summary>
    public static readonly Color Paper = new(0.94f, 0.96f, 0.97f, 1f);

    /// <summary>The progress line, hint titles and outlines.</summary>
    public static readonly Color Accent = new(1f, 0.855f, 0.341f, 1f);

    public static readonly Color ButtonColor = new(0.12f, 0.27f, 0.36f, 1f);
    public static readonly Color BarrierColor = new(0f, 0.015f, 0.035f, 0.58f);

    /// <summary>The safe-area width, in canvas units, that the card sizes are drawn for.</summary>
    public const float ReferenceWidth = 390f;

    /// <summary>The page card's bottom above the safe area's bottom, in units of u: clear of the bank buttons.</summary>
    private const float PageCardBottom = 100f;

    /// <summary>The gap between the screen's bottom edge and a hint card placed at the very bottom, in units of u.</summary>
    private const float ScreenEdgeGap = 14f;

    /// <summary>
    /// Must be set before Build, which parents the layer to it; Rect also copies its GameObject's
    /// layer number to new objects.
    /// </summary>
    private Canvas? canvas;
    private GameObject? layer;
    private RectTransform? safe;
    private GameObject? card;
    private GameObject? hintsCard;
    private GameObject? barrier;
    private Text? title;
    private Text? body;
    private Text? progress;
    private Text? hintTitle;
    private Text? hintBody;
    private Button? back;
    private Button? next;
    private Button? close;
    private Button? hintSkip;
    private Font? font;
    private readonly List<GameObject> helpButtons = [];

    /// <summary>
    /// NaN equals no number, so a comparison with either size reports a change until Layout has
    /// stored real values.
    /// </summary>
    private float lastWidth = float.NaN;
    private float lastHeight = float.NaN;

    private void Build()
    {
        // Set before the first Label call, which assigns this field to each text it makes.
        font = Font.Default;
        var layerRect = Stretch(Rect(LayerName, canvas!.RectTransform));
        layer = layerRect.GameObject;

        // The barrier is created before the safe area so that it stays an earlier sibling, behind
        // the cards. As a raycast target it takes the pointer input meant for the screens beneath.
        var barrierRect = Stretch(Rect(BarrierName, layerRect));
        var shade = barrierRect.GameObject.AddComponent<Image>();
        shade.Color = BarrierColor;
        shade.RaycastTarget = true;
        barrier = barrierRect.GameObject;

        safe = Stretch(Rect(SafeAreaName, layerRect));
        safe.GameObject.AddComponent<SafeAreaFitter>();

        var cardRect = Panel(CardName, safe);
        card = cardRect.GameObject;
        progress = Label(cardRect, "Progress", 13, Accent, bold: false);
        title = Label(cardRect, "Title", 20, Paper, bold: true);
        body = Label(cardRect, "Explanation", 16, Paper, bold: false);
        back = Action(cardRect, "Back", () => Navigate(-1));
        next = Action(cardRect, "Next", () => Navigate(1));
        // The lambda reads manual when clicked, not when built, so one button serves both ways of
        // opening the tutorial.
        close = Action(cardRect, "Skip tips", () => BeginClose(skip: !manual));

        var hintRect = Panel(HintCardName, safe);
        hintsCard = hintRect.GameObject;
        var group = hintsCard.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = true;
        group.Interactable = true;
        hintTitle = Label(hintRect, "Hint Title", 18, Accent, bold: true);
        hintBody = Label(hintRect, "Hint Text", 15, Paper, bold: false);
        hintSkip = Action(hintRect, "Skip", SkipHint);

        // Hidden before Layout runs, so that Layout skips its search for free hint space during
        // the build.
        barrier.SetActive(false);
        card.SetActive(false);
        hintsCard.SetActive(false);
        Layout();
    }

    /// <summary>Finds what each highlight key outlines; the HUD, menu and look keys exist only with their owners.</summary>
    private void BindAnchors()
    {
        // Starting from an empty table drops targets of owners that are gone; a key left out makes
        // the highlight code draw nothing.
        anchors.Clear();
        if (hud is not null)
        {
            anchors[TutorialContent.AltitudeAnchor] = Targets(hud.TutorialAltitude);
            anchors[TutorialContent.FuelAnchor] = Targets(hud.TutorialFuel);
            anchors[TutorialContent.HealthAnchor] = Targets(hud.TutorialHealth);
            anchors[TutorialContent.SpeedAnchor] = Targets(hud.TutorialSpeed);
            anchors[TutorialContent.RetryAnchor] = Targets(hud.TutorialRetry);
        }

        if (menu is not null)
        {
            anchors[TutorialContent.MenuAnchor] = Targets(menu.MenuButton is { } button && button.IsAlive() ? button.Transform as RectTransform : null);
        }

        if (GameObject.FindFirstObjectByType<CameraLookDragArea>() is { } look)
        {
            anchors[TutorialContent.CenterAnchor] = Targets(look.Transform as RectTransform);
        }

        var steering = new List<RectTransform>();
        // Inactive buttons are gathered too. The highlight code skips targets that are inactive at
        // that moment, so a button switched on later is outlined without binding again.
        foreach (var button in GameObject.FindObjectsByType<MobileHoldButton>(includeInactive: true))
        {
            if (button.TutorialCommand != (int)HoldCommand.Thrust && button.Transform is RectTransform rect)
            {
                steering.Add(rect);
            }
        }

        anchors[TutorialContent.SteeringAnchor] = steering.ToArray();
    }

    /// <summary>
    /// A missing target gives an empty array, which outlines nothing. A target destroyed after
    /// binding stays in its array and is passed over by the highlight code's IsAlive test.
    /// </summary>
    private static RectTransform[] Targets(RectTransform? target) => target is null ? [] : [target];

    /// <summary>Places the cards for the safe area's current size; sizes scale with its width past 390 units.</summary>
    private void Layout()
    {
        var size = safe!.Rect;
        var width = size.Width;
        var height = size.Height;
        var u = Unit(width);

        var cardRect = RectOf(card!);
        // The card keeps 14u free on either side. At width 390, u is 1 and the card is 362 wide;
        // at 780, u is 2 and it is 724 wide.
        Place(cardRect, 0.5f, 0f, 0f, PageCardBottom * u, width - 28f * u, 238f * u);
        // Text width in units of u, with a 16-unit margin on both sides: 362 - 32 = 330 at width
        // 390. At 780 it is 724 / 2 - 32 = 330 again, so lines wrap alike, while below 390 the
        // text box narrows.
        var cardWidth = (width - 28f * u) / u - 32f;
        FitText(progress!, 16f, 13f, 12f, cardWidth, 20f, u);
        FitText(title!, 16f, 20f, 38f, cardWidth, 30f, u);
        FitText(body!, 16f, 16f, 76f, cardWidth, 100f, u);
        // The buttons reach 14 + 46 = 60 units up the 238-unit card, and the body's box ends at 76
        // + 100 = 176 from the top, so 2 units stay between them.
        PlaceButton(back!, 0f, 16f * u, 14f * u, 76f * u, 46f * u, u);
        PlaceButton(close!, 0.5f, 0f, 14f * u, 96f * u, 46f * u, u);
        PlaceButton(next!, 1f, -16f * u, 14f * u, 104f * u, 46f * u, u);

        var hintRect = RectOf(hintsCard!);
        // Place takes a bottom edge, so the card's 188u height comes off the top line HintTop
        // returns.
        Place(hintRect, 0.5f, 0f, 0f, HintTop(u) - 188f * u, width - 28f * u, 188f * u);
        var hintWidth = (width - 28f * u) / u - 28f;
        FitText(hintTitle!, 14f, 18f, 12f, hintWidth, 26f, u);
        FitText(hintBody!, 14f, 15f, 45f, hintWidth, 76f, u);
        PlaceButton(hintSkip!, 1f, -14f * u, 12f * u, 104f * u, 46f * u, u);
        if (hintsCard!.ActiveSelf)
        {
            // A hint up while the screen turns keeps clear of the rocket if its new shape leaves room anywhere.
            HasHintSpace();
        }

        lastWidth = width;
        lastHeight = height;
    }

    /// <summary>The scale unit for a safe area <paramref name="width"/> units wide: 1 up to 390, then in proportion.</summary>
    internal static float Unit(float width) => MathF.Max(1f, width / ReferenceWidth);

    /// <summary>Both anchors at the anchor point, pivot (anchor x, 0): the rectangle grows up from (x, y).</summary>
    internal static void Place(RectTransform rect, float anchorX, float anchorY, float x, float y, float width, float height)
    {
        // The pivot's x follows the anchor, so a button anchored at 1 with x = -16 has its right
        // edge 16 inside the parent's right edge, and one at 0.5 is centred.
        var anchor = new Vector2(anchorX, anchorY);
        rect.SetLayout(anchor, anchor, new Vector2(anchorX, 0f), new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>A text from the parent's top-left corner, in units of <paramref name="u"/>.</summary>
    internal static void FitText(Text text, float x, float size, float top, float width, float height, float u)
    {
        var corner = new Vector2(0f, 1f);
        // Y grows upwards, so the distance from the top is negated: x 16 and top 38 with u = 2
        // give the position (32, -76).
        text.RectTransform.SetLayout(corner, corner, corner, new Vector2(x * u, -top * u), new Vector2(width * u, height * u));
        text.FontSize = ScaledFontSize(size, u);
    }

    /// <summary>round(size · u), halves to even: MathF.Round's default, so 16 · 1.40625 = 22.5 gives 22.</summary>
    internal static int ScaledFontSize(float size, float u) => (int)MathF.Round(size * u);

    /// <summary>
    /// Position and size arrive already multiplied by u, unlike in FitText; here u scales just the
    /// label's font.
    /// </summary>
    private static void PlaceButton(Button button, float anchorX, float x, float y, float width, float height, float u)
    {
        Place(RectOf(button.GameObject), anchorX, 0f, x, y, width, height);
        if (button.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label)
        {
            label.FontSize = ScaledFontSize(16f, u);
        }
    }

    /// <summary>
    /// The bounding box of <paramref name="target"/>'s world corners in the safe area's space, from its bottom-left
    /// corner.
    /// </summary>
    private RectArea AnchorRect(RectTransform target)
    {
        target.GetWorldCorners(worldCorners);
        // Starting from the opposite extremes lets the first corner replace both values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var safeRect = safe!.Rect;
        for (var i = 0; i < 4; i++)
        {
            var local = safe.InverseTransformPoint(worldCorners[i]);
            // Local points are measured from the safe area's pivot; subtracting the rectangle's
            // own corner moves the origin to the bottom left, where Place with anchor (0, 0)
            // measures from. With safeRect.X at -195, a local X of -100 becomes 95.
            var point = new Vector2(local.X - safeRect.X, local.Y - safeRect.Y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        return new RectArea(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The "How to play" button: in the pause overlay 210 units over its bottom, in the settings panel 405 under its centre.</summary>
    private void AddHelpButton(RectTransform parent, bool flight)
    {
        // Size and offsets are fixed canvas units, not multiples of u, and Layout doesn't touch
        // this button, so the values set here stay.
        var button = Action(parent, HelpButtonName, () => Open(true));
        var rect = RectOf(button.GameObject);
        var anchor = flight ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f);
        rect.SetLayout(anchor, anchor, new Vector2(0.5f, 0.5f), flight ? new Vector2(0f, 210f) : new Vector2(0f, -405f), new Vector2(420f, 110f));
        if (button.Transform.Find("Label")?.GameObject.GetComponent<Text>() is { } label)
        {
            label.FontSize = 36;
        }

        helpButtons.Add(button.GameObject);
    }

    private void DestroyUI()
    {
        // These buttons sit under the parents given to AddHelpButton, so destroying the layer
        // would not remove them. One may already have gone with its parent, hence the check.
        foreach (var button in helpButtons)
        {
            if (button.IsAlive())
            {
                Destroy(button);
            }
        }

        helpButtons.Clear();
        if (layer.IsAlive())
        {
            Destroy(layer);
        }

        layer = null;
    }

    /// <summary>
    /// The method shares its name with the engine's rectangle type, which is why that type is
    /// called RectArea here.
    /// </summary>
    private RectTransform Rect(string name, Transform parent)
    {
        var gameObject = new GameObject(name, parent) { Layer = canvas!.GameObject.Layer };
        return RectOf(gameObject);
    }

    /// <summary>
    /// The surface ignores the pointer by default; Action turns raycasts back on for buttons.
    /// </summary>
    private RectTransform Panel(string name, RectTransform parent)
    {
        var rect = Rect(name, parent);
        var graphic = rect.GameObject.AddComponent<HudVectorGraphic>();
        graphic.Icon = HudVectorGraphic.Shape.Panel;
        graphic.Color = Ink;
        graphic.RaycastTarget = false;
        return rect;
    }

    /// <summary>
    /// The size is a starting value that Layout replaces through FitText or PlaceButton. Text wraps
    /// at the box's width but may run past its bottom instead of being cut.
    /// </summary>
    private Text Label(RectTransform parent, string name, int size, Color color, bool bold)
    {
        var text = Rect(name, parent).GameObject.AddComponent<Text>();
        text.Font = font!;
        text.FontSize = size;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        text.Color = color;
        text.Alignment = TextAnchor.UpperLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        return text;
    }

    private Button Action(RectTransform parent, string name, System.Action onClick)
    {
        var rect = Panel(name, parent);
        var surface = rect.GameObject.GetComponent<HudVectorGraphic>()!;
        surface.Color = ButtonColor;
        surface.RaycastTarget = true;
        var button = rect.GameObject.AddComponent<Button>();
        button.Navigation = NavigationMode.None;
        button.TargetGraphic = surface;
        button.OnClick.AddListener(onClick);
        var label = Label(rect, "Label", 16, Paper, bold: false);
        // Stretched over the button, the label follows when PlaceButton resizes it; PlaceButton
        // and AddHelpButton find it by the name "Label".
        Stretch(label.RectTransform);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Content = name;
        return button;
    }

    private static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// An object with a plain Transform fails the cast and gets a RectTransform added, so callers
    /// receive one either way.
    /// </summary>
    private static RectTransform RectOf(GameObject gameObject) =>
        gameObject.Transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>
    /// Accepts null as nothing to do and writes just on a change, so repeated calls with the same
    /// value leave the control untouched.
    /// </summary>
    private static void SetInteractable(Selectable? selectable, bool value)
    {
        if (selectable is not null && selectable.Interactable != value)
        {
            selectable.Interactable = value;
        }
    }
}
