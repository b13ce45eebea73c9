namespace Kestrovane.Presentation.UI;

/// <summary>
/// A one-shot flag that outlives scene loads: the flight's pause menu sets it before loading the menu scene,
/// and the next main menu created consumes it and opens straight on the garage.
/// </summary>
public static class GarageNavigationRequest
{
    private static bool shouldOpenGarage;

    public static void RequestGarage() => shouldOpenGarage = true;

    /// <summary>Whether a request was pending; clears it, so a request is used at most once.</summary>
    public static bool ConsumeGarageRequest()
    {
        var requested = shouldOpenGarage;
        shouldOpenGarage = false;
        return requested;
    }
}
