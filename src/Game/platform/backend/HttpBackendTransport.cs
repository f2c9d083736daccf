/*
 * Carries each backend call to a server as one HTTP request and checks the answer before handing
 * it on. The public methods build a path and body, pass them to SendAsync, and then test the typed
 * answer, since JSON that parses may still lack what was asked for. SendAsync sets the headers,
 * keeps the deadline and size limit, and sorts failures into kinds through NoAnswer, Unreadable
 * and Refused. Nothing is retried here: GameBackendClient reacts to the Unauthorized kind by
 * logging in again and repeating the call. Calls may overlap, sharing the HttpClient while each
 * has its own request and deadline.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tessera.Game.Platform.Backend;

/// <summary>
/// The game backend on a server, over HTTP: JSON under /v1, the ticket as a bearer token, every request bounded by
/// a timeout and every answer by a size. Whatever goes wrong (no server, no answer in time, an error status,
/// something that is not the answer asked for) ends as one <see cref="BackendCallException"/> with a one-line
/// report; the server's own words in it are cut short and stripped of control characters.
/// </summary>
public sealed class HttpBackendTransport : IBackendTransport
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest answer read; the biggest real one, a full leaderboard, is a few kilobytes.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>
    /// Limits on what an answer may hold, checked after parsing: leaderboard entries in a list, and
    /// characters in a name or player identifier.
    /// </summary>
    private const int MaxEntries = 100, MaxTextLength = 128;

    /// <summary>
    /// The web defaults write camelCase names and match names without regard to case when reading,
    /// so "playerId" in an answer fills PlayerId in the records below.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private static readonly ProductInfoHeaderValue Product =
        new("Tessera", typeof(HttpBackendTransport).Assembly.GetName().Version?.ToString(3) ?? "1");

    private readonly HttpClient _http;
    private readonly Uri _address;
    private readonly TimeSpan _timeout;

    /// <param name="address">A server address as <see cref="BackendAddress.TryParse"/> gives it.</param>
    /// <param name="handler">The connection handler; tests put one of their own between.</param>
    public HttpBackendTransport(Uri address, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _address = address;
        _timeout = timeout ?? DefaultTimeout;
        // No redirects: one could lead the secret to a plain-http address elsewhere.
        _http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = _timeout })
        {
            BaseAddress = address,
            // Each request's own deadline covers the whole exchange.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    public string Describe => $"the game server at {_address}";

    /// <summary>
    /// Lets GameBackendClient start each request at once instead of queuing it, so answers may come
    /// back in another order than the requests were made.
    /// </summary>
    public bool RunsConcurrently => true;

    public bool IsServer => true;

    /// <summary>Sent as a comment of each request's User-Agent ("Tessera/1.0.0 (T35A)"), letters and digits only.</summary>
    public string TitleId { get; set; } = "";

    /// <summary>
    /// Goes out without a bearer ticket, because the ticket is what it fetches.
    /// </summary>
    public async Task<TransportLogin> LoginAsync(string deviceId, string secret)
    {
        var answer = await SendAsync<LoginAnswer>("login", HttpMethod.Post, "v1/login", ticket: null, new { deviceId, secret }).ConfigureAwait(false);
        // The player and the ticket are required, the ticket with a wider limit of 1024
        // characters. A display name may be missing, but not longer than the limit.
        if (!Fits(answer.PlayerId) || !Fits(answer.Ticket, 1024) || answer.DisplayName is { Length: > MaxTextLength })
            throw Unreadable("login", "it lacks the player or the ticket");
        return new TransportLogin(new BackendLogin(answer.PlayerId!, answer.Created, answer.DisplayName), answer.Ticket!);
    }

    /// <summary>
    /// Returns the name the server answers with, not the one that was passed in.
    /// </summary>
    public async Task<string> SetDisplayNameAsync(string ticket, string displayName)
    {
        var answer = await SendAsync<NameAnswer>("display name", HttpMethod.Put, "v1/player/display-name", ticket, new { displayName }).ConfigureAwait(false);
        if (!Fits(answer.DisplayName)) throw Unreadable("display name", "it holds no name");
        return answer.DisplayName!;
    }

    public async Task UpdateStatisticsAsync(string ticket, string updateId, IReadOnlyList<StatisticUpdate> statistics)
    {
        var body = new { updateId, statistics = statistics.Select(s => new { name = s.Name, value = s.Value }).ToArray() };
        var answer = await SendAsync<StatisticsAnswer>("statistics update", HttpMethod.Post, "v1/player/statistics", ticket, body).ConfigureAwait(false);
        // A missing "accepted" reads as false, so a success status with the body {} still counts
        // as a failure.
        if (!answer.Accepted) throw Unreadable("statistics update", "it does not say the update was accepted");
    }

    public async Task SendEventsAsync(string ticket, string batchId, IReadOnlyList<AnalyticsEventRecord> events)
    {
        // Parameter names must be unique within an event: ToDictionary throws on a repeated one
        // before anything is sent. Values are written by their runtime type, so an int goes out as
        // a number and a bool as true or false.
        var body = new
        {
            batchId,
            events = events.Select(e => new { name = e.Name, parameters = e.Parameters.ToDictionary(p => p.Key, p => p.Value) }).ToArray(),
        };
        var answer = await SendAsync<EventsAnswer>("analytics batch", HttpMethod.Post, "v1/analytics/events", ticket, body).ConfigureAwait(false);
        if (!answer.Accepted) throw Unreadable("analytics batch", "it does not say the batch was accepted");
    }

    public async Task<IReadOnlyList<BackendLeaderboardEntry>> GetLeaderboardAroundPlayerAsync(string ticket, string statisticName, int maxResults)
    {
        // The name is escaped so that a character such as & or a space cannot split or break the
        // query: "a&b" is sent as "a%26b".
        var path = $"v1/leaderboard/around-me?statistic={Uri.EscapeDataString(statisticName)}&maxResults={maxResults}";
        var answer = await SendAsync<LeaderboardAnswer>("leaderboard request", HttpMethod.Get, path, ticket, body: null).ConfigureAwait(false);
        // The list may be no longer than what was asked for, and no longer than MaxEntries
        // whatever was asked: with maxResults 10 an 11th entry refuses it, with 500 the 101st
        // does.
        if (answer.Entries is not { } entries || entries.Count > Math.Min(maxResults, MaxEntries))
            throw Unreadable("leaderboard request", "its list of entries is missing or too long");
        var read = new List<BackendLeaderboardEntry>(entries.Count);
        foreach (var e in entries)
        {
            // One malformed entry refuses the whole list. Position 0 is allowed, and a missing
            // display name becomes an empty one.
            if (e is null || !Fits(e.PlayerId) || e.Position < 0 || e.DisplayName is { Length: > MaxTextLength })
                throw Unreadable("leaderboard request", "an entry is malformed");
            read.Add(new BackendLeaderboardEntry(e.Position, e.PlayerId!, e.DisplayName ?? "", e.StatValue));
        }
        return read;
    }

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Sends one request and returns the parsed answer, or throws BackendCallException for the
    /// failures sorted below. A null ticket sends no Authorization header, a null body no content.
    /// Whether the fields are filled is left to the caller.
    /// </summary>
    private async Task<T> SendAsync<T>(string what, HttpMethod method, string path, string? ticket, object? body) where T : class
    {
        using var request = new HttpRequestMessage(method, path);
        if (ticket is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        request.Headers.UserAgent.Add(Product);
        // Copied once, as the property can be set while requests run on other threads; the text
        // checked is then the text sent. A title that breaks the rule is left out and the request
        // still goes.
        var title = TitleId;
        if (title.Length is > 0 and <= 32 && title.All(char.IsAsciiLetterOrDigit)) request.Headers.UserAgent.Add(new ProductInfoHeaderValue($"({title})"));
        if (body is not null) request.Content = new StringContent(JsonSerializer.Serialize(body, Json), Encoding.UTF8, "application/json");
        // One deadline for the whole exchange, the answer's body included: a server that drips it out is cut off too.
        using var deadline = new CancellationTokenSource(_timeout);
        HttpResponseMessage response;
        try
        {
            // Returns once the headers are in, leaving the body to be read below under its own
            // size limit and the same deadline.
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException ex)
        {
            throw NoAnswer(what, ex);
        }
        catch (HttpRequestException ex) when (ex.HttpRequestError is HttpRequestError.InvalidResponse or HttpRequestError.ResponseEnded)
        {
            // Something did answer, though not with complete, valid HTTP, so this is reported as
            // an unreadable answer and not as an unreachable server.
            throw Unreadable(what, Clean(ex.Message), ex);
        }
        catch (HttpRequestException ex)
        {
            throw new BackendCallException(BackendErrorKind.Unreachable, $"The {what} to {Describe} failed: {Clean(ex.Message).TrimEnd('.')}.", ex);
        }
        string text;
        try
        {
            // Buffers the whole body first; one over MaxAnswerBytes throws HttpRequestException
            // and ends as unreadable. The string is then made from the buffer.
            await response.Content.LoadIntoBufferAsync(MaxAnswerBytes, deadline.Token).ConfigureAwait(false);
            text = await response.Content.ReadAsStringAsync(deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException ex)
        {
            // Disposed by hand, because the using block that owns the response is only entered
            // once the body has been read.
            response.Dispose();
            throw NoAnswer(what, ex);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or DecoderFallbackException or InvalidOperationException)
        {
            // InvalidOperationException is among these because a charset the platform does not
            // know, named in the answer's Content-Type, raises it.
            response.Dispose();
            throw Unreadable(what, Clean(ex.Message), ex);
        }
        using (response)
        {
            // Checked after the body is read, since the server's reason is in it. As redirects are
            // not followed by default, a 302 ends here too.
            if (!response.IsSuccessStatusCode) throw Refused(what, response.StatusCode, text);
            try
            {
                // Only the JSON literal null gives "it is empty"; a body of no characters is a
                // JsonException and is reported below.
                return JsonSerializer.Deserialize<T>(text, Json) ?? throw Unreadable(what, "it is empty");
            }
            catch (JsonException ex)
            {
                throw Unreadable(what, "it is not the JSON asked for", ex);
            }
        }
    }

    private BackendCallException Refused(string what, HttpStatusCode status, string text)
    {
        // The kind steers the caller: Unauthorized makes the client log in afresh and resend once.
        // Statuses not listed, such as 404 or 500, become ServiceFault.
        var kind = status switch
        {
            // The request as sent will never be taken: sending it again changes nothing.
            HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge => BackendErrorKind.Invalid,
            HttpStatusCode.Unauthorized => BackendErrorKind.Unauthorized,
            HttpStatusCode.Conflict => BackendErrorKind.NameTaken,
            HttpStatusCode.TooManyRequests => BackendErrorKind.TooFrequent,
            _ => BackendErrorKind.ServiceFault,
        };
        string words = "";
        // The body of a refusal need not be JSON, for instance an HTML page from a proxy; the
        // report then gives the status alone.
        try
        {
            if (JsonSerializer.Deserialize<Problem>(text, Json) is { } problem)
                words = string.Join(": ", new[] { problem.Title, problem.Detail }.Where(w => !string.IsNullOrWhiteSpace(w)));
        }
        catch (JsonException) { }
        // Title "Name taken" and detail "Try another." with status 409 end the report as "(409
        // Conflict): Name taken: Try another." The final dot is trimmed because the sentence adds
        // its own.
        var reason = words.Length > 0 ? $": {Clean(words).TrimEnd('.')}" : "";
        return new BackendCallException(kind, $"The {what} was refused by {Describe} ({(int)status} {status}){reason}.");
    }

    private BackendCallException NoAnswer(string what, Exception inner) =>
        new(BackendErrorKind.Unreachable, $"The {what} to {Describe} got no answer within {_timeout.TotalSeconds:0.#} s.", inner);

    private BackendCallException Unreadable(string what, string why, Exception? inner = null) =>
        new(BackendErrorKind.ServiceFault, $"The answer of {Describe} to the {what} could not be read: {why.TrimEnd('.')}.", inner);

    /// <summary>
    /// For texts that must be present: null and empty fail, and a length of exactly max passes.
    /// </summary>
    private static bool Fits(string? text, int max = MaxTextLength) => !string.IsNullOrEmpty(text) && text.Length <= max;

    // A server's words go into a log line: one line, no control characters, and not too long.
    private static string Clean(string words)
    {
        // Each control character becomes a space, so words on separate lines do not run together.
        var kept = new string(words.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();
        return kept.Length <= 200 ? kept : kept[..200] + "…";
    }

    /// <summary>
    /// The shapes of the answers. What the JSON leaves out reads as null, false or 0 without an
    /// error, which is why the methods above check the fields before using them.
    /// </summary>
    private sealed record LoginAnswer(string? PlayerId, bool Created, string? DisplayName, string? Ticket);
    private sealed record NameAnswer(string? DisplayName);
    private sealed record StatisticsAnswer(bool Accepted);
    private sealed record EventsAnswer(bool Accepted);
    private sealed record EntryAnswer(int Position, string? PlayerId, string? DisplayName, int StatValue);
    private sealed record LeaderboardAnswer(List<EntryAnswer?>? Entries);
    private sealed record Problem(string? Title, string? Detail);
}
