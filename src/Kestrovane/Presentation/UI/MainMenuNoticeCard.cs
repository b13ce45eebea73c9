using Kestrovane.Audio;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The main menu's notice: a card over a dimmed menu with the pending <see cref="MenuNotice"/>, hidden when there is
/// none. A click anywhere, its OK button, or Enter, Space, Escape (the gamepad's South or East) closes it; that
/// press does nothing else.
/// </summary>
public sealed class MainMenuNoticeCard : Behaviour, IPointerClickHandler
{
    public Text? message;
    public Button? okButton;

    private int closedFrame = -1;

    /// <summary>The card is up, or was closed by this frame's press: the menu's own keys stay out.</summary>
    public bool HoldsMenuKeys => GameObject.ActiveSelf || closedFrame == Time.FrameCount;

    public void OnPointerClick(PointerEventData eventData) => Close();

    /// <summary>Puts the card away.</summary>
    public void Close()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        FlightAudioController.PlayClick();
        closedFrame = Time.FrameCount;
        GameObject.SetActive(false);
    }

    protected override void Awake()
    {
        okButton?.OnClick.AddListener(Close);
        var pending = MenuNotice.Of(EngineRuntime.Current).Take();
        if (pending is null || !message.IsAlive())
        {
            GameObject.SetActive(false);
            return;
        }

        message!.Content = pending;
    }

    protected override void Update()
    {
        if (Keyboard.WasPressedThisFrame(Key.Enter) || Keyboard.WasPressedThisFrame(Key.Space) || Keyboard.WasPressedThisFrame(Key.Escape) ||
            Gamepad.WasPressedThisFrame(GamepadButton.South) || Gamepad.WasPressedThisFrame(GamepadButton.East))
        {
            Close();
        }
    }
}
