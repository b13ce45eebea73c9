/*
 * Builds the tabs and pages of the settings panel and registers them with the
 * SettingsScreenController that Build adds to the panel. Buttons made here get a SettingsButton
 * holding a command and its arguments, such as a page, a setting or a key slot; the building code
 * itself reads and changes no setting's value. Labels that show a value start empty and are listed
 * in the controller beside their setting. The control-mode page differs: the caller fills it
 * through a callback, which runs before Build returns.
 */
using System.Numerics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using Kestrovane.Presentation.UI.Settings;
using Kestrovane.Progression.Settings;
using static Kestrovane.Scenes.MenuWidgets;

namespace Kestrovane.Scenes;

/// <summary>
/// The settings panel's pages under its title: a row of tabs, then AUDIO, DISPLAY, CONTROLS (the control mode),
/// KEYS and ACCESSIBILITY, one shown at a time. "How to play" and BACK sit below every page. Each row is a
/// label on the left and its control on the right, in the menus' buttons and colours.
/// </summary>
internal static class SettingsScreen
{
    public const string ResetKeysButtonName = "Reset Keys Button";
    public const string KeyMessageName = "Key Message";

    /// <summary>
    /// Tabs are 86 high, so the row covers 412 to 498, above the key headings, whose top edge is at
    /// 380.
    /// </summary>
    private const float TabY = 455f;
    /// <summary>
    /// Also the step between key rows. The audio rows add a gap of 24 to it, while the display and
    /// accessibility rows use fixed positions 120 apart, so a change here moves the rows of some
    /// pages only.
    /// </summary>
    private const float RowHeight = 96f;
    private const int RowLabelSize = 40;
    private const int ValueSize = 38;

    /// <summary>
    /// Listed left to right. The widths add up to 1000, filling the row from -500 to 500, so
    /// widening one tab means narrowing another.
    /// </summary>
    private static readonly (SettingsPage Page, string Label, float Width)[] Tabs =
    [
        (SettingsPage.Audio, "AUDIO", 150f),
        (SettingsPage.Display, "DISPLAY", 184f),
        (SettingsPage.Controls, "CONTROLS", 206f),
        (SettingsPage.Keys, "KEYS", 130f),
        (SettingsPage.Accessibility, "ACCESSIBILITY", 330f),
    ];

    /// <summary>
    /// Built from the enum member's name: SettingsPage.Audio gives "Audio Tab", so renaming a
    /// member renames its object.
    /// </summary>
    public static string TabName(SettingsPage page) => $"{page} Tab";

    public static string PageName(SettingsPage page) => $"{page} Page";

    /// <summary>
    /// Slots count from 0 in code and from 1 in names, so slot 0 ends in "Key 1", matching its
    /// column heading.
    /// </summary>
    public static string KeySlotName(BoundAction action, int slot) => $"{action} Key {slot + 1}";

    /// <summary>Adds the tabs and pages to <paramref name="panel"/>; the control-mode page's content comes from <paramref name="buildControls"/>.</summary>
    public static SettingsScreenController Build(RectTransform panel, Action<RectTransform> buildControls)
    {
        var screen = panel.GameObject.AddComponent<SettingsScreenController>();
        var x = -500f;
        foreach (var (page, label, width) in Tabs)
        {
            // x is the tab's left edge, turned into a centre here. AUDIO, 150 wide from -500, is
            // centred on -425 and drawn 140 wide, from -495 to -355. Taking 10 off each width
            // leaves the gap, so DISPLAY begins at -345.
            var (rect, surface, text) = Button(panel, TabName(page), label, new Vector2(x + (width / 2f), TabY), new Vector2(width - 10f, 86f), 30, ButtonColor);
            FitLabel(text, 30);
            screen.tabs.Add(AddButton(rect, surface, text, b =>
            {
                b.command = SettingsCommand.ShowPage;
                b.page = page;
            }));
            x += width;
        }

        // The enum's number is the index, so the controller's pages must already have room for it.
        // A new page needs an entry here as well as one in Tabs.
        screen.pages[(int)SettingsPage.Audio] = BuildAudio(panel, screen);
        screen.pages[(int)SettingsPage.Display] = BuildDisplay(panel, screen);
        var controls = Page(panel, SettingsPage.Controls);
        // Must run before Build returns: MainMenuScene uses the buttons this callback creates
        // straight afterwards.
        buildControls(controls);
        screen.pages[(int)SettingsPage.Controls] = controls.GameObject;
        screen.pages[(int)SettingsPage.Keys] = BuildKeys(panel, screen);
        screen.pages[(int)SettingsPage.Accessibility] = BuildAccessibility(panel, screen);
        return screen;
    }

    private static GameObject BuildAudio(RectTransform panel, SettingsScreenController screen)
    {
        var page = Page(panel, SettingsPage.Audio);
        // Rows sit RowHeight + 24 = 120 apart, at 320, 200, 80 and -40.
        Stepper(page, screen, "Master Volume", "MASTER VOLUME", GameSettingsTable.MasterVolume, 320f);
        Stepper(page, screen, "Effects Volume", "EFFECTS", GameSettingsTable.EffectsVolume, 320f - RowHeight - 24f);
        Stepper(page, screen, "Engine Volume", "ENGINE", GameSettingsTable.EngineVolume, 320f - (2f * (RowHeight + 24f)));
        Switch(page, screen, "Mute", "MUTE", GameSettingsTable.Mute, 320f - (3f * (RowHeight + 24f)));
        Note(page, "Audio Note", "EFFECTS: PICKUPS, HITS AND BUTTONS  •  ENGINE: THE ROCKET'S ROAR", -150f);
        return page.GameObject;
    }

    private static GameObject BuildDisplay(RectTransform panel, SettingsScreenController screen)
    {
        var page = Page(panel, SettingsPage.Display);
        Switch(page, screen, "Fullscreen", "FULLSCREEN", GameSettingsTable.Fullscreen, 320f);
        Switch(page, screen, "Frame Cap", "FRAME CAP", GameSettingsTable.FrameCap, 200f);
        Switch(page, screen, "VSync", "VSYNC", GameSettingsTable.VSync, 80f);
        Switch(page, screen, "Ghost", "GHOST", GameSettingsTable.Ghost, -40f);
        // The note's area runs from -150 down to -250, clear of the GHOST row, whose label ends at
        // -88.
        Note(page, "Display Note", "F11 OR ALT+ENTER ALSO SWITCHES FULLSCREEN\nVSYNC HOLDS THE FRAME RATE TO THE DISPLAY'S\nGHOST: YOUR BEST FLIGHT FLIES BESIDE YOU", -200f);
        return page.GameObject;
    }

    private static GameObject BuildKeys(RectTransform panel, SettingsScreenController screen)
    {
        var page = Page(panel, SettingsPage.Keys);
        // The headings are written out for two slots, at the x the slot formula below gives: 110 +
        // 260 * 0 = 110 and 110 + 260 * 1 = 370. A third slot would need its own heading and would
        // centre on 630, outside the 1000-wide layout.
        Label(page, "Key 1 Heading", "KEY 1", 28, new Vector2(110f, 355f), new Vector2(240f, 50f)).Color = MutedTextColor;
        Label(page, "Key 2 Heading", "KEY 2", 28, new Vector2(370f, 355f), new Vector2(240f, 50f)).Color = MutedTextColor;
        var y = 280f;
        // One row per enum value, in ascending numeric order, at 280, 184, 88, -8 and so on. A
        // fifth row would land at -104, on top of the message line at -110.
        foreach (var action in Enum.GetValues<BoundAction>())
        {
            RowLabel(page, $"{action} Label", KeyNames.ActionName(action), y);
            for (var slot = 0; slot < GameSettingsTable.SlotsPerAction; slot++)
            {
                var (rect, surface, text) = Button(page, KeySlotName(action, slot), "", new Vector2(110f + (260f * slot), y), new Vector2(240f, 84f), 32, ButtonColor);
                FitLabel(text, 32);
                var bound = action;
                // A for loop shares one slot variable among its lambdas, so each needs its own
                // copy. A lambda run after the loop would otherwise see slot equal to
                // SlotsPerAction.
                var index = slot;
                // Filled action by action, then slot by slot: with two slots, the second action's
                // first key is at index 2.
                screen.keySlots.Add(AddButton(rect, surface, text, b =>
                {
                    b.command = SettingsCommand.BindKey;
                    b.action = bound;
                    b.slot = index;
                }));
            }

            y -= RowHeight;
        }

        var message = Label(page, KeyMessageName, "", 30, new Vector2(0f, -110f), new Vector2(1000f, 60f));
        message.Color = AccentColor;
        screen.messageText = message;
        var (resetRect, resetSurface, resetText) = Button(page, ResetKeysButtonName, "RESET TO DEFAULTS", new Vector2(0f, -225f), new Vector2(560f, 96f), 40, ButtonColor);
        // Unlike the key slots, this button is not listed in the controller, as its caption is
        // fixed.
        AddButton(resetRect, resetSurface, resetText, b => b.command = SettingsCommand.ResetKeys);
        return page.GameObject;
    }

    private static GameObject BuildAccessibility(RectTransform panel, SettingsScreenController screen)
    {
        var page = Page(panel, SettingsPage.Accessibility);
        Switch(page, screen, "Reduced Motion", "REDUCED MOTION", GameSettingsTable.ReducedMotion, 320f);
        Switch(page, screen, "UI Scale", "UI SCALE", GameSettingsTable.UiScale, 200f);
        Note(page, "Accessibility Note", "REDUCED MOTION: NO CAMERA SHAKE, SOFTER FLASHES\nUI SCALE SIZES THE FLIGHT'S DISPLAY AND TIP CARDS", 50f);
        return page.GameObject;
    }

    /// <summary>
    /// The page stretches over the whole panel, so offsets on it count from the same centre as
    /// those of the tabs.
    /// </summary>
    private static RectTransform Page(RectTransform panel, SettingsPage page) => Panel(PageName(page), panel);

    /// <summary>A label, "-", the value and "+".</summary>
    private static void Stepper(RectTransform page, SettingsScreenController screen, string name, string label, IntSetting setting, float y)
    {
        RowLabel(page, name + " Label", label, y);
        StepButton(page, name + " Down", "-", setting, -1, new Vector2(110f, y));
        StepButton(page, name + " Up", "+", setting, 1, new Vector2(390f, y));
        // Fits between the buttons with 5 to spare on each side: they end at 170 and start at 330,
        // and this area covers 175 to 325.
        var value = Label(page, name + " Value", "", ValueSize, new Vector2(250f, y), new Vector2(150f, RowHeight));
        screen.values.Add((setting, value));
    }

    /// <summary>
    /// The button stores a signed move, -1 or 1 here, rather than a target value, so it needs to
    /// know neither the setting's current value nor its range.
    /// </summary>
    private static void StepButton(RectTransform page, string name, string label, IntSetting setting, int steps, Vector2 position)
    {
        var (rect, surface, text) = Button(page, name, label, position, new Vector2(120f, 88f), 56, ButtonColor);
        AddButton(rect, surface, text, b =>
        {
            b.command = SettingsCommand.Step;
            b.setting = setting;
            b.steps = steps;
        });
    }

    /// <summary>A label and a button showing the value that moves it to the next one.</summary>
    private static void Switch(RectTransform page, SettingsScreenController screen, string name, string label, IntSetting setting, float y)
    {
        RowLabel(page, name + " Label", label, y);
        // Covers 50 to 450, the same span as a stepper's controls, so the right-hand column lines
        // up across rows.
        var (rect, surface, text) = Button(page, name + " Button", "", new Vector2(250f, y), new Vector2(400f, 88f), ValueSize, ButtonColor);
        AddButton(rect, surface, text, b =>
        {
            b.command = SettingsCommand.Cycle;
            b.setting = setting;
        });
        // The button's own caption doubles as the value display, where Stepper registers a
        // separate label.
        screen.values.Add((setting, text));
    }

    private static void RowLabel(RectTransform page, string name, string label, float y)
    {
        // Covers -490 to -20, so a long label shrinks before it reaches the controls, which begin
        // at -10 on the key page and at 50 in the other rows.
        var text = Label(page, name, label, RowLabelSize, new Vector2(-255f, y), new Vector2(470f, RowHeight), TextAnchor.MiddleLeft);
        FitLabel(text, RowLabelSize);
    }

    private static void Note(RectTransform page, string name, string content, float y) =>
        Label(page, name, content, 28, new Vector2(0f, y), new Vector2(1000f, 100f)).Color = MutedTextColor;

    /// <summary>A label that shrinks rather than runs past its button (long key names, a large system font).</summary>
    private static void FitLabel(Text text, int size)
    {
        // Replaces the Overflow mode that Label sets, so the rectangle's width bounds the line.
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.ResizeTextForBestFit = true;
        // Never below the smallest size that still reads at 540 × 960.
        text.ResizeTextMinSize = Math.Min(size, 28);
        // Size 40 gives a range of 28 to 40. A size under 28, such as 24, gives 24 to 24, so the
        // minimum cannot pass the maximum.
        text.ResizeTextMaxSize = size;
    }

    /// <summary>
    /// Shared wiring for the buttons made in this class: the surface and label are set first, then
    /// configure adds the command and its arguments on the same component.
    /// </summary>
    private static SettingsButton AddButton(RectTransform rect, HudVectorGraphic surface, Text text, Action<SettingsButton> configure) =>
        rect.GameObject.AddComponent<SettingsButton>(b =>
        {
            b.surface = surface;
            b.labelText = text;
            configure(b);
        });
}
