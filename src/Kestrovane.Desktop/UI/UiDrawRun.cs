namespace Kestrovane.Desktop.UI;

/// <summary>Consecutive UI vertices drawn in one call: their texture and, when clipped, the scissor rectangle in GL's window pixels.</summary>
internal readonly record struct UiDrawRun(uint Texture, bool Clipped, int ScissorX, int ScissorY, int ScissorWidth, int ScissorHeight, int First, int Count);
