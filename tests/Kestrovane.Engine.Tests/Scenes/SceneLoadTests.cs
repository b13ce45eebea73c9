/*
 * Checks how SceneManager swaps scenes: when a requested load takes effect, what survives it, and
 * in which order the old scene is torn down. Tests register builder callbacks under scene names,
 * load them through HeadlessHost, and read the hook names that Recorder components append to a
 * shared event list. A load requested from inside Update waits for the end of the frame, while
 * host.LoadScene, called between frames, has taken effect when it returns.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Requests a load from inside its own Update and notes the active scene's name straight
    /// afterwards, which shows whether the switch was deferred. The request is cleared once made,
    /// so it is sent only once.
    /// </summary>
    private sealed class Loader : Recorder
    {
        public string? LoadOnUpdate { get; set; }

        public string? SceneSeenAfterRequest { get; private set; }

        protected override void Update()
        {
            base.Update();
            if (LoadOnUpdate is not null)
            {
                SceneManager.LoadScene(LoadOnUpdate);
                SceneSeenAfterRequest = SceneManager.ActiveSceneName;
                LoadOnUpdate = null;
            }
        }
    }

    [Fact]
    public void LoadReplacesTheSceneAtTheEndOfTheFrame()
    {
        var events = new List<string>();
        var loaded = new List<string>();
        var host = new HeadlessHost(0.02);
        // A named local function, so the finally block can remove the same handler from the static
        // event. The object count is taken when the event fires, which shows that the scene is
        // already built by then.
        void OnLoaded(string name) => loaded.Add($"{name} with {host.Runtime.ObjectCount} objects");
        Loader? loader = null;
        SceneManager.RegisterScene("scene-a", () => loader = Recorder.AddTo<Loader>(new GameObject("a"), events, "a"));
        SceneManager.RegisterScene("scene-b", () =>
        {
            Recorder.AddTo(new GameObject("b1"), events, "b");
            _ = new GameObject("b2");
        });
        SceneManager.SceneLoaded += OnLoaded;
        try
        {
            host.LoadScene("scene-a");
            Assert.Equal("scene-a", SceneManager.ActiveSceneName);
            host.RunFrame();

            loader!.LoadOnUpdate = "scene-b";
            host.RunFrame();

            Assert.Equal("scene-a", loader.SceneSeenAfterRequest);
            // The first frame ends at the first LateUpdate. In the second, Update asks for the
            // load, yet LateUpdate still runs before OnDisable and OnDestroy.
            Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], Recorder.HooksOf(events, "a"));
            Assert.False(loader.IsAlive());
            Assert.Equal("scene-b", SceneManager.ActiveSceneName);
            Assert.Equal(["scene-a with 1 objects", "scene-b with 2 objects"], loaded);
            // Scene b was built after the frame's updates, so its Start has yet to run.
            Assert.Equal(["Awake", "OnEnable"], Recorder.HooksOf(events, "b"));
            Assert.Equal(["b1", "b2"], host.Runtime.Objects.Select(o => o.Name));
        }
        finally
        {
            SceneManager.SceneLoaded -= OnLoaded;
        }
    }

    [Fact]
    public void KeptObjectsSurviveALoad()
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        GameObject? kept = null;
        SceneManager.RegisterScene("keep-first", () =>
        {
            kept = new GameObject("kept");
            _ = new GameObject("kept child", kept.Transform);
            Recorder.AddTo(kept, events, "kept");
            // Called on the parent only; the child is kept along with it.
            GameObject.DontDestroyOnLoad(kept);
            _ = new GameObject("left behind");
        });
        SceneManager.RegisterScene("keep-second", () => { });
        host.LoadScene("keep-first");
        host.RunFrame();

        host.LoadScene("keep-second");
        host.RunFrame();

        Assert.True(kept.IsAlive());
        Assert.True(kept.Scene.IsPersistent);
        Assert.NotNull(kept.Transform.Find("kept child"));
        Assert.Equal(["kept", "kept child"], host.Runtime.Objects.Select(o => o.Name));
        Assert.DoesNotContain("OnDisable", Recorder.HooksOf(events, "kept"));
        // One Update for each of the two frames, so the load neither skipped nor repeated one.
        Assert.Equal(2, Recorder.HooksOf(events, "kept").Count(h => h == "Update"));
    }

    [Fact]
    public void ADelayedDestroyOfAKeptObjectOutlivesALoad()
    {
        var host = new HeadlessHost(0.02);
        GameObject? kept = null;
        SceneManager.RegisterScene("timed-keep-first", () =>
        {
            kept = new GameObject("kept");
            GameObject.DontDestroyOnLoad(kept);
        });
        SceneManager.RegisterScene("timed-keep-second", () => { });
        host.LoadScene("timed-keep-first");
        // The 0.1 s delay is still running after one 0.02 s frame, so the load happens while the
        // destroy is pending. The 0.2 s that follow outlast it.
        EngineObject.Destroy(kept, 0.1f);
        host.RunFrame();

        host.LoadScene("timed-keep-second");
        host.RunSeconds(0.2);

        Assert.False(kept.IsAlive());
    }

    [Fact]
    public void UnloadDisablesEverythingBeforeDestroyingAnything()
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        Recorder? child = null;
        SceneManager.RegisterScene("unload-order", () =>
        {
            var first = new GameObject("first");
            Recorder.AddTo(first, events, "first");
            child = Recorder.AddTo(new GameObject("child", first.Transform), events, "child");
            Recorder.AddTo(new GameObject("second"), events, "second");
        });
        SceneManager.RegisterScene("unload-empty", () => { });
        host.LoadScene("unload-order");
        host.RunFrame();
        // Drops the start-up hooks, leaving only what the unload adds.
        events.Clear();

        host.LoadScene("unload-empty");

        // Disabling passes over all three objects, in the order they were created, before the
        // first OnDestroy. A component can therefore still reach the others in its OnDisable.
        Assert.Equal(["first:OnDisable", "child:OnDisable", "second:OnDisable", "first:OnDestroy", "child:OnDestroy", "second:OnDestroy"], events);
        Assert.False(child!.GameObject.IsAlive());
        Assert.Empty(host.Runtime.Objects);
    }

    [Fact]
    public void UnknownSceneIsRefused()
    {
        _ = new HeadlessHost();

        // The exception comes from the request itself, without a frame being run.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("no such scene"));
        Assert.False(SceneManager.HasScene("no such scene"));
    }

    /// <summary>
    /// Ties the mesh's life to its component: the mesh is destroyed from OnDestroy, which runs
    /// while the old scene unloads.
    /// </summary>
    private sealed class MeshOwner : Behaviour
    {
        public Kestrovane.Engine.Rendering.Mesh? Owned { get; set; }

        protected override void OnDestroy() => Destroy(Owned);
    }

    [Fact]
    public void AssetsTheUnloadedSceneDestroysAreGoneBeforeTheNextSceneIsBuilt()
    {
        var host = new HeadlessHost(0.02);
        var owned = new Kestrovane.Engine.Rendering.Mesh("owned");
        // Starts as null so that a builder that never ran fails the check too, since Assert.False
        // rejects null.
        bool? aliveWhileBuilding = null;
        SceneManager.RegisterScene("owner-scene", () => new GameObject("owner").AddComponent<MeshOwner>().Owned = owned);
        // Reads the mesh's state during the build of the next scene, the moment by which the old
        // scene's assets must be gone.
        SceneManager.RegisterScene("after-owner", () => aliveWhileBuilding = !owned.IsDestroyed);
        host.LoadScene("owner-scene");
        host.RunFrame();

        host.LoadScene("after-owner");

        Assert.False(aliveWhileBuilding);
        Assert.True(owned.IsDestroyed);
    }
}
