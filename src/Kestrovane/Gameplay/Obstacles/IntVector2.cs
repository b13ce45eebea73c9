namespace Kestrovane.Gameplay.Obstacles;

/// <summary>A pair of ints, such as a count of sector columns and rows.</summary>
public record struct IntVector2(int X, int Y);
