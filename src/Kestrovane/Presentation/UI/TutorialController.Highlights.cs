using System.Numerics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using RectArea = Kestrovane.Engine.Rendering.Rect;

namespace Kestrovane.Presentation.UI;

public sealed partial class TutorialController
{
    private readonly Dictionary<string, RectTransform[]> anchors = new(StringComparer.Ordinal);
    private readonly List<RectTransform> outlines = [];
    private readonly Vector3[] worldCorners = new Vector3[4];

    /// <summary>Frames each live target of the highlighted key with four bars from the pool; unused bars are hidden.</summary>
    private void UpdateHighlights()
    {
        var used = 0;
        if ((modal || hintsCard!.ActiveSelf) && highlightKey.Length > 0 && anchors.TryGetValue(highlightKey, out var targets))
        {
            var thickness = MathF.Max(2f, 2f * safe!.Rect.Width / ReferenceWidth);
            foreach (var target in targets)
            {
                if (!target.IsAlive() || !target.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                var r = AnchorRect(target);
                if (highlightKey == TutorialContent.CenterAnchor)
                {
                    r = ScreenCentre(r);
                }

                Place(Outline(used++), 0f, 0f, r.X, r.Y, r.Width, thickness);
                Place(Outline(used++), 0f, 0f, r.X, r.Y + r.Height, r.Width, thickness);
                Place(Outline(used++), 0f, 0f, r.X, r.Y, thickness, r.Height);
                Place(Outline(used++), 0f, 0f, r.X + r.Width, r.Y, thickness, r.Height);
            }
        }

        for (var i = used; i < outlines.Count; i++)
        {
            if (outlines[i].IsAlive() && outlines[i].GameObject.ActiveSelf)
            {
                outlines[i].GameObject.SetActive(false);
            }
        }

        BringToFront(card!.Transform);
    }

    /// <summary>
    /// The middle of the look area, half its width and half its height: the area covers the whole screen, and the
    /// card means its centre, so the frame stays on screen around the rocket instead of running along the edges.
    /// </summary>
    private static RectArea ScreenCentre(RectArea area) =>
        new(area.X + area.Width / 4f, area.Y + area.Height / 4f, area.Width / 2f, area.Height / 2f);

    /// <summary>The pooled bar at <paramref name="index"/>, created on first need, shown.</summary>
    private RectTransform Outline(int index)
    {
        // Indexes must rise one at a time: only one equal to the count adds a bar, and a larger
        // one would throw below.
        if (index == outlines.Count)
        {
            var bar = Rect(OutlineName, safe!);
            var image = bar.GameObject.AddComponent<Image>();
            image.Color = Accent;
            // Lets clicks and touches reach the element under the bar.
            image.RaycastTarget = false;
            outlines.Add(bar);
        }

        var outline = outlines[index];
        if (!outline.GameObject.ActiveSelf)
        {
            outline.GameObject.SetActive(true);
        }

        return outline;
    }

    private static void BringToFront(Transform transform)
    {
        // Runs each frame, so it reorders only when a sibling has come after the transform.
        if (transform.Parent is { } parent && transform.GetSiblingIndex() != parent.ChildCount - 1)
        {
            transform.SetAsLastSibling();
        }
    }
}
