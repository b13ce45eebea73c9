/*
 * Checks which notifications a headless runtime passes on and in what order they arrive. One test
 * flips focus and pause and compares what an enabled, a disabled and a hidden listener recorded.
 * The other writes the runtime's ComponentAdded event and the components' own hooks into one list,
 * so comparing that list proves their relative order.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Tests.Scenes;

namespace Kestrovane.Engine.Tests.Hosting;

public class RuntimeNotificationTests
{
    private sealed class Listener : Behaviour
    {
        public List<string> Calls { get; } = [];

        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add($"focus {hasFocus}");

        protected override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
    }

    [Fact]
    public void FocusAndPauseReachActiveBehaviours()
    {
        var host = new HeadlessHost();
        var listener = new GameObject("listener").AddComponent<Listener>();
        var disabled = new GameObject("disabled").AddComponent<Listener>();
        disabled.Enabled = false;
        var inactive = new GameObject("inactive");
        var hidden = inactive.AddComponent<Listener>();
        inactive.SetActive(false);

        host.Runtime.SetFocus(false);
        Assert.False(Application.IsFocused);
        // Repeats the value already set. The expected list holds one "focus False", so an
        // unchanged focus must not be announced twice.
        host.Runtime.SetFocus(false);
        host.Runtime.SetPaused(true);
        Assert.True(Application.IsPaused);
        host.Runtime.SetPaused(false);
        host.Runtime.SetFocus(true);

        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], listener.Calls);
        Assert.Empty(disabled.Calls);
        Assert.Empty(hidden.Calls);
    }

    [Fact]
    public void Every_added_component_is_announced_configured_and_before_its_creation_hook_inside_a_scene_or_not()
    {
        var host = new HeadlessHost();
        var events = new List<string>();
        // Reads Label while the event is being raised, so "built:Added" can only appear if the
        // component was configured before it was announced.
        host.Runtime.ComponentAdded += component => events.Add(component is Recorder recorder ? $"{recorder.Label}:Added" : component.GetType().Name);

        using (host.Runtime.BeginConstruction())
        {
            Recorder.AddTo(new GameObject("built"), events, "built");
        }

        var hidden = new GameObject("hidden");
        // Deactivated before the component is added, so "hidden" is announced but gets neither
        // Awake nor OnEnable.
        hidden.SetActive(false);
        Recorder.AddTo(hidden, events, "hidden");
        Recorder.AddTo(new GameObject("late"), events, "late");

        Assert.Equal(["built:Added", "built:Awake", "built:OnEnable", "hidden:Added", "late:Added", "late:Awake", "late:OnEnable"], events);
    }
}
