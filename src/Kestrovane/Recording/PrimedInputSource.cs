using Kestrovane.Engine.Input;

namespace Kestrovane.Recording;

/// <summary>Polls one fixed state: the frame before a replayed flight, so its first frame sees the same edges and deltas.</summary>
internal sealed class PrimedInputSource(InputDeviceState state) : IInputSource
{
    public void Poll(InputDeviceState target) => target.CopyFrom(state);
}
