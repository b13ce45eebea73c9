namespace Kestrovane.Engine.Input;

/// <summary>
/// Fills the device state for one frame. The state arrives cleared; a source writes what its devices report
/// now (held keys and buttons, positions, touches with their phases, this frame's scroll).
/// </summary>
public interface IInputSource
{
    void Poll(InputDeviceState state);
}
