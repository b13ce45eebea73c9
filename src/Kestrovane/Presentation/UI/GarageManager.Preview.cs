using System.Numerics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

// Spinning the preview by dragging on its image.
public sealed partial class GarageManager
{
    /// <summary>
    /// Turns the rocket about its own up axis by the drag's horizontal movement over the preview image (primary
    /// button only): a drag across the image's full width turns it once around.
    /// </summary>
    public void RotatePreview(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !previewRotationRoot.IsAlive() || !previewImage.IsAlive() || eventData.Button != PointerButton.Left)
        {
            return;
        }

        // Overlay canvases have no press camera; the conversion then works in screen pixels.
        var rect = previewImage!.RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, eventData.PressEventCamera, out var current) ||
            !RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position - eventData.Delta, eventData.PressEventCamera, out var previous))
        {
            return;
        }

        var degrees = (current.X - previous.X) * -360f / MathF.Max(rect.Rect.Width, 1f);
        previewRotationRoot!.Rotate(new Vector3(0f, degrees, 0f));
    }

    private void ConfigureManualPreview()
    {
        if (!previewImage.IsAlive() || !previewRotationRoot.IsAlive())
        {
            return;
        }

        previewImage!.RaycastTarget = true;
        var trigger = PointerEventTrigger.GetOrAdd(previewImage.GameObject);
        trigger.Drag += RotatePreview;
    }
}
