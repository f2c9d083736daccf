/*
 * Checks the analytics that write events to a file as lines of JSON, using real files in a
 * temporary folder that is made for each test and deleted after it. Events are handed over with
 * CustomEvent and the tests call Flush before they look at the disk.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Tessera.Game.Platform;

namespace Tessera.Game.Tests.Platform;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tessera-analytics").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EventsAreAppendedAsOneJsonLineEach()
    {
        var path = Path.Combine(_folder, "analytics.jsonl");
        // An earlier line is already there, so a writer that replaced the file would leave one
        // line instead of two.
        File.WriteAllText(path, "{\"event\":\"earlier\"}\n");
        var analytics = new JsonLinesAnalytics(path, () => 1.5);

        analytics.CustomEvent("GameOver", [new("Points", 7)]);
        analytics.Flush();

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        var line = JsonNode.Parse(lines[1])!;
        Assert.Equal("GameOver", (string?)line["event"]);
        Assert.Equal(7, (int?)line["parameters"]!["Points"]);
    }

    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public async Task SomethingElseInTheFilesPlaceLosesTheEventsWithoutHoldingTheGame(string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a named pipe is made with mkfifo, which only the Linux runs have");
        var path = Path.Combine(_folder, "analytics.jsonl");
        // Opening a named pipe for writing blocks until somebody reads it, and nobody does here.
        if (what == "folder") Directory.CreateDirectory(path);
        else using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
        var analytics = new JsonLinesAnalytics(path, () => 0);
        analytics.CustomEvent("GameOver");

        // Flushed on another thread, so that a blocked write fails the test after twenty seconds
        // instead of hanging the run.
        var flush = Task.Run(analytics.Flush);

        var first = await Task.WhenAny(flush, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(ReferenceEquals(first, flush), $"flushing over a {what} never returned");
        Assert.Equal(what == "folder", Directory.Exists(path));
    }
}
