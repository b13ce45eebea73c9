/*
 * Builds the world that the flight sound tests run in and gives them short ways to step it and
 * look into it. The constructor attaches the log, registers the clips and boots the controller
 * before it loads the flight, so no sound or clip lookup comes too early. Tests then advance time
 * with Frame, Frames or RunUntil and read the voices, the log or the rocket's components. Dispose
 * undoes the static and registered state, so each rig belongs in a using statement.
 */
using Kestrovane.Audio;
using Kestrovane.Content;
using Kestrovane.Engine.Audio;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Audio;

/// <summary>
/// The game's start-up for sound (clips registered, the controller booted) and the flight scene with its HUD in a
/// headless world, one physics step per frame, with every sound the model starts written down.
/// </summary>
public sealed class FlightAudioRig : IDisposable
{
    public const double Step = 0.02;

    /// <summary>
    /// A null clipsAsset falls back to the synthesized clips. With registerClips false the asset is
    /// ignored and the path is cleared, so the controller boots with nothing registered there.
    /// </summary>
    public FlightAudioRig(object? clipsAsset = null, bool loadFlight = true, bool registerClips = true)
    {
        TestRuntime.Ensure();
        Screen.Reset();
        Screen.SetSize(540, 960);
        TextMeasure.Current = new HeadlessTextMeasurer();
        World = new FlightTestWorld();
        World.Host.FrameSeconds = Step;
        Audio = AudioSystem.For(World.Host.Runtime);
        Audio.Output = Sounds;
        if (registerClips)
        {
            Resources.Register(FlightAudioClips.ResourcePath, clipsAsset ?? FlightSoundSynthesizer.Clips);
        }
        else
        {
            Resources.Unregister(FlightAudioClips.ResourcePath);
        }

        // The controller keeps static state, so it is reset before Boot to keep an earlier test
        // from affecting this one.
        FlightAudioController.ResetStatic();
        FlightAudioController.Boot();
        Controller = GameObject.FindFirstObjectByType<FlightAudioController>(includeInactive: true)!;
        if (loadFlight)
        {
            LoadFlight();
        }
    }

    public static FlightAudioClips Clips => FlightSoundSynthesizer.Clips;

    public FlightTestWorld World { get; }

    public AudioSystem Audio { get; }

    public SoundLog Sounds { get; } = new();

    public FlightAudioController Controller { get; }

    public ScriptedInput Input => World.Host.Input;

    /// <summary>
    /// Null until LoadFlight has run, so a rig made with loadFlight false must not touch Thrust,
    /// Crash or Body before that.
    /// </summary>
    public RocketThrustController Thrust { get; private set; } = null!;

    public RocketCrashController Crash { get; private set; } = null!;

    public Rigidbody Body { get; private set; } = null!;

    /// <summary>
    /// Each load builds a new rocket, so the three components are looked up again here; a reference
    /// a test saved earlier still belongs to the old scene.
    /// </summary>
    public void LoadFlight()
    {
        World.Load(LaunchPrototypeScene.Build);
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        Thrust = rocket.GetComponent<RocketThrustController>()!;
        Crash = rocket.GetComponent<RocketCrashController>()!;
        Body = rocket.GetComponent<Rigidbody>()!;
    }

    /// <summary>The playing voices of <paramref name="clip"/>.</summary>
    public AudioVoice[] VoicesOf(AudioClip? clip) => Audio.Voices.Where(v => v.Clip == clip).ToArray();

    /// <summary>
    /// Sources are direct children of the controller, found by name; Single throws if the name is
    /// missing or occurs twice.
    /// </summary>
    public AudioSource Source(string name) =>
        Controller.Transform.Children.Single(c => c.GameObject.Name == name).GameObject.GetComponent<AudioSource>()!;

    public void Frame(double seconds = Step) => World.Host.RunFrame(seconds);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds runs no frames. It is
    /// evaluated once more at the end and should have no side effects. The default limit is 60 s of
    /// rig time.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maximumFrames = 3000)
    {
        for (var i = 0; i < maximumFrames && !condition(); i++)
        {
            Frame();
        }

        Assert.True(condition(), "the condition was never met");
    }

    public void Dispose()
    {
        // A test may have destroyed the controller itself, so it is destroyed here only while it
        // is still alive.
        if (Controller.IsAlive())
        {
            EngineObject.DestroyImmediate(Controller.GameObject);
        }

        FlightAudioController.ResetStatic();
        Resources.Unregister(FlightAudioClips.ResourcePath);
        World.Dispose();
    }
}
