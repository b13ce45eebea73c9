using System.Globalization;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Presentation.UI.Settings;

/// <summary>
/// The settings panel's pages: shows one page at a time (the tabs), keeps every shown value in step with
/// <see cref="GameSettings"/>, and rebinds keys. A key slot pressed waits for the next key; Escape gives up
/// the wait (except for the pause action's slots, which may take Escape), a key another action holds is
/// refused with the reason shown under the keys. Opens on <see cref="SettingsPage.Controls"/>, the page with
/// the control mode the screen always had.
/// </summary>
public sealed class SettingsScreenController : Behaviour
{
    public const string WaitingLabel = "PRESS A KEY";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public GameObject?[] pages = new GameObject?[5];
    public List<SettingsButton> tabs = [];
    public List<SettingsButton> keySlots = [];
    public List<(IntSetting Setting, Text Text)> values = [];
    public Text? messageText;
    public Color tabColor = new(0.055f, 0.13f, 0.22f, 0.96f);
    public Color selectedTabColor = new(0.06f, 0.45f, 0.72f, 1f);

    private SettingsButton? capturing;
    private int shownVersion = -1;
    private SettingsButton? shownCapture;

    private int captureStartedFrame = -1;

    /// <summary>
    /// True while a key slot waits for its key, and in the frame the wait took its key: the menu's own keys
    /// (Escape = back) hold off, whichever of the two runs first.
    /// </summary>
    public static bool IsCapturingKey => KeyWait.Waiting || KeyWait.WaitEndedFrame == Time.FrameCount;

    // Whether a key is being captured is the current runtime's: another game running beside it captures its own.
    private static KeyCapture KeyWait => EngineRuntime.Current.State<KeyCapture>();

    public SettingsPage CurrentPage { get; private set; } = SettingsPage.Controls;

    public string Message => messageText?.Content ?? "";

    public static string FormatValue(IntSetting setting, int value)
    {
        if (ReferenceEquals(setting, GameSettingsTable.FrameCap))
        {
            return value == 0 ? "UNCAPPED" : string.Create(CultureInfo.InvariantCulture, $"{value} FPS");
        }

        if (setting.Allowed.Length == 2 && setting.Allowed[0] == 0 && setting.Allowed[1] == 1)
        {
            return value != 0 ? "ON" : "OFF";
        }

        return string.Create(CultureInfo.InvariantCulture, $"{value}%");
    }

    public void ShowPage(SettingsPage page)
    {
        StopCapture();
        CurrentPage = page;
        for (var i = 0; i < pages.Length; i++)
        {
            if (pages[i].IsAlive() && pages[i]!.ActiveSelf != (i == (int)page))
            {
                pages[i]!.SetActive(i == (int)page);
            }
        }

        foreach (var tab in tabs)
        {
            if (tab.surface.IsAlive())
            {
                tab.surface!.Color = tab.page == page ? selectedTabColor : tabColor;
            }
        }

        SetMessage("");
    }

    public void Press(SettingsButton button)
    {
        switch (button.command)
        {
            case SettingsCommand.ShowPage:
                ShowPage(button.page);
                break;
            case SettingsCommand.Step when button.setting is { } setting:
                GameSettings.Set(setting, setting.Step(GameSettings.Get(setting), button.steps));
                break;
            case SettingsCommand.Cycle when button.setting is { } setting:
                var index = Array.IndexOf(setting.Allowed, GameSettings.Get(setting));
                GameSettings.Set(setting, setting.Allowed[(index + 1) % setting.Allowed.Length]);
                break;
            case SettingsCommand.BindKey:
                StartCapture(button);
                break;
            case SettingsCommand.ResetKeys:
                StopCapture();
                GameSettings.ResetKeys();
                SetMessage("KEYS RESET TO DEFAULTS");
                break;
        }

        Refresh();
    }

    protected override void OnEnable()
    {
        ShowPage(CurrentPage);
        Refresh();
    }

    protected override void OnDisable() => StopCapture();

    protected override void Update()
    {
        if (capturing is not null)
        {
            Capture();
        }

        if (shownVersion != GameSettings.Version || !ReferenceEquals(shownCapture, capturing))
        {
            Refresh();
        }
    }

    private void StartCapture(SettingsButton button)
    {
        capturing = button;
        KeyWait.Waiting = true;
        captureStartedFrame = Time.FrameCount;
        EventSystem.Current.Navigation.Suspended = true;
        SetMessage($"PRESS A KEY FOR {KeyNames.ActionName(button.action)}  •  ESC CANCELS");
    }

    private void StopCapture()
    {
        if (KeyWait.Waiting)
        {
            KeyWait.WaitEndedFrame = Time.FrameCount;
        }

        capturing = null;
        KeyWait.Waiting = false;
        EventSystem.Current.Navigation.Suspended = false;
    }

    private void Capture()
    {
        // The Enter or Space that pressed the slot is not the key it asks for.
        if (captureStartedFrame == Time.FrameCount)
        {
            return;
        }

        var slot = capturing!;
        foreach (var key in AllKeys)
        {
            if (!Keyboard.WasPressedThisFrame(key))
            {
                continue;
            }

            if (key == Key.Escape && slot.action != BoundAction.Pause)
            {
                StopCapture();
                SetMessage("");
                return;
            }

            var refusal = GameSettings.TryBind(slot.action, slot.slot, key);
            StopCapture();
            SetMessage(refusal ?? "");
            return;
        }
    }

    private void Refresh()
    {
        // Read first: the first read of a store moves the version on.
        _ = GameSettings.ReducedMotion;
        shownVersion = GameSettings.Version;
        shownCapture = capturing;
        foreach (var (setting, text) in values)
        {
            SetText(text, FormatValue(setting, GameSettings.Get(setting)));
        }

        foreach (var slot in keySlots)
        {
            SetText(slot.labelText, ReferenceEquals(slot, capturing) ? WaitingLabel : KeyNames.Display(GameSettings.GetKey(slot.action, slot.slot)));
        }
    }

    private void SetMessage(string message) => SetText(messageText, message);

    private static void SetText(Text? text, string content)
    {
        if (text.IsAlive() && text!.Content != content)
        {
            text.Content = content;
        }
    }

    private sealed class KeyCapture
    {
        public bool Waiting { get; set; }

        public int WaitEndedFrame { get; set; } = -1;
    }
}
