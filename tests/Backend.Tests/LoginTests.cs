/*
 * Covers how a device and its secret become an account and a ticket, and when a ticket is
 * accepted. The tests log in through TestBackend, then use the ticket on the display-name, points
 * and leaderboard endpoints, so its effect is seen in later answers and not only in a status code.
 * Time comes from the server's clock, which the tests advance by hand, so expiry can be checked to
 * the second. The nested classes run the inherited tests once for each store.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Backend.Tests.Support;

namespace Backend.Tests;

/// <summary>Log-in by device and install secret, and the tickets it hands out, over the framework's test server.</summary>
public abstract class LoginTests(StoreKind store)
{
    public sealed class OnSqlite() : LoginTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : LoginTests(StoreKind.Postgres);

    /// <summary>
    /// A valid query, so a refusal in the ticket tests can only come from the ticket.
    /// </summary>
    private const string AroundMe = "/v1/leaderboard/around-me?statistic=Game%20Points&maxResults=12";

    [Fact]
    public async Task FirstLoginMakesTheAccountAndLaterOnesFindItWithItsName()
    {
        await using var server = await TestBackend.StartAsync(store);
        var secret = TestBackend.NewSecret();

        var first = await server.LoginAsync("machine-a", secret);
        Assert.True(first.Created);
        Assert.Null(first.DisplayName);
        // Exact equality works because the test clock stands still between the log-in and this
        // line.
        Assert.Equal(server.Clock.GetUtcNow() + TimeSpan.FromHours(12), first.ExpiresAt);
        using (var named = await server.SendAsync(HttpMethod.Put, "/v1/player/display-name", first.Ticket, new { displayName = "Ada" }))
            named.EnsureSuccessStatusCode();

        var again = await server.LoginAsync("machine-a", secret);
        Assert.False(again.Created);
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.Equal("Ada", again.DisplayName);
        // A log-in issues a new ticket even when the account already exists.
        Assert.NotEqual(first.Ticket, again.Ticket);
        // The earlier ticket stays good until it expires.
        using var points = await server.PostPointsAsync(first.Ticket, 7);
        points.EnsureSuccessStatusCode();
        // Points sent with the first ticket show up under the second, so both stand for the same
        // player.
        Assert.Equal(7, (await server.AroundAsync(again.Ticket)).Entries.Single().StatValue);
    }

    [Fact]
    public async Task AKnownDeviceWithAnotherSecretIsRefusedAndTheAccountStaysItsOwners()
    {
        await using var server = await TestBackend.StartAsync(store);
        var owner = await server.PlayerAsync("Owner", points: 5);

        // The device is known and the new secret is well formed, so the mismatch is the only
        // ground for refusal.
        using var taken = await server.Client.PostAsJsonAsync("/v1/login", new { deviceId = owner.DeviceId, secret = TestBackend.NewSecret() });
        Assert.Contains("secret does not match", (await Problem.ReadAsync(taken)).ShouldBe(HttpStatusCode.Unauthorized));

        var back = await server.LoginAsync(owner.DeviceId, owner.Secret);
        // Created being false, with the same id and name, shows that the failed attempt neither
        // replaced the account nor changed its secret.
        Assert.Equal((owner.PlayerId, false, "Owner"), (back.PlayerId, back.Created, back.DisplayName));
    }

    /// <summary>
    /// Each row spoils one field and leaves the other valid, so the field named in the answer must
    /// be the spoiled one. Attribute arguments must be constants, hence the two markers in angle
    /// brackets, which the test swaps for real values.
    /// </summary>
    [Theory]
    [InlineData(null, "<secret>", "deviceId")]
    [InlineData("", "<secret>", "deviceId")]
    [InlineData("has space", "<secret>", "deviceId")]
    [InlineData("x' OR 1=1 --", "<secret>", "deviceId")]
    [InlineData("<129>", "<secret>", "deviceId")]
    [InlineData("machine-c", null, "secret")]
    [InlineData("machine-c", "too-short-for-a-secret", "secret")]
    [InlineData("machine-c", "long enough but with blanks in the middle of it", "secret")]
    public async Task LoginFieldsOutsideTheirFormAreRefused(string? deviceId, string? secret, string named)
    {
        await using var server = await TestBackend.StartAsync(store);
        // Builds an id of 129 characters from a permitted letter, so only its length can be at
        // fault.
        if (deviceId == "<129>") deviceId = new string('d', 129);
        if (secret == "<secret>") secret = TestBackend.NewSecret();

        using var response = await server.Client.PostAsJsonAsync("/v1/login", new { deviceId, secret });
        Assert.Contains(named, (await Problem.ReadAsync(response)).ShouldBe(HttpStatusCode.BadRequest));
    }

    [Fact]
    public async Task TicketsThatAreMissingMalformedForgedOrExpiredAreRefused()
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Grace", points: 10);

        // Looks like a random token but was never issued as a ticket. The slice needs a secret of
        // at least 43 characters and would throw on a shorter one.
        var forged = TestBackend.NewSecret()[..43];
        foreach (var ticket in new[] { null, "", "not a ticket", player.Ticket + "x", forged })
        {
            using var refused = await server.SendAsync(HttpMethod.Get, AroundMe, ticket);
            (await Problem.ReadAsync(refused)).ShouldBe(HttpStatusCode.Unauthorized);
            // Single also fails if the challenge header is absent or repeated.
            Assert.Equal("Bearer", refused.Headers.WwwAuthenticate.Single().Scheme);
        }
        // The ticket is good here and only the scheme is wrong, so the server must look at the
        // scheme as well as the value.
        using (var basic = new HttpRequestMessage(HttpMethod.Get, AroundMe))
        {
            basic.Headers.Authorization = new AuthenticationHeaderValue("Basic", player.Ticket);
            using var refused = await server.Client.SendAsync(basic);
            (await Problem.ReadAsync(refused)).ShouldBe(HttpStatusCode.Unauthorized);
        }

        // The ticket was issued at the clock's current time, so this lands one second before its
        // end, where it must still work.
        server.Clock.Advance(TimeSpan.FromHours(12) - TimeSpan.FromSeconds(1));
        Assert.Single((await server.AroundAsync(player.Ticket)).Entries);
        // Now exactly 12 hours have passed. The ticket is refused at the moment of ExpiresAt
        // itself, not only after it.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        using (var expired = await server.SendAsync(HttpMethod.Get, AroundMe, player.Ticket))
            Assert.Contains("expired", (await Problem.ReadAsync(expired)).ShouldBe(HttpStatusCode.Unauthorized));
        using (var late = await server.PostPointsAsync(player.Ticket, 50))
            (await Problem.ReadAsync(late)).ShouldBe(HttpStatusCode.Unauthorized);

        // A new log-in works again, and the refused update counted for nothing.
        var fresh = await server.LoginAsync(player.DeviceId, player.Secret);
        // The refused update carried 50, so a best of 10 proves it was not stored.
        Assert.Equal(10, (await server.AroundAsync(fresh.Ticket)).Entries.Single().StatValue);
    }

    [Fact]
    public async Task ATicketActsOnItsOwnPlayerOnly()
    {
        await using var server = await TestBackend.StartAsync(store);
        var ann = await server.PlayerAsync("Ann", points: 30);
        var bob = await server.PlayerAsync("Bob", points: 20);

        using (var renamed = await server.SendAsync(HttpMethod.Put, "/v1/player/display-name", bob.Ticket, new { displayName = "Bobby" }))
            renamed.EnsureSuccessStatusCode();
        using (var scored = await server.PostPointsAsync(bob.Ticket, 40))
            scored.EnsureSuccessStatusCode();

        var board = (await server.AroundAsync(ann.Ticket)).Entries;
        // Bob's new name and points must land on Bob's id and leave Ann's entry as it was. His 40
        // also lifts him above her 30, so the order changes too.
        Assert.Equal([("Bobby", 40, bob.PlayerId), ("Ann", 30, ann.PlayerId)],
            board.Select(e => (e.DisplayName, e.StatValue, e.PlayerId)));
    }
}
