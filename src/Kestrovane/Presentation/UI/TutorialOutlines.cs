using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using RectArea = Kestrovane.Engine.Rendering.Rect;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The frames the tutorial draws around what a card talks about: which element each highlight key names, the key
/// outlined now, and a pool of bars, four per framed element, created on first need and hidden when unused.
/// </summary>
internal sealed class TutorialOutlines
{
    private readonly Dictionary<string, RectTransform[]> anchors = new(StringComparer.Ordinal);
    private readonly List<RectTransform> bars = [];
    private string key = "";

    /// <summary>The key of the element outlined while a card is up, or empty.</summary>
    public string Key
    {
        get => key;
        set => key = value ?? "";
    }

    /// <summary>Finds what each highlight key outlines; the HUD, menu and look keys exist only with their owners.</summary>
    public void Bind(TutorialPeers peers)
    {
        anchors.Clear();
        if (peers.Hud is { } hud)
        {
            anchors[TutorialContent.AltitudeAnchor] = Targets(hud.TutorialAltitude);
            anchors[TutorialContent.FuelAnchor] = Targets(hud.TutorialFuel);
            anchors[TutorialContent.HealthAnchor] = Targets(hud.TutorialHealth);
            anchors[TutorialContent.SpeedAnchor] = Targets(hud.TutorialSpeed);
            anchors[TutorialContent.RetryAnchor] = Targets(hud.TutorialRetry);
        }

        if (peers.Menu is { } menu)
        {
            anchors[TutorialContent.MenuAnchor] = Targets(menu.MenuButton is { } button && button.IsAlive() ? button.Transform as RectTransform : null);
        }

        if (peers.LookArea is { } look)
        {
            anchors[TutorialContent.CenterAnchor] = Targets(look.Transform as RectTransform);
        }

        var steering = new List<RectTransform>();
        foreach (var button in peers.SteeringButtons)
        {
            if (button.Transform is RectTransform rect)
            {
                steering.Add(rect);
            }
        }

        anchors[TutorialContent.SteeringAnchor] = steering.ToArray();
    }

    private static RectTransform[] Targets(RectTransform? target) => target is null ? [] : [target];

    /// <summary>
    /// Frames each live target of <see cref="Key"/> with four bars when <paramref name="show"/>, hides the bars left
    /// over, and keeps the page card in front of them.
    /// </summary>
    public void Update(TutorialView view, bool show)
    {
        var used = 0;
        if (show && key.Length > 0 && anchors.TryGetValue(key, out var targets))
        {
            var thickness = MathF.Max(2f, 2f * view.Safe.Rect.Width / TutorialController.ReferenceWidth);
            foreach (var target in targets)
            {
                if (!target.IsAlive() || !target.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                var r = view.AnchorRect(target);
                if (key == TutorialContent.CenterAnchor)
                {
                    r = ScreenCentre(r);
                }

                TutorialView.Place(Bar(view, used++), 0f, 0f, r.X, r.Y, r.Width, thickness);
                TutorialView.Place(Bar(view, used++), 0f, 0f, r.X, r.Y + r.Height, r.Width, thickness);
                TutorialView.Place(Bar(view, used++), 0f, 0f, r.X, r.Y, thickness, r.Height);
                TutorialView.Place(Bar(view, used++), 0f, 0f, r.X + r.Width, r.Y, thickness, r.Height);
            }
        }

        for (var i = used; i < bars.Count; i++)
        {
            if (bars[i].IsAlive() && bars[i].GameObject.ActiveSelf)
            {
                bars[i].GameObject.SetActive(false);
            }
        }

        BringToFront(view.Card.Transform);
    }

    /// <summary>
    /// The middle of the look area, half its width and half its height: the area covers the whole screen, and the
    /// card means its centre, so the frame stays on screen around the rocket instead of running along the edges.
    /// </summary>
    private static RectArea ScreenCentre(RectArea area) =>
        new(area.X + area.Width / 4f, area.Y + area.Height / 4f, area.Width / 2f, area.Height / 2f);

    /// <summary>The pooled bar at <paramref name="index"/>, created on first need, shown.</summary>
    private RectTransform Bar(TutorialView view, int index)
    {
        if (index == bars.Count)
        {
            var bar = view.NewRect(TutorialController.OutlineName, view.Safe);
            var image = bar.GameObject.AddComponent<Image>();
            image.Color = TutorialController.Accent;
            image.RaycastTarget = false;
            bars.Add(bar);
        }

        var outline = bars[index];
        if (!outline.GameObject.ActiveSelf)
        {
            outline.GameObject.SetActive(true);
        }

        return outline;
    }

    private static void BringToFront(Transform transform)
    {
        if (transform.Parent is { } parent && transform.GetSiblingIndex() != parent.ChildCount - 1)
        {
            transform.SetAsLastSibling();
        }
    }
}
