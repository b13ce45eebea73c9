using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The tutorial of one scene: the opening cards that hold the first flight on the pad, the "How to play" pages
/// opened from the pause overlay or the settings panel, the outlines around the HUD elements a page talks about,
/// and the one-time hints that pause play when the situation they explain arises. While a card or hint is up or
/// closing, or the first flight's cards are still being built, it blocks the player's thrust, steering and look.
/// Its parts: the peers it found (<see cref="TutorialPeers"/>), the built cards (<see cref="TutorialView"/>), the
/// page card (<see cref="TutorialPages"/>), the hints (<see cref="TutorialHints"/>) and where their card goes
/// (<see cref="TutorialHintPlacement"/>), the outlines (<see cref="TutorialOutlines"/>) and the quiet-input count
/// that closes both cards (<see cref="TutorialQuietFrames"/>).
/// </summary>
[UpdatePriority(100)]
public sealed class TutorialController : Behaviour
{
    public const string ObjectName = "Tutorial";
    public const string UnavailableWarning = "Tutorial unavailable; optional launch hold released: ";
    public const string NoHostMessage = "No ready tutorial UI host";

    /// <summary>Pages of the opening; manual help adds the hints after them.</summary>
    public const int OpeningPageCount = 6;

    /// <summary>A card closes after this many consecutive frames with no input held.</summary>
    public const int QuietFramesToClose = 2;

    public const string LayerName = "Tutorial UI";
    public const string BarrierName = "Modal Input Barrier";
    public const string SafeAreaName = "Tutorial Safe Area";
    public const string CardName = "Tutorial Card";
    public const string HintCardName = "Passive Hint";
    public const string HelpButtonName = "How to play";
    public const string OutlineName = "Subject outline";

    /// <summary>The safe-area width, in canvas units, that the card sizes are drawn for.</summary>
    public const float ReferenceWidth = 390f;

    public const string OpeningPrefix = "FIRST FLIGHT  ";
    public const string ManualPrefix = "HOW TO PLAY  ";
    public const string TiltTitle = "Tilt to steer";
    public const string TiltBody = "Tilt your phone left or right to steer. Return it to neutral to stop steering input.";
    public const string NoSensorPhoneBody = "Tilt input is unavailable on this device. Select Touch in Settings to use LEFT and RIGHT.";
    public const string NoSensorDesktopBody = "Hold A or D to steer. Release to keep your tilt.";

    /// <summary>The altitude goal without a HUD, in meters.</summary>
    public const float DefaultAltitudeGoal = 25000f;

    public const int NoHint = -1;
    public const int EmptyFuelRetryHint = 3;
    public const int FlightSpeedHint = 7;

    /// <summary>Seconds of player-controlled engine use before the fuel hint.</summary>
    public const float EngineUseForFuelHint = 1.5f;

    /// <summary>Seconds of game time after a hit in which no hint shows.</summary>
    public const float QuietAfterDamage = 2f;

    /// <summary>Card surfaces.</summary>
    public static readonly Color Ink = new(0.063f, 0.165f, 0.239f, 0.98f);

    /// <summary>Body text.</summary>
    public static readonly Color Paper = new(0.94f, 0.96f, 0.97f, 1f);

    /// <summary>The progress line, hint titles and outlines.</summary>
    public static readonly Color Accent = new(1f, 0.855f, 0.341f, 1f);

    public static readonly Color ButtonColor = new(0.12f, 0.27f, 0.36f, 1f);
    public static readonly Color BarrierColor = new(0f, 0.015f, 0.035f, 0.58f);

    /// <summary>Seconds that must pass, while hints are allowed, after a hint before the next one.</summary>
    public float hintGapSeconds = 8f;

    private readonly TutorialQuietFrames quiet = new();
    private readonly TutorialOutlines outlines = new();
    private bool awaitingUI;
    private bool startupWaited;
    private bool startupDone;

    // Made at start-up, once the scene's peers can be looked at.
    private TutorialPeers? peers;
    private TutorialView? view;
    private TutorialPages? pages;
    private TutorialHints? hints;
    private TutorialHintPlacement? placement;

    /// <summary>The current scene's controller, or null. One left behind by an abandoned engine (a finished test) is none.</summary>
    public static TutorialController? Current =>
        instance.IsAlive() && instance.GameObject.Scene == EngineRuntime.Current.ActiveScene ? instance : null;

    /// <summary>True while an enabled controller awaits its UI, or has a page card or a hint up or closing.</summary>
    public static bool BlocksGameplay => Current is { } tutorial && tutorial.Blocks;

    /// <summary>
    /// True while a card or hint is up or closing: the menus then leave the keyboard's Escape to the tutorial, so a
    /// press meant for the card neither resumes a pause under it nor starts one the hint's pause would be lost in.
    /// </summary>
    public static bool HoldsMenuKeys => Current is { } tutorial && (tutorial.Modal || tutorial.HintUpOrClosing);

    /// <summary>True while a hint holds the game paused; the HUD then keeps the retry control in view, inert.</summary>
    public static bool HoldsHintPause => Current is { hints.OwnsPause: true };

    /// <summary>
    /// Whether the game runs on a phone; the desktop build never does. Only the wording of the steering page for a
    /// chosen but missing tilt sensor depends on it.
    /// </summary>
    public static bool IsMobilePlatform
    {
        get => Shared.IsMobilePlatform;
        set => Shared.IsMobilePlatform = value;
    }

    // The controller of the current runtime's scene; a runtime created later keeps only the platform.
    private static TutorialController? instance
    {
        get => Shared.Instance;
        set => Shared.Instance = value;
    }

    private static RuntimeShared Shared => EngineRuntime.Current.State<RuntimeShared>();

    /// <summary>An opening card is up.</summary>
    public bool IsOpening => pages is { IsUp: true, IsManual: false };

    /// <summary>A manual help card is up.</summary>
    public bool IsManualHelp => pages is { IsUp: true, IsManual: true };

    /// <summary>The current page, 0-based across the opening and then the hints.</summary>
    public int CurrentPage => pages?.Page ?? 0;

    /// <summary>The id of the hint on screen, or empty.</summary>
    public string CurrentHintId => hints is { Current: >= 0 } up ? TutorialContent.Hints[up.Current].Id : "";

    /// <summary>The key of the element outlined now, or empty.</summary>
    public string HighlightKey => outlines.Key;

    /// <summary>A page card was dismissed and waits for every input to be released.</summary>
    public bool IsClosing => pages is { IsClosing: true };

    private bool Modal => pages is { IsUp: true };

    private bool HintUpOrClosing => hints is { UpOrClosing: true };

    // A disabled controller can never close its cards, so it holds nothing.
    private bool Blocks => IsActiveAndEnabled && (awaitingUI || Modal || IsClosing || HintUpOrClosing);

    private bool UIExists => view is { Exists: true };

    /// <summary>Makes sure a controller lives in <paramref name="scene"/>, creating the "Tutorial" object there if needed.</summary>
    public static void Ensure(Scene scene)
    {
        if (instance.IsAlive() && instance.GameObject.Scene == scene)
        {
            return;
        }

        // Gameplay is held from the very first frame of a first flight, before the cards exist.
        var awaiting = scene.Name == MainMenuController.GameplaySceneName && TutorialProgress.NeedsIntroduction;
        instance = new GameObject(ObjectName).AddComponent<TutorialController>(tutorial => tutorial.awaitingUI = awaiting);
    }

    /// <summary>
    /// Hands the flight its tutorial when the game's code loads, before any rocket can wake, so the thrust
    /// component creates the tutorial exactly when it always has, with or without the start-up hooks.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own assembly wires its layers; no library loads it.")]
    internal static void Register() => FlightTutorial.Register(new FlightGate());

    /// <summary>Moves through the pages; a step forward on the last page closes the card.</summary>
    public void Navigate(int delta) => pages?.Navigate(delta);

    /// <summary>Dismisses the card; it closes once every input has been released for two frames.</summary>
    public void BeginClose(bool skip) => pages?.BeginClose(skip);

    /// <summary>The hint card's "Skip": saves the hint as seen and closes it once every input is released.</summary>
    public void SkipHint() => hints?.Skip(hintGapSeconds);

    /// <summary>Outlines the element named <paramref name="key"/> while a card is up; empty outlines nothing.</summary>
    public void SetHighlight(string key) => outlines.Key = key;

    /// <summary>
    /// A pickup counts as in view when its visible box's centre is well inside the main camera's viewport (3 % in
    /// from the sides, 6 % from top and bottom), in front of the near plane, and the box is inside the frustum.
    /// </summary>
    internal bool PickupInView(ITutorialPickup? pickup) => placement?.PickupInView(pickup) ?? false;

    /// <summary>
    /// Whether <paramref name="bounds"/> on screen, grown 8 pixels on every side, overlaps <paramref name="area"/>.
    /// A box reaching to or behind the camera's near plane always overlaps: it cannot be trusted to be clear.
    /// </summary>
    internal bool OverlapsScreen((Vector2 Min, Vector2 Max) area, Bounds bounds) => placement!.OverlapsScreen(area, bounds);

    /// <summary>
    /// The hint to show among the eligible ones (bit i set for hint i): the empty-tank hint wins, otherwise the
    /// first of 0 to 6; the speed hint (7) lives only in manual help. <see cref="NoHint"/> when none is eligible.
    /// </summary>
    internal static int ChooseFrom(int eligible) => TutorialHints.ChooseFrom(eligible);

    protected override void Start() => quiet.StartFocused(Application.IsFocused);

    protected override void Update()
    {
        if (!startupDone)
        {
            // The scene is looked at one frame after it began, once every component has been created.
            if (!startupWaited)
            {
                startupWaited = true;
                return;
            }

            startupDone = true;
            StartUp();
        }

        UpdateCards();
    }

    protected override void LateUpdate() => LateUpdateCards();

    /// <summary>One frame of the controller's work after its start-up, for measuring it alone.</summary>
    internal void Tick()
    {
        UpdateCards();
        LateUpdateCards();
    }

    private void UpdateCards()
    {
        if (!UIExists)
        {
            return;
        }

        pages!.TickClosing();
        hints!.TickClosing();
        HandleCardKeys();
    }

    /// <summary>Late in the frame: a new layout when the safe area changed size, then the hints, then the outlines.</summary>
    private void LateUpdateCards()
    {
        if (!UIExists)
        {
            return;
        }

        if (view!.NeedsLayout)
        {
            Layout();
        }

        hints!.Tick(pages!.IsUp, !pages.IsUp && !pages.IsClosing && !awaitingUI && quiet.Focused && !quiet.Suspended);
        outlines.Update(view, pages.IsUp || view.HintCard.ActiveSelf);
    }

    /// <summary>Both cards for the safe area's size; a hint up while the screen turns keeps clear of the rocket if its new shape leaves room anywhere.</summary>
    private void Layout()
    {
        view!.Layout(placement!.HintTop(TutorialView.Unit(view.Safe.Rect.Width)));
        if (view.HintCard.ActiveSelf)
        {
            placement.HasHintSpace();
        }
    }

    // The cards without a mouse: their buttons take no focus, the keys and the pad's buttons act on them directly.
    private void HandleCardKeys()
    {
        // The press that opened the help pages this frame is not also their first Next.
        if (EventSystem.Current.Navigation.SubmittedThisFrame)
        {
            return;
        }

        if (pages!.IsUp && !pages.IsClosing)
        {
            if (Keyboard.WasPressedThisFrame(Key.Escape) || Gamepad.WasPressedThisFrame(GamepadButton.East))
            {
                // "Skip tips" on the opening, "Close" on the manual pages.
                pages.BeginClose(skip: !pages.IsManual);
            }
            else if (Pressed(Key.Enter, GamepadButton.South) || Pressed(Key.Space, GamepadButton.DpadRight) || Keyboard.WasPressedThisFrame(Key.RightArrow))
            {
                pages.Navigate(1);
            }
            else if (Pressed(Key.LeftArrow, GamepadButton.DpadLeft) || Keyboard.WasPressedThisFrame(Key.Backspace))
            {
                pages.Navigate(-1);
            }

            return;
        }

        if (hints!.Current >= 0 && !hints.IsClosing &&
            (Pressed(Key.Enter, GamepadButton.South) || Pressed(Key.Escape, GamepadButton.East)))
        {
            SkipHint();
        }
    }

    private static bool Pressed(Key key, GamepadButton button) =>
        Keyboard.WasPressedThisFrame(key) || Gamepad.WasPressedThisFrame(button);

    protected override void OnApplicationFocus(bool hasFocus) => quiet.SetFocused(hasFocus);

    protected override void OnApplicationPause(bool paused)
    {
        quiet.SetSuspended(paused);
        if (paused)
        {
            TutorialProgress.Flush();
        }
    }

    protected override void OnDisable() => hints?.ReleasePause();

    protected override void OnDestroy()
    {
        hints?.ReleasePause();
        hints?.Unwatch();
        TutorialProgress.Flush();
        view?.Destroy();
        if (instance == this)
        {
            instance = null;
        }
    }

    private void StartUp()
    {
        try
        {
            peers = TutorialPeers.Find();
            if (peers.ChooseCanvas() is not { } canvas || (peers.Hud is null && peers.Main is null))
            {
                throw new InvalidOperationException(NoHostMessage);
            }

            view = new TutorialView(canvas);
            placement = new TutorialHintPlacement(peers, view);
            pages = new TutorialPages(peers, view, outlines, quiet);
            hints = new TutorialHints(peers, view, placement, outlines, quiet);
            view.Build(() => Navigate(-1), () => Navigate(1), () => BeginClose(skip: !pages.IsManual), SkipHint);
            Layout();
            outlines.Bind(peers);
            if (peers.Crash.IsAlive())
            {
                hints.Watch(peers.Crash);
            }

            if (peers.Menu.IsAlive() && peers.Menu.MenuOverlay is { } overlay && overlay.IsAlive())
            {
                view.AddHelpButton(TutorialView.RectOf(overlay), flight: true, OpenHelp);
            }

            if (peers.Main.IsAlive() && peers.Main.TutorialSettingsPanel is { } settings && settings.IsAlive())
            {
                view.AddHelpButton(TutorialView.RectOf(settings), flight: false, OpenHelp);
            }

            if (peers.Thrust.IsAlive() && peers.Thrust.IsLaunchHeldForTutorial)
            {
                Open(false);
            }
        }
        catch (Exception exception)
        {
            Log.Warning(UnavailableWarning + exception.Message);
            hints?.Unwatch();
            view?.Destroy();
            if (peers is { Thrust: { } thrust } && thrust.IsAlive())
            {
                thrust.ReleaseTutorialLaunchHold();
            }

            pages?.Abandon();
            Enabled = false;
        }

        awaitingUI = false;
    }

    private void OpenHelp() => Open(true);

    /// <summary>Shows the opening (<paramref name="asManual"/> false) or manual help from its first page.</summary>
    private void Open(bool asManual)
    {
        if (!UIExists || HintUpOrClosing)
        {
            return;
        }

        pages!.Open(asManual);
    }

    private sealed class FlightGate : IFlightTutorial
    {
        public bool BlocksGameplay => TutorialController.BlocksGameplay;

        public void Ensure(Scene scene) => TutorialController.Ensure(scene);
    }

    private sealed class RuntimeShared : ICarriedState
    {
        public TutorialController? Instance { get; set; }

        public bool IsMobilePlatform { get; set; }

        public object CarryOver() => new RuntimeShared { IsMobilePlatform = IsMobilePlatform };
    }
}
