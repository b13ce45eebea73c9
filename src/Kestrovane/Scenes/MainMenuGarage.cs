/*
 * Assembles the garage screen and the small 3D scene shown inside it. Build creates the widgets
 * first, then BuildStage, which needs the preview image so that its camera can be paired with it,
 * and last the GarageManager, which needs references from both. Nothing here fills in texts, bars
 * or the selected model: those objects are created blank or as a set and handed to the manager.
 * The stage is a separate root object, not a child of the panel, and both are left inactive.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using static Kestrovane.Presentation.UI.UiLayout;
using static Kestrovane.Scenes.MenuWidgets;

namespace Kestrovane.Scenes;

/// <summary>
/// The garage panel as authored: the tier buttons, the header, the live preview image, the stat rows and the
/// back button; the garage builds its upgrade and unlock cards itself. Also the preview stage: the five models
/// on a lit pedestal with a camera drawing them into the preview's texture, all on the preview layer.
/// </summary>
public static class MainMenuGarage
{
    public const string StageName = "Garage Preview Stage";
    public const string RotationRootName = "Preview Rotation Root";
    public const string PreviewImageName = "Rocket Preview";
    public const string PreviewCameraName = "Preview Camera";
    public const string TierSelectionName = "Tier Selection";

    /// <summary>The preview image on the 1080-unit-wide canvas: 900 × 380 units, its centre 180 units above the screen's.</summary>
    public static readonly Vector2 PreviewPosition = new(0f, 180f);
    /// <summary>
    /// The frame and the drag hint are computed from this size and position, but the stat rows are
    /// not. The image spans y -10 to 370 and its frame reaches -16, while the first stat row's top
    /// is at -50 + 28 = -22, so only 6 units are free below it.
    /// </summary>
    public static readonly Vector2 PreviewSize = new(900f, 380f);

    /// <summary>Where the stage stands in the world, away from anything else (the menu camera does not draw its layer anyway).</summary>
    public static readonly Vector3 StagePosition = new(0f, -200f, 0f);

    private static readonly Color TrackColor = new(0.02f, 0.04f, 0.07f, 1f);

    /// <summary>
    /// Returns the panel hidden, so whoever opens the garage has to activate it. The stage is not
    /// returned; the manager's previewStageRoot holds the reference to it.
    /// </summary>
    public static GameObject Build(RectTransform root)
    {
        var garage = Panel(MainMenuScene.GaragePanelName, root);
        Label(garage, "Title", "GARAGE", 80, new Vector2(0f, 820f), new Vector2(1000f, 120f));

        var buttons = BuildTierSelection(garage);
        Label(garage, "Selection Hint", "TAP A ROCKET TO VIEW IT", 26, new Vector2(0f, 470f), new Vector2(900f, 40f)).Color = MutedTextColor;
        var tierLine = Label(garage, "Current Tier", "", 30, new Vector2(0f, 462f), new Vector2(900f, 40f));
        tierLine.Color = AccentColor;
        var rocketName = Label(garage, "Current Rocket Name", "", 48, new Vector2(0f, 410f), new Vector2(900f, 60f));

        // Created before the image so that it lies behind it. Being 12 units larger each way
        // around the same centre, it shows as a 6-unit border.
        Shape(Rect("Preview Frame", garage, PreviewPosition, PreviewSize + new Vector2(12f, 12f)), BorderColor, 18f);
        var image = Rect(PreviewImageName, garage, PreviewPosition, PreviewSize).GameObject.AddComponent<RawImage>();
        // Centred 26 units above the image's bottom edge: 180 - 190 + 26 = 16.
        Label(garage, "Preview Hint", "DRAG TO ROTATE", 28, PreviewPosition + new Vector2(0f, -PreviewSize.Y / 2f + 26f), new Vector2(600f, 36f)).Color = new Color(1f, 1f, 1f, 0.55f);

        var thrust = StatRow(garage, "Thrust", "THRUST", -50f);
        var fuel = StatRow(garage, "Fuel", "FUEL", -110f);
        var health = StatRow(garage, "Health", "HEALTH", -170f);
        var lateral = StatRow(garage, "Lateral Control", "CONTROL", -230f);

        // Moved out of the panel by the garage on creation, so it is drawn over the cards.
        MainMenuScene.ActionButton(garage, "Garage Back Button", "BACK", Vector2.Zero, new Vector2(460f, 88f), 44, ButtonColor, MainMenuAction.Back);

        var stage = BuildStage(image, out var rotationRoot, out var models);
        // Models are matched to the mk1 to mk5 fields by position alone, so the order
        // RocketModelBuilder.BuildAll returns must stay in step with the tiers.
        garage.GameObject.AddComponent<GarageManager>(manager =>
        {
            manager.previewStageRoot = stage;
            manager.previewRotationRoot = rotationRoot;
            (manager.mk1Preview, manager.mk2Preview, manager.mk3Preview, manager.mk4Preview, manager.mk5Preview) = (models[0], models[1], models[2], models[3], models[4]);
            manager.previewImage = image;
            manager.tierButtons = buttons;
            manager.currentTierText = tierLine;
            manager.currentRocketNameText = rocketName;
            (manager.thrustValueText, manager.thrustFill) = thrust;
            (manager.fuelValueText, manager.fuelFill) = fuel;
            (manager.healthValueText, manager.healthFill) = health;
            (manager.lateralControlValueText, manager.lateralControlFill) = lateral;
        });
        garage.GameObject.SetActive(false);
        return garage.GameObject;
    }

    /// <summary>
    /// Builds one button per tier, with the array index equal to the tier's numeric value. A sixth
    /// tier needs a larger array and a new spacing, as five buttons already fill the row.
    /// </summary>
    private static GarageTierButton[] BuildTierSelection(RectTransform garage)
    {
        var row = Rect(TierSelectionName, garage, new Vector2(0f, 559f), new Vector2(900f, 135f));
        var buttons = new GarageTierButton[5];
        for (var i = 0; i < buttons.Length; i++)
        {
            var tier = (RocketTier)i;
            // Counting from the middle button puts the centres at -366, -183, 0, 183 and 366. At
            // 168 wide that leaves 15-unit gaps, and the outer edges land on ±450, exactly the
            // row's 900.
            var rect = Rect(tier + " Button", row, new Vector2((i - 2) * 183f, 0f), new Vector2(168f, 135f));
            var surface = Shape(rect, ButtonColor, 22f, target: true);
            var label = Label(Stretch(new GameObject("Label", rect).AddComponent<RectTransform>()), tier.ToString(), 30);

            // A control the keyboard and pad focus reach like any button.
            rect.GameObject.AddComponent<Selectable>().TargetGraphic = surface;
            buttons[i] = rect.GameObject.AddComponent<GarageTierButton>(button =>
            {
                button.tier = tier;
                button.buttonGraphic = surface;
                button.label = label;
            });
        }

        return buttons;
    }

    /// <summary>A stat row: name on the left, a bar in the middle, the percentage on the right.</summary>
    private static (Text Value, Image Fill) StatRow(RectTransform garage, string name, string title, float y)
    {
        var row = Rect(name + " Stat", garage, new Vector2(0f, y), new Vector2(900f, 56f));
        Label(row, "Label", title, 28, new Vector2(-330f, 0f), new Vector2(240f, 56f), TextAnchor.MiddleLeft).Color = MutedTextColor;
        var track = Rect("Bar", row, new Vector2(40f, 0f), new Vector2(480f, 26f));
        track.GameObject.AddComponent<Image>().Color = TrackColor;
        var fillRect = new GameObject("Fill", track).AddComponent<RectTransform>();
        // Anchored to the track's left edge with its pivot there, so widening it grows the bar to
        // the right. It starts at zero width, 2 units in from the left, and is 4 units shorter
        // than the track: 26 - 4 = 22.
        fillRect.SetLayout(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(0f, -4f));
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.RaycastTarget = false;
        var value = Label(row, "Value", "", 32, new Vector2(385f, 0f), new Vector2(130f, 56f), TextAnchor.MiddleRight);
        return (value, fill);
    }

    private static GameObject BuildStage(RawImage image, out Transform rotationRoot, out GameObject[] models)
    {
        var stage = GameObject.Create(StageName, StagePosition, Quaternion.Identity);
        // Only the models hang under this root, so turning it leaves the pedestal, light and
        // camera still.
        rotationRoot = new GameObject(RotationRootName, stage.Transform).Transform;
        models = RocketModelBuilder.BuildAll(rotationRoot);

        var pedestal = new GameObject("Pedestal", stage.Transform);
        pedestal.Transform.LocalPosition = new Vector3(0f, -0.06f, 0f);
        pedestal.Transform.LocalScale = new Vector3(1.7f, 0.06f, 1.7f);
        pedestal.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(PrimitiveType.Cylinder);
        pedestal.AddComponent<MeshRenderer>().SharedMaterial = new Material(Primitives.DefaultMaterial) { Name = "Pedestal", Color = new Color(0.22f, 0.28f, 0.36f) };

        var light = GameObject.Create("Preview Light", StagePosition, Rotations.Euler(35f, -40f, 0f), stage.Transform).AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 1.15f;
        // Ambient light is a global render setting, not part of the stage: it applies even while
        // the stage is inactive, and a later assignment elsewhere replaces it.
        RenderSettings.AmbientLight = new Color(0.42f, 0.47f, 0.56f);

        // The offset is added to StagePosition because Create takes a world position even with a
        // parent. Looking down 5.5° from 5.2 units away lowers the line of sight by about 0.5, so
        // it crosses the models' axis near height 1.05.
        var cameraObject = GameObject.Create(PreviewCameraName, StagePosition + new Vector3(0f, 1.55f, -5.2f), Rotations.Euler(5.5f, 0f, 0f), stage.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 32f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 50f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.07f, 0.12f, 0.2f, 1f);
        // The mask is a single bit, so this camera draws the preview layer and nothing else; an
        // object left on another layer would be missing from the picture.
        camera.CullingMask = 1 << MainMenuScene.PreviewLayer;
        camera.Depth = -1f;
        cameraObject.AddComponent<GaragePreviewTarget>(target =>
        {
            target.previewCamera = camera;
            target.previewImage = image;
        });

        // Runs after the models, pedestal, light and camera are attached, so the whole stage is
        // there to receive the layer. Anything added to the stage later needs its layer set
        // separately.
        SetLayer(stage.Transform, MainMenuScene.PreviewLayer);
        stage.SetActive(false);
        return stage;
    }
}
