/*
 * Exercises the around-me leaderboard query from the outside: a test starts its own server,
 * creates players with chosen points, asks for the board with one player's ticket and compares the
 * answer. xUnit does not run the abstract base itself, so the tests run through the nested
 * classes, which inherit them and fix the store. Rows and Positions flatten an answer into plain
 * values, so an expectation reads as a list in board order. Players are created one after another,
 * and that order settles ties.
 */
using System.Net;
using Backend.Tests.Support;

namespace Backend.Tests;

/// <summary>The leaderboard around the caller over HTTP: positions, ties by who got there first, the window of entries.</summary>
public abstract class LeaderboardTests(StoreKind store)
{
    public sealed class OnSqlite() : LeaderboardTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : LeaderboardTests(StoreKind.Postgres);

    [Fact]
    public async Task EqualPointsRankByWhoReachedThemFirst()
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.PlayerAsync("Ann", points: 50);
        var bob = await server.PlayerAsync("Bob", points: 30);
        var cem = await server.PlayerAsync("Cem", points: 50);
        var dee = await server.PlayerAsync("Dee", points: 30);
        await server.PlayerAsync("Eve", points: 70);

        // Positions count from 0. Ann and Cem share 50 points but take 1 and 2 because Ann was
        // created first; Bob and Dee at 30 follow the same rule.
        Assert.Equal(["0 Eve 70", "1 Ann 50", "2 Cem 50", "3 Bob 30", "4 Dee 30"], Rows(await server.AroundAsync(dee.Ticket)));

        // Bob reaches 50 after Ann and Cem did; Ann scoring 50 again keeps her earlier place.
        (await server.PostPointsAsync(bob.Ticket, 50)).EnsureSuccessStatusCode();
        (await server.PostPointsAsync(ann.Ticket, 50)).EnsureSuccessStatusCode();
        // Bob's 50 is the newest of the three, so he stays at position 3 although his points rose
        // from 30.
        Assert.Equal(["0 Eve 70", "1 Ann 50", "2 Cem 50", "3 Bob 50", "4 Dee 30"], Rows(await server.AroundAsync(cem.Ticket)));
    }

    [Fact]
    public async Task TheWindowCentresTheCallerAndFillsFromTheOtherSideAtTheEnds()
    {
        await using var server = await TestBackend.StartAsync(store);
        var players = new List<TestPlayer>();
        // Points fall as the index grows, so players[i] holds 29 - i points and belongs at
        // position i.
        for (var points = 29; points >= 0; points--) players.Add(await server.PlayerAsync($"P{points:00}", points));

        // Half the window lies above the caller: 14 - 12 / 2 = 8 is the first position and 19 the
        // last, six above and five below.
        Assert.Equal(Enumerable.Range(8, 12), Positions(await server.AroundAsync(players[14].Ticket)));
        Assert.Equal(Enumerable.Range(0, 12), Positions(await server.AroundAsync(players[0].Ticket)));
        // Centring would start at 3 - 6 = -3, so the window begins at 0 and still holds 12
        // entries.
        Assert.Equal(Enumerable.Range(0, 12), Positions(await server.AroundAsync(players[3].Ticket)));
        // Position 29 is the last, so the window slides up to 18 through 29 instead of running
        // short.
        Assert.Equal(Enumerable.Range(18, 12), Positions(await server.AroundAsync(players[29].Ticket)));
        Assert.Equal([14], Positions(await server.AroundAsync(players[14].Ticket, maxResults: 1)));
        // With an even size the extra entry goes above the caller: 14 - 2 / 2 = 13.
        Assert.Equal([13, 14], Positions(await server.AroundAsync(players[14].Ticket, maxResults: 2)));

        var middle = await server.AroundAsync(players[14].Ticket);
        // The window starts at position 8, so index 6 is position 14, held by the player with 29 -
        // 14 = 15 points.
        Assert.Equal("14 P15 15", Rows(middle)[6]);
        Assert.All(middle.Entries, e => Assert.Equal(29 - e.Position, e.StatValue));
    }

    [Fact]
    public async Task APlayerWithoutPointsSeesTheTopAndANamelessPlayerShowsNoName()
    {
        await using var server = await TestBackend.StartAsync(store);
        var nameless = await server.PlayerAsync(null, points: 8);
        await server.PlayerAsync("Top", points: 9);
        var newcomer = await server.PlayerAsync("New");

        var board = await server.AroundAsync(newcomer.Ticket);
        // The newcomer has no entry of their own, and the dash is what Rows prints for a null
        // name.
        Assert.Equal(["0 Top 9", "1 - 8"], Rows(board));
        Assert.Equal(nameless.PlayerId, board.Entries[1].PlayerId);
    }

    /// <summary>
    /// The sizes cover both sides of the range, text that is no number, and a number too large for
    /// an int; a missing statistic is answered like an unknown one.
    /// </summary>
    [Theory]
    [InlineData("statistic=Game%20Points&maxResults=0", "maxResults")]
    [InlineData("statistic=Game%20Points&maxResults=13", "maxResults")]
    [InlineData("statistic=Game%20Points&maxResults=-1", "maxResults")]
    [InlineData("statistic=Game%20Points&maxResults=twelve", "maxResults")]
    [InlineData("statistic=Game%20Points&maxResults=99999999999", "maxResults")]
    [InlineData("statistic=Coins&maxResults=12", "Unknown statistic")]
    [InlineData("maxResults=12", "Unknown statistic")]
    public async Task QueriesOutsideTheirRangeAreRefused(string query, string reason)
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Asker", points: 3);
        using var response = await server.SendAsync(HttpMethod.Get, "/v1/leaderboard/around-me?" + query, player.Ticket);
        Assert.Contains(reason, (await Problem.ReadAsync(response)).ShouldBe(HttpStatusCode.BadRequest));
    }

    private static List<string> Rows(Tessera.Backend.Service.LeaderboardAnswer board) =>
        board.Entries.Select(e => $"{e.Position} {e.DisplayName ?? "-"} {e.StatValue}").ToList();

    private static IEnumerable<int> Positions(Tessera.Backend.Service.LeaderboardAnswer board) =>
        board.Entries.Select(e => e.Position);
}
