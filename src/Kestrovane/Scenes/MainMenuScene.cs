/*
 * Builds the main menu from code: global settings first, then the camera, then one canvas whose
 * panels are made back to front. Build runs the whole job; the private panel builders each make
 * one panel under the canvas root and hand back what MainMenuController needs, which is why the
 * controller is added after them. Button presses are not handled here: ActionButton and ModeButton
 * only attach components that carry an action or a control mode. The settings pages come from
 * SettingsScreen, which calls back into BuildSettingsPanel to fill its control-mode page.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using Kestrovane.Presentation.UI.Settings;
using Kestrovane.Progression.Settings;
using static Kestrovane.Scenes.MenuWidgets;

namespace Kestrovane.Scenes;

/// <summary>
/// The menu scene's authored content: a camera, the canvas with the main, settings and garage panels and the
/// menu controller that switches them, and the garage's preview stage on a layer only its own camera draws.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// The builders give these names to the objects they create, so code that finds one by name
    /// should use the constant. The title's name lives in MainMenuController instead.
    /// </summary>
    public const string CanvasName = "Main Menu";
    public const string MainPanelName = "Main Panel";
    public const string SettingsPanelName = "Settings Panel";
    public const string GaragePanelName = "Garage";
    public const string PlayButtonName = "Play Button";
    public const string SettingsButtonName = "Settings Button";
    public const string GarageButtonName = "Garage Button";
    public const string TouchButtonName = "Touch Button";
    public const string TiltButtonName = "Tilt Button";
    public const string SettingsBackButtonName = "Settings Back Button";
    public const string QuitButtonName = "Quit Button";
    public const string DailyButtonName = "Daily Button";
    public const string TodayLabelName = "Today";
    public const string ControlsLabelName = "Controls";
    public const string NoticeName = "Notice";
    public const string NoticeOkButtonName = "Notice OK Button";

    /// <summary>The layer of the garage's preview stage: only the preview camera draws it.</summary>
    public const int PreviewLayer = 8;

    private static readonly Color BackgroundColor = new(0.035f, 0.06f, 0.11f, 1f);
    /// <summary>
    /// The alpha of 0.72 leaves 28 percent of the menu showing through the barrier.
    /// </summary>
    private static readonly Color NoticeBarrierColor = new(0f, 0.015f, 0.035f, 0.72f);
    /// <summary>
    /// The same red, green and blue as ButtonColor, but with alpha 1 instead of 0.96, so the dimmed
    /// menu does not show through the card.
    /// </summary>
    private static readonly Color NoticeCardColor = new(0.055f, 0.13f, 0.22f, 1f);

    public static void Build()
    {
        GameSettingsApplier.Apply();
        FullscreenShortcut.Create();
        // Render settings are static state rather than part of a scene object, so they are put
        // back to defaults before the menu's own content is made.
        RenderSettings.ResetToDefaults();
        var cameraObject = GameObject.Create("Main Camera", new Vector3(0f, 1.5f, -8f), Quaternion.Identity);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = BackgroundColor;
        // Draws all layers but one: 1 << 8 sets bit 8 (256), and the complement clears that bit
        // and leaves the others set. Without it the garage's preview stage could appear behind the
        // menu.
        camera.CullingMask = ~(1 << PreviewLayer);

        var canvas = new GameObject(CanvasName);
        var root = canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        // Later siblings draw on top, so the calls run main, settings, garage, notice. Moving
        // BuildNotice up would let a later panel cover the notice.
        var main = BuildMainPanel(root);
        var (settings, touch, tilt) = BuildSettingsPanel(root);
        // Hidden only once it is fully built. The touch and tilt references are already in hand,
        // so nothing has to search an inactive panel for them.
        settings.SetActive(false);
        var garage = MainMenuGarage.Build(root);
        var notice = BuildNotice(root);

        // Added after the panels because the callback copies references to all of them.
        canvas.AddComponent<MainMenuController>(menu =>
        {
            menu.notice = notice;
            menu.mainPanel = main;
            menu.settingsPanel = settings;
            menu.garagePanel = garage;
            menu.touchSelectionButton = touch;
            menu.tiltSelectionButton = tilt;
        });
    }

    /// <summary>
    /// Positions are offsets from the panel's centre with y pointing up, so the column runs from
    /// the title at 560 down to the controls text at -680.
    /// </summary>
    private static GameObject BuildMainPanel(RectTransform root)
    {
        var panel = Panel(MainPanelName, root);
        Label(panel, MainMenuController.TitleName, "KESTROVANE", 132, new Vector2(0f, 560f), new Vector2(1000f, 180f));
        Label(panel, "Tagline", "HOW HIGH CAN YOU FLY?", 48, new Vector2(0f, 440f), new Vector2(1000f, 80f)).Color = AccentColor;
        var record = Label(panel, "Record", "", 40, new Vector2(0f, 330f), new Vector2(1000f, 70f));

        // A long best with the coin cap beside it shrinks to fit rather than running off the screen.
        record.ResizeTextForBestFit = true;
        record.ResizeTextMinSize = 28;
        record.ResizeTextMaxSize = 40;
        var today = Label(panel, TodayLabelName, "", 34, new Vector2(0f, 268f), new Vector2(1000f, 50f));
        today.Color = AccentColor;
        today.ResizeTextForBestFit = true;
        today.ResizeTextMinSize = 26;
        today.ResizeTextMaxSize = 34;
        // Both labels start empty and are handed to this component, so their wording is not
        // decided in this class.
        panel.GameObject.AddComponent<MainMenuRecordText>(line =>
        {
            line.text = record;
            line.todayText = today;
        });

        ActionButton(panel, PlayButtonName, "PLAY", new Vector2(0f, 70f), new Vector2(560f, 170f), 84, PrimaryButtonColor, MainMenuAction.Play);
        ActionButton(panel, GarageButtonName, "GARAGE", new Vector2(0f, -140f), new Vector2(560f, 120f), 52, ButtonColor, MainMenuAction.OpenGarage);
        ActionButton(panel, SettingsButtonName, "SETTINGS", new Vector2(0f, -290f), new Vector2(560f, 120f), 52, ButtonColor, MainMenuAction.OpenSettings);
        // Daily takes Quit's place when there is no Quit button. On desktop Quit covers -475 to
        // -375, so Daily drops to -555 and covers -605 to -505, which still clears the controls
        // text starting at -620.
        var dailyY = -425f;
        if (Application.IsDesktopPlatform)
        {
            ActionButton(panel, QuitButtonName, "QUIT", new Vector2(0f, -425f), new Vector2(560f, 100f), 48, ButtonColor, MainMenuAction.Quit);
            dailyY = -555f;
        }

        // Last, so the keys and the pad reach every button above it in the order and place they always have.
        ActionButton(panel, DailyButtonName, "DAILY", new Vector2(0f, dailyY), new Vector2(560f, 100f), 48, ButtonColor, MainMenuAction.Daily);

        var controls = Label(panel, ControlsLabelName, MainMenuControlsText.Compose(), 32, new Vector2(0f, -680f), new Vector2(1000f, 120f));
        controls.Color = MutedTextColor;
        panel.GameObject.AddComponent<MainMenuControlsText>().text = controls;
        return panel.GameObject;
    }

    private static (GameObject Panel, ControlModeSelectionButton Touch, ControlModeSelectionButton Tilt) BuildSettingsPanel(RectTransform root)
    {
        var panel = Panel(SettingsPanelName, root);
        Label(panel, "Title", "SETTINGS", 96, new Vector2(0f, 600f), new Vector2(1000f, 140f));
        // Null until the callback runs. SettingsScreen.Build calls it once before returning, so
        // both are set by the return statement and its null-forgiving operators hold. If that call
        // became deferred or conditional, nulls would reach the menu controller.
        ControlModeSelectionButton? touch = null, tilt = null;
        SettingsScreen.Build(panel, controls =>
        {
            Label(controls, "Control Mode Heading", "CONTROL MODE", 44, new Vector2(0f, 300f), new Vector2(1000f, 70f)).Color = AccentColor;
            touch = ModeButton(controls, TouchButtonName, "TOUCH", ControlMode.Touch, new Vector2(0f, 160f));
            tilt = ModeButton(controls, TiltButtonName, "TILT", ControlMode.Tilt, new Vector2(0f, 10f));
            Label(controls, "Control Mode Note", "TOUCH: HOLD THE LEFT AND RIGHT BUTTONS TO BANK\nTILT: TILT THE PHONE TO BANK", 28, new Vector2(0f, -130f), new Vector2(1000f, 100f)).Color = MutedTextColor;
        });

        // The tutorial's "How to play" button takes the place at (0, -405), under every page.
        ActionButton(panel, SettingsBackButtonName, "BACK", new Vector2(0f, -600f), new Vector2(460f, 100f), 48, ButtonColor, MainMenuAction.Back);
        return (panel.GameObject, touch!, tilt!);
    }

    /// <summary>Last on the canvas, so it covers every panel; it hides itself when nothing is pending.</summary>
    private static MainMenuNoticeCard BuildNotice(RectTransform root)
    {
        var barrier = Panel(NoticeName, root);
        // As a pointer target stretched over the canvas, the barrier takes presses that miss the
        // OK button and keeps them from the buttons underneath. The radius is zero because rounded
        // corners would leave bits of the menu uncovered.
        Shape(barrier, NoticeBarrierColor, cornerRadius: 0f, target: true);
        var card = Rect("Notice Card", barrier, new Vector2(0f, 40f), new Vector2(960f, 780f));
        // Not a pointer target, so a press on the card itself lands on the barrier behind it.
        Shape(card, NoticeCardColor, 36f);
        card.GameObject.AddComponent<Outline>(outline =>
        {
            outline.EffectColor = BorderColor;
            outline.EffectDistance = new Vector2(3f, -3f);
        });
        Label(card, "Heading", "REPLAY", 56, new Vector2(0f, 300f), new Vector2(860f, 90f)).Color = AccentColor;

        // A file's path can be long: the line wraps, breaking inside a word if it must, and shrinks to stay inside.
        var message = Label(card, "Message", "", 40, new Vector2(0f, 20f), new Vector2(860f, 440f));
        // Label sets Overflow, so wrapping has to be switched on here. The text area runs from
        // -200 to 240, between the heading's lower edge at 255 and the OK button's upper edge at
        // -235.
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        message.ResizeTextForBestFit = true;
        message.ResizeTextMinSize = 28;
        message.ResizeTextMaxSize = 40;
        // This button gets no MainMenuActionButton; the notice card receives its Button component
        // instead, which sits on the same object as the returned rectangle.
        var (ok, _, _) = Button(card, NoticeOkButtonName, "OK", new Vector2(0f, -290f), new Vector2(360f, 110f), 52, PrimaryButtonColor);
        return barrier.GameObject.AddComponent<MainMenuNoticeCard>(notice =>
        {
            notice.message = message;
            notice.okButton = ok.GameObject.GetComponent<Button>();
        });
    }

    /// <summary>
    /// Puts the selection component on the object that is already the pointer target. The returned
    /// component travels through BuildSettingsPanel to the menu controller, and it gets the plain
    /// label as well as the text object showing it.
    /// </summary>
    private static ControlModeSelectionButton ModeButton(RectTransform panel, string name, string label, ControlMode mode, Vector2 position)
    {
        var (rect, surface, text) = Button(panel, name, label, position, new Vector2(640f, 120f), 48, ButtonColor);
        return rect.GameObject.AddComponent<ControlModeSelectionButton>(button =>
        {
            button.controlMode = mode;
            button.label = label;
            button.buttonGraphic = surface;
            button.labelText = text;
        });
    }

    /// <summary>
    /// Records which action the button stands for and runs nothing itself. The label's text object
    /// is dropped, since the action component is given only the surface.
    /// </summary>
    internal static void ActionButton(RectTransform parent, string name, string label, Vector2 position, Vector2 size, int labelSize, Color color, MainMenuAction action)
    {
        var (rect, surface, _) = Button(parent, name, label, position, size, labelSize, color);
        rect.GameObject.AddComponent<MainMenuActionButton>(button =>
        {
            button.action = action;
            button.buttonGraphic = surface;
        });
    }
}
