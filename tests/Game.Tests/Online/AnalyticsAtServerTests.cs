/*
 * Boots the real game against a server on a loopback port, plays games to their end, and compares
 * the batches the client still holds in Kept with the event counts the server reports. Each test
 * takes the server away with Stop and brings it back with StartAgain, so batches pile up and then
 * drain. Frames run only when a test steps the host, so it steps until Kept is empty before it
 * reads the summary through Stored. The counts are compared exactly, so a lost event and one
 * stored twice both fail a test.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Flow;
using Tessera.Game.Platform;
using Tessera.Game.Platform.Backend;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Online;

/// <summary>The game's analytics at a real server on a loopback port: sent in batches, kept while the server is away, stored once.</summary>
public class AnalyticsAtServerTests
{
    /// <summary>
    /// Given to the server at its start and sent in the X-Operator-Key header when Stored asks for
    /// the summary, so both sides must take it from here.
    /// </summary>
    private const string OperatorKey = "game-tests-operator-key-0123456789abcdef";

    /// <summary>
    /// What one finished game reports. The six leave together as one batch, which is the 6 in the
    /// expected batch sizes below.
    /// </summary>
    private static readonly string[] GameOverReport =
        ["CoinsRewardedPerGame", "SwapsUsedPerGame", "UndosPerGame", "WildTilesUsedPerGame", "ColoredTilesUsedPerGame", "LevelCompleted"];

    /// <summary>
    /// A new storage on each call, so a new install. To start the same install again, a test builds
    /// a storage from the old one's Text instead.
    /// </summary>
    private static MemoryPreferencesStorage SettingsFor(Uri server) => new(PreferencesText.Format(new[]
    {
        new KeyValuePair<string, object>(BackendAddress.PreferenceKey, server.ToString()),
        new KeyValuePair<string, object>(GameModeConfig.GameConfigKey, new GameModeInfo { gameModeID = 0, boardSize = new(3, 3), text = "fixture" }.ToJson()),
    }));

    /// <summary>A game at the server on a small board; the same preferences and data folder again are the same install started again.</summary>
    private static GameHost PlayerAt(IPreferencesStorage preferences, string? dataFolder = null) =>
        GameHost.BootToGame(preferences, backend: GameHost.RealBackend, realAnalytics: true, dataFolder: dataFolder);

    /// <summary>What the server holds: events per name, read from its summary as its operator would.</summary>
    private static Dictionary<string, long> Stored(LoopbackBackendServer server) => Task.Run(async () =>
    {
        // Runs on the thread pool while the test thread blocks on the result, so no frame of the
        // game passes during the request.
        using var http = new HttpClient { BaseAddress = server.Address };
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/analytics/summary");
        request.Headers.Add("X-Operator-Key", OperatorKey);
        using var response = await http.SendAsync(request);
        // An error status fails here, before its body could be read as counts.
        response.EnsureSuccessStatusCode();
        var counts = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("counts");
        // The summary may hold several rows for one name, so they are added up: two LevelCompleted
        // rows of 1 event each give 2.
        return counts.EnumerateArray().GroupBy(c => c.GetProperty("name").GetString()!)
            .ToDictionary(g => g.Key, g => g.Sum(c => c.GetProperty("events").GetInt64()));
    }).GetAwaiter().GetResult();

    /// <summary>
    /// PassOn is where the host's recording analytics hand events on. The type check fails at once
    /// if a host was booted without the real analytics.
    /// </summary>
    private static BackendAnalytics Analytics(GameHost host) => Assert.IsType<BackendAnalytics>(host.Analytics.PassOn);

    [Fact]
    public void AGameWhoseServerStopsMidGamePlaysOnAndItsKeptEventsArriveOnceWhenTheServerIsBack()
    {
        using var server = LoopbackBackendServer.Start($"--Backend:OperatorKey={OperatorKey}");
        using var host = PlayerAt(SettingsFor(server.Address));
        var analytics = Analytics(host);
        host.StepUntil(() => host.Backend.IsLoggedIn);

        AccountDriver.FinishGame(host);
        host.StepUntil(() => analytics.Kept.Count == 0);
        // The first start of this install, then the report of its first game.
        Assert.Equal(GameOverReport.Append("StartedForFirstTime").Order(), Stored(server).Where(c => c.Value == 1).Select(c => c.Key).Order());

        // The next game begins with the server there; halfway through it the server goes away, and the player
        // finishes that game and begins another.
        new AutoPlayer(host).GoOnToTheNextGame();
        // The SwitchGameLevel event must be gone before the server stops, or it would count among
        // the batches kept during the outage.
        host.StepUntil(() => analytics.Kept.Count == 0);
        var player = new Player(host);
        // Listed once before any tile is laid, so that Take(4) and Skip(4) split the same sequence
        // although laying tiles changes the board.
        var cells = player.CellsOutwardFromTheStart().ToList();
        foreach (var cell in cells.Take(4)) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        server.Stop();
        foreach (var cell in cells.Skip(4)) player.Lay(BoardFixture.ForceFittingTileIntoHand(host, cell), cell);
        host.Frames(5);
        Assert.True(host.Game!.GameIsOver);
        new AutoPlayer(host).GoOnToTheNextGame();
        Assert.False(host.Game!.GameIsOver);
        // The six events of the game over, then the single SwitchGameLevel of going on, in the
        // order they happened.
        Assert.Equal([6, 1], analytics.Kept.Select(b => b.Events.Count));
        Assert.True(File.Exists(Path.Combine(host.DataFolder, BackendAnalytics.FileName)));
        // One error line stands for the whole outage: two batches are waiting, and 20 more seconds
        // of frames below add no second line.
        var failure = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("analytics events are kept"));
        Assert.Contains(server.Address.ToString(), failure.Text);
        host.RunFor(20f);
        Assert.Single(host.Log.Lines, l => l.Text.Contains("analytics events are kept"));

        server.StartAgain();
        host.StepUntil(() => analytics.Kept.Count == 0, maxFrames: 60 * 150);
        Assert.Contains(host.Log.Lines, l => l.Text == "The game server takes the analytics events again.");
        Assert.False(File.Exists(Path.Combine(host.DataFolder, BackendAnalytics.FileName)));
        // Time for a wrongly repeated send to reach the server before the counts are read.
        host.RunFor(30f);
        // Two games were finished and two were left for the next, but the install started for the
        // first time only once.
        var expected = GameOverReport.ToDictionary(n => n, _ => 2L);
        expected["SwitchGameLevel"] = 2;
        expected["StartedForFirstTime"] = 1;
        Assert.Equal(expected.OrderBy(e => e.Key), Stored(server).OrderBy(e => e.Key));
    }

    [Fact]
    public void KeptBatchesBeyondTheServersRateLimitWaitTheirTurnAndAllArriveOnce()
    {
        // Twelve batches against a burst of 3 leave at least nine waiting for the bucket, which
        // refills at 600 a minute, or 10 a second.
        using var server = LoopbackBackendServer.Start($"--Backend:OperatorKey={OperatorKey}",
            "--Backend:RateLimits:PlayerBurst=3", "--Backend:RateLimits:PlayerPerMinute=600");
        using var host = PlayerAt(SettingsFor(server.Address));
        var analytics = Analytics(host);
        // The first start's event has to be delivered first, so that the twelve below are all that
        // is kept.
        host.StepUntil(() => host.Backend.IsLoggedIn && analytics.Kept.Count == 0);
        server.Stop();
        for (var i = 0; i < 12; i++)
        {
            // A frame after each event makes it a batch of its own; the test needs twelve batches,
            // not one batch of twelve events.
            host.Analytics.CustomEvent("PlayedAfterGameOver", [new("GameLevel", i)]);
            host.Frame();
        }
        Assert.Equal(12, analytics.Kept.Count);

        server.StartAgain();
        // Counted before the next frame runs, so the outage's own error is already included and
        // only new ones would show.
        var errorsBefore = host.Log.Lines.Count(l => l.Level == LogLevel.Error);
        // The server's buckets fill in real time, so here frames take the time they stand for.
        for (var frames = 0; analytics.Kept.Count > 0 && frames < 60 * 30; frames++)
        {
            host.Frame();
            Thread.Sleep(16);
        }
        Assert.Empty(analytics.Kept);
        // Refusals for going too fast are pauses, not failures: nothing more is logged as one.
        Assert.Equal(errorsBefore, host.Log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Equal(12, Stored(server)["PlayedAfterGameOver"]);
    }

    [Fact]
    public void EventsKeptWhenTheGameQuitWithoutItsServerArriveOnceAtTheNextStart()
    {
        using var server = LoopbackBackendServer.Start($"--Backend:OperatorKey={OperatorKey}");
        // Both starts share this folder, which carries the kept batches from one to the other; the
        // Guid keeps test runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "tessera-tests", "analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stored = SettingsFor(server.Address);
            List<string> kept;
            using (var first = PlayerAt(stored, folder))
            {
                first.StepUntil(() => first.Backend.IsLoggedIn);
                // No frame runs between the login and this stop, so the first start's event is
                // still unsent and becomes the first kept batch.
                server.Stop();
                AccountDriver.FinishGame(first);
                // Shutting down adds the SessionTime event, so it must come before Kept is read.
                TesseraGame.Shutdown(first.World);
                kept = Analytics(first).Kept.Select(b => b.BatchId).ToList();
                // The first start's event (it waited for the login), the game over, and the session at quit.
                Assert.Equal([1, 6, 1], Analytics(first).Kept.Select(b => b.Events.Count));
            }

            server.StartAgain();
            using var second = PlayerAt(new MemoryPreferencesStorage(stored.Text), folder);
            Assert.Contains(second.Log.Lines, l => l.Text == "3 batches of analytics events kept from an earlier run go to the game server once it takes them.");
            // The batches come back with the same ids in the same order, not as new ones.
            Assert.Equal(kept, Analytics(second).Kept.Select(b => b.BatchId));
            second.StepUntil(() => Analytics(second).Kept.Count == 0, maxFrames: 600);
            // One first start, one finished game and one quit make each name count once; the
            // second run is still open and has no session to report.
            var expected = GameOverReport.Append("StartedForFirstTime").Append("SessionTime").ToDictionary(n => n, _ => 1L);
            Assert.Equal(expected.OrderBy(e => e.Key), Stored(server).OrderBy(e => e.Key));
        }
        finally
        {
            // The second host is disposed when the try block ends, before this runs. The folder
            // may be missing if the first boot failed.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
