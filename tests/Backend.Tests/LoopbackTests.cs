/*
 * Runs the server on a real socket to check what depends on the transport or on the running
 * process: its log lines, a body sent without a length, and the published API description.
 * Requests go through the server's HttpClient, while the log lines and the clock are reached
 * directly on the TestBackend object. ChunkedStream serves the body-limit test by feeding the
 * client small pieces of unknown total length. The nested classes repeat the tests for each store.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Backend.Tests.Support;

namespace Backend.Tests;

/// <summary>The server on Kestrel and a real loopback socket, as the game and other clients meet it.</summary>
public abstract class LoopbackTests(StoreKind store)
{
    public sealed class OnSqlite() : LoopbackTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : LoopbackTests(StoreKind.Postgres);

    [Fact]
    public async Task AWholeSessionOverASocketWorksAndNoSecretOrTicketIsEverLogged()
    {
        await using var server = await TestBackend.StartOnLoopbackAsync(store);
        Assert.Equal("127.0.0.1", server.Client.BaseAddress!.Host);
        // Uri.ToString ends a bare host address with a slash, which the logged address lacks, so
        // it is trimmed before comparing.
        Assert.Contains(server.Logs.Lines, l => l.Contains($"listening on {server.Client.BaseAddress.ToString().TrimEnd('/')} with database {server.Database}"));

        Assert.Equal("""{"status":"ok"}""", await server.Client.GetStringAsync("/v1/health"));
        var rival = await server.PlayerAsync("Rival", points: 60);
        var player = await server.PlayerAsync("Socket Sam", points: 45);
        // A failed log-in is part of the session so that the log check at the end covers the
        // refusal path too.
        using (var wrong = await server.Client.PostAsJsonAsync("/v1/login", new { deviceId = player.DeviceId, secret = TestBackend.NewSecret() }))
            (await Problem.ReadAsync(wrong)).ShouldBe(HttpStatusCode.Unauthorized);
        var again = await server.LoginAsync(player.DeviceId, player.Secret);
        // 61 beats the rival's 60 by one, which swaps the two places on the board.
        using (var improved = await server.PostPointsAsync(again.Ticket, 61))
            improved.EnsureSuccessStatusCode();

        var board = await server.AroundAsync(again.Ticket);
        Assert.Equal([(0, "Socket Sam", 61), (1, "Rival", 60)], board.Entries.Select(e => (e.Position, e.DisplayName, e.StatValue)));

        // A day is longer than a ticket's 12 hours, so the next request takes the expired path and
        // may write log lines of its own.
        server.Clock.Advance(TimeSpan.FromDays(1));
        using (var expired = await server.PostPointsAsync(again.Ticket, 70))
            (await Problem.ReadAsync(expired)).ShouldBe(HttpStatusCode.Unauthorized);

        // Collected last, after successes and refusals, so the lines searched span the whole
        // session. The player logged in twice and has two tickets to look for.
        var secrets = new[] { player.Secret, rival.Secret, player.Ticket, again.Ticket, rival.Ticket };
        // Assert.All passes on an empty collection, so without this line a server that logged
        // nothing would pass.
        Assert.NotEmpty(server.Logs.Lines);
        Assert.All(server.Logs.Lines, line => Assert.DoesNotContain(secrets, s => line.Contains(s, StringComparison.Ordinal)));
    }

    [Fact]
    public async Task AStreamedBodyPastTheLimitIsCutOffWith413()
    {
        await using var server = await TestBackend.StartOnLoopbackAsync(store);
        var player = await server.PlayerAsync("Streamer");
        // Well-formed JSON of 20,018 bytes: 16 before the name, 20,000 letters and 2 after. The
        // status must therefore come from its size and not from a parse error.
        var huge = "{\"displayName\":\"" + new string('n', 20_000) + "\"}";
        using var request = new HttpRequestMessage(HttpMethod.Put, "/v1/player/display-name")
        {
            // No Content-Length: the server must stop reading at its limit, not trust a header.
            Content = new StreamContent(new ChunkedStream(Encoding.UTF8.GetBytes(huge))),
        };
        request.Content.Headers.ContentType = new("application/json");
        request.Headers.Authorization = new("Bearer", player.Ticket);
        request.Headers.TransferEncodingChunked = true;

        using var response = await server.Client.SendAsync(request);
        (await Problem.ReadAsync(response)).ShouldBe(HttpStatusCode.RequestEntityTooLarge);
        // The log-in answer carries the stored name, so this shows that the cut-off request
        // changed nothing.
        Assert.Equal("Streamer", (await server.LoginAsync(player.DeviceId, player.Secret)).DisplayName);
    }

    [Fact]
    public async Task TheOpenApiDocumentNamesEveryEndpoint()
    {
        await using var server = await TestBackend.StartOnLoopbackAsync(store);
        using var document = JsonDocument.Parse(await server.Client.GetStringAsync("/openapi/v1.json"));
        var paths = document.RootElement.GetProperty("paths");
        // The names are sorted first, so the document's own order does not matter, but an endpoint
        // added or removed must be reflected here.
        Assert.Equal(["/v1/analytics/events", "/v1/analytics/summary", "/v1/health", "/v1/leaderboard/around-me", "/v1/login",
                "/v1/player/display-name", "/v1/player/statistics"],
            paths.EnumerateObject().Select(p => p.Name).Order());
        // GetProperty throws when a name is missing, so a lost path or verb fails the test just as
        // a lost response code does.
        Assert.True(paths.GetProperty("/v1/player/display-name").GetProperty("put").GetProperty("responses").TryGetProperty("409", out _));
        Assert.True(paths.GetProperty("/v1/analytics/summary").GetProperty("get").GetProperty("responses").TryGetProperty("403", out _));
    }

    /// <summary>Hands its bytes out in small pieces, so the client sends them as a chunked body.</summary>
    private sealed class ChunkedStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only from a seekable stream. Reporting false keeps
        /// Content-Length off the request.
        /// </summary>
        public override bool CanSeek => false;

        /// <summary>
        /// Capping a read at 512 bytes is allowed, since a stream may return less than asked;
        /// 20,018 bytes then take 40 reads. The asynchronous overloads apply the same cap, so the
        /// pieces stay small whichever one the client calls.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 512));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            base.ReadAsync(buffer, offset, Math.Min(count, 512), cancellationToken);

        /// <summary>
        /// The smaller of the two lengths is used because slicing a buffer shorter than 512 bytes
        /// to 512 would throw.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            base.ReadAsync(buffer[..Math.Min(buffer.Length, 512)], cancellationToken);
    }
}
