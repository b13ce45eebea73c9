/*
 * Pins down which lifecycle hooks a behaviour gets when it, its object or an ancestor is switched
 * on or off. Each test attaches recorders that write to one event list, toggles a flag or parent,
 * runs frames on a headless host and compares the exact sequence. Toggling takes effect at once,
 * so several assertions read the list without running a frame, while Start and the per-frame hooks
 * appear only after one has run.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Scenes;

public class ActivationTests
{
    [Fact]
    public void EnabledFlagStopsAndResumesFramesWithoutASecondStart()
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        var recorder = Recorder.AddTo(new GameObject("r"), events, "r");
        host.RunFrame();

        recorder.Enabled = false;
        Assert.False(recorder.IsActiveAndEnabled);
        // These two frames must leave no trace in the list: the expected sequence goes straight
        // from OnDisable to the second OnEnable.
        host.RunFrames(2);
        recorder.Enabled = true;
        Assert.True(recorder.IsActiveAndEnabled);
        host.RunFrame();

        // The second OnEnable is followed by FixedUpdate and not Start, because the behaviour had
        // already started in the first frame.
        Assert.Equal(
            ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate"],
            Recorder.HooksOf(events, "r"));
    }

    [Fact]
    public void BehaviourDisabledBeforeItsFirstFrameStartsWhenEnabled()
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        var recorder = Recorder.AddTo(new GameObject("r"), events, "r");
        // Awake and OnEnable have already run when AddTo returns, so disabling here adds OnDisable
        // but leaves Start pending until a frame finds the behaviour enabled.
        recorder.Enabled = false;
        host.RunFrame();
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], Recorder.HooksOf(events, "r"));

        recorder.Enabled = true;
        host.RunFrame();
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], Recorder.HooksOf(events, "r"));
    }

    [Fact]
    public void SetActiveCascadesToChildren()
    {
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var grandchild = new GameObject("grandchild", child.Transform);
        Recorder.AddTo(parent, events, "parent");
        Recorder.AddTo(child, events, "child");
        var off = Recorder.AddTo(grandchild, events, "off");
        // This recorder is disabled by its own flag, so it must stay silent through each object
        // toggle below; any "off:" entry would break the exact comparisons.
        off.Enabled = false;
        host.RunFrame();
        events.Clear();

        parent.SetActive(false);
        Assert.Equal(["parent:OnDisable", "child:OnDisable"], events);
        Assert.False(grandchild.ActiveInHierarchy);
        // ActiveSelf holds the object's own switch and ActiveInHierarchy also depends on its
        // ancestors, so only the latter turns false here.
        Assert.True(grandchild.ActiveSelf);

        // A child switched off on its own stays off when the parent comes back.
        child.SetActive(false);
        events.Clear();
        parent.SetActive(true);
        Assert.Equal(["parent:OnEnable"], events);
        Assert.False(grandchild.ActiveInHierarchy);

        child.SetActive(true);
        Assert.Equal(["parent:OnEnable", "child:OnEnable"], events);
        Assert.True(grandchild.ActiveInHierarchy);

        events.Clear();
        host.RunFrame();
        // Hooks are grouped by phase, not by object: both recorders finish FixedUpdate before
        // either gets Update.
        Assert.Equal(["parent:FixedUpdate", "child:FixedUpdate", "parent:Update", "child:Update", "parent:LateUpdate", "child:LateUpdate"], events);
    }

    [Fact]
    public void ReparentingUnderAnInactiveObjectDisables()
    {
        var events = new List<string>();
        _ = new HeadlessHost(0.02);
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        var mover = new GameObject("mover");
        Recorder.AddTo(mover, events, "mover");

        // Reparenting alone triggers OnDisable, and detaching with a null parent triggers OnEnable
        // again; no frame is run in this test.
        mover.Transform.SetParent(inactive.Transform);
        Assert.False(mover.ActiveInHierarchy);
        mover.Transform.SetParent(null);
        Assert.True(mover.ActiveInHierarchy);

        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], Recorder.HooksOf(events, "mover"));
    }
}
