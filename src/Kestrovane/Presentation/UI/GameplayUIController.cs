using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The flight scene's heads-up display: builds altitude, fuel, heart, coins, speed, the countdown, the result
/// panel and the empty-tank retry control in code, refreshes them every frame, and pays the flight's reward once.
/// </summary>
public sealed partial class GameplayUIController : Behaviour, IFlightHud
{
    public const float MetersPerSecondToKilometersPerHour = 3.6f;
    public const float MetersPerCredit = 10f;

    /// <summary>The altitude that fills the altitude bar once the HUD is built.</summary>
    public const float HudReferenceMaxAltitude = 25000f;

    public static readonly Color HudPanelColor = new(0.018f, 0.032f, 0.04f, 0.86f);
    public static readonly Color HudTrackColor = new(0.32f, 0.37f, 0.36f, 0.70f);

    internal const string MissingReferencesMessage = "Gameplay UI Controller requires all references.";
    internal const string MissingRigidbodyMessage = "Gameplay UI Controller needs a Rigidbody on the rocket transform.";

    public RocketThrustController? rocketThrustController;
    public RocketCrashController? rocketCrashController;
    public Transform? rocketTransform;
    public RectTransform? fuelFill;
    public RectTransform? altitudeFill;
    public RectTransform? healthFill;
    public Text? altitudeValueText;
    public Text? healthValueText;

    /// <summary>Metres that fill the altitude bar; never below 0.01.</summary>
    public float referenceMaxAltitude = 100f;

    private Rigidbody? rocketBody;
    private float startingRocketY;
    private FlightResult flightResult = new();
    private RetryClock retryClock = new(focused: true);
    private InGameMenuManager? retryMenu;
    private RocketThrustController? retryTarget;
    private bool retryTransitionPending;
    private bool built;
    private bool subscribedToCrash;
    private bool subscribedToWallet;

    // Until Start every creation hook of the scene has not necessarily run, so the rocket may not be bound to
    // the world scale yet and its flight position would read as the origin: no maximum is taken before then.
    private bool altitudeTracking;

    /// <summary>This frame's altitude in metres above the launch point, never below 0.</summary>
    public float CurrentAltitude { get; private set; }

    public bool IsRetryTransitionPending => retryTransitionPending;

    public bool IsEndAndRetryAvailable => CanEndAndRetry();

    public RectTransform? TutorialAltitude { get; private set; }

    public RectTransform? TutorialFuel { get; private set; }

    public RectTransform? TutorialSpeed { get; private set; }

    public RectTransform? TutorialHealth => heartRoot;

    public RectTransform? TutorialRetry => emptyFuelRetryRoot;

    public float TutorialAltitudeGoal => referenceMaxAltitude;

    internal float MaximumAltitudeReached => flightResult.MaximumAltitudeReached;

    internal bool FlightRewardAwarded => flightResult.RewardAwarded;

    protected override void Awake()
    {
        // Space is thrust here: held or pressed as the rocket goes down, it must not press the result's buttons.
        EventSystem.Current.Navigation.SpaceSubmits = false;
        if (!rocketThrustController.IsAlive() || !rocketCrashController.IsAlive() || !rocketTransform.IsAlive() ||
            !fuelFill.IsAlive() || !altitudeFill.IsAlive() || !altitudeValueText.IsAlive() ||
            !healthFill.IsAlive() || !healthValueText.IsAlive())
        {
            Log.Error(MissingReferencesMessage);
            Enabled = false;
            return;
        }

        rocketBody = rocketTransform.GetComponent<Rigidbody>();
        if (rocketBody is null)
        {
            Log.Error(MissingRigidbodyMessage);
            Enabled = false;
            return;
        }

        retryMenu = GetComponent<InGameMenuManager>();
        retryTarget = rocketThrustController;
        retryClock = new RetryClock(Application.IsFocused);

        CreateGameplayHud();
        CreateLaunchCountdown();
        CreateFlightResultDisplay();
        built = true;

        CreditsWallet.BalanceChanged += HandleCreditsBalanceChanged;
        subscribedToWallet = true;
        RefreshCreditsDisplay(CreditsWallet.LoadCredits());

        flightResult = new FlightResult();
        startingRocketY = rocketTransform.Position.Y;

        rocketCrashController.ObstacleDeathStarted += CaptureObstacleDeathResult;
        rocketCrashController.ObstacleDamaged += PulseObstacleDamageHeart;
        subscribedToCrash = true;
        RefreshUI();
    }

    protected override void Start() => altitudeTracking = true;

    protected override void Update() => RefreshFrame();

    /// <summary>One frame of the HUD: every display, then the retry control.</summary>
    internal void RefreshFrame()
    {
        if (!built)
        {
            return;
        }

        RefreshUI();
        RefreshEmptyFuelRetry();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        retryClock.SetFocused(hasFocus);
        if (!hasFocus)
        {
            SetEmptyFuelRetryVisible(false);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        retryClock.SetSuspended(paused);
        if (paused)
        {
            SetEmptyFuelRetryVisible(false);
        }
    }

    protected override void OnDisable()
    {
        heartPulseEnds = 0f;
        RestoreHeart();
        retryClock.Disarm();
        SetEmptyFuelRetryVisible(false);
    }

    protected override void OnDestroy()
    {
        if (subscribedToWallet)
        {
            CreditsWallet.BalanceChanged -= HandleCreditsBalanceChanged;
            subscribedToWallet = false;
        }

        if (subscribedToCrash && rocketCrashController is not null)
        {
            rocketCrashController.ObstacleDeathStarted -= CaptureObstacleDeathResult;
            rocketCrashController.ObstacleDamaged -= PulseObstacleDamageHeart;
            subscribedToCrash = false;
        }
    }

    private void HandleCreditsBalanceChanged(int balance) => RefreshCreditsDisplay(balance);

    /// <summary>Height of the rocket's physics position above the launch point, in world units.</summary>
    private float RocketHeight() => FlightWorldScale.PhysicsFlightPosition.Y - startingRocketY;
}
