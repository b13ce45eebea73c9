namespace Kestrovane.Recording;

/// <summary>
/// One flight, recorded: what it started from, every frame's time, screen and raw device input, and how it ended.
/// Replaying the frames from the setup ends the same flight, bit for bit.
/// </summary>
public sealed record FlightRecording
{
    public required FlightSetup Setup { get; init; }

    public required int FrameCount { get; init; }

    /// <summary>The frames as <see cref="FrameEncoder"/> wrote them.</summary>
    public required byte[] Frames { get; init; }

    public required FlightOutcome Outcome { get; init; }

    /// <summary>Commands and the index of the frame each came before, in order.</summary>
    public IReadOnlyList<(int Frame, FlightCommand Command)> Commands { get; init; } = [];

    /// <summary>The flight ended with a scene load (a retry, a restart, the menu) at the end of its last frame, not with the run.</summary>
    public required bool EndedWithSceneLoad { get; init; }
}
