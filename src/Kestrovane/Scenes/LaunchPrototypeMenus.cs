using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using static Kestrovane.Presentation.UI.UiLayout;
using static Kestrovane.Scenes.MenuWidgets;

namespace Kestrovane.Scenes;

/// <summary>
/// The flight's menus as authored: the menu button (restyled by the HUD), the pause overlay with its four
/// actions, and the two buttons under the crash result. All sit under the object that carries the menu manager.
/// </summary>
public static class LaunchPrototypeMenus
{
    public const string MenuButtonName = "Menu Button";
    public const string PauseOverlayName = "Pause Overlay";
    public const string ResumeButtonName = "Resume Button";
    public const string GarageButtonName = "Garage Button";
    public const string RestartButtonName = "Restart Button";
    public const string MainMenuButtonName = "Main Menu Button";
    public const string CrashRestartButtonName = "Crash Restart Button";
    public const string CrashMainMenuButtonName = "Crash Main Menu Button";

    /// <summary>The crash buttons' centres above the bottom edge, under the result panel (centred 550 units up).</summary>
    public const float CrashButtonsY = 350f;

    public static GameObject BuildMenuButton(RectTransform parent)
    {
        var rect = new GameObject(MenuButtonName, parent).AddComponent<RectTransform>();
        rect.SetLayout(Vector2.One, Vector2.One, Vector2.One, new Vector2(-28f, -26f), new Vector2(96f, 94f));
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.2f, 0.2f, 0.8f);
        // In flight the arrows and the pad steer; Escape and Start open the menu.
        rect.GameObject.AddComponent<Button>(button =>
        {
            button.TargetGraphic = image;
            button.Navigation = NavigationMode.None;
        });
        Label(Stretch(new GameObject("Label", rect).AddComponent<RectTransform>()), "II", 48);
        AddAction(rect.GameObject, image, MenuAction.OpenMenu);
        return rect.GameObject;
    }

    public static GameObject BuildPauseOverlay(RectTransform parent)
    {
        var overlay = Panel(PauseOverlayName, parent);
        var dim = overlay.GameObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0.01f, 0.03f, 0.72f);
        // The launch countdown draws over the overlay at the screen's centre, so the actions sit below it, and above
        // the place the tutorial's "How to play" button takes 210 units over the bottom.
        Label(overlay, "Title", "PAUSED", 110, new Vector2(0f, 430f), new Vector2(1000f, 160f));
        Label(overlay, "Resume Hint", "ESC TO RESUME", 30, new Vector2(0f, 330f), new Vector2(800f, 50f)).Color = MutedTextColor;
        OverlayButton(overlay, ResumeButtonName, "RESUME", -200f, PrimaryButtonColor, MenuAction.Resume);
        OverlayButton(overlay, GarageButtonName, "GARAGE", -335f, ButtonColor, MenuAction.Garage);
        OverlayButton(overlay, RestartButtonName, "RESTART", -470f, ButtonColor, MenuAction.RestartFlight);
        OverlayButton(overlay, MainMenuButtonName, "MAIN MENU", -605f, ButtonColor, MenuAction.MainMenu);
        return overlay.GameObject;
    }

    /// <summary>RESTART and MAIN MENU side by side under the result panel; hidden until the crash results are ready.</summary>
    public static void BuildCrashButtons(RectTransform parent, RocketCrashController crash)
    {
        CrashButton(parent, CrashRestartButtonName, "RESTART", -175f, PrimaryButtonColor, CrashMenuAction.Restart, crash);
        CrashButton(parent, CrashMainMenuButtonName, "MAIN MENU", 175f, ButtonColor, CrashMenuAction.MainMenu, crash);
    }

    private static void OverlayButton(RectTransform overlay, string name, string label, float y, Color color, MenuAction action)
    {
        var (rect, surface, _) = Button(overlay, name, label, new Vector2(0f, y), new Vector2(560f, 110f), 50, color);
        AddAction(rect.GameObject, surface, action);
    }

    private static void CrashButton(RectTransform parent, string name, string label, float x, Color color, CrashMenuAction action, RocketCrashController crash)
    {
        var (rect, surface, text) = Button(parent, name, label, BottomCentre, new Vector2(x, CrashButtonsY), new Vector2(320f, 110f), 44, color);
        rect.GameObject.AddComponent<CrashRestartButton>(button =>
        {
            button.crashController = crash;
            button.buttonGraphic = surface;
            button.labelGraphic = text;
            button.menuAction = action;
        });
    }

    private static void AddAction(GameObject button, Graphic graphic, MenuAction action) =>
        button.AddComponent<InGameMenuActionButton>(menu =>
        {
            menu.buttonGraphic = graphic;
            menu.menuAction = action;
        });
}
