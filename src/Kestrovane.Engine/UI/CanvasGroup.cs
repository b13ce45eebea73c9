using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// Settings for a whole subtree: an alpha multiplier, whether its selectables are interactable, and whether
/// its graphics can be pointer targets at all.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private bool interactable = true;
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            RefreshSelectables();
        }
    }

    /// <summary>With this off, presses pass through every graphic of the subtree to whatever is below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the settings of groups further up from applying here.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected override void OnEnable() => RefreshSelectables();

    protected override void OnDisable() => RefreshSelectables();

    private void RefreshSelectables()
    {
        foreach (var selectable in GameObject.GetComponentsInChildren<Selectable>(includeInactive: true))
        {
            selectable.RefreshState();
        }
    }
}
