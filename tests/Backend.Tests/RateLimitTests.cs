/*
 * Checks three budgets: requests per player, log-ins per address, and all requests per address.
 * Each test starts a server with one burst lowered to a handful and a refill of one a minute,
 * spends that burst, and expects the next request to be refused with 429. The nested classes run
 * the same tests for each store.
 */
using System.Net;
using Backend.Tests.Support;

namespace Backend.Tests;

/// <summary>The framework's rate limiter per player and per address: 429 with Retry-After and a problem.</summary>
public abstract class RateLimitTests(StoreKind store)
{
    public sealed class OnSqlite() : RateLimitTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : RateLimitTests(StoreKind.Postgres);

    [Fact]
    public async Task APlayerOverItsBudgetIsRefusedWhileAnotherPlayerGoesOn()
    {
        await using var server = await TestBackend.StartAsync(store, new Dictionary<string, string?>
        {
            ["Backend:RateLimits:PlayerBurst"] = "3",
            ["Backend:RateLimits:PlayerPerMinute"] = "1",
        });
        // The loop below needs the whole burst of three, so making the players must not spend any
        // of it; they are given neither a name nor points.
        var busy = await server.PlayerAsync(null);
        var calm = await server.PlayerAsync(null);

        for (var i = 0; i < 3; i++) await server.AroundAsync(busy.Ticket);
        // The fourth request on a burst of three. A refill takes about a minute, far longer than
        // the loop.
        using var refused = await server.SendAsync(HttpMethod.Get, "/v1/leaderboard/around-me?statistic=Game%20Points&maxResults=12", busy.Ticket);
        (await Problem.ReadAsync(refused)).ShouldBe(HttpStatusCode.TooManyRequests);
        // Comparing a null Delta gives false, so a missing Retry-After, or one written as a date,
        // fails here too.
        Assert.True(refused.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));

        // Must still succeed; a budget shared between players would be empty by now.
        await server.AroundAsync(calm.Ticket);
    }

    [Fact]
    public async Task LoginsFromOneAddressHaveTheirOwnBudget()
    {
        await using var server = await TestBackend.StartAsync(store, new Dictionary<string, string?>
        {
            ["Backend:RateLimits:LoginBurst"] = "2",
            ["Backend:RateLimits:LoginPerMinute"] = "1",
        });
        // Making the player logs in once and the next line logs in again, which uses up the burst
        // of two.
        var player = await server.PlayerAsync("First");
        await server.LoginAsync(player.DeviceId, player.Secret);

        // Sent through the plain client, because the refusal itself is wanted here and not a
        // log-in result.
        using var refused = await server.Client.PostAsync("/v1/login",
            System.Net.Http.Json.JsonContent.Create(new { deviceId = player.DeviceId, secret = player.Secret }));
        Assert.Contains("Wait", (await Problem.ReadAsync(refused)).ShouldBe(HttpStatusCode.TooManyRequests));
        // Other requests from the address still go through.
        Assert.Empty((await server.AroundAsync(player.Ticket)).Entries);
    }

    [Fact]
    public async Task EveryRequestOfAnAddressCountsIncludingRefusedTickets()
    {
        await using var server = await TestBackend.StartAsync(store, new Dictionary<string, string?>
        {
            ["Backend:RateLimits:AddressBurst"] = "4",
            ["Backend:RateLimits:AddressPerMinute"] = "1",
        });
        // Four requests with a forged ticket each get 401 and still use up the address's burst of
        // four. The fifth asks only for health, without a ticket, and is refused all the same.
        for (var i = 0; i < 4; i++)
        {
            using var forged = await server.SendAsync(HttpMethod.Get, "/v1/leaderboard/around-me?statistic=Game%20Points", new string('A', 43));
            Assert.Equal(HttpStatusCode.Unauthorized, forged.StatusCode);
        }
        using var refused = await server.Client.GetAsync("/v1/health");
        (await Problem.ReadAsync(refused)).ShouldBe(HttpStatusCode.TooManyRequests);
    }
}
