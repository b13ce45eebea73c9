namespace Kestrovane.Engine.Mathematics;

/// <summary>The four words of a <see cref="SeededRandom"/>'s state.</summary>
public readonly record struct SeededRandomState(uint S0, uint S1, uint S2, uint S3);
