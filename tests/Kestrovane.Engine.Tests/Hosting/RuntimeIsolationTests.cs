/*
 * Checks that cameras, scenes, assets, shader globals, log capture and the cosmetic generator
 * belong to a runtime and not to the process. Each entry in Cases pairs a set-up with a check, and
 * both are told which side they run for. Two threads each build a host, run the set-up, meet at a
 * barrier and then check, so both sides have written before either reads. Failures are carried
 * back to the test's thread and asserted there.
 */
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Hosting;

/// <summary>Two engines running at once on two threads, as parallel tests run them, each seeing only its own state.</summary>
public sealed class RuntimeIsolationTests
{
    [Fact]
    public void Reading_the_current_runtime_where_none_was_made_creates_none()
    {
        var (created, threw) = OnFreshFlow(() =>
        {
            var threw = Record.Exception(() => EngineRuntime.Current) is InvalidOperationException;
            // Read after the failed access, to show that the attempt left no runtime behind.
            return (EngineRuntime.CurrentOrNull, threw);
        });

        Assert.True(threw);
        Assert.Null(created);
    }

    [Theory]
    [InlineData("cameras")]
    [InlineData("scenes")]
    [InlineData("assets")]
    [InlineData("shader globals")]
    [InlineData("log capture")]
    [InlineData("cosmetic generator")]
    public void Two_runtimes_side_by_side_each_see_their_own(string state)
    {
        var (setUp, check) = Cases[state];
        using var bothSetUp = new Barrier(2);
        var failures = new Exception?[2];
        var threads = new Thread[2];
        for (var side = 0; side < 2; side++)
        {
            // A for loop has one variable shared by all its lambdas, so without this copy a thread
            // could see a later value of side.
            var me = side;
            threads[side] = new Thread(() =>
            {
                try
                {
                    // Built on the thread itself, so that the static calls in the set-up and the
                    // check reach this side's runtime. The capture must also exist before the
                    // set-up, which logs in one of the cases.
                    _ = new HeadlessHost();
                    using var log = new LogCapture();
                    setUp(me);
                    bothSetUp.SignalAndWait();
                    check(me, log);
                }
                catch (Exception e)
                {
                    // An exception that escaped the thread would end the whole test process.
                    failures[me] = e;
                    // If a set-up fails, the other side would wait at the barrier forever; leaving
                    // it lets that side go on.
                    bothSetUp.RemoveParticipant();
                }
            });
        }

        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.All(failures, failure => Assert.Null(failure));
    }

    /// <summary>
    /// The two sides write different values, so that sharing would show: side 0 adds one camera and
    /// side 1 adds two, and a common list would hold three.
    /// </summary>
    private static readonly Dictionary<string, (Action<int> SetUp, Action<int, LogCapture> Check)> Cases = new()
    {
        ["cameras"] = (
            side =>
            {
                for (var i = 0; i <= side; i++)
                {
                    new GameObject($"Camera {side}.{i}").AddComponent<Camera>();
                }
            },
            (side, _) => Assert.Equal(side + 1, Camera.AllCameras.Count)),
        ["scenes"] = (
            side => SceneManager.RegisterScene($"Side {side}", static () => { }),
            (side, _) => Assert.False(SceneManager.HasScene($"Side {1 - side}"))),
        ["assets"] = (
            side => Resources.Register("Side/Asset", $"asset {side}"),
            (side, _) => Assert.Equal($"asset {side}", Resources.Load<string>("Side/Asset"))),
        ["shader globals"] = (
            side => Shader.SetGlobalFloat("_Side", side + 1),
            (side, _) => Assert.Equal(side + 1, Shader.GetGlobalFloat("_Side"))),
        ["log capture"] = (
            side => Log.Info($"side {side}"),
            (side, log) => Assert.Equal([$"side {side}"], log.Messages(LogLevel.Info))),
        ["cosmetic generator"] = (
            side => GlobalRandom.InitState(side + 1),
            (side, _) => Assert.Equal(new SeededRandom(side + 1).Value, GlobalRandom.Value)),
    };

    private static T OnFreshFlow<T>(Func<T> read)
    {
        // Task.Run normally carries the caller's async-local values along; suppressing that starts
        // the read without a runtime inherited from the caller. The wait is synchronous because
        // the suppression must be undone on the thread that began it.
        using (ExecutionContext.SuppressFlow())
        {
            return Task.Run(read).GetAwaiter().GetResult();
        }
    }
}
