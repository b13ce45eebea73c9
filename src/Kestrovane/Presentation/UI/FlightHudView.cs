/*
 * Builds the flight interface from code, then serves as the holder of references to it. Build
 * hides outdated children, creates the HUD root with its panels, and adds the countdown and result
 * panel beside that root, so hiding the root leaves those two alone. Shared helpers do the
 * layering: HudRect creates an object on the HUD's layer, Insets or SetLayout places it, and
 * HudShape or a text helper adds a graphic that ignores the pointer. Siblings are created back to
 * front, because later ones draw on top. After Build, the result bands are driven through
 * ShowResultHeadlines and the other elements through the exposed properties.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The HUD's objects, built in code under the HUD's rectangle: altitude and fuel panels with their bars, the heart
/// with its red level and number, coins, speed, the empty-tank retry control, the launch countdown and the result
/// panel with its two headline bands; it also restyles the pause menu's button to match.
/// </summary>
internal sealed class FlightHudView(RectTransform own, GameplayUIController owner)
{
    internal const string HudRootName = "Flight HUD";
    internal const string LaunchCountdownName = "Launch Countdown";
    internal const string FlightResultPanelName = "Flight Result Panel";
    internal const string FlightResultReasonName = "Flight Result Reason";
    internal const string FlightResultNewBestName = "Flight Result New Best";

    // The headlines stack above the result panel in its own style, clear of the panel and of each other.
    private const float ResultHeadlineHeight = 72f;
    /// <summary>
    /// Used twice: between the panel and the first band, and between one band and the next.
    /// </summary>
    private const float ResultHeadlineGap = 10f;
    internal const string EmptyFuelRetryName = "Empty Fuel Retry";
    internal const string HealthNumberName = "Health Value";

    /// <summary>Children of an older scene layout that the built HUD replaces.</summary>
    internal static readonly string[] LegacyHudChildNames =
    [
        "Altitude Label", "Altitude Value", "Altitude Bar", "Altitude Label Background", "Altitude Value Background",
        "Fuel Label", "Fuel Bar", "Fuel Label Background", "Health Label Background", "Health Label", "Health Bar",
    ];

    /// <summary>
    /// Each corner serves as anchor and pivot alike. With y = 1 at the top, positions measured from
    /// these run downwards as negative numbers.
    /// </summary>
    private static readonly Vector2 TopLeftCorner = new(0f, 1f);
    private static readonly Vector2 TopRightCorner = new(1f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Null until Build has run, like the other nullable properties here. The fill starts stretched
    /// over its whole bar, so it looks full until it is resized.
    /// </summary>
    public RectTransform? AltitudeFill { get; private set; }

    public RectTransform? FuelFill { get; private set; }

    public RectTransform? HeartRoot { get; private set; }

    public HudVectorGraphic? HeartOutline { get; private set; }

    /// <summary>
    /// Clips the red heart. Lowering this rectangle's top edge hides the red from the top down
    /// without squashing the shape.
    /// </summary>
    public RectTransform? HeartMask { get; private set; }

    public GameObject? HeartRedFill { get; private set; }

    /// <summary>
    /// The heart's scale as built, kept as the resting value; it reads one until CreateHeart
    /// captures it.
    /// </summary>
    public Vector3 HeartNormalScale { get; private set; } = Vector3.One;

    public Color HeartNormalColor { get; private set; } = Color.White;

    public Text? FuelValueText { get; private set; }

    public Text? HealthNumberText { get; private set; }

    public Text? SpeedValueText { get; private set; }

    public Text? CreditsValueText { get; private set; }

    public Text? AltitudeText { get; private set; }

    public Text? LaunchCountdownText { get; private set; }

    public Text? FlightResultText { get; private set; }

    public Text? FlightResultReasonText { get; private set; }

    /// <summary>
    /// The text sits on a child of its band, so the band is hidden or shown through this text's
    /// parent, not through the text's own object.
    /// </summary>
    public Text? FlightResultNewBestText { get; private set; }

    public GameObject? FlightResultPanel { get; private set; }

    public RectTransform? EmptyFuelRetryRoot { get; private set; }

    public Button? EmptyFuelRetryButton { get; private set; }

    public RectTransform? AltitudePanel { get; private set; }

    public RectTransform? FuelPanel { get; private set; }

    public RectTransform? SpeedPanel { get; private set; }

    /// <summary>Builds the HUD, the countdown and the result panel; <paramref name="menu"/>'s overlay stays above the HUD.</summary>
    public void Build(InGameMenuManager? menu)
    {
        // Each call creates a new set of objects and points the properties at it, so one view goes
        // with one Build.
        CreateGameplayHud(menu);
        CreateLaunchCountdown();
        CreateFlightResultDisplay();
    }

    private void CreateGameplayHud(InGameMenuManager? retryMenu)
    {
        // Only direct children are checked, so the new "Altitude Value" object, which shares a
        // legacy name but lies deeper under its panel, is not matched.
        DeactivateLegacyChildren(own);

        var root = HudRect(HudRootName, own);
        Insets(root, 0f, 0f, 0f, 0f);
        // The overlay is meant to sit beside the HUD under the same rectangle, and so draws above it.
        if (retryMenu.IsAlive() && retryMenu.MenuOverlay is { } overlay && overlay.IsAlive())
        {
            // Taking the overlay's own index puts the root just before it and moves the overlay
            // one place later.
            root.SetSiblingIndex(overlay.Transform.GetSiblingIndex());
        }

        var altitudePanel = SidePanel(root, "Altitude Panel", left: true);
        AltitudePanel = altitudePanel;
        HudIcon(altitudePanel, "Planet", HudVectorGraphic.Shape.Planet, Color.White, 22f, -18f, 76f, 64f);
        AltitudeText = HudText(Insets(HudRect("Altitude Value", altitudePanel), 112f, 18f, 12f, 47f), 48, TextAnchor.MiddleCenter);
        AltitudeFill = HudBar(altitudePanel, "Altitude Progress", new Color(0.08f, 0.94f, 0.69f, 1f));

        var fuelPanel = SidePanel(root, "Fuel Panel", left: false);
        FuelPanel = fuelPanel;
        HudIcon(fuelPanel, "Jerrycan", HudVectorGraphic.Shape.Fuel, new Color(1f, 0.76f, 0.055f, 1f), 20f, -13f, 68f, 86f);
        FuelValueText = HudText(Insets(HudRect("Fuel Value", fuelPanel), 100f, 16f, 12f, 47f), 48, TextAnchor.MiddleCenter);
        FuelFill = HudBar(fuelPanel, "Fuel Progress", new Color(1f, 0.73f, 0.035f, 1f));
        // HudBar returns the fill, so its parent is the bar itself. The jerrycan spans x 20 to 88
        // and ends 29 units above the panel's bottom, level with the bar at 20 to 40, so the bar
        // has to start further right, at 110. The planet ends 46 units above the bottom, which
        // lets the altitude bar keep its full width.
        var fuelBar = (RectTransform)FuelFill.Parent!;
        fuelBar.OffsetMin = new Vector2(110f, 20f);
        fuelBar.OffsetMax = new Vector2(-24f, 40f);

        CreateHeart(root);

        var coinsPanel = HudPanel(root, "Coins Panel");
        // Leaves room for the menu button, which spans 28 to 124 units from the right edge: this
        // panel's right side is at 144, a gap of 20. Both end 120 units below the top, clear of
        // the side panels that begin at 146.
        coinsPanel.SetLayout(TopRightCorner, TopRightCorner, TopRightCorner, new Vector2(-144f, -26f), new Vector2(310f, 94f));
        HudIcon(coinsPanel, "Coin", HudVectorGraphic.Shape.Coin, new Color(1f, 0.73f, 0.11f, 1f), 14f, -14f, 64f, 64f);
        var coinsLabel = HudText(Insets(HudRect("Coins Label", coinsPanel), 94f, 16f, 4f, 57f), 28, TextAnchor.MiddleLeft);
        coinsLabel.Content = HudFormats.CoinsLabelText;
        coinsLabel.Color = new Color(0.96f, 0.81f, 0.39f, 1f);
        CreditsValueText = HudText(Insets(HudRect("Coins Value", coinsPanel), 94f, 14f, 37f, 8f), 39, TextAnchor.MiddleLeft);

        var speedPanel = HudPanel(root, "Speed Panel");
        // The centre column is stacked by hand, measured down from the top: heart 153 to 265,
        // speed 294 to 358, retry 378 to 458. Changing one height means checking the next one's
        // position.
        speedPanel.SetLayout(TopCentre, TopCentre, TopCentre, new Vector2(0f, -294f), new Vector2(320f, 64f));
        SpeedPanel = speedPanel;
        HudIcon(speedPanel, "Speedometer", HudVectorGraphic.Shape.Speedometer, new Color(0.77f, 0.89f, 0.95f, 1f), 14f, -8f, 48f, 48f);
        SpeedValueText = HudText(Insets(HudRect("Speed Value", speedPanel), 66f, 12f, 5f, 5f), 31, TextAnchor.MiddleCenter);

        CreateEmptyFuelRetry(root);
        StyleExistingMenu(retryMenu);
    }

    private void CreateHeart(RectTransform root)
    {
        var heart = HudRect("Health Heart", root);
        heart.SetLayout(TopCentre, TopCentre, TopCentre, new Vector2(0f, -153f), new Vector2(112f, 112f));
        HeartRoot = heart;
        HeartNormalScale = heart.LocalScale;

        var outline = HudShape(heart, "Heart Outline", HudVectorGraphic.Shape.Heart, new Color(1f, 0.23f, 0.34f, 1f), 0f);
        HeartOutline = outline;
        HeartNormalColor = outline.Color;
        HudShape(heart, "Heart Empty", HudVectorGraphic.Shape.Heart, new Color(0.17f, 0.035f, 0.07f, 0.94f), 4f);

        // The same inset of 4 as the empty heart, so the red shape lies exactly over the dark one.
        // It leaves 112 - 8 = 104 units, which is the fill's fixed height below.
        var interior = Insets(HudRect("Heart Interior", heart), 4f, 4f, 4f, 4f);
        var mask = Insets(HudRect("Health Fill Mask", interior), 0f, 0f, 0f, 0f);
        mask.GameObject.AddComponent<RectMask2D>();
        HeartMask = mask;

        var fill = HudRect("Health Fill", mask);
        // Anchored to the mask's bottom edge with a height of its own, so the red heart keeps its
        // size and place when the mask shrinks. With the mask at half height, the lower 52 of 104
        // units show.
        fill.SetLayout(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 104f));
        var red = fill.GameObject.AddComponent<HudVectorGraphic>();
        red.Icon = HudVectorGraphic.Shape.Heart;
        red.Color = new Color(1f, 0.075f, 0.23f, 1f);
        red.RaycastTarget = false;
        HeartRedFill = fill.GameObject;

        // The number says what the heart's red level says, for players who cannot tell it by colour. It sits in
        // the heart's lower half, leaving the upper half's colour to be seen.
        var number = Insets(HudRect(HealthNumberName, heart), 0f, 0f, 52f, 14f);
        HealthNumberText = OutlinedText(number, 30, bestFitMinimum: 28, new Color(0f, 0f, 0f, 0.95f), 2.5f);
    }

    private void CreateEmptyFuelRetry(RectTransform root)
    {
        var retry = HudRect(EmptyFuelRetryName, root);
        retry.SetLayout(TopCentre, TopCentre, TopCentre, new Vector2(0f, -378f), new Vector2(330f, 80f));
        var surface = HudShape(retry, "Retry Surface", HudVectorGraphic.Shape.Panel, GameplayUIController.HudPanelColor, 0f);
        // HudShape switches pointer hits off, so the surface has to switch them on again or the
        // button could not be pressed. The label stays off and lets presses through to it.
        surface.RaycastTarget = true;
        var label = HudText(Insets(HudRect("Retry Label", retry), 10f, 10f, 5f, 5f), 32, TextAnchor.MiddleCenter);
        label.Content = HudFormats.RetryLabelText;

        var button = retry.GameObject.AddComponent<Button>();
        // Keeps this button out of keyboard and pad focus movement.
        button.Navigation = NavigationMode.None;
        button.TargetGraphic = surface;
        button.OnClick.AddListener(owner.EndAndRetry);
        retry.GameObject.AddComponent<GameplayUIController.RetryPointerTrigger>().Owner = owner;

        EmptyFuelRetryRoot = retry;
        EmptyFuelRetryButton = button;
        // Hidden last, once everything is attached; the exposed root is what brings it back.
        retry.GameObject.SetActive(false);
    }

    /// <summary>
    /// Restyles the existing button object instead of replacing it, so the Button component and its
    /// listeners stay in place. Without a living menu or button it does nothing.
    /// </summary>
    private void StyleExistingMenu(InGameMenuManager? retryMenu)
    {
        if (!retryMenu.IsAlive() || retryMenu.MenuButton is not { } menuButton || !menuButton.IsAlive())
        {
            return;
        }

        var rect = RectOf(menuButton);
        rect.SetLayout(TopRightCorner, TopRightCorner, TopRightCorner, new Vector2(-28f, -26f), new Vector2(96f, 94f));

        // Must run before the new shapes are added below, since they become children of the same
        // rectangle and would be hidden too.
        foreach (var child in rect.Children.ToArray())
        {
            child.GameObject.SetActive(false);
        }

        foreach (var effect in menuButton.GetComponents<Shadow>())
        {
            effect.Enabled = false;
        }

        if (menuButton.GetComponent<Image>() is { } image)
        {
            // The old image stops drawing and stops taking hits; the new surface takes over both
            // roles.
            image.Enabled = false;
            image.RaycastTarget = false;
        }

        HudShape(rect, "Menu Border", HudVectorGraphic.Shape.Panel, new Color(0.13f, 0.70f, 0.88f, 1f), 0f);
        // Inset by 2 over the border shape, so the brighter colour beneath shows as a rim 2 units
        // wide.
        var surface = HudShape(rect, "Menu Surface", HudVectorGraphic.Shape.Panel, new Color(0.015f, 0.09f, 0.15f, 0.98f), 2f);
        surface.RaycastTarget = true;
        HudShape(rect, "Menu Lines", HudVectorGraphic.Shape.Menu, Color.White, 0f);

        if (menuButton.GetComponent<Button>() is { } button)
        {
            // The button's state tint would otherwise go to the image that was just disabled.
            button.TargetGraphic = surface;
        }
    }

    private void CreateLaunchCountdown()
    {
        var rect = HudRect(LaunchCountdownName, own);
        rect.SetLayout(Centre, Centre, Centre, Vector2.Zero, new Vector2(760f, 240f));
        LaunchCountdownText = OutlinedText(rect, 160, bestFitMinimum: 72, new Color(0f, 0f, 0f, 0.95f), 5f);
    }

    private void CreateFlightResultDisplay()
    {
        var panel = HudRect(FlightResultPanelName, own);
        // The anchor is the bottom centre but the pivot is the panel's middle, so 550 is the
        // height of its centre: the panel covers 440 to 660 units above the bottom edge.
        panel.SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Centre, new Vector2(0f, 550f), new Vector2(680f, 220f));
        var background = panel.GameObject.AddComponent<Image>();
        background.Color = new Color(0.015f, 0.02f, 0.03f, 0.9f);
        background.RaycastTarget = false;

        var textRect = Insets(HudRect("Flight Result Text", panel), 24f, 24f, 18f, 18f);
        FlightResultText = OutlinedText(textRect, 38, bestFitMinimum: 28, new Color(0f, 0f, 0f, 1f), 3f);
        FlightResultReasonText = ResultHeadline(panel, FlightResultReasonName, 0, new Color(1f, 0.52f, 0.42f, 1f));
        var newBest = ResultHeadline(panel, FlightResultNewBestName, 1, new Color(1f, 0.82f, 0.25f, 1f));
        // This wording is fixed, so it is set once here and later only the band's visibility
        // changes. The reason's text is written anew by ShowResultHeadlines.
        newBest.Content = HudFormats.NewBestText;
        FlightResultNewBestText = newBest;
        FlightResultPanel = panel.GameObject;
        // The bands are children of the panel, so hiding it hides them as well, whatever their own
        // state.
        FlightResultPanel.SetActive(false);
    }

    /// <summary>A band of the result panel's width and colour, <paramref name="row"/> bands above the panel's top edge.</summary>
    private Text ResultHeadline(RectTransform panel, string name, int row, Color color)
    {
        var band = HudRect(name, panel);
        // Row 0 starts at 10 and ends at 82; row 1 starts at 10 + 82 = 92 and ends at 164. The
        // band's pivot is its bottom edge, so y is the distance from the panel's top to the band's
        // underside.
        var y = ResultHeadlineGap + (row * (ResultHeadlineHeight + ResultHeadlineGap));
        band.SetLayout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(680f, ResultHeadlineHeight));
        var background = band.GameObject.AddComponent<Image>();
        background.Color = new Color(0.015f, 0.02f, 0.03f, 0.9f);
        background.RaycastTarget = false;

        var text = OutlinedText(Insets(HudRect("Text", band), 24f, 24f, 6f, 6f), 42, bestFitMinimum: 28, new Color(0f, 0f, 0f, 1f), 3f);
        text.Color = color;
        band.GameObject.SetActive(false);
        return text;
    }

    /// <summary>Fills the reason band from the crash and shows the new-best band only for a record flight.</summary>
    public void ShowResultHeadlines(FlightEndReason endReason, bool newBest)
    {
        // The text is null before Build, and then the band is skipped.
        if (FlightResultReasonText is not null)
        {
            var reason = HudFormats.FormatEndReason(endReason);
            FlightResultReasonText.Content = reason;
            // An empty reason hides the band rather than showing a blank strip. Rows are fixed, so
            // the new-best band keeps its height when the reason band is hidden.
            SetActive(FlightResultReasonText.Transform.Parent!.GameObject, reason.Length > 0);
        }

        if (FlightResultNewBestText is not null)
        {
            SetActive(FlightResultNewBestText.Transform.Parent!.GameObject, newBest);
        }
    }

    private void DeactivateLegacyChildren(RectTransform own)
    {
        foreach (var child in own.Children)
        {
            // An exact, case-sensitive match on the name. Matches are deactivated, not destroyed.
            if (Array.IndexOf(LegacyHudChildNames, child.GameObject.Name) >= 0)
            {
                child.GameObject.SetActive(false);
            }
        }
    }

    private RectTransform HudRect(string name, Transform parent)
    {
        // A new object takes the HUD rectangle's layer, so it is drawn with the rest of the HUD.
        var gameObject = new GameObject(name, parent) { Layer = own.GameObject.Layer };
        return RectOf(gameObject);
    }

    private HudVectorGraphic HudShape(RectTransform parent, string name, HudVectorGraphic.Shape shape, Color tint, float inset)
    {
        // Fills the parent, less the same inset on all four sides; callers that need a fixed size
        // set the layout again afterwards.
        var rect = Insets(HudRect(name, parent), inset, inset, inset, inset);
        var graphic = rect.GameObject.AddComponent<HudVectorGraphic>();
        graphic.Icon = shape;
        graphic.Color = tint;
        graphic.RaycastTarget = false;
        return graphic;
    }

    private void HudIcon(RectTransform parent, string name, HudVectorGraphic.Shape shape, Color tint, float x, float y, float width, float height)
    {
        var icon = HudShape(parent, name, shape, tint, 0f);
        // Replaces the stretched layout from HudShape with a fixed box. x runs right and y runs up
        // from the parent's top left corner, so a y of -18 lies 18 units below the top.
        icon.RectTransform.SetLayout(TopLeftCorner, TopLeftCorner, TopLeftCorner, new Vector2(x, y), new Vector2(width, height));
    }

    private RectTransform HudPanel(RectTransform parent, string name)
    {
        var panel = HudRect(name, parent);
        HudShape(panel, "Panel", HudVectorGraphic.Shape.Panel, GameplayUIController.HudPanelColor, 0f);
        return panel;
    }

    private RectTransform SidePanel(RectTransform parent, string name, bool left)
    {
        var panel = HudPanel(parent, name);
        // Each panel is anchored to its own half of the width, so both grow with the screen. The
        // offsets that follow are relative to these anchors, so the anchors must be set first.
        panel.SetLayout(new Vector2(left ? 0f : 0.5f, 1f), new Vector2(left ? 0.5f : 1f, 1f), TopCentre, Vector2.Zero, Vector2.Zero);
        // The left panel runs from 28 to 98 short of the centre, and the right one mirrors it. At
        // a width of 1080 that is 28 to 442 and 638 to 1052, leaving 196 in the middle for the
        // heart, which is 112 wide. Both are 274 - 146 = 128 high.
        panel.OffsetMin = new Vector2(left ? 28f : 98f, -274f);
        panel.OffsetMax = new Vector2(left ? -98f : -28f, -146f);
        return panel;
    }

    /// <summary>A bar along the panel's bottom; returns its fill.</summary>
    private RectTransform HudBar(RectTransform parent, string name, Color tint)
    {
        var bar = HudRect(name, parent);
        // The anchors span the panel's width, so a width of -48 means 24 units in from either
        // side. The bar sits 20 above the bottom and is 20 high.
        bar.SetLayout(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(-48f, 20f));
        HudShape(bar, "Track", HudVectorGraphic.Shape.Panel, GameplayUIController.HudTrackColor, 0f);
        return HudShape(bar, "Fill", HudVectorGraphic.Shape.Panel, tint, 0f).RectTransform;
    }

    private static Text HudText(RectTransform rect, int size, TextAnchor alignment)
    {
        var text = rect.GameObject.AddComponent<Text>();
        ConfigureText(text, size, alignment, bestFitMinimum: 28);
        // Keeps a long value on one line instead of wrapping it inside its narrow box.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return text;
    }

    /// <summary>A centred best-fit text with an outline <paramref name="distance"/> units wide.</summary>
    private static Text OutlinedText(RectTransform rect, int size, int bestFitMinimum, Color outlineColor, float distance)
    {
        var text = rect.GameObject.AddComponent<Text>();
        ConfigureText(text, size, TextAnchor.MiddleCenter, bestFitMinimum);
        var outline = rect.GameObject.AddComponent<Outline>();
        outline.EffectColor = outlineColor;
        outline.EffectDistance = new Vector2(distance, -distance);
        outline.UseGraphicAlpha = true;
        return text;
    }

    private static void ConfigureText(Text text, int size, TextAnchor alignment, int bestFitMinimum)
    {
        text.Font = Font.Default;
        text.FontStyle = FontStyle.Bold;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = Color.White;
        text.RaycastTarget = false;
        text.ResizeTextForBestFit = true;
        // Best fit shrinks text from its nominal size down to this minimum and no further: the
        // coins value can go from 39 to 28, while the coins label, already 28, keeps one size.
        text.ResizeTextMinSize = bestFitMinimum;
        text.ResizeTextMaxSize = size;
    }

    /// <summary>Anchors at the parent's corners, edges the given distances inside the parent's edges.</summary>
    private static RectTransform Insets(RectTransform rect, float left, float right, float top, float bottom)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // Offsets run right and up from the anchors, so the right and top distances are negated.
        // In the 310 by 94 coins panel, insets of 94, 16, 4 and 57 leave the label 200 by 33.
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
        return rect;
    }

    /// <summary>
    /// The cast gives null for a plain transform, and only then is a rectangle added; an object
    /// that already has one, such as the existing menu button, keeps it.
    /// </summary>
    public static RectTransform RectOf(GameObject gameObject) =>
        gameObject.Transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Shows or hides <paramref name="gameObject"/>, touching it only on a change.</summary>
    public static void SetActive(GameObject? gameObject, bool active)
    {
        if (gameObject is not null && gameObject.ActiveSelf != active)
        {
            gameObject.SetActive(active);
        }
    }
}
