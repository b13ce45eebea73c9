using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The flight scene's heads-up display: builds altitude, fuel, heart, coins, speed, the countdown, the result
/// panel and the empty-tank retry control in code, refreshes them every frame, and pays the flight's reward once.
/// Its parts: the built objects (<see cref="FlightHudView"/>), what they show each frame (<see cref="HudReadouts"/>),
/// their texts (<see cref="HudFormats"/>), the flight's result (<see cref="FlightResult"/>) and reward
/// (<see cref="FlightReward"/>), and the retry control's clock (<see cref="RetryClock"/>).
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

    internal const string FlightResultPanelName = FlightHudView.FlightResultPanelName;
    internal const string FlightResultReasonName = FlightHudView.FlightResultReasonName;
    internal const string FlightResultNewBestName = FlightHudView.FlightResultNewBestName;

    /// <summary>The first balance the HUD writes in short form ("10.0M"): every smaller one fits its panel exactly.</summary>
    internal const int CreditsShortFrom = HudFormats.CreditsShortFrom;

    /// <summary>The buffer length the Write… texts need.</summary>
    internal const int NumberTextCapacity = HudFormats.NumberTextCapacity;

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
    private FlightHudView? view;
    private HudReadouts? readouts;
    private FlightResult flightResult = new();
    private RetryClock retryClock = new(focused: true);
    private InGameMenuManager? retryMenu;
    private RocketThrustController? retryTarget;
    private bool retryTransitionPending;
    private bool subscribedToCrash;
    private bool subscribedToWallet;

    // Until Start every creation hook of the scene has not necessarily run, so the rocket may not be bound to
    // the world scale yet and its flight position would read as the origin: no maximum is taken before then.
    private bool altitudeTracking;

    /// <summary>This frame's altitude in metres above the launch point, never below 0.</summary>
    public float CurrentAltitude { get; private set; }

    public bool IsRetryTransitionPending => retryTransitionPending;

    public bool IsEndAndRetryAvailable => CanEndAndRetry();

    public RectTransform? TutorialAltitude => view?.AltitudePanel;

    public RectTransform? TutorialFuel => view?.FuelPanel;

    public RectTransform? TutorialSpeed => view?.SpeedPanel;

    public RectTransform? TutorialHealth => view?.HeartRoot;

    public RectTransform? TutorialRetry => view?.EmptyFuelRetryRoot;

    public float TutorialAltitudeGoal => referenceMaxAltitude;

    internal float MaximumAltitudeReached => flightResult.MaximumAltitudeReached;

    internal bool FlightRewardAwarded => flightResult.RewardAwarded;

    // The HUD's texts and reward, where its callers and tests have always found them.
    internal static int RoundHalfToEven(float value) => HudFormats.RoundHalfToEven(value);

    internal static int DisplayedAltitude(float altitude) => HudFormats.DisplayedAltitude(altitude);

    internal static int DisplayedSpeed(float metersPerSecond) => HudFormats.DisplayedSpeed(metersPerSecond);

    internal static int DisplayedFuelPercent(float fuelNormalized) => HudFormats.DisplayedFuelPercent(fuelNormalized);

    internal static string FormatAltitude(int meters) => HudFormats.FormatAltitude(meters);

    internal static string FormatSpeed(int kilometersPerHour) => HudFormats.FormatSpeed(kilometersPerHour);

    internal static string FormatFuelPercent(int percent) => HudFormats.FormatFuelPercent(percent);

    internal static string FormatCredits(int credits) => HudFormats.FormatCredits(credits);

    internal static string FormatCountdown(int number) => HudFormats.FormatCountdown(number);

    internal static string FormatFlightResult(float maximumAltitude, int reward, int total) => HudFormats.FormatFlightResult(maximumAltitude, reward, total);

    internal static int WriteAltitude(int meters, Span<char> destination) => HudFormats.WriteAltitude(meters, destination);

    internal static int WriteSpeed(int kilometersPerHour, Span<char> destination) => HudFormats.WriteSpeed(kilometersPerHour, destination);

    internal static int WriteFuelPercent(int percent, Span<char> destination) => HudFormats.WriteFuelPercent(percent, destination);

    internal static int WriteCredits(int credits, Span<char> destination) => HudFormats.WriteCredits(credits, destination);

    internal static int WriteCountdown(int number, Span<char> destination) => HudFormats.WriteCountdown(number, destination);

    /// <summary>One coin per full 10 m of the maximum altitude; nothing for a negative or non-numeric altitude.</summary>
    public static int CalculateFlightReward(float maximumAltitude) => FlightReward.Calculate(maximumAltitude);

    /// <summary>Pays a finished flight and returns the result text; see <see cref="FlightReward.Settle"/>.</summary>
    internal static string SettleFlightReward(float maximumAltitude) => FlightReward.Settle(maximumAltitude, out _);

    /// <summary>As <see cref="SettleFlightReward(float)"/>, telling whether the flight set a new best.</summary>
    internal static string SettleFlightReward(float maximumAltitude, out bool newBest) => FlightReward.Settle(maximumAltitude, out newBest);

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

        referenceMaxAltitude = HudReferenceMaxAltitude;
        var built = new FlightHudView(FlightHudView.RectOf(GameObject), this);
        built.Build(retryMenu);
        altitudeValueText = built.AltitudeText;
        view = built;
        readouts = new HudReadouts(built);

        CreditsWallet.BalanceChanged += HandleCreditsBalanceChanged;
        subscribedToWallet = true;
        readouts.ShowCredits(CreditsWallet.LoadCredits());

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
        if (view is null)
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
        readouts?.StopPulse();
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

    private void HandleCreditsBalanceChanged(int balance) => readouts!.ShowCredits(balance);

    /// <summary>Height of the rocket's physics position above the launch point, in world units.</summary>
    private float RocketHeight() => FlightWorldScale.PhysicsFlightPosition.Y - startingRocketY;

    private void RefreshUI()
    {
        var thrust = rocketThrustController!;
        var crash = rocketCrashController!;
        var fuel = thrust.FuelNormalized;

        var altitude = Math.Max(0f, FlightWorldScale.Altitude(RocketHeight()));
        CurrentAltitude = altitude;
        if (altitudeTracking)
        {
            flightResult.Observe(altitude);
        }

        var speed = rocketBody.IsAlive() ? FlightWorldScale.Speed(rocketBody.Velocity) : 0f;
        readouts!.ShowFlight(altitude, speed);
        readouts.ShowLevels(Math.Clamp(altitude / Math.Max(0.01f, referenceMaxAltitude), 0f, 1f), fuel, crash.HealthNormalized);
        readouts.ShowLaunch(thrust);

        if (crash.ResultsReady && !flightResult.RewardAwarded)
        {
            AwardFlightReward(showResults: true);
        }
    }

    private void PulseObstacleDamageHeart()
    {
        if (!IsActiveAndEnabled || view?.HeartRoot is null)
        {
            return;
        }

        readouts!.Pulse();
    }

    /// <summary>Pays this flight's reward unless it was paid already; shows the result panel when asked.</summary>
    private void AwardFlightReward(bool showResults)
    {
        if (!flightResult.TryClaimReward())
        {
            return;
        }

        var text = FlightReward.Settle(flightResult.MaximumAltitudeReached, out var newBest);
        if (view!.FlightResultText is { } result)
        {
            result.Content = text;
        }

        view.ShowResultHeadlines(rocketCrashController.IsAlive() ? rocketCrashController!.EndReason : FlightEndReason.None, newBest);

        if (showResults)
        {
            FlightHudView.SetActive(view.FlightResultPanel, true);
        }
    }

    /// <summary>
    /// At an obstacle death the result is the altitude of that moment (or an earlier higher one): the wreck may
    /// be thrown upwards afterwards, which must not pay. The plain conversion is used, as the wreck is not grounded.
    /// </summary>
    private void CaptureObstacleDeathResult() =>
        flightResult.Capture(Math.Max(0f, FlightWorldScale.Logical(RocketHeight())));

    /// <summary>The flight is one the player could still end early: powered by the player, unfinished, unpaid.</summary>
    private bool IsEmptyFuelRetryAlive()
    {
        var thrust = rocketThrustController;
        var crash = rocketCrashController;
        return IsActiveAndEnabled && thrust.IsAlive() && crash.IsAlive() && thrust.IsActiveAndEnabled &&
               thrust.PlayerControlEnabled && !thrust.InfiniteFuelForTesting && !crash.IsCrashed && !crash.IsDying &&
               !flightResult.RewardAwarded && !retryTransitionPending;
    }

    /// <summary>The player can act: focused, not paused by the system or the menu, time running, a menu to restart with.</summary>
    private bool IsRetryInteractionActive()
    {
        var menu = retryMenu;
        var menuAvailable = menu.IsAlive() && menu.IsActiveAndEnabled;
        return retryClock.IsInteractionActive(Time.TimeScale, menuAvailable, menuAvailable && menu!.IsPaused);
    }

    private bool CanEndAndRetry()
    {
        var thrust = rocketThrustController;
        if (!thrust.IsAlive())
        {
            return false;
        }

        return retryClock.CanEndAndRetry(IsEmptyFuelRetryAlive(), IsRetryInteractionActive(), thrust.CurrentFuel, thrust.IsApplyingThrust);
    }

    private void RefreshEmptyFuelRetry()
    {
        if (!ReferenceEquals(retryTarget, rocketThrustController))
        {
            retryTarget = rocketThrustController;
            retryClock.Restart();
        }

        var alive = IsEmptyFuelRetryAlive();
        var thrust = rocketThrustController;
        var fuelOrThrust = alive && thrust is not null && (thrust.CurrentFuel > 0f || thrust.IsApplyingThrust);
        retryClock.Advance(alive, fuelOrThrust, alive && IsRetryInteractionActive(), Time.DeltaTime);
        SetEmptyFuelRetryVisible(CanEndAndRetry());
    }

    private void SetEmptyFuelRetryVisible(bool visible)
    {
        if (!visible)
        {
            retryClock.Disarm();
        }

        if (view?.EmptyFuelRetryButton is { } button && button.Interactable != visible)
        {
            button.Interactable = visible;
        }

        FlightHudView.SetActive(view?.EmptyFuelRetryRoot?.GameObject, visible || KeptInViewForHint());
    }

    /// <summary>
    /// A tutorial hint's pause stops time, which makes retry impossible; the control that the hint points at then
    /// stays in view, inert and disarmed, and is usable again the moment the pause is given back.
    /// </summary>
    private bool KeptInViewForHint() =>
        TutorialController.HoldsHintPause && view?.EmptyFuelRetryRoot is { } root && root.GameObject.ActiveSelf && IsEmptyFuelRetryAlive();

    /// <summary>
    /// The retry control's click: ends an empty-tank coast, pays the reward silently and reloads the flight. Only a
    /// press that went down while the control was usable counts.
    /// </summary>
    public void EndAndRetry()
    {
        if (!retryClock.ConsumeArming() || !CanEndAndRetry())
        {
            return;
        }

        retryTransitionPending = true;
        SetEmptyFuelRetryVisible(false);
        flightResult.Capture(Math.Max(0f, FlightWorldScale.Altitude(RocketHeight())));
        try
        {
            AwardFlightReward(showResults: false);
            retryMenu!.RestartFlight();
        }
        catch (Exception exception)
        {
            Log.Error($"{Name}: end and retry failed.");
            Log.Exception(exception);
        }
    }
}
