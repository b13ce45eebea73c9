using System.Runtime.InteropServices;

namespace Kestrovane.Desktop.UI;

/// <summary>One vertex as the UI batch uploads it: window position (z only keeps it inside the clip volume), texture coordinate, RGBA bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct UiBatchVertex
{
    public const int Stride = 24;

    public float X;
    public float Y;
    public float Z;
    public float U;
    public float V;
    public uint Rgba;

    public UiBatchVertex(float x, float y, float u, float v, uint rgba)
    {
        X = x;
        Y = y;
        Z = -0.5f;
        U = u;
        V = v;
        Rgba = rgba;
    }

    /// <summary>The colour's bytes in memory order R, G, B, A, as GL reads a normalised unsigned-byte attribute.</summary>
    public static uint Pack(byte r, byte g, byte b, byte a) => (uint)(r | (g << 8) | (b << 16) | (a << 24));
}
