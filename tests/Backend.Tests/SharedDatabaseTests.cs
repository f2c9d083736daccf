/*
 * Starts two servers on one PostgreSQL database, does something through one and looks at the
 * result through the other, or sends the same thing to both at once. Each test starts the first
 * server, hands its Postgres value to the second, and splits the requests between them, often by
 * even and odd index. What is asserted is the joint result: one account, one winner of a name, one
 * stored batch, one budget.
 */
using System.Net;
using System.Net.Http.Json;
using Backend.Tests.Support;

namespace Backend.Tests;

/// <summary>
/// Two servers on one PostgreSQL database, each with its own memory: what one knows, the other must know too —
/// tickets, names, accounts, event batches and the log-in budget of an address.
/// </summary>
public sealed class SharedDatabaseTests
{
    [Fact]
    public async Task ATicketOfOneServerIsGoodOnTheOtherUntilItExpiresOnBoth()
    {
        await using var one = await TestBackend.StartAsync(StoreKind.Postgres);
        // Disposal runs in reverse order, so this server stops before the one whose database it
        // shares.
        await using var two = await TestBackend.StartAsync(StoreKind.Postgres, postgres: one.Postgres);
        var player = await one.PlayerAsync("Traveller");

        (await two.PostPointsAsync(player.Ticket, 12)).EnsureSuccessStatusCode();
        // Points posted through the second server are read back through the first, with a ticket
        // the first one issued.
        Assert.Equal(("Traveller", 12), (await one.AroundAsync(player.Ticket)).Entries.Select(e => (e.DisplayName, e.StatValue)).Single());

        // Each server has a clock of its own, so both have to be moved; 13 hours is past the life
        // of a ticket.
        one.Clock.Advance(TimeSpan.FromHours(13));
        two.Clock.Advance(TimeSpan.FromHours(13));
        foreach (var server in new[] { one, two })
        {
            using var expired = await server.PostPointsAsync(player.Ticket, 20);
            (await Problem.ReadAsync(expired)).ShouldBe(HttpStatusCode.Unauthorized);
        }
    }

    [Fact]
    public async Task OneDeviceAndOneNameRacingOnTwoServersEndWithOneAccountAndOneWinner()
    {
        await using var one = await TestBackend.StartAsync(StoreKind.Postgres);
        await using var two = await TestBackend.StartAsync(StoreKind.Postgres, postgres: one.Postgres);
        var secret = TestBackend.NewSecret();

        // Sixteen log-ins with the same device and secret are under way together, the even ones on
        // the first server and the odd ones on the second.
        var logins = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => (i % 2 == 0 ? one : two).LoginAsync("shared-device", secret)));
        Assert.Single(logins.Select(l => l.PlayerId).Distinct());
        // Just one log-in may report that it made the account; the other fifteen must find it.
        Assert.Single(logins, l => l.Created);

        var players = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => (i % 2 == 0 ? one : two).PlayerAsync(null)));
        // Each player asks through the server that did not create it: player 0 comes from the
        // first and asks the second. The ticket therefore has to be recognised there as well as
        // the name being contested.
        var answers = await Task.WhenAll(players.Select(async (p, i) =>
        {
            using var response = await (i % 2 == 0 ? two : one).SendAsync(HttpMethod.Put, "/v1/player/display-name", p.Ticket, new { displayName = "Only One" });
            return response.StatusCode;
        }));
        Assert.Single(answers, s => s == HttpStatusCode.OK);
        // One success and fifteen conflicts make up all sixteen answers, so no request ended in
        // another error.
        Assert.Equal(15, answers.Count(s => s == HttpStatusCode.Conflict));
    }

    [Fact]
    public async Task AnEventBatchRetriedOnBothServersAtOnceIsStoredOnce()
    {
        // Both servers get the same operator key, because the summary is read through the second.
        var withKey = new Dictionary<string, string?> { ["Backend:OperatorKey"] = "shared-operator-key-0123456789abcdefghij" };
        await using var one = await TestBackend.StartAsync(StoreKind.Postgres, withKey);
        await using var two = await TestBackend.StartAsync(StoreKind.Postgres, withKey, postgres: one.Postgres);
        var player = await one.PlayerAsync("Sender");
        // Two events of one kind and one of another, which gives the counts 2 and 1 in the
        // summary.
        var batch = EventSamples.Batch("kept-1", EventSamples.EveryKind[8], EventSamples.EveryKind[9], EventSamples.EveryKind[8]);

        // Twelve copies of one batch, with the same id, race on both servers.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(async i =>
        {
            using var response = await (i % 2 == 0 ? one : two).PostEventsAsync(player.Ticket, batch);
            return await response.Content.ReadAsStringAsync();
        }));

        // A repeated batch is answered like the first, with its full number of events, while the
        // store holds 3 events and not 36.
        Assert.All(answers, a => Assert.Equal("""{"accepted":true,"events":3}""", a));
        Assert.Equal(3, one.StoredEvents().Count);
        var summary = await two.ReadSummaryAsync("shared-operator-key-0123456789abcdefghij");
        // The totals must count the batch once as well: 2 and 1, not 24 and 12.
        Assert.Equal([("PlayedAfterGameOver", 2L), ("SessionTime", 1L)], summary.Counts.Select(c => (c.Name, c.Events)));
    }

    [Fact]
    public async Task AnAddressesLoginBudgetHoldsAcrossServers()
    {
        // Six a minute is one every ten seconds, which is where the wait of 10 s in the refusals
        // comes from.
        var budget = new Dictionary<string, string?>
        {
            ["Backend:RateLimits:LoginBurst"] = "3",
            ["Backend:RateLimits:LoginPerMinute"] = "6",
        };
        await using var one = await TestBackend.StartAsync(StoreKind.Postgres, budget);
        await using var two = await TestBackend.StartAsync(StoreKind.Postgres, budget, postgres: one.Postgres);
        var secret = TestBackend.NewSecret();

        // Each server alone would take three log-ins; together they take three.
        await one.LoginAsync("budget-device", secret);
        await two.LoginAsync("budget-device", secret);
        await one.LoginAsync("budget-device", secret);
        // Both servers are asked, since the budget must be spent for either and the wait must be
        // the same.
        foreach (var server in new[] { two, one })
        {
            using var refused = await server.Client.PostAsJsonAsync("/v1/login", new { deviceId = "budget-device", secret });
            Assert.Contains("Wait 10 s", (await Problem.ReadAsync(refused)).ShouldBe(HttpStatusCode.TooManyRequests));
            Assert.Equal(TimeSpan.FromSeconds(10), refused.Headers.RetryAfter?.Delta);
        }

        // Six a minute: one more after ten seconds, on whichever server.
        one.Clock.Advance(TimeSpan.FromSeconds(10));
        // Ten seconds give back one log-in. The second server spends it, and the first must then
        // refuse again.
        two.Clock.Advance(TimeSpan.FromSeconds(10));
        await two.LoginAsync("budget-device", secret);
        using var again = await one.Client.PostAsJsonAsync("/v1/login", new { deviceId = "budget-device", secret });
        (await Problem.ReadAsync(again)).ShouldBe(HttpStatusCode.TooManyRequests);
    }
}
