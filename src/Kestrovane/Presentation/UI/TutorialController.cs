using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Input;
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
/// </summary>
[UpdatePriority(100)]
public sealed partial class TutorialController : Behaviour
{
    public const string ObjectName = "Tutorial";
    public const string UnavailableWarning = "Tutorial unavailable; optional launch hold released: ";
    public const string NoHostMessage = "No ready tutorial UI host";

    /// <summary>Pages of the opening; manual help adds the hints after them.</summary>
    public const int OpeningPageCount = 6;

    /// <summary>A card closes after this many consecutive frames with no input held.</summary>
    public const int QuietFramesToClose = 2;

    private bool awaitingUI;
    private bool modal;
    private bool manual;
    private bool closing;
    private bool skipped;
    private int page;
    private int quietFrames;
    private bool focused = true;
    private bool suspended;
    private string highlightKey = "";

    private bool startupWaited;
    private bool startupDone;

    private RocketThrustController? thrust;
    private RocketTiltController? tilt;
    private RocketCrashController? crash;
    private GameplayUIController? hud;
    private InGameMenuManager? menu;
    private MainMenuController? main;
    private MobileControlModeController? mode;
    private VerticalCameraFollow? cameraFollow;
    private Camera? view;
    private ITutorialPickupSource? pickups;
    private MeshRenderer[] hull = [];
    private RocketCrashController? damageSource;

    /// <summary>The current scene's controller, or null. One left behind by an abandoned engine (a finished test) is none.</summary>
    public static TutorialController? Current =>
        instance.IsAlive() && instance.GameObject.Scene == EngineRuntime.Current.ActiveScene ? instance : null;

    /// <summary>True while an enabled controller awaits its UI, or has a page card or a hint up or closing.</summary>
    public static bool BlocksGameplay => Current is { } tutorial && tutorial.Blocks;

    /// <summary>
    /// True while a card or hint is up or closing: the menus then leave the keyboard's Escape to the tutorial, so a
    /// press meant for the card neither resumes a pause under it nor starts one the hint's pause would be lost in.
    /// </summary>
    public static bool HoldsMenuKeys => Current is { } tutorial && (tutorial.modal || tutorial.HintUpOrClosing);

    /// <summary>True while a hint holds the game paused; the HUD then keeps the retry control in view, inert.</summary>
    public static bool HoldsHintPause => Current is { ownsHintPause: true };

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
    public bool IsOpening => modal && !manual;

    /// <summary>A manual help card is up.</summary>
    public bool IsManualHelp => modal && manual;

    /// <summary>The current page, 0-based across the opening and then the hints.</summary>
    public int CurrentPage => page;

    /// <summary>The id of the hint on screen, or empty.</summary>
    public string CurrentHintId => hintIndex >= 0 ? TutorialContent.Hints[hintIndex].Id : "";

    /// <summary>The key of the element outlined now, or empty.</summary>
    public string HighlightKey => highlightKey;

    /// <summary>A page card was dismissed and waits for every input to be released.</summary>
    public bool IsClosing => closing;

    // A disabled controller can never close its cards, so it holds nothing.
    private bool Blocks => IsActiveAndEnabled && (awaitingUI || modal || closing || HintUpOrClosing);

    private bool UIExists => layer.IsAlive();

    private int PageCount => manual ? OpeningPageCount + TutorialContent.Hints.Count : OpeningPageCount;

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
    public void Navigate(int delta)
    {
        if (!modal || closing)
        {
            return;
        }

        if (delta > 0 && page >= PageCount - 1)
        {
            BeginClose(false);
            return;
        }

        page = Math.Clamp(page + delta, 0, PageCount - 1);
        ShowPage();
    }

    /// <summary>Dismisses the card; it closes once every input has been released for two frames.</summary>
    public void BeginClose(bool skip)
    {
        if (!modal || closing)
        {
            return;
        }

        skipped = skip;
        closing = true;
        quietFrames = 0;
        SetInteractable(back, false);
        SetInteractable(next, false);
        SetInteractable(close, false);
        ResetOwnedInput();
        EventSystem.Current.SetSelectedGameObject(null);
    }

    /// <summary>Outlines the element named <paramref name="key"/> while a card is up; empty outlines nothing.</summary>
    public void SetHighlight(string key) => highlightKey = key ?? "";

    protected override void Start() => focused = Application.IsFocused;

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

        if (closing && CountQuietFrame())
        {
            FinishClose();
        }

        if (hintClosing && CountQuietFrame())
        {
            FinishHintClose();
        }

        HandleCardKeys();
    }

    /// <summary>Late in the frame: a new layout when the safe area changed size, then the hints, then the outlines.</summary>
    private void LateUpdateCards()
    {
        if (!UIExists)
        {
            return;
        }

        var safeRect = safe!.Rect;
        if (safeRect.Width != lastWidth || safeRect.Height != lastHeight)
        {
            Layout();
        }

        TickHints();
        UpdateHighlights();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        focused = hasFocus;
        quietFrames = 0;
    }

    protected override void OnApplicationPause(bool paused)
    {
        suspended = paused;
        quietFrames = 0;
        if (paused)
        {
            TutorialProgress.Flush();
        }
    }

    protected override void OnDisable() => ReleaseHintPause();

    protected override void OnDestroy()
    {
        ReleaseHintPause();
        Unsubscribe();
        TutorialProgress.Flush();
        DestroyUI();
        if (instance == this)
        {
            instance = null;
        }
    }

    private void StartUp()
    {
        try
        {
            FindCollaborators();
            canvas = ChooseCanvas();
            if (canvas is null || (hud is null && main is null))
            {
                throw new InvalidOperationException(NoHostMessage);
            }

            Build();
            BindAnchors();
            if (crash.IsAlive())
            {
                damageSource = crash;
                crash.ObstacleDamaged += OnDamage;
            }

            if (menu.IsAlive() && menu.MenuOverlay is { } overlay && overlay.IsAlive())
            {
                AddHelpButton(RectOf(overlay), flight: true);
            }

            if (main.IsAlive() && main.TutorialSettingsPanel is { } settings && settings.IsAlive())
            {
                AddHelpButton(RectOf(settings), flight: false);
            }

            if (thrust.IsAlive() && thrust.IsLaunchHeldForTutorial)
            {
                Open(false);
            }
        }
        catch (Exception exception)
        {
            Log.Warning(UnavailableWarning + exception.Message);
            Unsubscribe();
            DestroyUI();
            if (thrust.IsAlive())
            {
                thrust.ReleaseTutorialLaunchHold();
            }

            closing = false;
            modal = false;
            Enabled = false;
        }

        awaitingUI = false;
    }

    private void FindCollaborators()
    {
        thrust = GameObject.FindFirstObjectByType<RocketThrustController>();
        if (thrust is not null)
        {
            tilt = thrust.GetComponent<RocketTiltController>();
            crash = thrust.GetComponent<RocketCrashController>();
            if (thrust.Transform.Find("VisualRoot") is { } visualRoot)
            {
                hull = Array.FindAll(visualRoot.GameObject.GetComponentsInChildren<MeshRenderer>(), static renderer => renderer.IsActiveAndEnabled);
            }
        }

        hud = GameObject.FindFirstObjectByType<GameplayUIController>();
        menu = GameObject.FindFirstObjectByType<InGameMenuManager>();
        main = GameObject.FindFirstObjectByType<MainMenuController>();
        mode = GameObject.FindFirstObjectByType<MobileControlModeController>();
        cameraFollow = GameObject.FindFirstObjectByType<VerticalCameraFollow>();
        view = Camera.Main;
        pickups = GameObject.FindFirstObjectByType<ITutorialPickupSource>();
    }

    private Canvas? ChooseCanvas()
    {
        if (hud is not null)
        {
            return hud.GameObject.GetComponentInParent<Canvas>();
        }

        if (main is not null)
        {
            return main.GameObject.GetComponentInParent<Canvas>();
        }

        return GameObject.FindFirstObjectByType<Canvas>();
    }

    private void Unsubscribe()
    {
        if (damageSource is not null)
        {
            damageSource.ObstacleDamaged -= OnDamage;
            damageSource = null;
        }
    }

    /// <summary>Shows the opening (<paramref name="asManual"/> false) or manual help from its first page.</summary>
    private void Open(bool asManual)
    {
        if (!UIExists || modal || closing || HintUpOrClosing)
        {
            return;
        }

        // The flight's help button lives in the pause overlay: help opens only while the menu holds the pause.
        if (asManual && menu.IsAlive() && !menu.IsPaused)
        {
            return;
        }

        manual = asManual;
        modal = true;
        page = 0;
        ResetOwnedInput();
        barrier!.SetActive(true);
        card!.SetActive(true);
        hintsCard!.SetActive(false);
        layer!.Transform.SetAsLastSibling();
        ShowPage();
    }

    private bool CountQuietFrame()
    {
        quietFrames = focused && !suspended && !InputsDown() ? quietFrames + 1 : 0;
        return quietFrames >= QuietFramesToClose;
    }

    private void FinishClose()
    {
        ResetOwnedInput();
        if (!manual)
        {
            TutorialProgress.FinishIntroduction(skipped);
            if (thrust.IsAlive())
            {
                thrust.ReleaseTutorialLaunchHold();
            }
        }

        closing = false;
        modal = false;
        barrier!.SetActive(false);
        card!.SetActive(false);
        highlightKey = "";
    }

    /// <summary>Any key, mouse button, touch, or the gamepad's south or east button or its tilted left stick.</summary>
    internal static bool InputsDown() =>
        Keyboard.AnyKeyHeld ||
        Mouse.IsDown(MouseButton.Left) || Mouse.IsDown(MouseButton.Right) ||
        Touchscreen.AnyTouchPressed ||
        (Gamepad.IsConnected &&
         (Gamepad.IsDown(GamepadButton.South) || Gamepad.IsDown(GamepadButton.East) ||
          Gamepad.LeftStick.LengthSquared() > 0.1f));

    /// <summary>Lets go of whatever the player held when a card or hint took over.</summary>
    private void ResetOwnedInput()
    {
        if (tilt.IsAlive())
        {
            tilt.ResetInputState();
        }

        if (thrust.IsAlive())
        {
            thrust.SetThrustHeld(false);
        }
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
