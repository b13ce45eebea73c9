/*
 * Checks the log sink that writes to a file: opening, closing, a failing disk and the rollover.
 * TryOpen gives either a sink or a reason for having none. The tests add the sink to Log and write
 * through Log, then read the files or what a second, capturing sink received.
 */
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Tests.Storage;

namespace Kestrovane.Engine.Tests.Diagnostics;

[Collection(ProcessLogCollection.Name)]
public class FileLogSinkTests
{
    [Fact]
    public void ADisposedSinkStopsReceivingMessages()
    {
        using var folder = new TemporaryFolder();
        var path = folder["logs/game.log"];
        var sink = FileLogSink.TryOpen(path, out var failure);
        Assert.NotNull(sink);
        Assert.Null(failure);
        Log.AddSink(sink);
        try
        {
            Log.Warning("before the close");
            sink.Dispose();

            // The sink is still registered with Log here and is removed only in the finally block,
            // so the disposed sink itself must ignore the message.
            Log.Warning("after the close");
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        var lines = File.ReadAllLines(path);
        Assert.Single(lines);
        Assert.EndsWith("[warning] before the close", lines[0]);
    }

    /// <summary>A full disk (here /dev/full): the failed write is a warning once, later messages still reach the other sinks, and closing does not throw.</summary>
    [Fact]
    public void AFullDiskIsReportedOnceAndNeverThrows()
    {
        var sink = FileLogSink.TryOpen("/dev/full", out var failure);
        Assert.True(sink is not null, failure);
        using var capture = new LogCapture();
        Log.AddSink(sink);
        try
        {
            Log.Warning("first");
            Log.Error("second");
            Log.Warning("third");
        }
        finally
        {
            sink.Dispose();
        }

        // The sink reports its failure through the log, so the report lands in the capture beside
        // "first" and "third". Picking out the warnings that name the path shows that three
        // messages led to one report.
        var report = Assert.Single(capture.Messages(LogLevel.Warning), m => m.Contains("/dev/full", StringComparison.Ordinal));
        Assert.Contains("cannot be written", report);
        Assert.Contains("second", capture.Messages(LogLevel.Error));
        Assert.Contains("third", capture.Messages(LogLevel.Warning));
    }

    /// <summary>Past 1 MB the file moves to ".1" and a new one starts; a second rollover replaces that one, so at most two files stay.</summary>
    [Fact]
    public void TheLogRollsOverAtOneMegabyteKeepingOnePreviousFile()
    {
        using var folder = new TemporaryFolder();
        var path = folder["game.log"];
        File.WriteAllText(path, "from an earlier run\n");
        var sink = FileLogSink.TryOpen(path, out var failure);
        Assert.True(sink is not null, failure);
        Log.AddSink(sink);
        var message = new string('x', 100);
        // The message text alone comes to about 2.5 times the limit, and each line adds its prefix
        // and number, so the file fills at least twice.
        var count = FileLogSink.MaximumBytes / message.Length * 5 / 2;
        try
        {
            for (var i = 0; i < count; i++)
            {
                Log.Warning($"{i} {message}");
            }
        }
        finally
        {
            sink.Dispose();
        }

        Assert.Equal(["game.log", "game.log.1"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var previous = File.ReadAllLines(path + ".1");
        var current = File.ReadAllLines(path);
        Assert.All(new[] { path, path + ".1" }, p => Assert.InRange(new FileInfo(p).Length, 1, FileLogSink.MaximumBytes));
        // The earlier run's line moved to ".1" with the first rollover, so its absence shows that
        // a second one replaced that file.
        Assert.DoesNotContain("from an earlier run", previous);
        Assert.EndsWith($"{count - 1} {message}", current[^1]);
        // Split at spaces, a line is its stamp, its level and then the message, whose first word
        // is the number. If the old file ends with 41, the new one must start with 42, so no
        // message is lost or doubled at the rollover.
        var lastBefore = int.Parse(previous[^1].Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.StartsWith($"{lastBefore + 1} ", current[0].Split(' ', 3)[2]);
    }

    [Fact]
    public void AnUnwritableFolderGivesNoSinkAndAReason()
    {
        using var folder = new TemporaryFolder();
        // A file that holds the folder's name stops the folder from being created whatever rights
        // the user has.
        File.WriteAllText(folder["taken"], "a file where the log folder should be");

        var sink = FileLogSink.TryOpen(folder["taken/game.log"], out var failure);

        Assert.Null(sink);
        Assert.False(string.IsNullOrEmpty(failure));
    }
}
