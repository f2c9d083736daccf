/*
 * Writes events through JsonLinesAnalytics into a temporary folder and reads the files back as
 * JSON. CustomEvent hands over an event and Flush has to return before the files are looked at.
 * The tests cover appending, moving a full file aside, and a path taken by something that is not a
 * regular file.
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
        // A line from an earlier run: the new event must come after it, so the file may not be
        // started afresh.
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFileIsMovedAsideBeforeItPassesItsBoundAndOnlyTheOlderOneIsKept(bool olderPlaceTaken)
    {
        var path = Path.Combine(_folder, "analytics.jsonl");
        var analytics = new JsonLinesAnalytics(path, () => 2.0, maxFileBytes: 4000);
        Assert.Equal(Path.Combine(_folder, "analytics.1.jsonl"), analytics.OlderPath);
        // A folder under the older file's name keeps the full file from being moved there. The
        // size bound and the newest events must hold even so.
        if (olderPlaceTaken) Directory.CreateDirectory(analytics.OlderPath);

        // The names in each line alone take over 50 bytes, so 300 lines pass 15,000 and the bound
        // of 4000 is reached several times. UndosUsed serves as a running number.
        for (var game = 0; game < 300; game++)
            analytics.CustomEvent("UndosPerGame", [new("GameLevel", 2), new("PlayedFor", 31.5f), new("UndosUsed", game)]);
        analytics.Flush();

        var current = File.ReadAllLines(path);
        Assert.InRange(new FileInfo(path).Length, 1, 4000);
        // The newest events are the last lines of the current file, none lost between the two files.
        var undos = current.Select(l => (int)JsonNode.Parse(l)!["parameters"]!["UndosUsed"]!).ToList();
        Assert.Equal(299, undos[^1]);
        // With 45 lines left, say, they must be 255 to 299: no gap, no repeat, nothing out of
        // order.
        Assert.Equal(Enumerable.Range(300 - undos.Count, undos.Count), undos);
        if (olderPlaceTaken)
        {
            Assert.True(Directory.Exists(analytics.OlderPath));
            return;
        }
        Assert.InRange(new FileInfo(analytics.OlderPath).Length, 1, 4000);
        var older = File.ReadAllLines(analytics.OlderPath).Select(l => (int)JsonNode.Parse(l)!["parameters"]!["UndosUsed"]!).ToList();
        // The older file must end exactly one number before the current one begins, so no event
        // fell out during the move.
        Assert.Equal(undos[0] - 1, older[^1]);
        Assert.Equal(Enumerable.Range(older[0], older.Count), older);
    }

    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public async Task SomethingElseInTheFilesPlaceLosesTheEventsWithoutHoldingTheGame(string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a named pipe is made with mkfifo, which only the Linux runs have");
        var path = Path.Combine(_folder, "analytics.jsonl");
        // Opening a named pipe for writing normally blocks until someone reads from it, and nobody
        // does here. The wait for mkfifo makes sure the pipe exists before the analytics meet it.
        if (what == "folder") Directory.CreateDirectory(path);
        else using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
        var analytics = new JsonLinesAnalytics(path, () => 0);
        analytics.CustomEvent("GameOver");

        // Run on another thread, so a flush that hangs leaves the test able to notice and fail
        // after 20 seconds.
        var flush = Task.Run(analytics.Flush);

        var first = await Task.WhenAny(flush, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(ReferenceEquals(first, flush), $"flushing over a {what} never returned");
        // A folder found in the way must still be there afterwards, not deleted to make room.
        Assert.Equal(what == "folder", Directory.Exists(path));
    }
}
