using Kestrovane.Engine.Input;

namespace Kestrovane.Recording;

/// <summary>
/// Feeds a replay's recorded device state to the runtime while the replay runs, and the live devices (when given)
/// before and after it.
/// </summary>
public sealed class ReplayInputSource(IInputSource? live = null) : IInputSource
{
    private InputDeviceState? replaying;

    /// <summary>The state each poll copies while a replay runs; null hands polling back to the live devices.</summary>
    internal InputDeviceState? Replaying
    {
        get => replaying;
        set => replaying = value;
    }

    public void Poll(InputDeviceState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (replaying is not null)
        {
            state.CopyFrom(replaying);
            return;
        }

        live?.Poll(state);
    }
}
