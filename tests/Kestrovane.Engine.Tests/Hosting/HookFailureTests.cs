/*
 * Runs a scene of three recording behaviours in which the middle one throws from a chosen hook,
 * and checks that the exception is logged as an error while the neighbours keep their full hook
 * sequence. All three write to one shared event list, tagged by label, so each one's hooks can be
 * read back separately after two frames.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Tests.Scenes;

namespace Kestrovane.Engine.Tests.Hosting;

public class HookFailureTests
{
    private sealed class Thrower : Recorder
    {
        public string FailIn { get; set; } = "";

        protected override void Awake() => Fail("Awake");

        protected override void OnEnable() => Fail("OnEnable");

        protected override void Start() => Fail("Start");

        protected override void FixedUpdate() => Fail("FixedUpdate");

        protected override void Update() => Fail("Update");

        protected override void LateUpdate() => Fail("LateUpdate");

        /// <summary>
        /// Records before throwing, so the failing call still shows up in the event list and can be
        /// counted.
        /// </summary>
        private void Fail(string hook)
        {
            Record(hook);
            if (hook == FailIn)
            {
                throw new InvalidOperationException($"broken {hook}");
            }
        }
    }

    [UpdatePriority(10)]
    private sealed class After : Recorder
    {
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void ExceptionIsLoggedAndTheOthersStillRun(string hook)
    {
        using var log = new LogCapture();
        var events = new List<string>();
        var host = new HeadlessHost(0.02);
        SceneManager.RegisterScene("throwing", () =>
        {
            Recorder.AddTo(new GameObject("before"), events, "before");
            // The callback must set FailIn before Awake runs, or the Awake case would have nothing
            // to throw.
            new GameObject("thrower").AddComponent<Thrower>(t =>
            {
                t.Events = events;
                t.Label = "thrower";
                t.FailIn = hook;
            });
            Recorder.AddTo<After>(new GameObject("after"), events, "after");
        });
        host.LoadScene("throwing");

        host.RunFrames(2);

        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains($"broken {hook}", StringComparison.Ordinal));
        // Set-up hooks come once, then the three per-frame hooks repeat for each of the two
        // frames.
        string[] everyone = ["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate", "FixedUpdate", "Update", "LateUpdate"];
        Assert.Equal(everyone, Recorder.HooksOf(events, "before"));
        Assert.Equal(everyone, Recorder.HooksOf(events, "after"));
        // A hook that throws is not retired: a broken Update is called again in frame two, giving
        // 2, while a broken Start is not retried, giving 1.
        var perFrame = hook is "FixedUpdate" or "Update" or "LateUpdate" ? 2 : 1;
        Assert.Equal(perFrame, Recorder.HooksOf(events, "thrower").Count(h => h == hook));
    }
}
