using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The flight scene's heads-up display: builds altitude, fuel, heart, coins, speed, the countdown, the result
/// panel and the empty-tank retry control in code, refreshes them every frame, and pays the flight's reward once.
/// </summary>
public sealed partial class GameplayUIController : Behaviour
{
    public const float MetersPerSecondToKilometersPerHour = 3.6f;
    public const float MetersPerCredit = 10f;

    public static readonly Color HudPanelColor = new(0.018f, 0.032f, 0.04f, 0.86f);
    public static readonly Color HudTrackColor = new(0.32f, 0.37f, 0.36f, 0.70f);
}
