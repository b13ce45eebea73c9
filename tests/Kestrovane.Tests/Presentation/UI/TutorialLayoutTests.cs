/*
 * Checks the size and position of the tutorial card, and the width of the hint card, on several
 * screens and safe areas. PixelMenu builds a small scene with a canvas, a settings panel and a
 * menu controller, then invokes the help button, so the card is up when its constructor returns. A
 * test may then change the screen or safe area and run a frame before AssertLayout compares the
 * card with the expected numbers. Screen and the preference store are static, so each PixelMenu
 * has to be disposed before other tests rely on them.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Engine.UI;
using Kestrovane.Presentation.UI;
using static Kestrovane.Tests.Presentation.UI.TutorialWorld;

namespace Kestrovane.Tests.Presentation.UI;

public sealed class TutorialLayoutTests
{
    /// <summary>A menu scene on a canvas in screen pixels, with manual help open, on a screen of the given size.</summary>
    private sealed class PixelMenu : IDisposable
    {
        /// <summary>
        /// Preferences.Store is static: Dispose puts this store back, so that later tests do not
        /// read or write the menu's in-memory one.
        /// </summary>
        private readonly IPreferenceStore previousStore;

        public PixelMenu(int width, int height)
        {
            Host = new HeadlessHost();
            previousStore = Preferences.Store;
            Preferences.Store = new MemoryPreferenceStore();
            Screen.Reset();
            Screen.SetSize(width, height);
            TextMeasure.Current = new HeadlessTextMeasurer();
            SceneManager.RegisterScene("Pixel Menu", static () =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<RectTransform>();
                canvas.AddComponent<Canvas>();
                var settings = new GameObject("Settings", canvas.Transform);
                settings.AddComponent<RectTransform>();
                new GameObject("Menu", canvas.Transform).AddComponent<MainMenuController>(menu => menu.settingsPanel = settings);
            });
            using (new Kestrovane.Engine.Diagnostics.LogCapture())
            {
                Host.LoadScene("Pixel Menu");
                Host.RunFrames(2);
            }

            Named(TutorialController.HelpButtonName).GetComponent<Button>()!.OnClick.Invoke();
            // The handler has only been invoked so far; this frame gives the card a pass through
            // the frame loop before a test measures it.
            Host.RunFrame();
        }

        public HeadlessHost Host { get; }

        public void Dispose()
        {
            Screen.Reset();
            Preferences.Store = previousStore;
        }
    }

    /// <summary>
    /// The unit is the safe-area width divided by 390, and the card is that width less 28 units: at
    /// 1080 pixels, 1080 - 28 × 2.769 = 1002.46. Font sizes are 20, 16 and 13 units rounded to
    /// whole numbers, while lengths are compared to two decimals.
    /// </summary>
    private static void AssertLayout(float cardWidth, float unit, int title, int body, int progress)
    {
        var card = ((RectTransform)Named(TutorialController.CardName).Transform).Rect;
        Assert.Equal(cardWidth, card.Width, 2);
        Assert.Equal(238f * unit, card.Height, 2);
        Assert.Equal(100f * unit, ((RectTransform)Named(TutorialController.CardName).Transform).AnchoredPosition.Y, 2);
        Assert.Equal(title, OnCard("Title").GetComponent<Text>()!.FontSize);
        Assert.Equal(body, OnCard("Explanation").GetComponent<Text>()!.FontSize);
        Assert.Equal(progress, OnCard("Progress").GetComponent<Text>()!.FontSize);
        Assert.Equal(body, OnCard("Next/Label").GetComponent<Text>()!.FontSize);
        Assert.Equal(104f * unit, ((RectTransform)OnCard("Next").Transform).Rect.Width, 2);
    }

    [Theory]
    // W = 390: the reference width, u = 1.
    [InlineData(390, 844, 0f, 362f, 1f, 20, 16, 13)]
    // W = 1080: u = 2.769; 16u = 44.3, 13u = 36.0.
    [InlineData(1080, 1920, 0f, 1002.4615f, 2.7692308f, 55, 44, 36)]
    // 16u = 22.5 exactly: rounds to the even 22.
    [InlineData(600, 1000, 548.4375f, 509.0625f, 1.40625f, 28, 22, 18)]
    public void The_card_scales_with_the_safe_area_width(int width, int height, float safeWidth, float cardWidth, float unit, int title, int body, int progress)
    {
        using var menu = new PixelMenu(width, height);
        if (safeWidth > 0f)
        {
            // The safe area is centred: 600 - 548.4375 leaves about 25.8 pixels on each side. A
            // safeWidth of 0 skips this and keeps the area that the screen size gave.
            Screen.SetSafeArea(new Rect((width - safeWidth) / 2f, 0f, safeWidth, height));
            menu.Host.RunFrame();
        }

        AssertLayout(cardWidth, unit, title, body, progress);
    }

    [Fact]
    public void Rotating_the_screen_lays_the_cards_out_again_in_the_same_frame()
    {
        using var menu = new PixelMenu(1080, 1920);
        AssertLayout(1002.4615f, 2.7692308f, 55, 44, 36);

        // The safe area leaves 80 pixels free at the left and the right. Size and area change
        // together before a single frame, so a layout that lagged by one frame would fail here.
        Screen.SetSize(1920, 1080);
        Screen.SetSafeArea(new Rect(80f, 0f, 1760f, 1040f));
        menu.Host.RunFrame();

        // u = 1760 / 390 = 4.513: 20u = 90.3, 16u = 72.2, 13u = 58.7.
        AssertLayout(1760f - 28f * 4.5128205f, 4.5128205f, 90, 72, 59);
        // Manual help uses the other card, yet the hint card must have followed the turn too: 1760
        // - 126.36 = 1633.64 pixels.
        var hint = ((RectTransform)Named(TutorialController.HintCardName).Transform).Rect;
        Assert.Equal(1760f - 28f * 4.5128205f, hint.Width, 2);
    }
}
