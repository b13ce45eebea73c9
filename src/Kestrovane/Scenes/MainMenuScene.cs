using System.Globalization;
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;

namespace Kestrovane.Scenes;

/// <summary>
/// The menu scene's authored content: the title, the player's best altitude and coins, and a button that
/// starts a flight. The settings and garage panels arrive with the menus.
/// </summary>
public static class MainMenuScene
{
    public const string CanvasName = "Main Menu";
    public const string PlayButtonName = "Play Button";

    private static readonly Color PanelColor = new(0.07f, 0.1f, 0.16f, 0.92f);
    private static readonly Color AccentColor = new(1f, 0.76f, 0.18f);

    public static void Build()
    {
        var cameraObject = GameObject.Create("Main Camera", new Vector3(0f, 1.5f, -8f), Quaternion.Identity);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.3f, 0.5f, 0.78f);

        var canvas = new GameObject(CanvasName);
        var root = canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();

        AddText(root, "Title", "KESTROVANE", 132, new Vector2(0f, 520f), new Vector2(1000f, 180f));
        AddText(root, "Tagline", "HOW HIGH CAN YOU FLY?", 48, new Vector2(0f, 400f), new Vector2(1000f, 80f)).Color = AccentColor;
        var record = FormattableString.Invariant($"BEST: {MathF.Floor(BestAltitudeProgression.LoadBestAltitudeMeters()):0} m     COINS: {CreditsWallet.LoadCredits().ToString("N0", CultureInfo.InvariantCulture)}");
        AddText(root, "Record", record, 40, new Vector2(0f, 300f), new Vector2(1000f, 70f));
        BuildPlayButton(root);
        AddText(root, "Controls", "HOLD SPACE TO THRUST\nA / D TO BANK", 36, new Vector2(0f, -420f), new Vector2(1000f, 120f)).Color = new Color(1f, 1f, 1f, 0.8f);
    }

    private static void BuildPlayButton(RectTransform parent)
    {
        var rect = new GameObject(PlayButtonName, parent).AddComponent<RectTransform>();
        rect.SetLayout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(520f, 170f));
        var panel = rect.GameObject.AddComponent<HudVectorGraphic>();
        panel.Icon = HudVectorGraphic.Shape.Panel;
        panel.CornerRadius = 36f;
        panel.Color = PanelColor;
        rect.GameObject.AddComponent<Outline>(outline =>
        {
            outline.EffectColor = AccentColor;
            outline.EffectDistance = new Vector2(4f, -4f);
        });
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = panel;
        button.OnClick.AddListener(() => SceneManager.LoadScene(GameScenes.LaunchPrototype));
        var label = AddText(rect, "Label", "PLAY", 84, Vector2.Zero, new Vector2(520f, 170f));
        label.RaycastTarget = false;
    }

    private static Text AddText(RectTransform parent, string name, string content, int size, Vector2 position, Vector2 area)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.SetLayout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, area);
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
