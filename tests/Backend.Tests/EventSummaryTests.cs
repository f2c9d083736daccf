/*
 * Sends event batches, moves the server's test clock, and checks the per-day counts the operator
 * reads back. The other half is access: the key must match the configured one exactly, a server
 * without a key refuses everyone, and a weak key stops the start. Batches come from the shared
 * samples, where index 0 is StartedForFirstTime, 8 is PlayedAfterGameOver and 9 is SessionTime.
 * Both stores run the same tests through the nested classes.
 */
using System.Net;
using Backend.Tests.Support;
using Tessera.Backend;
using static Backend.Tests.Support.EventSamples;

namespace Backend.Tests;

/// <summary>The operator's summary of the events: per name per day, behind a key from configuration that is never logged.</summary>
public abstract class EventSummaryTests(StoreKind store)
{
    public sealed class OnSqlite() : EventSummaryTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : EventSummaryTests(StoreKind.Postgres);

    private const string OperatorKey = "Zm9yIHRlc3RzIG9ubHk6IGEgbG9uZyByYW5kb20ga2V5";
    /// <summary>
    /// Passed to the start as configuration. A test that leaves it out gets a server whose summary
    /// is closed.
    /// </summary>
    private static readonly Dictionary<string, string?> WithOperatorKey = new() { ["Backend:OperatorKey"] = OperatorKey };

    [Fact]
    public async Task EventsAreCountedPerNamePerDayOfTheirArrival()
    {
        await using var server = await TestBackend.StartAsync(store, WithOperatorKey);
        var player = await server.PlayerAsync("Daily");
        // The test clock starts at 2027-01-01 12:00 UTC.
        using (var first = await server.PostEventsAsync(player.Ticket, Batch("d1", EveryKind[9], EveryKind[8], EveryKind[8])))
            first.EnsureSuccessStatusCode();
        // Twelve hours after noon is exactly 2027-01-02 00:00, so the next batch also tests the
        // edge: midnight belongs to the new day.
        server.Clock.Advance(TimeSpan.FromHours(12));
        // The player logs in again after each move of the clock, so the test does not depend on
        // how long a ticket lasts.
        var ticket = (await server.LoginAsync(player.DeviceId, player.Secret)).Ticket;
        using (var second = await server.PostEventsAsync(ticket, Batch("d2", EveryKind[8], EveryKind[0])))
            second.EnsureSuccessStatusCode();
        // Forty days on from 2 January is 11 February 2027, the "today" of the summary without a
        // range.
        server.Clock.Advance(TimeSpan.FromDays(40));
        ticket = (await server.LoginAsync(player.DeviceId, player.Secret)).Ticket;
        using (var later = await server.PostEventsAsync(ticket, Batch("d3", EveryKind[0])))
            later.EnsureSuccessStatusCode();

        var both = await server.ReadSummaryAsync(OperatorKey, "?from=2027-01-01&to=2027-01-02");
        Assert.Equal(("2027-01-01", "2027-01-02"), (both.From, both.To));
        // Rows come by day and then by name: the first batch sent SessionTime before the two
        // PlayedAfterGameOver, yet is listed the other way round. Both ends of the range are
        // included.
        Assert.Equal([("2027-01-01", "PlayedAfterGameOver", 2L), ("2027-01-01", "SessionTime", 1L),
                ("2027-01-02", "PlayedAfterGameOver", 1L), ("2027-01-02", "StartedForFirstTime", 1L)],
            both.Counts.Select(c => (c.Day, c.Name, c.Events)));

        // Without a range: the thirty days up to today, which leaves January out.
        var recent = await server.ReadSummaryAsync(OperatorKey);
        // Thirty days counting both ends: 19 from 13 to 31 January and 11 in February.
        Assert.Equal(("2027-01-13", "2027-02-11"), (recent.From, recent.To));
        Assert.Equal([("2027-02-11", "StartedForFirstTime", 1L)], recent.Counts.Select(c => (c.Day, c.Name, c.Events)));
        // A valid range without events gives an empty list, not an error.
        Assert.Empty((await server.ReadSummaryAsync(OperatorKey, "?from=2026-01-01&to=2026-12-31")).Counts);
    }

    /// <summary>
    /// The rows cover a day without leading zeros, a word, a time of day, a date that does not
    /// exist, a reversed range and one that is too long. The last spans 367 days with both ends
    /// counted.
    /// </summary>
    [Theory]
    [InlineData("?from=2027-1-1", "from must be a day written yyyy-MM-dd")]
    [InlineData("?to=yesterday", "to must be a day written yyyy-MM-dd")]
    [InlineData("?from=2027-01-01T00:00:00Z", "from must be a day")]
    [InlineData("?from=2027-02-30", "from must be a day")]
    [InlineData("?from=2027-01-02&to=2027-01-01", "from must not be later than to")]
    [InlineData("?from=2026-01-01&to=2027-01-02", "at most 366 days")]
    public async Task ARangeThatIsNotOneIsRefused(string query, string reason)
    {
        await using var server = await TestBackend.StartAsync(store, WithOperatorKey);
        using var response = await server.SummaryAsync(OperatorKey, query);
        Assert.Contains(reason, (await Problem.ReadAsync(response)).ShouldBe(HttpStatusCode.BadRequest));
        // One day less than the refused range is exactly 366 days and must pass, which pins the
        // limit from both sides.
        using var longest = await server.SummaryAsync(OperatorKey, "?from=2026-01-02&to=2027-01-02");
        longest.EnsureSuccessStatusCode();
    }

    [Fact]
    public async Task OnlyTheConfiguredKeyOpensTheSummaryAndNoKeyIsEverLogged()
    {
        // A server on loopback sees a real client address, which the log check below needs for its
        // 127.0.0.1.
        await using var server = await TestBackend.StartOnLoopbackAsync(store, WithOperatorKey);
        var player = await server.PlayerAsync("Sender");
        using (var sent = await server.PostEventsAsync(player.Ticket, Batch("b", EveryKind[0])))
            sent.EnsureSuccessStatusCode();

        // Near misses: last character changed, one too few, one too many, and all in lower case. A
        // comparison by prefix or without regard to case would let some of them in.
        var wrongKeys = new[] { OperatorKey[..^1] + "X", OperatorKey[..^1], OperatorKey + "X", OperatorKey.ToLowerInvariant(), "short" };
        foreach (var wrong in wrongKeys)
        {
            using var refused = await server.SummaryAsync(wrong);
            Assert.Contains("does not match", (await Problem.ReadAsync(refused)).ShouldBe(HttpStatusCode.Unauthorized));
        }
        using (var missing = await server.SummaryAsync(operatorKey: null))
            Assert.Contains("X-Operator-Key", (await Problem.ReadAsync(missing)).ShouldBe(HttpStatusCode.Unauthorized));
        // A player's ticket is no operator key.
        using (var ticket = await server.SummaryAsync(player.Ticket))
            (await Problem.ReadAsync(ticket)).ShouldBe(HttpStatusCode.Unauthorized);
        // The right key still opens the summary after all the refusals.
        Assert.Single((await server.ReadSummaryAsync(OperatorKey)).Counts);

        // Seven requests were refused, but only six such lines are expected: the five wrong keys
        // and one of the last two requests.
        Assert.Equal(wrongKeys.Length + 1, server.Logs.Lines.Count(l => l.Contains("Refused an analytics summary to 127.0.0.1")));
        // "short" is left out by its length of five, since such a plain word could stand in an
        // ordinary log line.
        var secrets = wrongKeys.Where(k => k.Length > 5).Append(OperatorKey).Append(player.Ticket).Append(player.Secret);
        Assert.All(server.Logs.Lines, line => Assert.DoesNotContain(secrets, s => line.Contains(s, StringComparison.Ordinal)));
    }

    [Fact]
    public async Task WithoutAConfiguredKeyTheSummaryIsRefusedToEveryone()
    {
        await using var server = await TestBackend.StartAsync(store);
        // No key, an empty one and a well-formed one all get 403 and not 401, because no key could
        // be right here.
        foreach (var key in new[] { null, "", OperatorKey })
        {
            using var response = await server.SummaryAsync(key);
            Assert.Contains("no operator key configured", (await Problem.ReadAsync(response)).ShouldBe(HttpStatusCode.Forbidden));
        }
    }

    /// <summary>
    /// The second key has 31 characters, one below the minimum. The third is long enough at 43 and
    /// is refused for its blanks, though with the same message.
    /// </summary>
    [Theory]
    [InlineData("admin")]
    [InlineData("0123456789012345678901234567890")]
    [InlineData("a key with blanks in it that is long enough")]
    public async Task AWeakOperatorKeyStopsTheStart(string key)
    {
        var refused = await Assert.ThrowsAsync<BackendStartException>(() =>
            TestBackend.StartAsync(store, new Dictionary<string, string?> { ["Backend:OperatorKey"] = key }));
        Assert.Contains("at least 32 characters", refused.Message);
        // The refusal may end up in a log or on a console, so it must not repeat the key.
        Assert.DoesNotContain(key, refused.Message);
    }
}
