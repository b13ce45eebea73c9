using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using static Kestrovane.Presentation.UI.UiLayout;
using RectArea = Kestrovane.Engine.Rendering.Rect;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The tutorial's objects on the scene's canvas: a layer holding the input barrier, the safe area, the page card
/// (progress, title, explanation, Back, Skip tips, Next) and the hint card (title, text, Skip), plus the "How to
/// play" buttons it adds to the pause overlay and the settings panel. Sizes scale with the safe area's width past
/// <see cref="TutorialController.ReferenceWidth"/> units.
/// </summary>
internal sealed class TutorialView(Canvas canvas)
{
    /// <summary>The page card's bottom above the safe area's bottom, in units of u: clear of the bank buttons.</summary>
    public const float PageCardBottom = 100f;

    /// <summary>The hint card's height in units of u.</summary>
    public const float HintCardHeight = 188f;

    private readonly List<GameObject> helpButtons = [];
    private readonly Vector3[] worldCorners = new Vector3[4];
    private GameObject? layer;
    private Font? font;
    private float lastWidth = float.NaN;
    private float lastHeight = float.NaN;

    public Canvas Canvas => canvas;

    /// <summary>The layer exists: built and not destroyed.</summary>
    public bool Exists => layer.IsAlive();

    public GameObject Layer => layer!;

    public RectTransform Safe { get; private set; } = null!;

    public GameObject Barrier { get; private set; } = null!;

    public GameObject Card { get; private set; } = null!;

    public GameObject HintCard { get; private set; } = null!;

    public Text Progress { get; private set; } = null!;

    public Text Title { get; private set; } = null!;

    public Text Body { get; private set; } = null!;

    public Text HintTitle { get; private set; } = null!;

    public Text HintBody { get; private set; } = null!;

    public Button Back { get; private set; } = null!;

    public Button Next { get; private set; } = null!;

    public Button Close { get; private set; } = null!;

    public Button HintSkip { get; private set; } = null!;

    /// <summary>The safe area changed size since the last layout.</summary>
    public bool NeedsLayout
    {
        get
        {
            var rect = Safe.Rect;
            return rect.Width != lastWidth || rect.Height != lastHeight;
        }
    }

    /// <summary>Builds the layer with both cards hidden; the buttons call the given actions.</summary>
    public void Build(Action back, Action next, Action close, Action skipHint)
    {
        font = Font.Default;
        var layerRect = Stretch(NewRect(TutorialController.LayerName, canvas.RectTransform));
        layer = layerRect.GameObject;

        var barrierRect = Stretch(NewRect(TutorialController.BarrierName, layerRect));
        var shade = barrierRect.GameObject.AddComponent<Image>();
        shade.Color = TutorialController.BarrierColor;
        shade.RaycastTarget = true;
        Barrier = barrierRect.GameObject;

        Safe = Stretch(NewRect(TutorialController.SafeAreaName, layerRect));
        Safe.GameObject.AddComponent<SafeAreaFitter>();

        var cardRect = Panel(TutorialController.CardName, Safe);
        Card = cardRect.GameObject;
        Progress = Label(cardRect, "Progress", 13, TutorialController.Accent, bold: false);
        Title = Label(cardRect, "Title", 20, TutorialController.Paper, bold: true);
        Body = Label(cardRect, "Explanation", 16, TutorialController.Paper, bold: false);
        Back = NewButton(cardRect, "Back", back);
        Next = NewButton(cardRect, "Next", next);
        Close = NewButton(cardRect, "Skip tips", close);

        var hintRect = Panel(TutorialController.HintCardName, Safe);
        HintCard = hintRect.GameObject;
        var group = HintCard.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = true;
        group.Interactable = true;
        HintTitle = Label(hintRect, "Hint Title", 18, TutorialController.Accent, bold: true);
        HintBody = Label(hintRect, "Hint Text", 15, TutorialController.Paper, bold: false);
        HintSkip = NewButton(hintRect, "Skip", skipHint);

        Barrier.SetActive(false);
        Card.SetActive(false);
        HintCard.SetActive(false);
    }

    /// <summary>
    /// Places both cards for the safe area's current size; the hint card's top line in its first place is
    /// <paramref name="hintTop"/> safe-area units over the bottom.
    /// </summary>
    public void Layout(float hintTop)
    {
        var size = Safe.Rect;
        var width = size.Width;
        var u = Unit(width);

        Place(RectOf(Card), 0.5f, 0f, 0f, PageCardBottom * u, width - 28f * u, 238f * u);
        var cardWidth = (width - 28f * u) / u - 32f;
        FitText(Progress, 16f, 13f, 12f, cardWidth, 20f, u);
        FitText(Title, 16f, 20f, 38f, cardWidth, 30f, u);
        FitText(Body, 16f, 16f, 76f, cardWidth, 100f, u);
        PlaceButton(Back, 0f, 16f * u, 14f * u, 76f * u, 46f * u, u);
        PlaceButton(Close, 0.5f, 0f, 14f * u, 96f * u, 46f * u, u);
        PlaceButton(Next, 1f, -16f * u, 14f * u, 104f * u, 46f * u, u);

        Place(RectOf(HintCard), 0.5f, 0f, 0f, hintTop - HintCardHeight * u, width - 28f * u, HintCardHeight * u);
        var hintWidth = (width - 28f * u) / u - 28f;
        FitText(HintTitle, 14f, 18f, 12f, hintWidth, 26f, u);
        FitText(HintBody, 14f, 15f, 45f, hintWidth, 76f, u);
        PlaceButton(HintSkip, 1f, -14f * u, 12f * u, 104f * u, 46f * u, u);

        lastWidth = width;
        lastHeight = size.Height;
    }

    /// <summary>The scale unit for a safe area <paramref name="width"/> units wide: 1 up to 390, then in proportion.</summary>
    internal static float Unit(float width) => MathF.Max(1f, width / TutorialController.ReferenceWidth);

    /// <summary>Both anchors at the anchor point, pivot (anchor x, 0): the rectangle grows up from (x, y).</summary>
    internal static void Place(RectTransform rect, float anchorX, float anchorY, float x, float y, float width, float height)
    {
        var anchor = new Vector2(anchorX, anchorY);
        rect.SetLayout(anchor, anchor, new Vector2(anchorX, 0f), new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>A text from the parent's top-left corner, in units of <paramref name="u"/>.</summary>
    internal static void FitText(Text text, float x, float size, float top, float width, float height, float u)
    {
        var corner = new Vector2(0f, 1f);
        text.RectTransform.SetLayout(corner, corner, corner, new Vector2(x * u, -top * u), new Vector2(width * u, height * u));
        text.FontSize = ScaledFontSize(size, u);
    }

    /// <summary>round(size · u), halves to even: MathF.Round's default, so 16 · 1.40625 = 22.5 gives 22.</summary>
    internal static int ScaledFontSize(float size, float u) => (int)MathF.Round(size * u);

    private static void PlaceButton(Button button, float anchorX, float x, float y, float width, float height, float u)
    {
        Place(RectOf(button.GameObject), anchorX, 0f, x, y, width, height);
        if (LabelOf(button) is { } label)
        {
            label.FontSize = ScaledFontSize(16f, u);
        }
    }

    /// <summary>
    /// The bounding box of <paramref name="target"/>'s world corners in the safe area's space, from its bottom-left
    /// corner.
    /// </summary>
    public RectArea AnchorRect(RectTransform target)
    {
        target.GetWorldCorners(worldCorners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var safeRect = Safe.Rect;
        for (var i = 0; i < 4; i++)
        {
            var local = Safe.InverseTransformPoint(worldCorners[i]);
            var point = new Vector2(local.X - safeRect.X, local.Y - safeRect.Y);
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        return new RectArea(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The "How to play" button: in the pause overlay 210 units over its bottom, in the settings panel 405 under its centre.</summary>
    public void AddHelpButton(RectTransform parent, bool flight, Action open)
    {
        var button = NewButton(parent, TutorialController.HelpButtonName, open);
        var rect = RectOf(button.GameObject);
        var anchor = flight ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f);
        rect.SetLayout(anchor, anchor, new Vector2(0.5f, 0.5f), flight ? new Vector2(0f, 210f) : new Vector2(0f, -405f), new Vector2(420f, 110f));
        if (LabelOf(button) is { } label)
        {
            label.FontSize = 36;
        }

        helpButtons.Add(button.GameObject);
    }

    /// <summary>Destroys the help buttons and the layer, whatever of them was built.</summary>
    public void Destroy()
    {
        foreach (var button in helpButtons)
        {
            if (button.IsAlive())
            {
                EngineObject.Destroy(button);
            }
        }

        helpButtons.Clear();
        if (layer.IsAlive())
        {
            EngineObject.Destroy(layer);
        }

        layer = null;
    }

    /// <summary>A new rectangle under <paramref name="parent"/> on the canvas's layer.</summary>
    public RectTransform NewRect(string name, Transform parent)
    {
        var gameObject = new GameObject(name, parent) { Layer = canvas.GameObject.Layer };
        return RectOf(gameObject);
    }

    /// <summary>Sets the button's label text.</summary>
    public static void SetLabel(Button button, string text)
    {
        if (LabelOf(button) is { } label)
        {
            label.Content = text;
        }
    }

    public static void SetInteractable(Selectable selectable, bool value)
    {
        if (selectable.Interactable != value)
        {
            selectable.Interactable = value;
        }
    }

    public static RectTransform RectOf(GameObject gameObject) =>
        gameObject.Transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    private static Text? LabelOf(Button button) => button.Transform.Find("Label")?.GameObject.GetComponent<Text>();

    private RectTransform Panel(string name, RectTransform parent)
    {
        var rect = NewRect(name, parent);
        var graphic = rect.GameObject.AddComponent<HudVectorGraphic>();
        graphic.Icon = HudVectorGraphic.Shape.Panel;
        graphic.Color = TutorialController.Ink;
        graphic.RaycastTarget = false;
        return rect;
    }

    private Text Label(RectTransform parent, string name, int size, Color color, bool bold)
    {
        var text = NewRect(name, parent).GameObject.AddComponent<Text>();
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

    private Button NewButton(RectTransform parent, string name, Action onClick)
    {
        var rect = Panel(name, parent);
        var surface = rect.GameObject.GetComponent<HudVectorGraphic>()!;
        surface.Color = TutorialController.ButtonColor;
        surface.RaycastTarget = true;
        var button = rect.GameObject.AddComponent<Button>();
        button.Navigation = NavigationMode.None;
        button.TargetGraphic = surface;
        button.OnClick.AddListener(onClick);
        var label = Label(rect, "Label", 16, TutorialController.Paper, bold: false);
        Stretch(label.RectTransform);
        label.Alignment = TextAnchor.MiddleCenter;
        label.Content = name;
        return button;
    }
}
