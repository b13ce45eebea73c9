using Kestrovane.Engine.Input;

namespace Kestrovane.Recording;

/// <summary>
/// The per-frame layout shared by <see cref="FrameEncoder"/> and <see cref="FrameDecoder"/>. A frame is a mask
/// byte saying which groups changed since the frame before, then those groups in mask order; a zero mask is
/// followed by how many frames in a row changed nothing.
/// </summary>
internal static class FrameEncoding
{
    public const byte DeltaGroup = 0x01;
    public const byte ScreenGroup = 0x02;
    public const byte KeyGroup = 0x04;
    public const byte MouseGroup = 0x08;
    public const byte GamepadGroup = 0x10;
    public const byte GravityGroup = 0x20;
    public const byte TouchGroup = 0x40;
    public const byte AllGroups = 0x7F;

    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int KeyBytes = (KeyCount + 7) / 8;

    public const byte FocusedFlag = 0x01;
    public const byte PausedFlag = 0x02;
}
