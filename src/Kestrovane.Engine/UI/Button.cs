using Kestrovane.Engine.Timing;

namespace Kestrovane.Engine.UI;

/// <summary>
/// A selectable that raises <see cref="OnClick"/> when the primary pointer goes down and up on it while interactable.
/// With an <see cref="AppearanceGuardSeconds"/> it also ignores a press that went down before it appeared, or
/// within that time of appearing: a button that replaces another under the pointer does not take the second half
/// of a double click meant for the one before.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private float appearedAt = float.NegativeInfinity;
    private bool pressAccepted;

    public UIEvent OnClick { get; } = new();

    /// <summary>
    /// Raised instead of <see cref="OnClick"/> for a press made while the button is not interactable (the
    /// appearance guard applies the same), so a screen can say why the press does nothing.
    /// </summary>
    public UIEvent OnUnavailableClick { get; } = new();

    /// <summary>Unscaled seconds after the button is shown (enabled in an active hierarchy) during which a press does not click; 0 for none.</summary>
    public float AppearanceGuardSeconds { get; set; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left)
        {
            pressAccepted = Time.UnscaledTime - appearedAt >= AppearanceGuardSeconds;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled)
        {
            return;
        }

        var accepted = pressAccepted;
        pressAccepted = false;
        if (AppearanceGuardSeconds > 0f && !accepted)
        {
            return;
        }

        if (IsInteractable())
        {
            OnClick.Invoke();
        }
        else
        {
            OnUnavailableClick.Invoke();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        appearedAt = Time.UnscaledTime;
        pressAccepted = false;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        pressAccepted = false;
    }
}
