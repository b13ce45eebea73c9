using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>The garage's widgets built in code, on a given layer; positions and sizes are layout units.</summary>
internal static class GarageWidgets
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);

    public static RectTransform CreateRect(string name, Transform parent, int layer, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent) { Layer = layer }.AddComponent<RectTransform>();
        rect.SetLayout(anchor, anchor, Centre, position, size);
        return rect;
    }

    /// <summary>A garage text: built-in font, bold, white, no best fit, no wrapping or clipping, not a pointer target.</summary>
    public static Text CreateText(RectTransform rect, int size, TextAnchor alignment, float lineSpacing, string content)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Font = Font.Default;
        text.FontStyle = FontStyle.Bold;
        text.FontSize = size;
        text.Alignment = alignment;
        text.LineSpacing = lineSpacing;
        text.Color = Color.White;
        text.ResizeTextForBestFit = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        text.Content = content;
        return text;
    }

    /// <summary>A card's button in <paramref name="color"/>, ignoring presses for a moment after it appears, with its label.</summary>
    public static (Button Button, Text Label) CreateCardButton(
        RectTransform parent, int layer, string name, Vector2 position, Vector2 size, Vector2 labelSize, int textSize, string label, Color color, Action click)
    {
        var rect = CreateRect(name, parent, layer, Centre, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.AppearanceGuardSeconds = GarageManager.PurchaseAppearanceGuardSeconds;
        button.OnClick.AddListener(click);
        var text = CreateText(CreateRect("Label", rect, layer, Centre, Vector2.Zero, labelSize), textSize, TextAnchor.MiddleCenter, 1f, label);
        return (button, text);
    }
}
