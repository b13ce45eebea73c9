using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Engine.Hosting;

/// <summary>
/// One running engine: its objects, scenes, clocks, systems and the frame loop. A frame is: systems'
/// frame start (input), fixed steps (components, then physics), updates, late updates, end-of-frame work
/// (deferred destroys, a pending scene load). Drawing is the host's, after <see cref="RunFrame"/>.
/// </summary>
/// <remarks>
/// Longer than a component on purpose: it is the one owner of the objects, their phase lists and the clocks, and
/// every stage (creation, enable and disable, destruction, finding, state) edits those same lists; the partial files
/// split it by stage instead of handing the lists around.
/// </remarks>
public sealed partial class EngineRuntime
{
    // Flows with the caller's execution context, so tests running side by side each see their own runtime.
    private static readonly AsyncLocal<EngineRuntime?> current = new();

    private readonly List<GameObject> objects = [];
    private readonly List<GameObject> roots = [];
    private readonly PhaseList fixedUpdates = new();
    private readonly PhaseList updates = new();
    private readonly PhaseList lateUpdates = new();
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<Behaviour> startBuffer = [];
    private readonly List<Component> pendingAwakes = [];
    private readonly List<EngineObject> pendingDestroys = [];
    private readonly List<(EngineObject Target, double At)> timedDestroys = [];
    private readonly List<IEngineSystem> systems = [];
    private readonly Scene persistentScene = new("DontDestroyOnLoad", persistent: true);
    private long nextCreationOrder;
    private int constructionDepth;
    private string? pendingScene;
    private volatile bool quitRequested;

    private static readonly Action<Behaviour> callFixedUpdate = static b => b.CallFixedUpdate();
    private static readonly Action<Behaviour> callUpdate = static b => b.CallUpdate();
    private static readonly Action<Behaviour> callLateUpdate = static b => b.CallLateUpdate();

    public EngineRuntime()
    {
        ActiveScene = new Scene("");
        CarryStateFrom(current.Value);
        current.Value = this;
    }

    /// <summary>
    /// The runtime the static facades (time, scenes, physics) talk to: the last one created or made current in
    /// this flow of execution. Reading it never creates one.
    /// </summary>
    public static EngineRuntime Current => current.Value ?? throw new InvalidOperationException(NoRuntimeMessage);

    /// <summary>The current runtime, or null where none was created yet (start-up, a plain unit test).</summary>
    public static EngineRuntime? CurrentOrNull => current.Value;

    internal const string NoRuntimeMessage = "No engine runtime is current here: create an EngineRuntime (or a HeadlessHost) first.";

    public Clock Clock { get; } = new();

    public Scene ActiveScene { get; private set; }

    public int TargetFrameRate { get; set; } = -1;

    public int VSyncCount { get; set; } = 1;

    public bool Fullscreen { get; set; }

    public bool IsDesktopPlatform { get; set; }

    public bool IsPlaying { get; set; } = true;

    /// <summary>True in Debug builds; tests may switch it to exercise development-only paths.</summary>
    public bool IsDevelopmentBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>Ends the host's frame loop after the current frame; may be set from any thread (a signal handler).</summary>
    public bool QuitRequested
    {
        get => quitRequested;
        set => quitRequested = value;
    }

    /// <summary>Every live object, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    public int ObjectCount => objects.Count;

    public void MakeCurrent() => current.Value = this;

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        var index = systems.FindLastIndex(s => s.Order <= system.Order);
        systems.Insert(index + 1, system);
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var system in systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem => GetSystem<T>() ?? AddSystem(create());

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of wall time.</summary>
    public void RunFrame(double realDeltaSeconds)
    {
        MakeCurrent();
        var clock = Clock;
        var unscaled = (float)Math.Max(0.0, realDeltaSeconds);
        clock.UnscaledDeltaTime = unscaled;
        clock.UnscaledTime += unscaled;
        clock.RealtimeSinceStartup += unscaled;
        clock.FrameDeltaTime = MathF.Min(unscaled, clock.MaximumDeltaTime) * clock.TimeScale;
        clock.GameTime += clock.FrameDeltaTime;

        foreach (var system in systems)
        {
            system.OnFrameStart();
        }

        RunPendingStarts();
        RunFixedSteps();

        foreach (var system in systems)
        {
            system.OnBeforeUpdate();
        }

        RunPendingStarts();
        updates.Run(callUpdate);
        lateUpdates.Run(callLateUpdate);

        foreach (var system in systems)
        {
            system.OnAfterLateUpdate();
        }

        EndOfFrame();
        clock.FrameCount++;
    }

    /// <summary>Loads a scene at once (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        MakeCurrent();
        pendingScene = null;
        UnloadActiveScene();
        ActiveScene = new Scene(name);
        using (BeginConstruction())
        {
            SceneManager.Builder(name)();
        }

        SceneManager.RaiseSceneLoaded(name);
    }

    public void SetFocus(bool hasFocus)
    {
        if (IsFocused == hasFocus)
        {
            return;
        }

        IsFocused = hasFocus;
        ForEachActiveBehaviour(b => b.CallOnApplicationFocus(hasFocus));
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        ForEachActiveBehaviour(b => b.CallOnApplicationPause(paused));
    }

    internal void RequestSceneLoad(string name) => pendingScene = name;

    private void RunFixedSteps()
    {
        var clock = Clock;
        var step = clock.FixedDeltaTime;
        clock.Accumulator += clock.FrameDeltaTime;
        if (step <= 0f)
        {
            clock.Accumulator = 0;
            return;
        }

        // A tiny tolerance keeps 0.02 + 0.02 + ... from missing a step to rounding.
        while (clock.Accumulator >= step - 1e-7)
        {
            clock.Accumulator -= step;
            clock.PhysicsTime += step;
            clock.InFixedStep = true;
            try
            {
                RunPendingStarts();
                fixedUpdates.Run(callFixedUpdate);
                foreach (var system in systems)
                {
                    system.OnPhysicsStep(step);
                }
            }
            finally
            {
                clock.InFixedStep = false;
            }
        }

        clock.Accumulator = Math.Max(0, clock.Accumulator);
        clock.FixedStepFraction = (float)Math.Clamp(clock.Accumulator / step, 0, 1);
    }

    private void EndOfFrame()
    {
        if (timedDestroys.Count > 0)
        {
            for (var i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].At <= Clock.GameTime)
                {
                    DestroyDeferred(timedDestroys[i].Target, 0);
                    timedDestroys.RemoveAt(i);
                }
            }
        }

        while (pendingDestroys.Count > 0)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var target in batch)
            {
                if (!target.IsDestroyed)
                {
                    DestroyNow(target);
                }
            }
        }

        if (pendingScene is not null)
        {
            LoadSceneNow(pendingScene);
        }
    }

    private void ForEachActiveBehaviour(Action<Behaviour> call)
    {
        foreach (var gameObject in objects.ToArray())
        {
            if (!gameObject.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var component in gameObject.Components.ToArray())
            {
                if (component is Behaviour { EnabledState: true } behaviour)
                {
                    Invoke(behaviour, c => call((Behaviour)c));
                }
            }
        }
    }

    private static void Invoke(Component component, Action<Component> hook)
    {
        try
        {
            hook(component);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
