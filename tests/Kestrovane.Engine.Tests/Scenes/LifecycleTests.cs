/*
 * Specifies the order of lifecycle hooks across priorities, scene loads, activation and
 * destruction. Most tests attach recorders to objects, drive a headless host frame by frame and
 * compare the shared event list with an exact sequence. The nested behaviours act from inside a
 * hook, adding a component, destroying an object or searching the scene, to show what the engine
 * does in mid-phase. RunWholeLife supplies one complete load, frame and unload, which the two
 * ordering tests examine from different sides.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Scenes;

public class LifecycleTests
{
    /// <summary>
    /// The hooks of a component that lives for one frame with one fixed step. The first six entries
    /// are also used alone, for a component that has not been disabled or destroyed.
    /// </summary>
    private static readonly string[] wholeLife = ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"];
    /// <summary>
    /// Static so that StaticReader can hold on to the victim across its destruction. The test that
    /// sets it clears it in a finally block, so the reference does not outlive the test.
    /// </summary>
    private static Recorder? staticVictim;

    [UpdatePriority(-100)]
    private sealed class Early : Recorder
    {
    }

    /// <summary>
    /// Carries no priority attribute and is labelled "0" in the ordering tests, which expect it
    /// between -100 and 20.
    /// </summary>
    private sealed class Plain : Recorder
    {
    }

    [UpdatePriority(20)]
    private sealed class Middle : Recorder
    {
    }

    [UpdatePriority(100)]
    private sealed class Late : Recorder
    {
    }

    private sealed class Spawner : Recorder
    {
        /// <summary>
        /// Adds a component while this one is still being created. The "spawn returned" entry marks
        /// when AddTo came back, so the list shows whether the new component's hooks ran inside the
        /// call.
        /// </summary>
        protected override void Awake()
        {
            base.Awake();
            AddTo(GameObject, Events, "spawned");
            Record("spawn returned");
        }
    }

    private sealed class Adder : Behaviour
    {
        public List<string> Events { get; set; } = [];

        public bool Armed { get; set; }

        /// <summary>
        /// Armed is cleared before adding, so one arming adds one component. The marker event gives
        /// the test a position from which to read what followed.
        /// </summary>
        protected override void Update()
        {
            if (Armed)
            {
                Armed = false;
                Events.Add("adder:adding");
                Recorder.AddTo(GameObject, Events, "added");
            }
        }
    }

    /// <summary>
    /// The low priority puts this Update ahead of the reader's and the victim's, so both are still
    /// due in the frame when destruction is requested.
    /// </summary>
    [UpdatePriority(-100)]
    private sealed class Killer : Behaviour
    {
        public GameObject? Target { get; set; }

        protected override void Update()
        {
            if (Target is not null)
            {
                // Destroy is the deferred form: the target still gets the rest of its hooks in
                // this frame. Clearing Target keeps the request from being repeated in the next
                // one.
                Destroy(Target);
                Target = null;
            }
        }
    }

    private sealed class StaticReader : Behaviour
    {
        public List<string> Events { get; set; } = [];

        protected override void Update() => Events.Add($"reader:alive={staticVictim.IsAlive()}");
    }

    private sealed class Target : Behaviour
    {
    }

    private sealed class Seeker : Behaviour
    {
        public Target? Found { get; private set; }

        public int ObjectsAtAwake { get; private set; }

        /// <summary>
        /// Takes its readings inside Awake, the earliest hook, so they show how much of the scene
        /// existed before any creation hook ran.
        /// </summary>
        protected override void Awake()
        {
            Found = GameObject.FindFirstObjectByType<Target>();
            ObjectsAtAwake = EngineRuntime.Current.ObjectCount;
        }
    }

    /// <summary>A scene of four priorities, created against their order, run for one frame and unloaded.</summary>
    private static List<string> RunWholeLife()
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        // Each call registers the scene again with a builder that captures its own event list, so
        // theory cases do not share events.
        SceneManager.RegisterScene("phase-order", () =>
        {
            Recorder.AddTo<Middle>(new GameObject("camera"), events, "20");
            Recorder.AddTo<Late>(new GameObject("late"), events, "100");
            // Two components share this object and the later one has the lower priority, so
            // neither object order nor order of addition could produce the expected result.
            var shared = new GameObject("shared");
            Recorder.AddTo<Plain>(shared, events, "0");
            Recorder.AddTo<Early>(shared, events, "-100");
        });
        SceneManager.RegisterScene("phase-order-empty", () => { });
        host.LoadScene("phase-order");
        host.RunFrame();
        // Loading an empty scene unloads the first one, which is what produces the OnDisable and
        // OnDestroy entries.
        host.LoadScene("phase-order-empty");
        return events;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void EveryPhaseRunsInAscendingPriority(string hook)
    {
        var events = RunWholeLife();

        // The leading colon makes the match exact: ":Update" does not match "0:FixedUpdate" or
        // "0:LateUpdate". The part before the colon is the label, which here is the priority.
        var order = events.Where(e => e.EndsWith(":" + hook, StringComparison.Ordinal)).Select(e => e.Split(':')[0]);

        Assert.Equal(["-100", "0", "20", "100"], order);
    }

    [Fact]
    public void PhasesFollowTheFrameContract()
    {
        var events = RunWholeLife();

        foreach (var label in new[] { "-100", "0", "20", "100" })
        {
            Assert.Equal(wholeLife, Recorder.HooksOf(events, label));
        }

        // Each phase finishes for everyone before the next begins (creation and enabling go together).
        int First(string hook) => events.FindIndex(e => e.EndsWith(":" + hook, StringComparison.Ordinal));
        int Last(string hook) => events.FindLastIndex(e => e.EndsWith(":" + hook, StringComparison.Ordinal));
        // Awake is left out because Awake and OnEnable run together for each component, so one
        // component's OnEnable may come before another's Awake.
        string[] sequence = ["OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"];
        for (var i = 1; i < sequence.Length; i++)
        {
            // The last entry of one phase must come before the first entry of the next. A missing
            // hook gives index -1; the per-label comparison above has already ruled that out.
            Assert.True(Last(sequence[i - 1]) < First(sequence[i]), $"{sequence[i - 1]} overlaps {sequence[i]}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ComponentAddedDuringCreationIsCreatedAtOnce(bool duringSceneLoad)
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        if (duringSceneLoad)
        {
            SceneManager.RegisterScene("spawn-in-awake", () => Recorder.AddTo<Spawner>(new GameObject("spawner"), events, "spawner"));
            host.LoadScene("spawn-in-awake");
        }
        else
        {
            Recorder.AddTo<Spawner>(new GameObject("spawner"), events, "spawner");
        }

        // The spawned component gets Awake and OnEnable inside the AddTo call, before its
        // creator's own OnEnable. The order is the same during a scene load and outside one.
        Assert.Equal(["spawner:Awake", "spawned:Awake", "spawned:OnEnable", "spawner:spawn returned", "spawner:OnEnable"], events);

        host.RunFrame();
        Assert.Equal(wholeLife[..6], Recorder.HooksOf(events, "spawned"));
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsBeforeItsFirstFrame()
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        var adder = new GameObject("adder").AddComponent<Adder>(a => a.Events = events);
        host.RunFrame();
        adder.Armed = true;
        host.RunFrame();

        var added = events.IndexOf("adder:adding");
        // Nothing follows OnEnable in the frame of the addition: Start and the frame hooks wait
        // for the next frame.
        Assert.Equal(["added:Awake", "added:OnEnable"], events[(added + 1)..]);

        host.RunFrames(3);
        var hooks = Recorder.HooksOf(events, "added");
        Assert.Equal(["Awake", "OnEnable", "Start"], hooks[..3]);
        Assert.Single(hooks, "Start");
        // Three frames give three updates, so the frame in which Start runs is a full frame for
        // the new component.
        Assert.Equal(3, hooks.Count(h => h == "Update"));
        Assert.Equal(3, hooks.Count(h => h == "FixedUpdate"));
    }

    [Fact]
    public void ComponentOnInactiveObjectIsCreatedOnFirstActivation()
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        Recorder.AddTo(child, events, "r");
        host.RunFrames(3);

        // Even Awake is held back while an ancestor is inactive, and running frames does not
        // release it.
        Assert.Empty(events);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], Recorder.HooksOf(events, "r"));

        host.RunFrame();
        parent.SetActive(false);
        parent.SetActive(true);
        host.RunFrame();
        // The second deactivation and activation add only OnDisable and OnEnable; Awake and Start
        // do not come back.
        Assert.Equal(
            ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate"],
            Recorder.HooksOf(events, "r"));
    }

    [Fact]
    public void ObjectDestroyedDuringUpdateLivesToTheEndOfThatFrame()
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        var killer = new GameObject("killer").AddComponent<Killer>();
        new GameObject("reader").AddComponent<StaticReader>(r => r.Events = events);
        var victim = Recorder.AddTo<Late>(new GameObject("victim"), events, "victim");
        // Must be set before the first frame, since the reader looks at this field in each Update.
        staticVictim = victim;
        try
        {
            host.RunFrame();
            events.Clear();

            killer.Target = victim.GameObject;
            host.RunFrame();
            // The killer's request is made before the reader and the victim update, yet the victim
            // still counts as alive and gets Update and LateUpdate. OnDisable and OnDestroy come
            // after LateUpdate, within the same RunFrame call.
            Assert.Equal(
                ["victim:FixedUpdate", "reader:alive=True", "victim:Update", "victim:LateUpdate", "victim:OnDisable", "victim:OnDestroy"],
                events);
            Assert.False(victim.IsAlive());
            Assert.False(victim.GameObject.IsAlive());
            Assert.Null(GameObject.FindFirstObjectByType<Late>());
            Assert.DoesNotContain(victim.GameObject, host.Runtime.Objects);

            events.Clear();
            host.RunFrame();
            // The reader still holds the reference, so it is the engine's alive state that has
            // changed and not the variable.
            Assert.Equal(["reader:alive=False"], events);
        }
        finally
        {
            staticVictim = null;
        }
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObject()
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        var gameObject = new GameObject("holder");
        var doomed = Recorder.AddTo(gameObject, events, "doomed");
        var kept = Recorder.AddTo<Late>(gameObject, events, "kept");
        host.RunFrame();

        EngineObject.DestroyImmediate(doomed);
        Assert.Equal(["OnDisable", "OnDestroy"], Recorder.HooksOf(events, "doomed")[^2..]);
        Assert.False(doomed.IsAlive());
        Assert.True(gameObject.IsAlive());
        // The search by base type would have met the destroyed recorder first; now it returns the
        // Late one, which derives from Recorder.
        Assert.Same(kept, gameObject.GetComponent<Recorder>());

        events.Clear();
        host.RunFrame();
        Assert.Empty(Recorder.HooksOf(events, "doomed"));
        Assert.Contains("kept:Update", events);
    }

    [Fact]
    public void SceneObjectsAllExistBeforeAnyCreationHook()
    {
        var host = new HeadlessHost();
        Seeker? seeker = null;
        SceneManager.RegisterScene("seek-in-awake", () =>
        {
            seeker = new GameObject("seeker").AddComponent<Seeker>();
            new GameObject("target").AddComponent<Target>();
            new GameObject("bystander");
        });

        host.LoadScene("seek-in-awake");

        Assert.NotNull(seeker!.Found);
        // The seeker is created first, yet its Awake sees all three objects: creation hooks wait
        // until the scene builder has finished.
        Assert.Equal(3, seeker.ObjectsAtAwake);
    }
}
