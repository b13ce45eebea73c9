/*
 * Plays through the menu, settings, garage and a tutorial flight, and judges the texts on each
 * screen by size, contrast and fit. The test method brings up a screen, runs frames and calls
 * Check, which adds a message to a shared fault list instead of failing, so one run reports the
 * faults of all the screens together. Check gathers a canvas's graphics in draw order through
 * Collect, and Backdrop needs that order to blend what lies under a text. The pixel height of a
 * capital comes from the shipped font file, read by the small TrueType parser at the end and
 * passed to each Check.
 */
using System.Buffers.Binary;
using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression;
using Kestrovane.Scenes;

using static Kestrovane.Tests.Presentation.UI.TutorialWorld;

namespace Kestrovane.Tests.Presentation.UI;

/// <summary>
/// Every text a player sees on a 540 × 960 window, screen by screen: tall enough to read, in a colour that stands
/// off what is drawn behind it, and inside its own box.
/// </summary>
public class ReadableTextTests
{
    /// <summary>The smallest cap height, in pixels, a text may draw at.</summary>
    private const float MinimumCapHeightPixels = 10f;

    /// <summary>The WCAG 2 contrast a normal-sized text needs.</summary>
    private const double MinimumContrast = 4.5;

    [Fact]
    public void Every_shown_text_is_tall_enough_contrasted_and_inside_its_box_at_540_by_960()
    {
        var capHeight = ShippedFontCapHeight();
        // Guards the font parser: a wrong table offset would give a wrong ratio, and the pixel
        // heights worked out from it would then mean nothing.
        Assert.InRange(capHeight, 0.72f, 0.74f);
        var faults = new List<string>();

        using (var menu = new MenuWorld())
        {
            menu.Frames(2);
            Check("main menu", capHeight, faults);
            menu.Menu.OpenSettings();
            menu.Frames(2);
            Check("settings", capHeight, faults);
            menu.Menu.BackToMainPanel();
            menu.Menu.OpenGarage();
            menu.Frames(2);
            Check("garage, MK1 with no coins", capHeight, faults);
            menu.Garage.SelectTier(RocketTier.MK3);
            menu.Frames(2);
            Check("garage, MK3 locked", capHeight, faults);

            // A deep path is one long word: it must wrap inside the card, not run out of it.
            MenuNotice.Of(menu.World.Host.Runtime).Post(
                "the replay of \"/home/player/.local/share/Kestrovane/recordings/2027-01-03/preferences.best-MK5.kvflight\" differs from the recording: max altitude: replayed 8276.709, recorded 15528.54");
            // The notice is posted to the runtime before the menu scene is loaded again, so the
            // check that follows sees the menu showing it.
            menu.World.Host.LoadScene(GameScenes.MainMenu);
            menu.Frames(2);
            Check("main menu, notice", capHeight, faults);
        }

        using (var flight = new TutorialWorld())
        {
            flight.Frames(2);
            Check("flight, first tip card", capHeight, faults);
            for (var page = 1; page <= TutorialController.OpeningPageCount; page++)
            {
                flight.Click(OnCard("Next"));
            }

            // The opening cards must have finished closing before thrust is held, because the wait
            // that follows is for a hint, not for an opening page.
            flight.RunUntil(() => !Tutorial.IsOpening && !Tutorial.IsClosing, 10);
            flight.Input.HoldKey(Key.Space);
            flight.RunUntil(() => Tutorial.CurrentHintId.Length > 0);
            Check("flight, hint card over the HUD", capHeight, faults);
            flight.Input.ReleaseKey(Key.Space);
            flight.Click(OnCard("Skip", TutorialController.HintCardName));
            flight.Frames(2);

            var menus = GameObject.FindFirstObjectByType<InGameMenuManager>()!;
            menus.OpenMenu();
            flight.Frames(2);
            Check("flight, paused", capHeight, faults);
            menus.Resume();
            flight.Frames(2);

            var crash = Thrust!.GetComponent<RocketCrashController>()!;
            // A blow this large is meant to wreck the rocket outright; the result screen is
            // checked only once ResultsReady says it can be shown.
            crash.ApplyObstacleDamage(1000f);
            flight.RunUntil(() => crash.ResultsReady);
            flight.Frames(2);
            Check("flight, crash result", capHeight, faults);
        }

        Assert.True(faults.Count == 0, "unreadable texts:\n" + string.Join("\n", faults));
    }

    /// <summary>Checks every active, non-empty text on every canvas.</summary>
    private static void Check(string screen, float capHeight, List<string> faults)
    {
        // The pixel limits hold for this window width only, so a world built at another size fails
        // here rather than giving misleading heights.
        Assert.Equal(540, Screen.Width);
        foreach (var canvas in GameObject.FindObjectsByType<Canvas>())
        {
            // A nested canvas is skipped because Collect reaches it through its root's children;
            // checking it here as well would report its texts twice.
            if (!canvas.IsRootCanvas || !canvas.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var drawn = new List<Graphic>();
            Collect(canvas.Transform, drawn);
            for (var i = 0; i < drawn.Count; i++)
            {
                if (drawn[i] is not Text text || text.Content.Trim().Length == 0)
                {
                    continue;
                }

                var where = $"{screen}: \"{Path(text.Transform)}\" (\"{text.Content.Replace("\n", "\\n", StringComparison.Ordinal)}\")";
                // A best-fit text may shrink to its lower limit, so it is judged at that worst
                // case, whatever size it has now: limits of 14 and 40 count as 14. Math.Min also
                // covers limits given in reverse order.
                var size = text.ResizeTextForBestFit ? Math.Min(text.ResizeTextMinSize, text.ResizeTextMaxSize) : text.FontSize;
                var pixels = size * canvas.ScaleFactor * capHeight;
                // The small allowance absorbs float rounding, so 9.996 px passes. With a cap
                // height of 0.73 em and a canvas scale of 1, the font size has to be about 13.7 or
                // more.
                if (pixels < MinimumCapHeightPixels - 0.005f)
                {
                    faults.Add($"{where} size {size}: cap height {pixels:0.0} px");
                }

                // An opaque outline rings every glyph: the text is read against it, whatever lies beyond.
                var backdrop = text.GameObject.GetComponent<Outline>() is { EffectColor.A: >= 0.9f } outline && MathF.Abs(outline.EffectDistance.X) >= 2f
                    ? (Dark: outline.EffectColor with { A = 1f }, Light: outline.EffectColor with { A = 1f })
                    : Backdrop(canvas, drawn, i, text);
                // The text colour is blended over each backdrop first, so a see-through text loses
                // contrast as it does on screen. The worse of the two results counts: opaque white
                // over an unknown background scores 21 on black but 1 on white, and fails. With no
                // panel or outline, only a narrow band of mid greys passes on both.
                var contrast = Math.Min(Contrast(Over(text.Color, backdrop.Dark), backdrop.Dark), Contrast(Over(text.Color, backdrop.Light), backdrop.Light));
                if (contrast < MinimumContrast)
                {
                    faults.Add($"{where}: contrast {contrast:0.00}:1");
                }

                var box = text.RectTransform.Rect;
                var lineHeight = TextMeasure.Current.LineHeight(text.LayoutFontSize);
                foreach (var line in text.Lines)
                {
                    // Lines are placed by their top edge with y growing upwards, so a line's
                    // bottom is its top minus the line height. Half a unit of overhang is
                    // tolerated on each side.
                    if (line.X < box.XMin - 0.5f || line.X + line.Width > box.XMax + 0.5f || line.Top > box.YMax + 0.5f || line.Top - lineHeight < box.YMin - 0.5f)
                    {
                        faults.Add($"{where}: line \"{line.Text}\" leaves its {box.Width:0} × {box.Height:0} box");
                        // One overflowing line is enough to report the text, so the rest of its
                        // lines are not listed.
                        break;
                    }
                }
            }
        }
    }

    /// <summary>The active, enabled graphics under <paramref name="transform"/> in the order they are drawn.</summary>
    private static void Collect(Transform transform, List<Graphic> drawn)
    {
        // Testing only the object's own flag is enough: the canvas was found active in its
        // hierarchy, and the walk stops at the first inactive object, so nothing below one is
        // reached.
        if (!transform.GameObject.ActiveSelf)
        {
            return;
        }

        foreach (var graphic in transform.GameObject.GetComponents<Graphic>())
        {
            if (graphic.Enabled)
            {
                drawn.Add(graphic);
            }
        }

        // Children follow their parent's own graphics, which puts a panel before the label lying
        // on it. Backdrop treats a lower index as drawn underneath, so changing this order would
        // change the contrast results.
        foreach (var child in transform.Children)
        {
            Collect(child, drawn);
        }
    }

    /// <summary>
    /// What the text is drawn on: every graphic drawn before it that covers its centre, blended in order over what
    /// the canvas covers. Over the 3D world that is unknown, so both black and white are tried.
    /// </summary>
    private static (Color Dark, Color Light) Backdrop(Canvas canvas, List<Graphic> drawn, int index, Text text)
    {
        var bounds = text.RectTransform.GetWorldBounds();
        var centre = new Vector2(bounds.X + bounds.Width / 2f, bounds.Y + bounds.Height / 2f);
        // The colour behind the canvas is known only in the main menu, where the camera clears to
        // a solid colour. Elsewhere this stays null and the two extremes are used.
        var clear = Camera.Main is { ClearFlags: CameraClearFlags.SolidColor } menuCamera && canvas.GameObject.Scene.Name == GameScenes.MainMenu
            ? menuCamera.BackgroundColor
            : (Color?)null;
        var dark = clear ?? Color.Black;
        var light = clear ?? Color.White;
        for (var i = 0; i < index; i++)
        {
            var graphic = drawn[i];
            // Other texts are left out because their glyphs do not fill their boxes. The centre
            // alone decides whether a graphic counts as lying behind the text.
            if (graphic is Text || !Contains(graphic.RectTransform.GetWorldBounds(), centre))
            {
                continue;
            }

            // A selectable's state tints its graphic (an unavailable button is dimmed and half see-through).
            var color = graphic is RawImage raw ? RenderedInto(raw) : graphic.Color * graphic.TintColor;
            // Both candidates receive the same layers. An opaque panel makes them equal, while
            // black at half alpha leaves 0 for the dark one and 0.5 for the light one.
            dark = Over(color, dark);
            light = Over(color, light);
        }

        return (dark, light);
    }

    /// <summary>A camera's picture shows its clear colour where no model stands: the backdrop of a text on it.</summary>
    private static Color RenderedInto(RawImage image)
    {
        foreach (var camera in GameObject.FindObjectsByType<Camera>())
        {
            // The image is matched to its camera by the very texture object that the camera
            // renders into; an image no camera draws falls through to its own colour.
            if (camera.TargetTexture is { } target && ReferenceEquals(target, image.Texture))
            {
                return camera.BackgroundColor with { A = image.Color.A };
            }
        }

        return image.Color;
    }

    private static bool Contains(Rect bounds, Vector2 point) =>
        point.X >= bounds.X && point.X <= bounds.X + bounds.Width && point.Y >= bounds.Y && point.Y <= bounds.Y + bounds.Height;

    /// <summary>
    /// The result is given alpha 1 because the bottom colour is taken as already opaque, which
    /// holds for black, white, the clear colour and earlier results of this method.
    /// </summary>
    private static Color Over(Color top, Color bottom) =>
        new(Blend(top.R, bottom.R, top.A), Blend(top.G, bottom.G, top.A), Blend(top.B, bottom.B, top.A), 1f);

    private static float Blend(float top, float bottom, float alpha) => top * alpha + bottom * (1f - alpha);

    /// <summary>
    /// The lighter colour goes on top of the fraction, so the order of the arguments does not
    /// matter. White against black gives 1.05 / 0.05 = 21, and equal colours give 1.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    /// <summary>
    /// Undoes the sRGB curve, since luminance has to be summed from linear light: a channel of 0.5
    /// becomes about 0.214.
    /// </summary>
    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    /// <summary>
    /// Climbs until the parent carries a canvas, whose name is left out: a Title in a Panel
    /// directly under the canvas reads "Panel/Title".
    /// </summary>
    private static string Path(Transform transform) =>
        transform.Parent is { } parent && parent.GameObject.GetComponent<Canvas>() is null ? Path(parent) + "/" + transform.GameObject.Name : transform.GameObject.Name;

    /// <summary>
    /// The shipped font's cap height as a share of its em: the top of its "H". Its OS/2 table is version 1, which
    /// has no cap height field, so the glyph's own box is read (cmap, loca and glyf).
    /// </summary>
    private static float ShippedFontCapHeight()
    {
        // Walks up from the test binaries to the folder holding the solution file, so the font is
        // found whatever the build output path. Running out of parents leaves null, which the
        // assertion below reports.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(System.IO.Path.Combine(folder.FullName, "Kestrovane.slnx")))
        {
            folder = folder.Parent;
        }

        Assert.NotNull(folder);
        var font = File.ReadAllBytes(System.IO.Path.Combine(folder.FullName, "src", "Kestrovane.Desktop", "Content", "Fonts", "DejaVuSans-Bold.ttf"));
        var tables = new Dictionary<string, int>();
        for (var i = 0; i < U16(font, 4); i++)
        {
            // The table directory starts after a 12-byte header and has 16 bytes per record: a
            // four-letter tag, then the table's file offset 8 bytes in. The second record is
            // therefore at 28.
            var record = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(font, record, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        }

        var head = tables["head"];
        var unitsPerEm = U16(font, head + 18);
        var longOffsets = U16(font, head + 50) == 1;
        var glyph = GlyphIndex(font, tables["cmap"], 'H');
        Assert.True(glyph > 0, "the font has no H");
        var loca = tables["loca"];
        // The short form of loca stores offsets halved in 16 bits, so they are doubled here; the
        // long form stores them whole in 32 bits.
        var offset = longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(loca + 4 * glyph)) : 2 * U16(font, loca + 2 * glyph);
        // A glyph begins with its contour count, xMin, yMin and xMax, two bytes each, which puts
        // yMax at byte 8. It is signed, unlike the values U16 reads.
        var yMax = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(tables["glyf"] + offset + 8));
        return (float)yMax / unitsPerEm;
    }

    /// <summary>The glyph of <paramref name="character"/> in the Windows Unicode (format 4) character map.</summary>
    private static int GlyphIndex(byte[] font, int cmap, char character)
    {
        for (var i = 0; i < U16(font, cmap + 2); i++)
        {
            var record = cmap + 4 + 8 * i;
            var table = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            if (U16(font, record) != 3 || U16(font, record + 2) != 1 || U16(font, table) != 4)
            {
                continue;
            }

            var segments = U16(font, table + 6) / 2;
            var ends = table + 14;
            // The extra 2 skips a padding word between the end codes and the start codes; without
            // it the three later arrays would be read one entry off.
            var starts = ends + 2 * segments + 2;
            var deltas = starts + 2 * segments;
            var ranges = deltas + 2 * segments;
            for (var s = 0; s < segments; s++)
            {
                if (character > U16(font, ends + 2 * s) || character < U16(font, starts + 2 * s))
                {
                    continue;
                }

                var range = U16(font, ranges + 2 * s);
                // A zero range offset means the character code itself is the base. Otherwise the
                // offset counts in bytes from its own slot in the array, which is why that slot's
                // address is part of the sum.
                var index = range == 0
                    ? character
                    : U16(font, ranges + 2 * s + range + 2 * (character - U16(font, starts + 2 * s)));
                // The delta is added modulo 65536, so it can act as a negative number: 72 + 65507
                // = 65579, which wraps to 43. A looked-up 0 means no glyph and must not be
                // shifted.
                return index == 0 ? 0 : (index + U16(font, deltas + 2 * s)) & 0xFFFF;
            }
        }

        return 0;
    }

    private static int U16(byte[] font, int offset) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset));
}
