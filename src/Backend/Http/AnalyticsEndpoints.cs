/*
 * Adds two routes to the /v1 group it is given, one taking event batches from players and one
 * giving the operator a summary. The first identifies the caller by ticket, the second by the
 * operator key. Both hand the work to BackendService, and refusals thrown on the way are turned
 * into problem answers by the group's filter, so these routes must be mapped on a group that has
 * it.
 */
using System.Globalization;
using Microsoft.AspNetCore.Mvc;
using Tessera.Backend.Service;

namespace Tessera.Backend.Http;

/// <summary>The analytics part of the /v1 API: the game's event batches in, and the operator's summary out.</summary>
internal static class AnalyticsEndpoints
{
    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapPost("/analytics/events", async (HttpRequest request, BackendService service, BackendServerOptions server,
                CancellationToken cancellation) =>
            {
                // Uses the batch limit, not the general body limit the other routes read with.
                var body = await JsonBody.ReadAsync(request, AnalyticsJsonContext.Default.EventBatchRequest, server.MaxEventBatchBytes, cancellation);
                var player = TicketAuthenticationHandler.PlayerOf(request.HttpContext.User);
                return Results.Ok(await service.RecordEventsAsync(player, body, cancellation));
            })
            .RequireAuthorization()
            .WithName("RecordEvents")
            .WithSummary("Takes a batch of the game's analytics events; a repeated batchId is answered alike and stored once.")
            .Accepts<EventBatchRequest>("application/json")
            .Produces<EventBatchAnswer>()
            .WithProblems(400, 401, 413, 415, 429, 503);

        v1.MapGet("/analytics/summary", async (HttpRequest request, BackendService service, OperatorKey key,
                ILogger<OperatorKey> log, [FromQuery] string? from, [FromQuery] string? to, CancellationToken cancellation) =>
            {
                // No RequireAuthorization on this route: the key is the only gate. It is checked
                // before the days are parsed, so a refused key is reported ahead of a malformed
                // date.
                key.Check(request, log);
                return Results.Ok(await service.SummariseEventsAsync(Day(from, "from"), Day(to, "to"), cancellation));
            })
            .WithName("EventSummary")
            .WithSummary($"Events per name per day (UTC); needs the operator key in the {OperatorKey.Header} header.")
            .Produces<EventSummaryAnswer>()
            .WithProblems(400, 401, 403, 429, 503);
    }

    /// <summary>
    /// An absent day stays null and is left to the service. Otherwise the form must match exactly:
    /// 2024-03-05 is taken, 2024-3-5 is refused with the parameter's name in the message.
    /// </summary>
    private static DateOnly? Day(string? text, string name)
    {
        if (text is null) return null;
        return DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : throw new BackendRefusedException(BackendRefusal.Invalid, $"{name} must be a day written yyyy-MM-dd.");
    }

    /// <summary>
    /// Only describes the possible error answers in the OpenAPI document; it does not change what
    /// the route returns.
    /// </summary>
    private static RouteHandlerBuilder WithProblems(this RouteHandlerBuilder builder, params int[] statuses)
    {
        foreach (var status in statuses) builder.ProducesProblem(status);
        return builder;
    }
}
