using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Tests.Storage;

namespace Kestrovane.Engine.Tests.Diagnostics;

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

        var report = Assert.Single(capture.Messages(LogLevel.Warning), m => m.Contains("/dev/full", StringComparison.Ordinal));
        Assert.Contains("cannot be written", report);
        Assert.Contains("second", capture.Messages(LogLevel.Error));
        Assert.Contains("third", capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AnUnwritableFolderGivesNoSinkAndAReason()
    {
        using var folder = new TemporaryFolder();
        File.WriteAllText(folder["taken"], "a file where the log folder should be");

        var sink = FileLogSink.TryOpen(folder["taken/game.log"], out var failure);

        Assert.Null(sink);
        Assert.False(string.IsNullOrEmpty(failure));
    }
}
