/*
 * Sends analytics batches through GameBackendClient and InProcessBackendTransport into a database
 * file of its own, then opens that file with a second BackendService to count what was stored.
 * Handlers only note their outcome, and the local Step waits for the answers and runs a frame so
 * that they get called.
 */
using Tessera.Backend.Service;
using Tessera.Engine.Core;
using Tessera.Game.Platform;
using Tessera.Game.Platform.Backend;

namespace Tessera.Game.Tests.Platform;

/// <summary>Analytics batches through the client to the service inside the game, as they would go to a server.</summary>
public sealed class InProcessEventsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-tests", "in-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test's client is disposed when its method ends, before this runs, so the database is
        // let go before its folder is deleted.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ABatchIsStoredOnceWithItsValuesAndOneTheServiceRefusesIsNotWorthSendingAgain()
    {
        var world = new World();
        var database = Path.Combine(_folder, "game-backend.db");
        using var client = new GameBackendClient(new InProcessBackendTransport(database), () => new string('k', 43), world.Dispatcher);
        Assert.False(client.IsServer);
        var outcomes = new List<string>();
        void Step()
        {
            Assert.True(client.WaitForAnswers(TimeSpan.FromSeconds(10)));
            world.Step(1 / 60f);
        }
        client.LoginWithDeviceId("in-process-device", _ => outcomes.Add("login"), e => outcomes.Add(e.Report));
        Step();

        var report = new AnalyticsEventRecord("CoinsRewardedPerGame", [new("GameLevel", 2), new("PlayedFor", 0.1f), new("CoinsAwarded", 5)]);
        client.SendAnalyticsEvents("game-1", [report, report], () => outcomes.Add("taken"), e => outcomes.Add(e.Report));
        // The same batch id as before: the sender must hear success again, while the summary below
        // must not grow.
        client.SendAnalyticsEvents("game-1", [report, report], () => outcomes.Add("taken again"), e => outcomes.Add(e.Report));
        // A level of 2.5 is the only thing wrong here, and the refusal has to name that field.
        var wrong = new AnalyticsEventRecord("CoinsRewardedPerGame", [new("GameLevel", 2.5f), new("PlayedFor", 1f), new("CoinsAwarded", 5)]);
        BackendError? refusal = null;
        client.SendAnalyticsEvents("game-2", [wrong], () => outcomes.Add("wrong taken"), e => refusal = e);
        Step();

        // Sorted, so this checks which handlers ran and not their order; "wrong taken" would show
        // up as a fourth entry.
        Assert.Equal(["login", "taken", "taken again"], outcomes.Order());
        Assert.NotNull(refusal);
        Assert.False(refusal.IsWorthRetrying);
        Assert.Contains("\"GameLevel\" must be a whole number", refusal.Report);
        // Single also proves that no other event name was stored. The count is 2, the two reports
        // of one batch, where storing the repeat would make it 4.
        var stored = Summary(database).Counts.Single();
        Assert.Equal(("CoinsRewardedPerGame", 2L), (stored.Name, stored.Events));
    }

    // Off the test's thread, where the world may have put its own synchronisation context.
    private static EventSummaryAnswer Summary(string database) => Task.Run(async () =>
    {
        using var service = BackendService.OpenSqlite(database);
        // Run on a pool thread, which has no synchronisation context, so the blocking GetResult
        // cannot wait on a continuation posted back to the thread it blocks.
        return await service.SummariseEventsAsync(null, null);
    }).GetAwaiter().GetResult();
}
