using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Audio;

/// <summary>
/// The game's one sound player, alive from start-up to exit across scene loads: the engine loop, liftoff and fatal
/// sounds of the flight scene's rocket, fuel, coin, upgrade and a click for every button in any scene. All sounds
/// are 2D, on three sources: "Engine", "Gameplay SFX", and "UI SFX", which plays on through the listener's pause.
/// A loaded scene's buttons are found once, in the first frame after the load; a button made later is handed
/// over by the runtime as it is made.
/// </summary>
public sealed class FlightAudioController : Behaviour
{
    public const string ObjectName = "Flight Audio";
    public const string EngineSourceName = "Engine";
    public const string GameplaySourceName = "Gameplay SFX";
    public const string UiSourceName = "UI SFX";
    public const string MissingClipsError = "FlightAudioClips configuration is missing.";

    /// <summary>Engine loop volume while the engine fires.</summary>
    public const float EngineVolume = 0.38f;

    /// <summary>Engine volume change per second of real time: a full swing takes 0.15 s.</summary>
    public const float EngineVolumeRate = 2.5333333f;

    /// <summary>Longest wait, in seconds of unscaled time, before a button made after a scene load clicks (it is handed over as it is made).</summary>
    public const float ButtonScanInterval = 0.5f;

    public const float LiftoffVolume = 0.55f;
    public const float FatalVolume = 0.85f;
    public const float FuelVolume = 0.78f;
    public const float CoinVolume = 0.75f;
    public const float UpgradeVolume = 0.65f;
    public const float ClickVolume = 0.48f;

    // The controller of the current runtime.
    private static FlightAudioController? instance
    {
        get => EngineRuntime.Current.State<Slot>().Instance;
        set => EngineRuntime.Current.State<Slot>().Instance = value;
    }

    // One delegate for every button, so the listener can be found and removed again.
    private static readonly Action playClick = PlayClick;

    private readonly HashSet<Button> buttons = [];
    private readonly List<Button> scanned = [];
    private readonly Action<string> sceneLoaded;
    private readonly Action obstacleDamaged;
    private readonly Action<Component> componentAdded;
    private readonly Action fuelRefilled = PlayFuel;
    private FlightAudioClips? clips;
    private AudioSource? engine;
    private AudioSource? gameplay;
    private AudioSource? ui;
    private RocketThrustController? thrust;
    private RocketCrashController? crash;
    private EngineRuntime? runtime;

    // Unscaled time of the next search for buttons: 0 after a scene load, never again until the next one.
    private AirbornePickupManager? pickups;
    private bool findPickups;
    private float nextButtonScan;
    private bool launched;
    private bool fatalPlayed;
    private bool focused = true;
    private int clickFrame = -1;

    public FlightAudioController()
    {
        sceneLoaded = OnSceneLoaded;
        obstacleDamaged = OnObstacleDamage;
        componentAdded = OnComponentAdded;
    }

    /// <summary>The live controller, or null before <see cref="Boot"/> or after it was destroyed.</summary>
    public static FlightAudioController? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The engine loop's source (null when the clips asset is missing).</summary>
    public AudioSource? EngineSource => engine;

    /// <summary>Liftoff, fatal, fuel and coin play here.</summary>
    public AudioSource? GameplaySource => gameplay;

    /// <summary>Click and upgrade play here, also while the listener is paused.</summary>
    public AudioSource? UiSource => ui;

    /// <summary>Buttons that carry the click listener.</summary>
    public IReadOnlyCollection<Button> Buttons => buttons;

    /// <summary>Clears the process-wide controller before anything else starts.</summary>
    [StartupHook(StartupStage.SubsystemRegistration)]
    public static void ResetStatic() => instance = null;

    /// <summary>Creates the persistent "Flight Audio" object before the first scene, unless a controller lives.</summary>
    [StartupHook(StartupStage.BeforeSceneLoad)]
    public static void Boot()
    {
        if (instance.IsAlive())
        {
            return;
        }

        new GameObject(ObjectName).AddComponent<FlightAudioController>();
    }

    /// <summary>The fuel sound on "Gameplay SFX": a fuel can refilled the tank.</summary>
    public static void PlayFuel()
    {
        if (Live is { } controller)
        {
            controller.gameplay!.PlayOneShot(controller.clips!.fuel, FuelVolume);
        }
    }

    /// <summary>The coin sound on "Gameplay SFX".</summary>
    public static void PlayCoinPickup()
    {
        if (Live is { } controller)
        {
            controller.gameplay!.PlayOneShot(controller.clips!.coin, CoinVolume);
        }
    }

    /// <summary>The upgrade sound on "UI SFX": a garage purchase.</summary>
    public static void PlayUpgrade()
    {
        if (Live is { } controller)
        {
            controller.ui!.PlayOneShot(controller.clips!.upgrade, UpgradeVolume);
        }
    }

    /// <summary>The click on "UI SFX", at most once per rendered frame however many callers ask.</summary>
    public static void PlayClick()
    {
        if (Live is not { } controller)
        {
            return;
        }

        var frame = Time.FrameCount;
        if (frame == controller.clickFrame)
        {
            return;
        }

        controller.clickFrame = frame;
        controller.ui!.PlayOneShot(controller.clips!.click, ClickVolume);
    }

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Enabled = false;
            Destroy(GameObject);
            return;
        }

        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        clips = Resources.Load<FlightAudioClips>(FlightAudioClips.ResourcePath);
        if (clips is null)
        {
            Log.Error(MissingClipsError);
            Enabled = false;
            return;
        }

        engine = CreateSource(EngineSourceName, ignoreListenerPause: false);
        gameplay = CreateSource(GameplaySourceName, ignoreListenerPause: false);
        ui = CreateSource(UiSourceName, ignoreListenerPause: true);
        engine.Clip = clips.engine;
        engine.Loop = true;
        engine.Group = AudioGroup.Engine;
        engine.Volume = 0f;
        engine.Pitch = 1f;
        SceneManager.SceneLoaded += sceneLoaded;
        runtime = EngineRuntime.Current;
        runtime.ComponentAdded += componentAdded;
    }

    protected override void Update()
    {
        if (findPickups)
        {
            // The pickup manager joins a flight scene from a scene-load handler that may run after this one.
            findPickups = false;
            pickups = GameObject.FindFirstObjectByType<AirbornePickupManager>(includeInactive: true);
            if (pickups is not null)
            {
                pickups.FuelRefilled += fuelRefilled;
            }
        }

        var now = Time.UnscaledTime;
        if (now >= nextButtonScan)
        {
            nextButtonScan = float.PositiveInfinity;
            ScanButtons();
        }

        var audible = focused && Time.TimeScale > 0f;
        var rocket = thrust.IsAlive() ? thrust : null;
        if (rocket is not null && !launched && rocket.LaunchState != RocketLaunchState.Countdown)
        {
            // Handled even when inaudible: a liftoff missed then is not played later.
            launched = true;
            if (audible)
            {
                gameplay!.PlayOneShot(clips!.liftoff, LiftoffVolume);
            }
        }

        var wreck = crash.IsAlive() ? crash : null;
        if (wreck is { IsCrashed: true })
        {
            PlayFatal();
        }

        UpdateEngine(audible && rocket is { IsApplyingThrust: true, FuelNormalized: > 0f } && wreck is not { IsCrashed: true });
    }

    protected override void OnApplicationFocus(bool hasFocus) => focused = hasFocus;

    protected override void OnApplicationPause(bool paused) => focused = !paused;

    protected override void OnDestroy()
    {
        if (instance != this)
        {
            return;
        }

        SceneManager.SceneLoaded -= sceneLoaded;
        if (runtime is not null)
        {
            runtime.ComponentAdded -= componentAdded;
        }

        if (crash is not null)
        {
            crash.ObstacleDamaged -= obstacleDamaged;
        }

        if (pickups is not null)
        {
            pickups.FuelRefilled -= fuelRefilled;
        }

        ReleaseButtons();
        instance = null;
    }

    /// <summary>The instance while it can play: alive and enabled (a controller without clips is disabled).</summary>
    private static FlightAudioController? Live => instance is { IsActiveAndEnabled: true, IsDestroyed: false } ? instance : null;

    private AudioSource CreateSource(string name, bool ignoreListenerPause)
    {
        var source = new GameObject(name, Transform).AddComponent<AudioSource>();
        source.IgnoreListenerPause = ignoreListenerPause;
        return source;
    }

    private void OnSceneLoaded(string scene)
    {
        if (instance != this)
        {
            return;
        }

        if (crash is not null)
        {
            crash.ObstacleDamaged -= obstacleDamaged;
        }

        if (pickups is not null)
        {
            pickups.FuelRefilled -= fuelRefilled;
        }

        pickups = null;
        findPickups = true;
        engine!.Stop();
        engine.Volume = 0f;
        gameplay!.Stop();
        thrust = GameObject.FindFirstObjectByType<RocketThrustController>();
        crash = thrust?.GetComponent<RocketCrashController>();
        if (crash is not null)
        {
            crash.ObstacleDamaged += obstacleDamaged;
        }

        launched = false;
        fatalPlayed = false;
        ReleaseButtons();
        nextButtonScan = 0f;
    }

    private void OnObstacleDamage()
    {
        if (crash.IsAlive() && crash.CurrentHealth <= 0f)
        {
            PlayFatal();
        }
    }

    private void PlayFatal()
    {
        if (fatalPlayed)
        {
            return;
        }

        fatalPlayed = true;
        gameplay!.Stop();
        gameplay.PlayOneShot(clips!.fatal, FatalVolume);
    }

    private void UpdateEngine(bool running)
    {
        var source = engine!;
        if (running && !source.IsPlaying)
        {
            source.Play();
        }

        source.Volume = Maths.MoveTowards(source.Volume, running ? EngineVolume : 0f, EngineVolumeRate * Time.UnscaledDeltaTime);
        if (!running && source.Volume <= 0f && source.IsPlaying)
        {
            source.Stop();
        }
    }

    private void OnComponentAdded(Component component)
    {
        if (component is Button button)
        {
            buttons.RemoveWhere(static kept => !kept.IsAlive());
            Listen(button);
        }
    }

    private void ScanButtons()
    {
        buttons.RemoveWhere(static button => !button.IsAlive());
        GameObject.FindObjectsByType(scanned, includeInactive: true);
        foreach (var button in scanned)
        {
            Listen(button);
        }

        // Found buttons are held by the set alone, so a destroyed scene is not kept alive by the buffer.
        scanned.Clear();
    }

    private void Listen(Button button)
    {
        if (buttons.Add(button))
        {
            button.OnClick.AddListener(playClick);
        }
    }

    private void ReleaseButtons()
    {
        foreach (var button in buttons)
        {
            if (button.IsAlive())
            {
                button.OnClick.RemoveListener(playClick);
            }
        }

        buttons.Clear();
    }

    private sealed class Slot
    {
        public FlightAudioController? Instance { get; set; }
    }
}
