/*
 * Follows analytics events from the game through BackendAnalytics to a scripted server, and into
 * the file that holds batches the server has not yet taken. Events of one frame form a batch,
 * which leaves the kept list and the file only once it is accepted or refused as wrong. The tests
 * steer the server by setting a failure or holding back its answers, then move the game's clock by
 * frames or seconds. Restart tests share the data folder, since that is where unsent batches
 * survive.
 */
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Platform;
using Tessera.Game.Tests.Hosting;
using Tessera.Game.Tests.Online;

namespace Tessera.Game.Tests.Platform;

/// <summary>The game's analytics when it plays at a server: batches of a moment's events, kept until taken, bounded, never counted twice.</summary>
public sealed class BackendAnalyticsTests : IDisposable
{
    private static readonly BackendError Away = new(BackendErrorKind.Unreachable, "The analytics batch to the game server at https://scores.example.org/ failed: Connection refused.");

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has a folder of its own
    /// and finds no batches left by another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-tests", "analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string KeptFile => Path.Combine(_folder, BackendAnalytics.FileName);

    /// <summary>
    /// The script runs before the game uses the backend, so a failure set there already meets the
    /// first batch of the boot. Passing preferences lets a second boot continue with the state of
    /// the first.
    /// </summary>
    private GameHost Boot(Action<ScriptedGameBackend>? script = null, IPreferencesStorage? preferences = null) =>
        GameHost.BootToGameOnBoard(3, 3, dataFolder: _folder, realAnalytics: true, preferences: preferences, backend: (world, _) =>
        {
            var backend = new ScriptedGameBackend(world) { IsServer = true, DisplayName = GameHost.TestPlayerName };
            script?.Invoke(backend);
            return backend;
        });

    /// <summary>
    /// The host's own analytics records each event and hands it on; the assertion also makes sure
    /// that the receiver is the server version and not the local file.
    /// </summary>
    private static BackendAnalytics Analytics(GameHost host) => Assert.IsType<BackendAnalytics>(host.Analytics.PassOn);

    [Fact]
    public void AGameOversReportGoesAsOneBatchInItsOrderWithItsValues()
    {
        using var host = Boot();
        AccountDriver.FinishGame(host);
        host.Frames(3);

        // The game-over events are all raised in one moment, so they arrive as a single batch,
        // with LevelCompleted last.
        var report = host.ScriptedBackend.EventBatches.Last().Events;
        Assert.Equal(["CoinsRewardedPerGame", "SwapsUsedPerGame", "UndosPerGame", "WildTilesUsedPerGame", "ColoredTilesUsedPerGame", "LevelCompleted"],
            report.Select(e => e.Name));
        var recorded = host.Analytics.Events.Last(e => e.Name == "LevelCompleted");
        Assert.Equal(recorded.Parameters, report[^1].Parameters);
        Assert.Empty(Analytics(host).Kept);
        Assert.False(File.Exists(KeptFile));
        // As many distinct identifiers as batches: none was sent twice and no identifier was used
        // again.
        Assert.Equal(host.ScriptedBackend.EventBatches.Count, host.ScriptedBackend.EventBatches.Select(b => b.BatchId).Distinct().Count());
    }

    [Fact]
    public void WhileTheServerIsAwayBatchesAreKeptTriedAgainLessOftenAndSentOnceWhenItIsBack()
    {
        using var host = Boot(b => b.EventsFailure = Away);
        var analytics = Analytics(host);
        AccountDriver.FinishGame(host);
        host.Frames(3);
        // Both the batch from the start of the game and the one from the game over are waiting.
        Assert.Equal(2, analytics.Kept.Count);
        var text = File.ReadAllText(KeptFile);
        var kept = UnsentBatchesText.Parse(text, 10, 50).Batches!;
        Assert.Equal(analytics.Kept.Select(b => b.BatchId), kept.Select(b => b.BatchId));
        // Read back, the batches are what was kept, down to each value as written.
        Assert.Equal(UnsentBatchesText.Format(analytics.Kept), text);
        Assert.Equal(text, UnsentBatchesText.Format(kept));

        host.RunFor(60f);
        // Each try waits twice as long as the last: 2, 4, 8, 16 and 32 s after the first.
        int tries = host.ScriptedBackend.Requests.Count(r => r.Kind == "events");
        // Added up, the waits put the tries at 0, 2, 6, 14, 30 and 62 s, so about five or six fall
        // within this run; the range leaves room for the frames before it.
        Assert.InRange(tries, 5, 7);
        // One error line for the whole outage, however many tries fail.
        Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text == Away.Report + " The analytics events are kept and sent again later.");
        Assert.Empty(host.ScriptedBackend.EventBatches);

        host.ScriptedBackend.EventsFailure = null;
        // The next wait can have grown to 64 s by now, so 70 s is long enough to reach another
        // try.
        host.RunFor(70f);
        Assert.Empty(analytics.Kept);
        // The identifiers match those read from the file earlier, in the same order and once each.
        Assert.Equal(kept.Select(b => b.BatchId), host.ScriptedBackend.EventBatches.Select(b => b.BatchId));
        Assert.Single(host.Log.Lines, l => l.Text == "The game server takes the analytics events again.");
        Assert.False(File.Exists(KeptFile));
    }

    [Fact]
    public void ABatchWhoseAnswerNeverCameGoesAgainAtTheNextStartUnderItsOwnIdentifier()
    {
        var stored = new MemoryPreferencesStorage();
        string lost;
        using (var first = Boot(b => b.HoldAnswers = true, stored))
        {
            // The login is answered; the batches sent after it are not, and the game quits.
            first.ScriptedBackend.Release(first.ScriptedBackend.Held.FindIndex(h => h.Kind == "login"));
            first.Frames(3);
            AccountDriver.FinishGame(first);
            first.RunFor(2f);
            Assert.Contains(first.ScriptedBackend.Held, h => h.Kind == "events");
            // This batch has been sent but not answered, so the game cannot know whether the
            // server has it and must keep it.
            lost = Analytics(first).Kept[0].BatchId;
            TesseraGame.Shutdown(first.World);
        }

        // The second boot reads the first one's preferences text and uses the same data folder, as
        // a real restart would.
        using var second = Boot(preferences: new MemoryPreferencesStorage(stored.Text));
        second.RunFor(3f);
        Assert.Empty(Analytics(second).Kept);
        // The oldest batch goes first and keeps its identifier, which is what lets a server
        // recognise one it has already taken.
        Assert.Equal(lost, second.ScriptedBackend.EventBatches[0].BatchId);
        Assert.Contains(second.ScriptedBackend.EventBatches, b => b.Events.Any(e => e.Name == "SessionTime"));
    }

    [Fact]
    public void PastTheBoundTheOldestBatchesAreDroppedAndCountedInALogLine()
    {
        using var host = Boot(b => b.EventsFailure = Away);
        var analytics = Analytics(host);
        var before = analytics.Kept.Count;
        // A frame after each event closes its batch, so this makes MaxKeptBatches + 3 batches of
        // one event each.
        for (var i = 0; i < BackendAnalytics.MaxKeptBatches + 3; i++)
        {
            analytics.CustomEvent("PlayedAfterGameOver", [new("GameLevel", i)]);
            host.Frame();
        }

        Assert.Equal(BackendAnalytics.MaxKeptBatches, analytics.Kept.Count);
        // With before + MaxKeptBatches + 3 batches in all and room for MaxKeptBatches, before + 3
        // must go. Each is dropped singly as a new one arrives, hence as many log lines.
        Assert.Equal(3 + before, analytics.DroppedThisRun);
        // What was kept before and the first three of these went; the fourth is now the oldest.
        Assert.Equal(3, analytics.Kept[0].Events[0].Parameters[0].Value);
        var lines = host.Log.Lines.Where(l => l.Text.Contains("of unsent analytics events, the oldest, were dropped")).Select(l => l.Text).ToList();
        Assert.Equal(3 + before, lines.Count);
        Assert.Equal($"1 batch of unsent analytics events, the oldest, were dropped to keep at most {BackendAnalytics.MaxKeptBatches}; {3 + before} dropped in this run.", lines[^1]);
        Assert.Equal(BackendAnalytics.MaxKeptBatches, UnsentBatchesText.Parse(File.ReadAllText(KeptFile), 1000, 50).Batches!.Count);
    }

    [Fact]
    public void EventsOfOneMomentPastTheLargestBatchAreSplitAndAValueThatCannotBeSentIsRefusedAloud()
    {
        using var host = Boot(b => b.EventsFailure = Away);
        var analytics = Analytics(host);
        var before = analytics.Kept.Count;
        // No frame runs inside the loop, so all these events belong to one moment and only the
        // size limit can split them.
        for (var i = 0; i < BackendAnalytics.MaxEventsPerBatch + 1; i++) analytics.CustomEvent("PlayedAfterGameOver", [new("GameLevel", i)]);
        analytics.CustomEvent("SessionTime", [new("TimeSpentOnTheGame", float.NaN)]);
        analytics.CustomEvent("Odd", [new("Level", "three")]);
        host.Frame();

        // The second batch holds 1 event and not 3: the NaN and the text value were refused on
        // their own, without taking a place or spoiling the batch.
        Assert.Equal([BackendAnalytics.MaxEventsPerBatch, 1], analytics.Kept.Skip(before).Select(b => b.Events.Count));
        Assert.Single(host.Log.Lines, l => l.Text == "The analytics event SessionTime is not sent: its value 'TimeSpentOnTheGame' is no whole number, finite number or true/false.");
        Assert.Single(host.Log.Lines, l => l.Text.StartsWith("The analytics event Odd is not sent"));
    }

    [Fact]
    public void ABatchTheServerRefusesAsWrongIsLetGoAndTheNextOneGoes()
    {
        // Invalid is treated differently from Unreachable: sending the same batch again would only
        // be refused again, and keeping it would hold up those behind it.
        using var host = Boot(b => b.EventsFailure = new BackendError(BackendErrorKind.Invalid,
            "The analytics batch was refused by the game server at https://scores.example.org/ (400 BadRequest): Event 0 has a name the game does not send"));
        AccountDriver.FinishGame(host);
        host.Frames(3);
        Assert.Empty(Analytics(host).Kept);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.EndsWith("The batch of 6 analytics events is not kept."));

        host.ScriptedBackend.EventsFailure = null;
        Analytics(host).CustomEvent("PlayedAfterGameOver", [new("GameLevel", 1)]);
        host.Frames(2);
        // Single shows that the refused batches did not come back once the server accepted events
        // again.
        Assert.Equal("PlayedAfterGameOver", host.ScriptedBackend.EventBatches.Single().Events.Single().Name);
    }

    /// <summary>
    /// In order: a text as a parameter value, a space in the identifier, a batch without events,
    /// JSON missing its last brace, an array where an object belongs, and bytes that are no JSON at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("{\"batches\":[{\"batchId\":\"a\",\"events\":[{\"name\":\"X\",\"parameters\":{\"V\":\"text\"}}]}]}")]
    [InlineData("{\"batches\":[{\"batchId\":\"a b\",\"events\":[{\"name\":\"X\",\"parameters\":{}}]}]}")]
    [InlineData("{\"batches\":[{\"batchId\":\"a\",\"events\":[]}]}")]
    [InlineData("{\"batches\":[{\"batchId\":\"a\",\"events\":[{\"name\":\"X\",\"parameters\":{}}]}]")]
    [InlineData("[]")]
    [InlineData("\u0000\u0001binary")]
    public void ADamagedFileOfUnsentEventsIsSetAsideAndTheGameStartsWithoutIt(string damaged)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(KeptFile, damaged);
        using var host = Boot();
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The unsent analytics events in 'analytics-unsent.json'")
            && l.Text.Contains("they are not sent"));
        // The damaged file is renamed, not deleted: exactly one other file whose name starts with
        // the same text must be there.
        Assert.Single(Directory.GetFiles(_folder, "analytics-unsent.json*"), f => f != KeptFile);
        AccountDriver.FinishGame(host);
        host.Frames(3);
        Assert.Contains(host.ScriptedBackend.EventBatches, b => b.Events[^1].Name == "LevelCompleted");
    }

    [Fact]
    public void WithoutAServerTheEventsGoToTheLocalFile()
    {
        // No backend is given here, which is what makes the game choose the local file.
        using var host = GameHost.BootToGameOnBoard(3, 3, dataFolder: _folder, realAnalytics: true);
        Assert.IsType<JsonLinesAnalytics>(host.Analytics.PassOn);
        AccountDriver.FinishGame(host);
        // The file is read after the shutdown, because SessionTime is expected in it as well as
        // the game-over events.
        TesseraGame.Shutdown(host.World);
        var lines = File.ReadAllLines(Path.Combine(_folder, TesseraGame.AnalyticsFileName));
        Assert.Contains(lines, l => l.Contains("\"LevelCompleted\""));
        Assert.Contains(lines, l => l.Contains("\"SessionTime\""));
        Assert.False(File.Exists(KeptFile));
    }
}
