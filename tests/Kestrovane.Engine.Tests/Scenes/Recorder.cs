/*
 * Gives the lifecycle tests a common probe whose entries from several instances land in one list,
 * so their relative order can be compared. AddTo attaches and labels a recorder, the hook
 * overrides write through Record, and HooksOf filters the list back down to one label.
 */
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Scenes;

/// <summary>A behaviour that writes "label:Hook" into a shared list for every lifecycle call it gets.</summary>
internal class Recorder : Behaviour
{
    public List<string> Events { get; set; } = [];

    public string Label { get; set; } = "";

    public static Recorder AddTo(GameObject gameObject, List<string> events, string label) =>
        AddTo<Recorder>(gameObject, events, label);

    /// <summary>
    /// List and label are set in the configuration callback, not after AddComponent returns,
    /// because Awake and OnEnable may already have run by then and would be recorded in the wrong
    /// list.
    /// </summary>
    public static T AddTo<T>(GameObject gameObject, List<string> events, string label) where T : Recorder, new() =>
        gameObject.AddComponent<T>(r =>
        {
            r.Events = events;
            r.Label = label;
        });

    /// <summary>The hooks one label received, in order.</summary>
    public static List<string> HooksOf(List<string> events, string label) =>
        events.Where(e => e.StartsWith(label + ":", StringComparison.Ordinal)).Select(e => e[(label.Length + 1)..]).ToList();

    protected void Record(string hook) => Events.Add($"{Label}:{hook}");

    /// <summary>
    /// A subclass that overrides a hook must call the base version, or that entry goes missing from
    /// the list.
    /// </summary>
    protected override void Awake() => Record("Awake");

    protected override void OnEnable() => Record("OnEnable");

    protected override void Start() => Record("Start");

    protected override void FixedUpdate() => Record("FixedUpdate");

    protected override void Update() => Record("Update");

    protected override void LateUpdate() => Record("LateUpdate");

    protected override void OnDisable() => Record("OnDisable");

    protected override void OnDestroy() => Record("OnDestroy");
}
