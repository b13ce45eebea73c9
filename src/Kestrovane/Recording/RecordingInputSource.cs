using Kestrovane.Engine.Input;

namespace Kestrovane.Recording;

/// <summary>The host's input source with a recorder reading each frame's state after it is polled.</summary>
internal sealed class RecordingInputSource(IInputSource inner, FlightRecorder recorder) : IInputSource
{
    public void Poll(InputDeviceState state)
    {
        inner.Poll(state);
        recorder.OnPolled(state);
    }
}
