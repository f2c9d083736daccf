/*
 * Posts batches of analytics events and checks the answer against what the store then holds. A
 * batch is taken whole or not at all: one bad event refuses it, and its id stays free for a good
 * batch. An accepted id is remembered per player, so a retry gets the first answer and stores
 * nothing more. Most checks read the stored events directly, and some also read the operator's
 * summary, which needs the configured key. The nested classes run everything on both stores.
 */
using System.Net;
using System.Net.Http.Json;
using Backend.Tests.Support;
using Tessera.Backend.Service;
using static Backend.Tests.Support.EventSamples;

namespace Backend.Tests;

/// <summary>Analytics batches: the game's events stored as sent, a retried batch stored once, everything else refused.</summary>
public abstract class EventsTests(StoreKind store)
{
    /// <summary>
    /// The base class is abstract and does not run by itself; these nested classes give its tests a
    /// store each.
    /// </summary>
    public sealed class OnSqlite() : EventsTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : EventsTests(StoreKind.Postgres);

    private const string OperatorKey = "test-operator-key-0123456789abcdefghijklmnop";
    /// <summary>
    /// Only the tests that read the summary start their server with this; the others look at the
    /// stored events alone.
    /// </summary>
    private static readonly Dictionary<string, string?> WithOperatorKey = new() { ["Backend:OperatorKey"] = OperatorKey };

    [Fact]
    public async Task EveryEventTheGameSendsIsStoredWithItsParametersInTheGamesOrderAndNoIdentifier()
    {
        await using var server = await TestBackend.StartAsync(store, WithOperatorKey);
        var player = await server.PlayerAsync("Reporter");
        // Parameters in another order than the game's are stored in the game's.
        var reordered = """{"name":"UndosPerGame","parameters":{"UndosUsed":7,"PlayedFor":3,"GameLevel":0}}""";

        // The samples hold ten events, one of each kind, and the reordered one makes eleven. Its
        // name is therefore in the batch twice.
        using var response = await server.PostEventsAsync(player.Ticket, Batch("game-1", [.. EveryKind, reordered]));

        Assert.Equal("""{"accepted":true,"events":11}""", await response.Content.ReadAsStringAsync());
        var stored = server.StoredEvents();
        // The expected names are read from the samples themselves, so a new sample needs no change
        // here, though the counts of 11 do. The comparison is in order: events must come back in
        // the order they were sent.
        Assert.Equal(EveryKind.Select(e => System.Text.Json.JsonDocument.Parse(e).RootElement.GetProperty("name").GetString()).Append("UndosPerGame"),
            stored.Select(s => s.Name));
        // The parameters are compared as exact text, so their order, the lack of blanks and the
        // way numbers are written are all part of what is tested.
        Assert.Equal(("SwitchGameLevel", """{"CurrentLevel":2,"NextLevelChosen":3,"IsThisLevelCompleted":true,"TimeSpentInThisGameLevel":91.25}"""), stored[1]);
        // An event without parameters is stored with an empty object, not with null or an empty
        // text.
        Assert.Equal(("StartedForFirstTime", "{}"), stored[0]);
        Assert.Equal("""{"GameLevel":0,"PlayedFor":3,"UndosUsed":7}""", stored[^1].Parameters);

        // The events' table has nowhere to keep who sent them, and nothing of the sender is in what it keeps.
        Assert.Equal(["id", "received_at", "name", "parameters"], server.EventColumns());
        Assert.All(stored, s => Assert.DoesNotContain(player.DeviceId, s.Parameters));

        var summary = await server.ReadSummaryAsync(OperatorKey);
        // One UndosPerGame comes from the samples and one from the reordered event. Different
        // parameter order must not split them in the summary.
        Assert.Equal(2, summary.Counts.Single(c => c.Name == "UndosPerGame").Events);
        Assert.Equal(11, summary.Counts.Sum(c => c.Events));
        // The day is that of the server's test clock when the batch arrived, as the events carry
        // no time of their own.
        Assert.All(summary.Counts, c => Assert.Equal("2027-01-01", c.Day));
    }

    [Fact]
    public async Task ARepeatedBatchIdIsAnsweredAsTheFirstAndStoredOnceEvenWhenRetriesRace()
    {
        await using var server = await TestBackend.StartAsync(store, WithOperatorKey);
        var player = await server.PlayerAsync("Retrier");
        var other = await server.PlayerAsync("Other");
        var batch = Batch("kept-7", EveryKind[8], EveryKind[8], EveryKind[9]);

        // Twelve identical requests go out together, so several may find the id unused at the same
        // moment. Just one may store its events, and the rest must still answer 200 with the same
        // body, not a conflict or an error.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(async _ =>
        {
            using var response = await server.PostEventsAsync(player.Ticket, batch);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }));
        Assert.All(answers, a => Assert.Equal((HttpStatusCode.OK, """{"accepted":true,"events":3}"""), a));
        // A later retry with other contents is still the first batch.
        using (var changed = await server.PostEventsAsync(player.Ticket, Batch("kept-7", EveryKind[0])))
            Assert.Equal("""{"accepted":true,"events":3}""", await changed.Content.ReadAsStringAsync());
        // Three events, not 36 from twelve copies, and not a fourth from the changed retry.
        Assert.Equal(3, server.StoredEvents().Count);

        // The same id from another player is that player's own batch.
        using (var theirs = await server.PostEventsAsync(other.Ticket, Batch("kept-7", EveryKind[0])))
            Assert.Equal("""{"accepted":true,"events":1}""", await theirs.Content.ReadAsStringAsync());
        // The first player's batch gives two PlayedAfterGameOver and one SessionTime; the single
        // StartedForFirstTime is the other player's. The changed retry held that event too, so a
        // count of 2 would mean it had been stored.
        var counts = (await server.ReadSummaryAsync(OperatorKey)).Counts.Select(c => (c.Name, c.Events));
        Assert.Equal([("PlayedAfterGameOver", 2L), ("SessionTime", 1L), ("StartedForFirstTime", 1L)], counts);
        // Eleven racing retries and the changed one; the other player's first batch is no repeat.
        Assert.Equal(12, server.Logs.Lines.Count(l => l.Contains("repeated event batch was answered as its first (3 events)")));
    }

    /// <summary>
    /// There are two layers of refusal. JSON that does not fit the types fails as "expected shape":
    /// a text or null as a value, a repeated parameter, a list for the object. What does fit is
    /// then held against the game's own list, with exact case. So "DeviceId":"abc" fails on its
    /// text value, while "Extra":2 gets as far as the name check. Whole numbers stop at 2147483647
    /// and must be written whole, so even 1.0 is refused, and 1e400 is too large for a double.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"GameWon"}""", "name the game does not send (\"GameWon\")")]
    [InlineData("""{"name":"levelcompleted","parameters":{}}""", "name the game does not send")]
    [InlineData("""{"parameters":{"GameLevel":1}}""", "expected shape")]
    [InlineData("""{"name":"PlayedAfterGameOver"}""", "lacks its parameter \"GameLevel\"")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{}}""", "lacks its parameter \"GameLevel\"")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"GameLevel":1,"DeviceId":"abc"}}""", "expected shape")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"GameLevel":1,"Extra":2}}""", "no parameter \"Extra\"")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"gamelevel":1}}""", "no parameter \"gamelevel\"")]
    [InlineData("""{"name":"StartedForFirstTime","parameters":{"GameLevel":1}}""", "no parameter \"GameLevel\"")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"GameLevel":1.5}}""", "\"GameLevel\" must be a whole number")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"GameLevel":1.0}}""", "\"GameLevel\" must be a whole number")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"GameLevel":-1}}""", "\"GameLevel\" must be a whole number")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"GameLevel":2147483648}}""", "\"GameLevel\" must be a whole number")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"GameLevel":true}}""", "\"GameLevel\" must be a whole number")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"GameLevel":"3"}}""", "expected shape")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"GameLevel":null}}""", "expected shape")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":{"GameLevel":1,"GameLevel":2}}""", "expected shape")]
    [InlineData("""{"name":"PlayedAfterGameOver","parameters":[1]}""", "expected shape")]
    [InlineData("""{"name":"SessionTime","parameters":{"TimeSpentOnTheGame":-0.5,"CurrentGameLevel":1,"IsLevelCompleted":false,"TotalGamesPlayedThisSession":1}}""", "\"TimeSpentOnTheGame\" must be a number from 0 up")]
    [InlineData("""{"name":"SessionTime","parameters":{"TimeSpentOnTheGame":1e400,"CurrentGameLevel":1,"IsLevelCompleted":false,"TotalGamesPlayedThisSession":1}}""", "\"TimeSpentOnTheGame\" must be a number from 0 up")]
    [InlineData("""{"name":"SessionTime","parameters":{"TimeSpentOnTheGame":false,"CurrentGameLevel":1,"IsLevelCompleted":false,"TotalGamesPlayedThisSession":1}}""", "\"TimeSpentOnTheGame\" must be a number from 0 up")]
    [InlineData("""{"name":"SessionTime","parameters":{"TimeSpentOnTheGame":5,"CurrentGameLevel":1,"IsLevelCompleted":0,"TotalGamesPlayedThisSession":1}}""", "\"IsLevelCompleted\" must be true or false")]
    [InlineData("""null""", "Event 1 is missing")]
    [InlineData("""["SessionTime"]""", "expected shape")]
    public async Task AnEventThatIsNotTheGamesRefusesTheWholeBatch(string badEvent, string reason)
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Careless");

        // The bad event stands between two good ones, so a store that saved events one by one
        // would leave the first behind. Its place is index 1, which is why the null row expects
        // "Event 1": the message counts from zero.
        using var response = await server.PostEventsAsync(player.Ticket, Batch("bad", EveryKind[0], badEvent, EveryKind[1]));

        Assert.Contains(reason, (await Problem.ReadAsync(response)).ShouldBe(HttpStatusCode.BadRequest));
        Assert.Empty(server.StoredEvents());
        // Nothing of the refused batch was kept: the same id may bring a good batch afterwards.
        using var good = await server.PostEventsAsync(player.Ticket, Batch("bad", EveryKind[0]));
        // A count of 1 shows the id was not used up; had the refused batch been remembered, this
        // would be answered as a repeat.
        Assert.Equal("""{"accepted":true,"events":1}""", await good.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// A field that is absent fails as "expected shape", while one that is present but empty, or
    /// null for the events, reaches the rule about its contents. That is why similar rows expect
    /// different reasons.
    /// </summary>
    [Theory]
    [InlineData("""{"batchId":"","events":[<one>]}""", HttpStatusCode.BadRequest, "batchId must be")]
    [InlineData("""{"batchId":"a b","events":[<one>]}""", HttpStatusCode.BadRequest, "batchId must be")]
    [InlineData("""{"batchId":"<65>","events":[<one>]}""", HttpStatusCode.BadRequest, "batchId must be")]
    [InlineData("""{"events":[<one>]}""", HttpStatusCode.BadRequest, "expected shape")]
    [InlineData("""{"batchId":"b","events":[]}""", HttpStatusCode.BadRequest, "1 to 100 events")]
    [InlineData("""{"batchId":"b","events":null}""", HttpStatusCode.BadRequest, "1 to 100 events")]
    [InlineData("""{"batchId":"b"}""", HttpStatusCode.BadRequest, "expected shape")]
    [InlineData("""{"batchId":"b","events":<101>}""", HttpStatusCode.BadRequest, "1 to 100 events")]
    [InlineData("""{"batchId":"b","events":{"name":"StartedForFirstTime"}}""", HttpStatusCode.BadRequest, "expected shape")]
    [InlineData("""{"batchId":"b","events":[<one>]""", HttpStatusCode.BadRequest, "expected shape")]
    [InlineData("""not json""", HttpStatusCode.BadRequest, "expected shape")]
    [InlineData("""{"batchId":"b","events":[<huge>]}""", HttpStatusCode.RequestEntityTooLarge, "32768 bytes")]
    public async Task MalformedBatchesAreRefusedWithAProblemAndStoreNothing(string body, HttpStatusCode status, string reason)
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Malformed");
        // The markers keep the rows short. 65 and 101 are each one above what is allowed, 64
        // characters and 100 events. The 180 events must pass 32768 bytes, which takes about 181
        // bytes for each sample; a shorter sample would be refused for its count with 400 instead
        // of 413.
        body = body.Replace("<one>", EveryKind[0]).Replace("<65>", new string('a', 65))
            .Replace("<101>", "[" + string.Join(",", Enumerable.Repeat(EveryKind[0], 101)) + "]")
            .Replace("<huge>", string.Join(",", Enumerable.Repeat(EveryKind[7], 180)));

        using var response = await server.PostEventsAsync(player.Ticket, body);

        Assert.Contains(reason, (await Problem.ReadAsync(response)).ShouldBe(status));
        Assert.Empty(server.StoredEvents());
    }

    [Fact]
    public async Task AFullBatchOfTheLargestEventsFitsAndBatchesNeedATicketAndJson()
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Heavy");
        // Everything is at its limit: an id of 64 characters and 100 events, each made longer by a
        // number with more digits. The replacement works only while the sample contains 240.5;
        // without it the text stays as it is and the test silently gets weaker.
        var full = Batch(new string('z', 64), Enumerable.Repeat(EveryKind[7].Replace("240.5", "123456.789"), 100).ToArray());
        // Guards the test itself: a batch below 4096 bytes would pass even if this path had the
        // smaller limit of the others.
        Assert.True(full.Length > 4096, "a full batch is larger than the other requests' limit");

        using (var response = await server.PostEventsAsync(player.Ticket, full))
            Assert.Equal("""{"accepted":true,"events":100}""", await response.Content.ReadAsStringAsync());
        using (var anonymous = await server.PostEventsAsync(null, Batch("x", EveryKind[0])))
            (await Problem.ReadAsync(anonymous)).ShouldBe(HttpStatusCode.Unauthorized);
        // A made-up ticket must get the same 401 as none at all.
        using (var forged = await server.PostEventsAsync(new string('A', 43), Batch("x", EveryKind[0])))
            (await Problem.ReadAsync(forged)).ShouldBe(HttpStatusCode.Unauthorized);
        // The ticket and the JSON are good here, so only the declared media type can be the cause
        // of the 415.
        using (var text = await server.PostEventsAsync(player.Ticket, Batch("x", EveryKind[0]), "text/plain"))
            (await Problem.ReadAsync(text)).ShouldBe(HttpStatusCode.UnsupportedMediaType);
        // Only the full batch is stored; any of the three refused requests would have added one
        // more event.
        Assert.Equal(100, server.StoredEvents().Count);
    }
}
