namespace Kestrovane.Engine.Input;

public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began = 0,
    Moved = 1,
    Stationary = 2,
    /// <summary>The finger lifted this frame; the touch is gone next frame.</summary>
    Ended = 3,
    /// <summary>The platform took the touch away (a system gesture, an incoming call).</summary>
    Canceled = 4,
}
