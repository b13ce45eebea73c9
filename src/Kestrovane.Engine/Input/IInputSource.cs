namespace Kestrovane.Engine.Input;

/// <summary>
/// Fills the device state for one frame. The state arrives cleared; a source writes what its devices report
/// now (held keys and buttons, positions, touches with their phases, this frame's scroll). A key or button
/// pressed and released again since the last poll is written as held, so the frame sees the press and the
/// next one the release: a tap quicker than a frame still counts once.
/// </summary>
public interface IInputSource
{
    void Poll(InputDeviceState state);
}
