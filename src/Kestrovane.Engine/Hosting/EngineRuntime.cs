using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Engine.Hosting;

/// <summary>
/// One running engine: its objects, scenes, clocks, systems and the frame loop. A frame is: systems'
/// frame start (input), fixed steps (components, then physics), updates, late updates, end-of-frame work
/// (deferred destroys, a pending scene load). Drawing is the host's, after <see cref="RunFrame"/>.
/// </summary>
public sealed partial class EngineRuntime
{
    private static EngineRuntime? current;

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
        current = this;
    }

    /// <summary>The runtime the static facades (time, scenes, physics) talk to: the last one created.</summary>
    public static EngineRuntime Current => current ?? new EngineRuntime();

    public Clock Clock { get; } = new();

    public Scene ActiveScene { get; private set; }

    public int TargetFrameRate { get; set; } = -1;

    public int VSyncCount { get; set; } = 1;

    public bool IsPlaying { get; set; } = true;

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

    public void MakeCurrent() => current = this;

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

    /// <summary>Holds creation hooks back until the returned scope ends, then runs them in priority order.</summary>
    public ConstructionScope BeginConstruction()
    {
        constructionDepth++;
        return new ConstructionScope(this);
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

    internal void EndConstruction()
    {
        if (--constructionDepth > 0)
        {
            return;
        }

        while (pendingAwakes.Count > 0)
        {
            var batch = pendingAwakes.ToArray();
            pendingAwakes.Clear();
            Array.Sort(batch, PhaseList.Compare);
            foreach (var component in batch)
            {
                Activate(component);
            }
        }
    }

    internal void Register(GameObject gameObject)
    {
        gameObject.CreationOrder = nextCreationOrder++;
        objects.Add(gameObject);
        roots.Add(gameObject);
        Stamp(gameObject.Transform);
    }

    internal int RootIndexOf(GameObject gameObject) => roots.IndexOf(gameObject);

    internal void OnComponentAdded(Component component)
    {
        Stamp(component);
        if (!component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (constructionDepth > 0)
        {
            pendingAwakes.Add(component);
        }
        else
        {
            Activate(component);
        }
    }

    internal void OnEnabledChanged(Behaviour behaviour)
    {
        if (!behaviour.Awakened || behaviour.IsDestroyed)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            Enable(behaviour);
        }
        else
        {
            Disable(behaviour);
        }
    }

    internal void OnParentChanged(GameObject gameObject, Transform? oldParent)
    {
        var parent = gameObject.Transform.Parent;
        if (oldParent is null && parent is not null)
        {
            roots.Remove(gameObject);
        }
        else if (oldParent is not null && parent is null)
        {
            roots.Add(gameObject);
        }

        var scene = parent?.GameObject.Scene ?? (oldParent is null ? gameObject.Scene : ActiveScene);
        SetScene(gameObject.Transform, scene);
        RefreshActivity(gameObject);
    }

    internal void MakePersistent(GameObject gameObject)
    {
        if (gameObject.Transform.Parent is not null)
        {
            Log.Warning("DontDestroyOnLoad only works for root objects.");
            return;
        }

        SetScene(gameObject.Transform, persistentScene);
    }

    /// <summary>Brings the subtree's active-in-hierarchy flags up to date, calling enable and disable hooks.</summary>
    internal void RefreshActivity(GameObject gameObject)
    {
        var parentActive = gameObject.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        RefreshActivity(gameObject, parentActive);
    }

    internal void RequestSceneLoad(string name) => pendingScene = name;

    internal void DestroyDeferred(EngineObject target, double delaySeconds)
    {
        if (delaySeconds > 0)
        {
            timedDestroys.Add((target, Clock.GameTime + delaySeconds));
        }
        else if (!pendingDestroys.Contains(target))
        {
            pendingDestroys.Add(target);
        }
    }

    internal void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case Transform transform:
                DestroyNow(transform.GameObject);
                break;
            case Component component:
                DestroyComponent(component);
                break;
            case GameObject gameObject:
                DestroyObject(gameObject);
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var gameObject in objects)
        {
            if (!includeInactive && !gameObject.ActiveInHierarchy)
            {
                continue;
            }

            var found = gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results.ToArray();
    }

    internal void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var gameObject in objects)
        {
            if (includeInactive || gameObject.ActiveInHierarchy)
            {
                gameObject.GetComponents(results);
            }
        }
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var gameObject in objects)
        {
            if (gameObject.ActiveInHierarchy && gameObject.Name == name)
            {
                return gameObject;
            }
        }

        return null;
    }

    private void Stamp(Component component)
    {
        var info = ComponentTypeInfo.For(component.GetType());
        component.Priority = info.Priority;
        component.CreationOrder = nextCreationOrder++;
        if (component is Behaviour behaviour)
        {
            behaviour.Phases = info.Phases;
        }
    }

    private void RefreshActivity(GameObject gameObject, bool parentActive)
    {
        var active = parentActive && gameObject.ActiveSelf && !gameObject.IsDestroyed;
        if (active != gameObject.ActiveInHierarchy)
        {
            gameObject.ActiveInHierarchy = active;
            var components = gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed || component is Transform)
                {
                    continue;
                }

                if (active)
                {
                    if (constructionDepth > 0 && !component.Awakened)
                    {
                        pendingAwakes.Add(component);
                    }
                    else
                    {
                        Activate(component);
                    }
                }
                else
                {
                    Disable(component);
                }
            }
        }

        var children = gameObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshActivity(children[i].GameObject, gameObject.ActiveInHierarchy);
        }
    }

    /// <summary>Creation hook (once), then the enable hook when the component is on.</summary>
    private void Activate(Component component)
    {
        if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (!component.Awakened)
        {
            component.Awakened = true;
            Invoke(component, static c => c.CallAwake());
            if (component.IsDestroyed || !component.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (component is Behaviour behaviour)
        {
            if (behaviour.Enabled)
            {
                Enable(behaviour);
            }
        }
        else if (!component.EnabledState)
        {
            component.EnabledState = true;
            Invoke(component, static c => c.CallOnEnable());
        }
    }

    private void Enable(Behaviour behaviour)
    {
        if (behaviour.EnabledState || !behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }

        behaviour.EnabledState = true;
        Invoke(behaviour, static c => c.CallOnEnable());
        if (!behaviour.EnabledState)
        {
            return;
        }

        if (behaviour.Started)
        {
            AddToPhases(behaviour);
        }
        else if (!behaviour.StartQueued)
        {
            behaviour.StartQueued = true;
            pendingStarts.Add(behaviour);
        }
    }

    private void Disable(Component component)
    {
        if (!component.EnabledState)
        {
            return;
        }

        component.EnabledState = false;
        if (component is Behaviour behaviour)
        {
            RemoveFromPhases(behaviour);
        }

        Invoke(component, static c => c.CallOnDisable());
    }

    private void AddToPhases(Behaviour behaviour)
    {
        var phases = behaviour.Phases;
        if ((phases & PhaseMask.FixedUpdate) != 0)
        {
            fixedUpdates.Add(behaviour);
        }

        if ((phases & PhaseMask.Update) != 0)
        {
            updates.Add(behaviour);
        }

        if ((phases & PhaseMask.LateUpdate) != 0)
        {
            lateUpdates.Add(behaviour);
        }
    }

    private void RemoveFromPhases(Behaviour behaviour)
    {
        if (!behaviour.Started)
        {
            return;
        }

        var phases = behaviour.Phases;
        if ((phases & PhaseMask.FixedUpdate) != 0)
        {
            fixedUpdates.Remove(behaviour);
        }

        if ((phases & PhaseMask.Update) != 0)
        {
            updates.Remove(behaviour);
        }

        if ((phases & PhaseMask.LateUpdate) != 0)
        {
            lateUpdates.Remove(behaviour);
        }
    }

    private void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStarts);
            pendingStarts.Clear();
            startBuffer.Sort(PhaseList.Compare);
            foreach (var behaviour in startBuffer)
            {
                behaviour.StartQueued = false;
                if (behaviour.IsDestroyed || !behaviour.EnabledState || behaviour.Started)
                {
                    continue;
                }

                behaviour.Started = true;
                Invoke(behaviour, static c => ((Behaviour)c).CallStart());
                if (behaviour.EnabledState && !behaviour.IsDestroyed)
                {
                    AddToPhases(behaviour);
                }
            }
        }

        startBuffer.Clear();
    }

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

    private void UnloadActiveScene()
    {
        foreach (var system in systems)
        {
            system.OnSceneUnloading();
        }

        DestroyTrees(roots.Where(r => !r.Scene.IsPersistent).ToArray());

        ActiveScene.IsLoaded = false;

        // Objects kept across the load keep their requested destroys.
        pendingDestroys.RemoveAll(static t => t.IsDestroyed);
        timedDestroys.RemoveAll(static t => t.Target.IsDestroyed);
    }

    private void DestroyObject(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        DestroyTrees([gameObject]);
    }

    /// <summary>Every disable hook of the trees, then every destroy hook, each pass in priority order.</summary>
    private void DestroyTrees(GameObject[] trees)
    {
        var components = new List<Component>();
        foreach (var root in trees)
        {
            CollectComponents(root, components);
        }

        components.Sort(PhaseList.Compare);
        foreach (var component in components)
        {
            Disable(component);
        }

        foreach (var root in trees)
        {
            root.Transform.DetachFromParentForDestroy();
        }

        foreach (var component in components)
        {
            if (component.Awakened && !component.IsDestroyed)
            {
                Invoke(component, static c => c.CallOnDestroy());
            }
        }

        foreach (var root in trees)
        {
            MarkDestroyed(root);
        }
    }

    private static void CollectComponents(GameObject gameObject, List<Component> into)
    {
        into.AddRange(gameObject.Components);
        foreach (var child in gameObject.Transform.Children)
        {
            CollectComponents(child.GameObject, into);
        }
    }

    private void MarkDestroyed(GameObject gameObject)
    {
        foreach (var child in gameObject.Transform.Children.ToArray())
        {
            MarkDestroyed(child.GameObject);
        }

        foreach (var component in gameObject.Components)
        {
            component.IsDestroyed = true;
            if (component is Behaviour behaviour)
            {
                RemoveFromPhases(behaviour);
                pendingStarts.Remove(behaviour);
            }
        }

        gameObject.IsDestroyed = true;
        gameObject.ActiveInHierarchy = false;
        objects.Remove(gameObject);
        roots.Remove(gameObject);
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Disable(component);
        if (component.Awakened)
        {
            Invoke(component, static c => c.CallOnDestroy());
        }

        component.IsDestroyed = true;
        if (component is Behaviour behaviour)
        {
            RemoveFromPhases(behaviour);
            pendingStarts.Remove(behaviour);
        }

        component.GameObject.RemoveComponentEntry(component);
    }

    private void SetScene(Transform transform, Scene scene)
    {
        transform.GameObject.Scene = scene;
        foreach (var child in transform.Children)
        {
            SetScene(child, scene);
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
