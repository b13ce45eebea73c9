using Kestrovane.Engine.Hosting;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// A one-shot flag that outlives scene loads: the flight's pause menu sets it before loading the menu scene,
/// and the next main menu created consumes it and opens straight on the garage. It is the current runtime's.
/// </summary>
public static class GarageNavigationRequest
{
    private static Request Pending => EngineRuntime.Current.State<Request>();

    public static void RequestGarage() => Pending.ShouldOpenGarage = true;

    /// <summary>Whether a request was pending; clears it, so a request is used at most once.</summary>
    public static bool ConsumeGarageRequest()
    {
        var pending = Pending;
        var requested = pending.ShouldOpenGarage;
        pending.ShouldOpenGarage = false;
        return requested;
    }

    private sealed class Request
    {
        public bool ShouldOpenGarage { get; set; }
    }
}
