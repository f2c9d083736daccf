/*
 * Posts points to a server and reads the leaderboard back to see what was kept. The tests cover
 * the best of several games, a repeated update id, malformed or out-of-range bodies, and batches
 * with several values. Each one starts a fresh server, and the nested classes run them for each
 * store. Most updates go through the PostPointsAsync helper; the route is used directly where the
 * body has to be unusual.
 */
using System.Net;
using System.Text;
using Backend.Tests.Support;

namespace Backend.Tests;

/// <summary>The points statistic: values one game can score, each player's best, a retried batch counted once.</summary>
public abstract class StatisticsTests(StoreKind store)
{
    public sealed class OnSqlite() : StatisticsTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : StatisticsTests(StoreKind.Postgres);

    /// <summary>
    /// Within this class Path means this route and hides System.IO.Path.
    /// </summary>
    private const string Path = "/v1/player/statistics";

    [Fact]
    public async Task TheLeaderboardKeepsEachPlayersBest()
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Best");

        // 25 and the final 0 are accepted but must not lower the best. 0 and 99 are also the two
        // ends of the allowed range.
        foreach (var points in new[] { 40, 25, 99, 0 })
        {
            using var response = await server.PostPointsAsync(player.Ticket, points);
            Assert.Equal("""{"accepted":true}""", await response.Content.ReadAsStringAsync());
        }
        // Single also shows that four updates leave one row for the player, not four.
        Assert.Equal(99, (await server.AroundAsync(player.Ticket)).Entries.Single().StatValue);
    }

    [Fact]
    public async Task ARepeatedUpdateIdIsAnsweredAsTheFirstAndCountsOnce()
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Retry");
        var other = await server.PlayerAsync("Other");

        using (var first = await server.PostPointsAsync(player.Ticket, 30, updateId: "game-1"))
            first.EnsureSuccessStatusCode();
        // The retry carries a higher value on purpose: if it were counted, the best would become
        // 60 instead of staying at 30.
        using (var retry = await server.PostPointsAsync(player.Ticket, 60, updateId: "game-1"))
            Assert.Equal("""{"accepted":true}""", await retry.Content.ReadAsStringAsync());
        Assert.Equal(30, (await server.AroundAsync(player.Ticket)).Entries.Single(e => e.PlayerId == player.PlayerId).StatValue);

        // The same id from another player is that player's own update.
        using (var theirs = await server.PostPointsAsync(other.Ticket, 45, updateId: "game-1"))
            theirs.EnsureSuccessStatusCode();
        // Highest first, so the other player's 45 comes before 30.
        Assert.Equal([45, 30], (await server.AroundAsync(player.Ticket)).Entries.Select(e => e.StatValue));
    }

    /// <summary>
    /// The expected text tells which rule refused the body. 2147483647 still fits an int and fails
    /// the range of 0 to 99, while 2147483648 does not fit and fails as a wrong shape. Names are
    /// compared by case, so "game points" is unknown.
    /// </summary>
    [Theory]
    [InlineData("""{"updateId":"u1","statistics":[{"name":"Game Points","value":-1}]}""", "0 to 99")]
    [InlineData("""{"updateId":"u1","statistics":[{"name":"Game Points","value":100}]}""", "0 to 99")]
    [InlineData("""{"updateId":"u1","statistics":[{"name":"Game Points","value":2147483647}]}""", "0 to 99")]
    [InlineData("""{"updateId":"u1","statistics":[{"name":"Game Points","value":2147483648}]}""", "expected shape")]
    [InlineData("""{"updateId":"u1","statistics":[{"name":"Game Points","value":"12"}]}""", "expected shape")]
    [InlineData("""{"updateId":"u1","statistics":[{"name":"Game Points","value":1.5}]}""", "expected shape")]
    [InlineData("""{"updateId":"u1","statistics":[{"name":"Game Points"}]}""", "expected shape")]
    [InlineData("""{"updateId":"u1","statistics":[{"name":"Coins","value":5}]}""", "Unknown statistic")]
    [InlineData("""{"updateId":"u1","statistics":[{"name":"game points","value":5}]}""", "Unknown statistic")]
    [InlineData("""{"updateId":"u1","statistics":[]}""", "1 to 8")]
    [InlineData("""{"updateId":"u1","statistics":null}""", "1 to 8")]
    [InlineData("""{"updateId":"u1","statistics":[null]}""", "missing")]
    [InlineData("""{"updateId":"","statistics":[{"name":"Game Points","value":5}]}""", "updateId")]
    [InlineData("""{"updateId":"a b","statistics":[{"name":"Game Points","value":5}]}""", "updateId")]
    [InlineData("""{"statistics":[{"name":"Game Points","value":5}]}""", "expected shape")]
    public async Task BadUpdatesAreRefusedAndTheBestStays(string body, string reason)
    {
        await using var server = await TestBackend.StartAsync(store);
        // The player already has 20 points, so an oversized value such as 100 would show up as a
        // new best if it were stored.
        var player = await server.PlayerAsync("Steady", points: 20);

        // The body goes out as raw text, because wrong types, nulls and missing fields have to
        // reach the server just as written.
        using var request = new HttpRequestMessage(HttpMethod.Post, Path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new("Bearer", player.Ticket);
        using var response = await server.Client.SendAsync(request);
        // A status of 400 alone would not tell the cases apart, so the problem's text must also
        // contain the expected reason.
        Assert.Contains(reason, (await Problem.ReadAsync(response)).ShouldBe(HttpStatusCode.BadRequest));
        Assert.Equal(20, (await server.AroundAsync(player.Ticket)).Entries.Single().StatValue);
    }

    [Fact]
    public async Task ABatchOfNineIsRefusedAndABatchTakesItsHighestValue()
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Batch");
        // Returns object so that the arrays built from it can be passed on as they are; the
        // serializer then writes each element by its runtime type.
        object Update(int value) => new { name = "Game Points", value };

        // Nine is one more than the eight updates a batch may hold; each value by itself would be
        // allowed.
        using (var nine = await server.SendAsync(HttpMethod.Post, Path, player.Ticket,
                   new { updateId = "nine", statistics = Enumerable.Range(1, 9).Select(Update).ToArray() }))
            (await Problem.ReadAsync(nine)).ShouldBe(HttpStatusCode.BadRequest);
        // The highest value stands in the middle, so keeping the first (4) or the last (2) would
        // be noticed.
        using (var three = await server.SendAsync(HttpMethod.Post, Path, player.Ticket,
                   new { updateId = "three", statistics = new[] { Update(4), Update(9), Update(2) } }))
            three.EnsureSuccessStatusCode();
        Assert.Equal(9, (await server.AroundAsync(player.Ticket)).Entries.Single().StatValue);
    }
}
