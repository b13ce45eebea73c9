using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// A small HUD tag for a ghost out of view: "↑ GHOST 4210 m" at the top edge, under the HUD's panels, while the ghost
/// is above the view, "↓ GHOST 4210 m" at the bottom edge, over the controls, while it is below; the altitude is
/// whole metres as the HUD's altitude reads. Writing the text allocates nothing.
/// </summary>
public sealed class GhostAltitudeMarker
{
    public const string MarkerName = "Ghost Marker";
    public const string TextPrefix = " GHOST ";
    public const char UpArrow = '\u2191';
    public const char DownArrow = '\u2193';

    /// <summary>The marker's top below the top edge: under the speed panel and the END &amp; RETRY control.</summary>
    public const float TopOffset = 470f;

    /// <summary>The marker's bottom above the bottom edge: over the bank buttons' row.</summary>
    public const float BottomOffset = 300f;

    public static readonly Color TextColor = new(0.68f, 0.93f, 1f, 1f);

    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 Size = new(380f, 58f);

    private readonly char[] characters = new char[HudFormats.NumberTextCapacity + TextPrefix.Length + 1];
    private int shownMeters = int.MinValue;
    private int shownSide;

    private GhostAltitudeMarker(RectTransform root, Text text)
    {
        Root = root;
        Text = text;
    }

    public RectTransform Root { get; }

    public Text Text { get; }

    /// <summary>Where the tag shows: 1 at the top, −1 at the bottom, 0 hidden.</summary>
    public int Side => Root.GameObject.ActiveSelf ? shownSide : 0;

    /// <summary>Builds the hidden tag under <paramref name="parent"/>, drawn just below the sibling <paramref name="drawBelow"/> when given (the pause overlay).</summary>
    public static GhostAltitudeMarker Build(RectTransform parent, Transform? drawBelow)
    {
        var root = new GameObject(MarkerName, parent) { Layer = parent.GameObject.Layer }.AddComponent<RectTransform>();
        root.SetLayout(TopCentre, TopCentre, TopCentre, new Vector2(0f, -TopOffset), Size);
        if (drawBelow is not null && ReferenceEquals(drawBelow.Parent, parent))
        {
            root.SetSiblingIndex(drawBelow.GetSiblingIndex());
        }

        var panel = new GameObject("Panel", root) { Layer = root.GameObject.Layer }.AddComponent<RectTransform>();
        UiLayout.Stretch(panel);
        var surface = panel.GameObject.AddComponent<HudVectorGraphic>();
        surface.Icon = HudVectorGraphic.Shape.Panel;
        surface.Color = GameplayUIController.HudPanelColor;
        surface.RaycastTarget = false;

        var label = new GameObject("Label", root) { Layer = root.GameObject.Layer }.AddComponent<RectTransform>();
        UiLayout.Stretch(label);
        label.OffsetMin = new Vector2(12f, 4f);
        label.OffsetMax = new Vector2(-12f, -4f);
        var text = label.GameObject.AddComponent<Text>();
        text.Font = Font.Default;
        text.FontStyle = FontStyle.Bold;
        text.FontSize = 32;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = TextColor;
        text.RaycastTarget = false;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 22;
        text.ResizeTextMaxSize = 32;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;

        root.GameObject.SetActive(false);
        return new GhostAltitudeMarker(root, text);
    }

    /// <summary>Shows the tag at the top (<paramref name="above"/>) or bottom edge with <paramref name="altitudeMeters"/> (logical metres).</summary>
    public void Show(bool above, float altitudeMeters)
    {
        var side = above ? 1 : -1;
        if (side != shownSide)
        {
            shownSide = side;
            var anchor = above ? TopCentre : BottomCentre;
            Root.SetLayout(anchor, anchor, anchor, new Vector2(0f, above ? -TopOffset : BottomOffset), Size);
            shownMeters = int.MinValue;
        }

        var meters = HudFormats.DisplayedAltitude(altitudeMeters);
        if (meters != shownMeters)
        {
            shownMeters = meters;
            var span = characters.AsSpan();
            span[0] = above ? UpArrow : DownArrow;
            TextPrefix.CopyTo(span[1..]);
            var length = 1 + TextPrefix.Length;
            length += HudFormats.WriteAltitude(meters, span[length..]);
            Text.SetContent(span[..length]);
        }

        FlightHudView.SetActive(Root.GameObject, true);
    }

    public void Hide() => FlightHudView.SetActive(Root.GameObject, false);
}
