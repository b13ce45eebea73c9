/*
 * Holds the tutorial's fixed texts as two lists of steps, each made of an id, a title, a body and
 * an anchor key. The tutorial controller copies a hint's title and body to its card and looks the
 * anchor key up among the rectangles it has bound, to outline what the text is about. Hints are
 * picked by position in their list and remembered by id, so both are part of the contract.
 */
namespace Kestrovane.Presentation.UI;

/// <summary>
/// The tutorial's texts: the six opening pages, in order, and the eight hints, whose ids are also the keys of
/// their seen flags. "{goal}" in a page body stands for the altitude goal.
/// </summary>
public static class TutorialContent
{
    /// <summary>
    /// The altitude and mission pages spell this token out in their bodies, so a change here has to
    /// be repeated there.
    /// </summary>
    public const string GoalToken = "{goal}";

    public const string EngineId = "engine";
    public const string SteeringId = "steering";

    /// <summary>The engine page on a desktop, which always has a keyboard and a mouse to hold.</summary>
    public const string DesktopEngineBody = "The rocket lifts off automatically after the countdown. Hold SPACE or the left mouse button to keep the engine firing.";

    /// <summary>
    /// These keys must match the ones BindAnchors fills; a step whose anchor is empty or has no
    /// bound target is shown without an outline.
    /// </summary>
    public const string AltitudeAnchor = "altitude";
    public const string FuelAnchor = "fuel";
    public const string HealthAnchor = "health";
    public const string SpeedAnchor = "speed";
    public const string RetryAnchor = "retry";
    public const string MenuAnchor = "menu";
    public const string CenterAnchor = "center";
    public const string SteeringAnchor = "steering";

    public static IReadOnlyList<TutorialStep> Opening { get; } =
    [
        new(EngineId, "Use the engine", "The rocket lifts off automatically after the countdown. Hold the center of the screen to keep the engine firing.", CenterAnchor),
        new(SteeringId, "Steer your rocket", "Hold LEFT or RIGHT to steer. Release to keep your tilt.", SteeringAnchor),
        new("view", "Explore in 3D", "Swipe left or right to look around the rocket. Steer to return to flight view.", CenterAnchor),
        new("altitude", "Reach higher", "This shows your altitude in meters. The bar tracks your progress toward {goal} m.", AltitudeAnchor),
        new("menu", "Take a break", "Open the menu to pause and view the options. Resume your flight when you are ready.", MenuAnchor),
        new("mission", "Your mission", "Reach {goal} m. Earn Coins, upgrade your rocket, and unlock new models to climb higher.", AltitudeAnchor),
    ];

    /// <summary>
    /// The order matters: the controller's Eligible tests a condition by index, and its constants
    /// fix the empty-tank hint at 3 and the speed hint at 7. Inserting an entry before those would
    /// pair texts with the wrong conditions.
    /// </summary>
    public static IReadOnlyList<TutorialStep> Hints { get; } =
    [
        new("fuel_usage", "Watch your fuel", "The engine uses fuel. When the tank is empty, the rocket keeps coasting.", FuelAnchor),
        new("fuel_pickup", "Refuel in flight", "Fly into a fuel can to restore fuel.", ""),
        new("rocket_health", "Protect your rocket", "The heart shows your remaining health. Impacts damage the rocket.", HealthAnchor),
        new("empty_fuel_retry", "Ready for another run?", "You still have light steering. Use END & RETRY when you want to end this flight and try again.", RetryAnchor),
        new("garage_progression", "Upgrade your rocket", "Spend Coins on upgrades in GARAGE. Check which rockets you can unlock there.", ""),
        new("shield_pickup", "Extra protection", "Collect a shield for extra protection from obstacles.", ""),
        new("gyro_enabled", "Tilt to steer", "Tilt your phone left or right to steer. Swiping still controls the camera.", SteeringAnchor),
        new("flight_speed", "Your flight speed", "This shows your total movement speed in km/h. Altitude is displayed separately.", SpeedAnchor),
    ];
}
