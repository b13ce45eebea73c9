using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// A control with an interactable flag and a target graphic it tints by state: normal, pressed, or the
/// disabled look when it (or a group above it) is not interactable.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private ColorBlock colors = ColorBlock.Default;
    private bool pointerDown;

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
            if (!value)
            {
                pointerDown = false;
            }

            RefreshState();
        }
    }

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (!ReferenceEquals(targetGraphic, value) && targetGraphic.IsAlive())
            {
                targetGraphic!.SetTintColor(Color.White);
            }

            targetGraphic = value;
            RefreshState();
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            RefreshState();
        }
    }

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    /// <summary>Interactable itself and under no group that forbids interaction.</summary>
    public bool IsInteractable() => interactable && UIObjects.GroupsAllowInteraction(Transform);

    public bool IsPressed => pointerDown && IsInteractable();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }

        EventSystem.For(GameObject).SetSelectedGameObject(GameObject);
        pointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        pointerDown = false;
        RefreshState();
    }

    /// <summary>Re-applies the tint of the current state (after a group or flag change).</summary>
    internal void RefreshState()
    {
        if (!targetGraphic.IsAlive())
        {
            return;
        }

        var tint = !IsInteractable() ? colors.DisabledColor : pointerDown ? colors.PressedColor : colors.NormalColor;
        targetGraphic!.SetTintColor(tint * colors.ColorMultiplier);
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        pointerDown = false;
        RefreshState();
    }
}
