using Backend.Tests.Support;
using Tessera.Backend.Testing;

namespace Backend.Tests;

/// <summary>
/// Two server processes on two loopback ports over one PostgreSQL database, with many clients sending log-ins,
/// statistic updates and leaderboard reads to either at random: both must agree with the database and each other.
/// </summary>
public sealed class TwoServerTests(TestReport report) : IClassFixture<TestReport>
{
    [Fact]
    public async Task EveryAcceptedUpdateIsOnBothServersLeaderboardsInTheSameOrder()
    {
        var database = await (await PostgresCluster.SharedAsync()).CreateDatabaseAsync();
        await using var first = await BackendProcess.StartAsync(LoadRun.ServerSettings(database));
        await using var second = await BackendProcess.StartAsync(LoadRun.ServerSettings(database));
        Uri[] servers = [first.Address, second.Address];
        using var http = LoadRun.Http();
        var clients = LoadRun.Clients(48, servers, http, seed: 1600);

        await LoadRun.RunAsync(clients, maxOperations: 80, keepGoing: () => true);

        var counts = LoadCounts.Sum(clients.Select(c => c.Counts));
        var check = await LoadCheck.RunAsync(database, clients, servers);
        report.Line($"Two servers, one PostgreSQL, {clients.Count} clients: {counts}; {check}");

        Assert.True(check.Accepted > 1000, $"only {check.Accepted} updates were accepted");
        Assert.Equal((check.Accepted, 0, 0), (check.Found, check.Duplicates, check.Lost));
        Assert.Equal((check.BatchesAccepted, check.EventsAccepted), (check.BatchesFound, check.EventsStored));
        Assert.Equal((0, 0), (check.Misranked, check.DifferingBoards));
        // Nothing failed and no server ever showed a player less than another server had accepted.
        Assert.Equal((0, 0, 0, 0), (counts.NoAnswer, counts.Unavailable, counts.OtherRefusals, counts.StaleReads));
        Assert.Empty(LoadRun.LeakedSecrets(clients, first, second));
    }
}
