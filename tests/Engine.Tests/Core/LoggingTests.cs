/*
 * Covers the log: lines keep their level and the game time at which they were written, and each
 * sink added to a logger receives them. The tests write through a world's log, a bare Logger or a
 * sink directly, then compare the stored lines or the text.
 */
using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Tests.Core;

public sealed class LoggingTests
{
    [Fact]
    public void TheMemorySinkKeepsLinesWithLevelAndGameTime()
    {
        var sink = new MemoryLogSink();
        var world = new World(new WorldOptions { LogSinks = { sink } });
        world.Log.Info("first line");
        world.Step(0.5f);
        world.Log.Error("second line");
        world.Log.Warning("third line");

        Assert.Equal(new[]
        {
            new LogLine(LogLevel.Info, "first line", 0),
            new LogLine(LogLevel.Error, "second line", 0.5),
            new LogLine(LogLevel.Warning, "third line", 0.5),
        }, sink.Lines);
        Assert.True(sink.Contains("second", LogLevel.Error));
        Assert.False(sink.Contains("second", LogLevel.Info));
        // All three messages contain "line", so the count looks at part of the text and ignores
        // the level.
        Assert.Equal(3, sink.Count("line"));
        sink.Clear();
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void EverySinkGetsEveryLine()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        var log = new Logger(() => 1.25);
        log.AddSink(first);
        log.AddSink(second);
        log.Info("hello");
        Assert.Equal(first.Lines, second.Lines);
        // Needed beside the comparison above, which two empty lists would pass as well.
        Assert.Single(first.Lines);
    }

    [Fact]
    public void TheTextSinkWritesTheSameLineInEveryCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // The invariant culture is read-only, so a clone is changed. With a comma as
            // separator, 12.5 would come out as 12,500 if the sink formatted by the current
            // culture or the writer's.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            var writer = new StringWriter(comma);
            new TextWriterLogSink(writer).Write(new LogLine(LogLevel.Error, "broken", 12.5));
            Assert.Equal("[  12.500] ERROR   broken" + Environment.NewLine, writer.ToString());
        }
        finally
        {
            // Puts the culture back even when the assert fails, so that later code on this thread
            // does not inherit the comma.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
