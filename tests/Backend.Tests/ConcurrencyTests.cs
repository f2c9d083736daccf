using System.Net;
using Backend.Tests.Support;

namespace Backend.Tests;

/// <summary>Requests that race each other: writes committed together must still each keep their own rules.</summary>
public abstract class ConcurrencyTests(StoreKind store)
{
    public sealed class OnSqlite() : ConcurrencyTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : ConcurrencyTests(StoreKind.Postgres);

    [Fact]
    public async Task PlayersRacingForOneNameLeaveExactlyOneWinner()
    {
        await using var server = await TestBackend.StartOnLoopbackAsync(store);
        var players = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => server.PlayerAsync(null)));

        var answers = await Task.WhenAll(players.Select(async p =>
        {
            using var response = await server.SendAsync(HttpMethod.Put, "/v1/player/display-name", p.Ticket, new { displayName = "Only One" });
            return response.StatusCode;
        }));

        Assert.Single(answers, s => s == HttpStatusCode.OK);
        Assert.Equal(19, answers.Count(s => s == HttpStatusCode.Conflict));
    }

    [Fact]
    public async Task ABurstOfRetriesAndScoresCountsEachUpdateOnce()
    {
        await using var server = await TestBackend.StartOnLoopbackAsync(store);
        var players = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => server.PlayerAsync($"Racer {i}")));

        // Every player sends its game three times at once, and another game of more points.
        await Task.WhenAll(players.SelectMany((p, i) => new[]
        {
            server.PostPointsAsync(p.Ticket, 10 + i, "first"),
            server.PostPointsAsync(p.Ticket, 90, "first"),
            server.PostPointsAsync(p.Ticket, 95, "first"),
            server.PostPointsAsync(p.Ticket, 20 + i, "second"),
        }).Select(async request => (await request).EnsureSuccessStatusCode()));

        var board = await server.AroundAsync(players[0].Ticket);
        var values = board.Entries.ToDictionary(e => e.DisplayName!, e => e.StatValue);
        // Whichever copy of "first" came in first counted and the other copies did not: a best is one value sent,
        // never 95 because it was merely sent.
        for (var i = 0; i < players.Length; i++) Assert.Contains(values[$"Racer {i}"], new[] { 20 + i, 90, 95 });
        var recorded = await server.RecordedUpdatesAsync();
        Assert.Equal([("first", 10L), ("second", 10L)], recorded);
    }
}
