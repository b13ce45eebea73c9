using System.Numerics;

namespace Kestrovane.Engine.Input;

/// <summary>One finger on the screen in one frame. Positions are screen pixels, origin bottom-left, y up.</summary>
public readonly struct Touch(int fingerId, Vector2 position, Vector2 delta, TouchPhase phase)
{
    public int FingerId { get; } = fingerId;

    public Vector2 Position { get; } = position;

    /// <summary>Movement since the previous frame; zero in the frame the finger went down.</summary>
    public Vector2 Delta { get; } = delta;

    public TouchPhase Phase { get; } = phase;

    /// <summary>True while the finger is on the screen, including the frame it went down.</summary>
    public bool IsPressed => Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
}
