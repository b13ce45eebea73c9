using System.Runtime.InteropServices;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// Every visible graphic of the runtime's canvases in drawing order: canvases by sorting order, then depth
/// first in sibling order, so later items draw over earlier ones and hit tests walk it backwards. Building
/// it allocates nothing once its lists have grown.
/// </summary>
public sealed class UIRenderList
{
    private readonly List<UIDrawItem> items = [];
    private readonly List<Canvas> roots = [];

    public ReadOnlySpan<UIDrawItem> Items => CollectionsMarshal.AsSpan(items);

    public int Count => items.Count;

    /// <summary>The canvases drawn as their own entries, in drawing order.</summary>
    public IReadOnlyList<Canvas> Roots => roots;

    /// <summary>Meshes and text layouts rebuilt by the last <see cref="Build"/> with preparation on.</summary>
    public int RebuiltCount { get; private set; }

    /// <summary>
    /// Batches a renderer needs for the last build with preparation on (0 without): a new one whenever the texture
    /// kind (solid, font, a raw image's texture) or the clip rectangle changes between consecutive non-empty items.
    /// </summary>
    public int DrawCallEstimate { get; private set; }

    /// <summary>Collects the items; with <paramref name="prepare"/> also brings meshes and text layouts up to date.</summary>
    public void Build(IReadOnlyList<Canvas> canvases, bool prepare)
    {
        items.Clear();
        roots.Clear();
        RebuiltCount = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsSortingRoot)
            {
                continue;
            }

            // Stable insertion by sorting order keeps registration order among equals.
            var at = roots.Count;
            while (at > 0 && roots[at - 1].SortingOrder > canvas.SortingOrder)
            {
                at--;
            }

            roots.Insert(at, canvas);
        }

        for (var i = 0; i < roots.Count; i++)
        {
            var canvas = roots[i];
            InheritedState(canvas.Transform, out var clipped, out var clip, out var alpha, out var blocks);
            Visit(canvas.Transform, canvas, clipped, clip, alpha, blocks, isRoot: true, prepare);
        }

        // Hit tests build without preparing and must not lay texts out just to count batches.
        DrawCallEstimate = prepare ? EstimateDrawCalls() : 0;
    }

    private static void InheritedState(Transform canvasTransform, out bool clipped, out Rect clip, out float alpha, out bool blocks)
    {
        clipped = false;
        clip = default;
        alpha = 1f;
        blocks = true;
        for (var t = canvasTransform.Parent; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case CanvasGroup { IsActiveAndEnabled: true } group:
                        alpha *= group.Alpha;
                        blocks &= group.BlocksRaycasts;
                        break;
                    case RectMask2D { IsActiveAndEnabled: true } mask:
                        clip = clipped ? clip.Intersect(mask.WorldClipRect) : mask.WorldClipRect;
                        clipped = true;
                        break;
                }
            }
        }
    }

    private void Visit(Transform transform, Canvas canvas, bool clipped, Rect clip, float alpha, bool blocks, bool isRoot, bool prepare)
    {
        var gameObject = transform.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { Enabled: true, OverrideSorting: true } when !isRoot:
                    // Drawn as its own entry, in its own sorting order.
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    if (group.IgnoreParentGroups)
                    {
                        alpha = group.Alpha;
                        blocks = group.BlocksRaycasts;
                    }
                    else
                    {
                        alpha *= group.Alpha;
                        blocks &= group.BlocksRaycasts;
                    }

                    break;
                case RectMask2D { IsActiveAndEnabled: true } mask:
                    var maskRect = mask.WorldClipRect;
                    clip = clipped ? clip.Intersect(maskRect) : maskRect;
                    clipped = true;
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                if (prepare)
                {
                    if (graphic.UpdateMesh())
                    {
                        RebuiltCount++;
                    }

                    if (graphic is Text text && text.UpdateLayout())
                    {
                        RebuiltCount++;
                    }
                }

                items.Add(new UIDrawItem(graphic, canvas, clipped, clip, alpha, blocks));
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], canvas, clipped, clip, alpha, blocks, isRoot: false, prepare);
        }
    }

    private int EstimateDrawCalls()
    {
        var calls = 0;
        object? lastTexture = null;
        var lastClipped = false;
        Rect lastClip = default;
        var first = true;
        foreach (var item in items)
        {
            object? texture;
            switch (item.Graphic)
            {
                case Text text:
                    if (!HasGlyphs(text))
                    {
                        continue;
                    }

                    texture = text.Font;
                    break;
                case RawImage raw:
                    texture = raw.Texture;
                    break;
                default:
                    if (item.Graphic.Mesh.CurrentIndexCount == 0)
                    {
                        continue;
                    }

                    texture = null;
                    break;
            }

            if (first || !ReferenceEquals(texture, lastTexture) || item.Clipped != lastClipped || (item.Clipped && item.Clip != lastClip))
            {
                calls++;
            }

            first = false;
            lastTexture = texture;
            lastClipped = item.Clipped;
            lastClip = item.Clip;
        }

        return calls;
    }

    // Empty lines (an empty text, a lone line break) draw nothing.
    private static bool HasGlyphs(Text text)
    {
        var lines = text.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            if (!lines[i].Characters.IsEmpty)
            {
                return true;
            }
        }

        return false;
    }
}
