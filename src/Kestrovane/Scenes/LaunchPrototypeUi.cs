using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression.Settings;
using static Kestrovane.Presentation.UI.UiLayout;

namespace Kestrovane.Scenes;

/// <summary>
/// The flight scene's authored interface: the canvas, the object that carries the HUD and the menu manager, the
/// older HUD elements the built HUD replaces, the menu button and the pause overlay. Build it after the rocket,
/// so the rocket's components are created, and the rocket bound to the world scale, before the HUD.
/// </summary>
public static class LaunchPrototypeUi
{
    public const string CanvasName = "Flight UI";
    public const string HudObjectName = "Gameplay UI";
    public const string MenuButtonName = LaunchPrototypeMenus.MenuButtonName;
    public const string PauseOverlayName = LaunchPrototypeMenus.PauseOverlayName;

    public static GameplayUIController Build(GameObject rocket)
    {
        var canvasObject = new GameObject(CanvasName);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        // The player's UI scale shrinks the reference canvas, so everything on it draws larger and the layout,
        // which follows the canvas's edges, keeps it all inside the game area.
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution /= GameSettings.UiScale;

        var hudObject = new GameObject(HudObjectName, canvasObject.Transform);
        var hudRect = Stretch(hudObject.AddComponent<RectTransform>());
        hudObject.AddComponent<SafeAreaFitter>();
        LaunchPrototypeControls.Build(hudRect, rocket);

        // The layout this HUD replaces; the controller still requires its fills and texts and hides them.
        LegacyText(hudRect, "Altitude Label", "ALTITUDE", 40f);
        var altitudeValue = LegacyText(hudRect, "Altitude Value", "0 m", 90f);
        var altitudeFill = LegacyBar(hudRect, "Altitude Bar", 140f);
        LegacyText(hudRect, "Fuel Label", "FUEL", 190f);
        var fuelFill = LegacyBar(hudRect, "Fuel Bar", 240f);
        var healthLabel = LegacyText(hudRect, "Health Label", "HEALTH", 290f);
        var healthFill = LegacyBar(hudRect, "Health Bar", 340f);

        var menuButton = LaunchPrototypeMenus.BuildMenuButton(hudRect);

        // Under the overlay, so a pause covers them and takes their clicks.
        LaunchPrototypeMenus.BuildCrashButtons(hudRect, rocket.GetComponent<RocketCrashController>()!);
        var overlay = LaunchPrototypeMenus.BuildPauseOverlay(hudRect);

        hudObject.AddComponent<InGameMenuManager>(menu =>
        {
            menu.menuButton = menuButton;
            menu.menuOverlay = overlay;
        });
        var gameplayUi = hudObject.AddComponent<GameplayUIController>(hud =>
        {
            hud.rocketThrustController = rocket.GetComponent<RocketThrustController>();
            hud.rocketCrashController = rocket.GetComponent<RocketCrashController>();
            hud.rocketTransform = rocket.Transform;
            hud.altitudeFill = altitudeFill;
            hud.fuelFill = fuelFill;
            hud.healthFill = healthFill;
            hud.altitudeValueText = altitudeValue;
            hud.healthValueText = healthLabel;
        });
        hudObject.AddComponent<DailyFlightRecord>(record => record.hud = gameplayUi);
        return gameplayUi;
    }

    private static Text LegacyText(RectTransform parent, string name, string content, float top)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -top), new Vector2(400f, 44f));
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 36;
        return text;
    }

    /// <summary>A legacy bar; returns its fill.</summary>
    private static RectTransform LegacyBar(RectTransform parent, string name, float top)
    {
        var bar = new GameObject(name, parent).AddComponent<RectTransform>();
        bar.SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -top), new Vector2(400f, 24f));
        bar.GameObject.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.2f, 1f);
        var fill = Stretch(new GameObject("Fill", bar).AddComponent<RectTransform>());
        fill.GameObject.AddComponent<Image>().Color = new Color(0.3f, 0.9f, 0.4f, 1f);
        return fill;
    }
}
