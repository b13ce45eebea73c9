/*
 * Builds the touch controls of the flight HUD and wires them to the rocket's controllers. Build
 * first lays the thrust area behind the rest, then makes the two bank buttons through BankButton,
 * and last adds the mode controller, which is handed all three objects. Every hold button uses the
 * same MobileHoldButton component and differs by its command and its look.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Scenes;

/// <summary>
/// The flight's on-screen controls: a transparent screen-wide thrust area that also takes look drags, LEFT
/// and RIGHT hold buttons in the bottom corners, and the component that applies the saved control mode.
/// </summary>
public static class LaunchPrototypeControls
{
    public const string ScreenThrustAreaName = "Screen Thrust Area";
    public const string LeftButtonName = "Left Button";
    public const string RightButtonName = "Right Button";

    /// <summary>Bank buttons' size in the canvas's 1080-wide reference units.</summary>
    public static readonly Vector2 BankButtonSize = new(250f, 200f);

    /// <summary>
    /// Expects the HUD's other elements as siblings under the same parent; each call adds a new set
    /// of controls.
    /// </summary>
    public static void Build(RectTransform hud, GameObject rocket)
    {
        // Fetched once and shared by all three buttons; BankButton accepts null for either
        // controller.
        var thrust = rocket.GetComponent<RocketThrustController>();
        var tilt = rocket.GetComponent<RocketTiltController>();

        // Behind every other HUD element, so panels and buttons keep their own presses.
        var areaRect = new GameObject(ScreenThrustAreaName, hud).AddComponent<RectTransform>();
        UiLayout.Stretch(areaRect);
        // First among its siblings means drawn first and so beneath the others.
        areaRect.SetAsFirstSibling();
        var areaGraphic = areaRect.GameObject.AddComponent<Image>();
        areaGraphic.Color = new Color(0f, 0f, 0f, 0f);
        var area = areaRect.GameObject.AddComponent<MobileHoldButton>(button =>
        {
            button.command = HoldCommand.Thrust;
            button.thrustController = thrust;
            button.tiltController = tilt;
            button.buttonGraphic = areaGraphic;
            // Both colours are fully transparent and the pressed scale is 1, so holding the area
            // shows nothing on screen.
            button.normalColor = new Color(0f, 0f, 0f, 0f);
            button.pressedColor = new Color(0f, 0f, 0f, 0f);
            button.pressedScale = 1f;
        });
        areaRect.GameObject.AddComponent<CameraLookDragArea>(look =>
        {
            look.cameraFollow = GameObject.FindFirstObjectByType<VerticalCameraFollow>();
            // The drag area is given the hold button on its own object, since one touch surface
            // serves both thrust and looking.
            look.screenThrustArea = area;
        });

        // The offset points inwards from the corner: +36 across from the left edge, but -36 from
        // the right, and 36 up for both.
        var left = BankButton(hud, LeftButtonName, "LEFT", HoldCommand.Left, new Vector2(0f, 0f), new Vector2(36f, 36f), thrust, tilt);
        var right = BankButton(hud, RightButtonName, "RIGHT", HoldCommand.Right, new Vector2(1f, 0f), new Vector2(-36f, 36f), thrust, tilt);

        // Added last because it needs the finished area and both bank buttons.
        hud.GameObject.AddComponent<MobileControlModeController>(controller =>
        {
            controller.tiltController = tilt;
            controller.crashController = rocket.GetComponent<RocketCrashController>();
            controller.screenThrustArea = areaRect.GameObject;
            controller.leftControl = left;
            controller.rightControl = right;
        });
    }

    private static GameObject BankButton(
        RectTransform parent, string name, string label, HoldCommand command, Vector2 corner, Vector2 offset, RocketThrustController? thrust, RocketTiltController? tilt)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        // The one corner value is passed for all three placement arguments, so moving a button to
        // another corner takes only a new corner and an offset with matching signs.
        rect.SetLayout(corner, corner, corner, offset, BankButtonSize);
        var graphic = rect.GameObject.AddComponent<HudVectorGraphic>();
        graphic.Icon = HudVectorGraphic.Shape.Panel;
        var text = new GameObject("Label", rect).AddComponent<RectTransform>();
        UiLayout.Stretch(text);
        var labelText = text.GameObject.AddComponent<Text>();
        labelText.Content = label;
        labelText.FontSize = 54;
        labelText.FontStyle = FontStyle.Bold;
        labelText.Alignment = TextAnchor.MiddleCenter;
        labelText.Color = Color.White;
        // The label covers the whole button, so it must not catch the press meant for the button's
        // own graphic.
        labelText.RaycastTarget = false;
        // Colours and pressed scale are not set here, so bank buttons keep the component's
        // defaults, unlike the thrust area.
        rect.GameObject.AddComponent<MobileHoldButton>(button =>
        {
            button.command = command;
            button.thrustController = thrust;
            button.tiltController = tilt;
            button.buttonGraphic = graphic;
        });
        return rect.GameObject;
    }
}
