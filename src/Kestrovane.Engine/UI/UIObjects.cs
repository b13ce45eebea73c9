/*
 * Answers questions about an element's place in the hierarchy by walking from its transform up
 * through the parents, reading components afresh on each call. Both walks take in the starting
 * object itself and end at the root or at the first deciding component.
 */
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>Small lookups the UI components share.</summary>
internal static class UIObjects
{
    public static RectTransform EnsureRectTransform(GameObject gameObject) =>
        gameObject.Transform as RectTransform ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public static Canvas? FindCanvas(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            // A disabled canvas doesn't end the search, so an enabled one higher up can still be
            // found.
            if (canvas is not null && canvas.Enabled)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>Whether every enabled group on this object and above allows interaction.</summary>
    public static bool GroupsAllowInteraction(Transform start)
    {
        for (var t = start; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { Enabled: true } group)
                {
                    if (!group.Interactable)
                    {
                        return false;
                    }

                    // Tested after the group's own flag, so a non-interactable group forbids
                    // interaction even when it ignores its parents.
                    if (group.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
