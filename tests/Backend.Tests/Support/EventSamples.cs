/*
 * Builds analytics request bodies, sends them to a TestBackend and reads back what was kept by two
 * routes: the summary endpoint over HTTP, and SQL run directly on the server's database. A test
 * can join samples with Batch, post the text with PostEventsAsync, then compare StoredEvents or
 * ReadSummaryAsync with what it sent. LoadClient takes the samples, Batch and the events path from
 * here too, but sends its requests itself so that it can retry and count them.
 */
using System.Net.Http.Json;
using System.Text;
using Tessera.Backend.Service;

namespace Backend.Tests.Support;

/// <summary>Analytics batches as the game sends them, and what the server's database holds of them.</summary>
public static class EventSamples
{
    public const string EventsPath = "/v1/analytics/events";
    public const string SummaryPath = "/v1/analytics/summary";

    /// <summary>One event of every kind the game sends, with the values a real game reports, as JSON.</summary>
    public static readonly string[] EveryKind =
    [
        """{"name":"StartedForFirstTime"}""",
        """{"name":"SwitchGameLevel","parameters":{"CurrentLevel":2,"NextLevelChosen":3,"IsThisLevelCompleted":true,"TimeSpentInThisGameLevel":91.25}}""",
        """{"name":"CoinsRewardedPerGame","parameters":{"GameLevel":3,"PlayedFor":240.5,"CoinsAwarded":100}}""",
        """{"name":"SwapsUsedPerGame","parameters":{"GameLevel":3,"PlayedFor":240.5,"SwapsUsed":2}}""",
        """{"name":"UndosPerGame","parameters":{"GameLevel":3,"PlayedFor":240.5,"UndosUsed":1}}""",
        """{"name":"WildTilesUsedPerGame","parameters":{"GameLevel":3,"PlayedFor":240.5,"WildTilesUsed":0}}""",
        """{"name":"ColoredTilesUsedPerGame","parameters":{"GameLevel":3,"PlayedFor":240.5,"ColorTilesUsed":4}}""",
        """{"name":"LevelCompleted","parameters":{"GameLevel":3,"GameDuration":240.5,"CoinsAwarded":100,"SwapsUsed":2,"UndosUsed":1,"WildTilesUsed":0,"ColorTilesUsed":4,"RewardsVideoWatched":1}}""",
        """{"name":"PlayedAfterGameOver","parameters":{"GameLevel":3}}""",
        """{"name":"SessionTime","parameters":{"TimeSpentOnTheGame":612,"CurrentGameLevel":3,"IsLevelCompleted":false,"TotalGamesPlayedThisSession":2}}""",
    ];

    /// <summary>
    /// Joins the texts as they are, without escaping or parsing, so each event must already be JSON
    /// and the id must need no escaping. Batch("b1", EveryKind[0]) gives
    /// {"batchId":"b1","events":[{"name":"StartedForFirstTime"}]}, and no events give an empty
    /// array.
    /// </summary>
    public static string Batch(string batchId, params string[] events) =>
        $$"""{"batchId":"{{batchId}}","events":[{{string.Join(",", events)}}]}""";

    /// <summary>
    /// Sends the body unchanged and does not check the status, so malformed bodies, other media
    /// types and refusals can be tested. A null ticket leaves the Authorization header out. The
    /// caller disposes the response.
    /// </summary>
    public static async Task<HttpResponseMessage> PostEventsAsync(this TestBackend server, string? ticket, string body,
        string mediaType = "application/json")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, EventsPath)
        {
            Content = new StringContent(body, Encoding.UTF8, mediaType),
        };
        if (ticket is not null) request.Headers.Authorization = new("Bearer", ticket);
        return await server.Client.SendAsync(request);
    }

    /// <summary>
    /// The query is appended to the path as given, so it must bring its own question mark. A null
    /// key sends no X-Operator-Key header, and a refusal comes back as a plain response.
    /// </summary>
    public static async Task<HttpResponseMessage> SummaryAsync(this TestBackend server, string? operatorKey, string query = "")
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, SummaryPath + query);
        if (operatorKey is not null) request.Headers.Add("X-Operator-Key", operatorKey);
        return await server.Client.SendAsync(request);
    }

    /// <summary>
    /// For tests that expect success: any other status throws here, so use SummaryAsync to look at
    /// a refusal.
    /// </summary>
    public static async Task<EventSummaryAnswer> ReadSummaryAsync(this TestBackend server, string operatorKey, string query = "")
    {
        using var response = await server.SummaryAsync(operatorKey, query);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<EventSummaryAnswer>())!;
    }

    /// <summary>Every stored event, read from the server's database: name and parameters as kept, in the order stored.</summary>
    public static List<(string Name, string Parameters)> StoredEvents(this TestBackend server) =>
        server.Query("SELECT name, parameters FROM events ORDER BY id").Select(row => ((string)row[0], (string)row[1])).ToList();

    /// <summary>The columns of the events' table, in their order.</summary>
    public static List<string> EventColumns(this TestBackend server) =>
        server.Query(server.Postgres is null
                ? "SELECT name FROM pragma_table_info('events') ORDER BY cid"
                : "SELECT column_name::text FROM information_schema.columns WHERE table_name = 'events' ORDER BY ordinal_position")
            .Select(row => (string)row[0]).ToList();
}
