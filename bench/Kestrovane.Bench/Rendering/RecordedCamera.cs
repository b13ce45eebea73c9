using System.Numerics;
using Kestrovane.Desktop.Rendering;

namespace Kestrovane.Bench.Rendering;

/// <summary>One camera of a recorded frame: its matrices (engine convention), viewport in GL pixels, and its draws in order.</summary>
internal sealed record RecordedCamera(Matrix4x4 View, Matrix4x4 Projection, int X, int Y, int Width, int Height, List<SceneDraw> Draws);
