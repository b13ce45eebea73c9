using Kestrovane.Engine.Input;

namespace Kestrovane.Engine.UI;

/// <summary>
/// Pointers from the engine's input devices: the mouse's three buttons (ids −1, −2, −3, the left one the
/// primary pointer) and every touch by finger id, as the primary button.
/// </summary>
public sealed class InputPointerSource : IPointerSource
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    public void GetPointers(List<PointerSample> into)
    {
        var position = Mouse.Position;
        into.Add(new PointerSample(MouseLeftId, PointerButton.Left, position, Mouse.IsDown(MouseButton.Left)));
        into.Add(new PointerSample(MouseRightId, PointerButton.Right, position, Mouse.IsDown(MouseButton.Right)));
        into.Add(new PointerSample(MouseMiddleId, PointerButton.Middle, position, Mouse.IsDown(MouseButton.Middle)));
        var count = Touchscreen.TouchCount;
        for (var i = 0; i < count; i++)
        {
            var touch = Touchscreen.GetTouch(i);
            into.Add(new PointerSample(touch.FingerId, PointerButton.Left, touch.Position, touch.IsPressed));
        }
    }
}
