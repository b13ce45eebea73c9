using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using static Kestrovane.Presentation.UI.UiLayout;

namespace Kestrovane.Scenes;

/// <summary>The authored look shared by the menu panels and the flight's menus: rounded panels, bold labels, buttons.</summary>
internal static class MenuWidgets
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Color ButtonColor = new(0.055f, 0.13f, 0.22f, 0.96f);
    public static readonly Color PrimaryButtonColor = new(0.06f, 0.45f, 0.72f, 1f);
    public static readonly Color BorderColor = new(0.13f, 0.70f, 0.88f, 1f);
    public static readonly Color AccentColor = new(1f, 0.76f, 0.18f, 1f);
    public static readonly Color MutedTextColor = new(0.72f, 0.78f, 0.86f, 1f);

    /// <summary>A rectangle anchored at <paramref name="anchor"/> of its parent, centre pivot.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        // Both anchors are the same point, so size is the real width and height and does not
        // change with the parent's.
        rect.SetLayout(anchor, anchor, Centre, position, size);
        return rect;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size) => Rect(name, parent, Centre, position, size);

    public static RectTransform Panel(string name, Transform parent) => Stretch(new GameObject(name, parent).AddComponent<RectTransform>());

    public static Text Label(Transform parent, string name, string content, int size, Vector2 position, Vector2 area, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Label(Rect(name, parent, position, area), content, size, alignment);

    /// <summary>A bold white text filling <paramref name="rect"/>, not a pointer target.</summary>
    public static Text Label(RectTransform rect, string content, int size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = alignment;
        // Text longer than its area runs past the edges and is neither wrapped nor cut, so the
        // area passed in places a text but does not limit it.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // Keeps a caption from catching the pointer over the button surface behind it.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Pass target as true for a shape that should take the pointer, as a button's surface does; by
    /// default it does not.
    /// </summary>
    public static HudVectorGraphic Shape(RectTransform rect, Color color, float cornerRadius = 24f, bool target = false)
    {
        var shape = rect.GameObject.AddComponent<HudVectorGraphic>();
        shape.Icon = HudVectorGraphic.Shape.Panel;
        shape.CornerRadius = cornerRadius;
        shape.Color = color;
        shape.RaycastTarget = target;
        return shape;
    }

    /// <summary>
    /// A rounded button: the surface on the returned rectangle's object (the pointer target, outlined, tinted
    /// while pressed) and a centred label. The caller adds what a click does to that object.
    /// </summary>
    public static (RectTransform Rect, HudVectorGraphic Surface, Text Label) Button(
        Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, int labelSize, Color color)
    {
        var rect = Rect(name, parent, anchor, position, size);
        // The radius follows the height up to a cap of 36: a button 88 high gets 26.4, one 120
        // high reaches 36, and one 170 high stays at 36 instead of 51.
        var surface = Shape(rect, color, MathF.Min(size.Y * 0.3f, 36f), target: true);
        rect.GameObject.AddComponent<Outline>(outline =>
        {
            outline.EffectColor = BorderColor;
            outline.EffectDistance = new Vector2(3f, -3f);
        });
        rect.GameObject.AddComponent<Button>().TargetGraphic = surface;
        // The caption gets a child object of its own, stretched over the button, so its Text and
        // the surface are graphics on separate objects.
        var text = Label(Stretch(new GameObject("Label", rect).AddComponent<RectTransform>()), label, labelSize);
        return (rect, surface, text);
    }

    public static (RectTransform Rect, HudVectorGraphic Surface, Text Label) Button(
        Transform parent, string name, string label, Vector2 position, Vector2 size, int labelSize, Color color) =>
        Button(parent, name, label, Centre, position, size, labelSize, color);

    /// <summary>Puts <paramref name="root"/> and everything under it on <paramref name="layer"/>.</summary>
    public static void SetLayer(Transform root, int layer)
    {
        root.GameObject.Layer = layer;
        foreach (var child in root.Children)
        {
            SetLayer(child, layer);
        }
    }
}
