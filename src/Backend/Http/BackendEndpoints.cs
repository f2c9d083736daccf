/*
 * Maps the routes of the game's API under one group whose filter turns refusal exceptions into
 * problem answers. The handlers share a pattern: read the body within a size limit, take the
 * player from the ticket, call BackendService and wrap its result in a 200. They can therefore
 * throw to refuse, with no error handling of their own. The analytics routes are added to the same
 * group at the end, so the prefix and the filter cover them too.
 */
using Microsoft.AspNetCore.Mvc;
using Tessera.Backend.Service;

namespace Tessera.Backend.Http;

/// <summary>The /v1 API: log-in, display name, statistics, the leaderboard around the caller, health, and analytics.</summary>
internal static class BackendEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, int maxBodyBytes)
    {
        var v1 = routes.MapGroup("/v1");
        // Catches just the two refusal types; any other exception travels on to the application's
        // exception handler and is answered as a failure.
        v1.AddEndpointFilter(async (context, next) =>
        {
            try
            {
                // The await has to stay inside the try: returning the task directly would let an
                // asynchronous refusal escape the catches.
                return await next(context).ConfigureAwait(false);
            }
            catch (BackendRefusedException e)
            {
                return Problems.For(e);
            }
            catch (HttpRefusedException e)
            {
                return Problems.For(e);
            }
        });

        // Open to callers without a ticket, since logging in is how they get one. The log-in limit
        // filter runs inside the group's filter, so a refusal thrown there is converted as well.
        v1.MapPost("/login", async (HttpRequest request, BackendService service, CancellationToken cancellation) =>
            {
                // The body is read by hand from the request instead of being bound as a parameter,
                // so the size limit and the JSON type information are chosen here.
                var body = await JsonBody.ReadAsync(request, BackendJsonContext.Default.LoginRequest, maxBodyBytes, cancellation);
                return Results.Ok(await service.LoginAsync(body, cancellation));
            })
            .AddEndpointFilter<SharedLoginLimitFilter>()
            .WithName("Login")
            .WithSummary("Logs a device in, making its account when it has none.")
            .Accepts<LoginRequest>("application/json")
            .Produces<LoginAnswer>()
            .WithProblems(400, 401, 413, 415, 429, 503);

        v1.MapPut("/player/display-name", async (HttpRequest request, BackendService service, CancellationToken cancellation) =>
            {
                var body = await JsonBody.ReadAsync(request, BackendJsonContext.Default.DisplayNameRequest, maxBodyBytes, cancellation);
                // The player comes from the authenticated ticket, never from the body, so a caller
                // can rename only its own account.
                var player = TicketAuthenticationHandler.PlayerOf(request.HttpContext.User);
                return Results.Ok(await service.SetDisplayNameAsync(player, body, cancellation));
            })
            .RequireAuthorization()
            .WithName("SetDisplayName")
            .WithSummary("Sets the player's display name; answers the name as stored.")
            .Accepts<DisplayNameRequest>("application/json")
            .Produces<DisplayNameAnswer>()
            .WithProblems(400, 401, 409, 413, 415, 429, 503);

        v1.MapPost("/player/statistics", async (HttpRequest request, BackendService service, CancellationToken cancellation) =>
            {
                var body = await JsonBody.ReadAsync(request, BackendJsonContext.Default.StatisticsRequest, maxBodyBytes, cancellation);
                // As with the display name, the ticket decides whose statistics change.
                var player = TicketAuthenticationHandler.PlayerOf(request.HttpContext.User);
                return Results.Ok(await service.UpdateStatisticsAsync(player, body, cancellation));
            })
            .RequireAuthorization()
            .WithName("UpdateStatistics")
            .WithSummary("Takes a batch of statistics; a repeated updateId is answered alike and counts once.")
            .Accepts<StatisticsRequest>("application/json")
            .Produces<StatisticsAnswer>()
            .WithProblems(400, 401, 413, 415, 429, 503);

        v1.MapGet("/leaderboard/around-me", async (HttpContext context, BackendService service,
                [FromQuery] string? statistic, [FromQuery] string? maxResults, CancellationToken cancellation) =>
            {
                // Stands when maxResults is absent.
                var count = 12;
                // The parameter is bound as text so that a bad value gets this refusal and not the
                // framework's own binding error. NumberStyles.None admits digits only: 5 passes,
                // while -5, +5, a padded 5 or a number too big for an int is refused. Zero and
                // large values such as 500 pass here and go on to the service.
                if (maxResults is not null && !int.TryParse(maxResults, System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out count))
                    throw new BackendRefusedException(BackendRefusal.Invalid, "maxResults must be a whole number.");
                var player = TicketAuthenticationHandler.PlayerOf(context.User);
                return Results.Ok(await service.GetLeaderboardAroundAsync(player, statistic, count, cancellation));
            })
            .RequireAuthorization()
            .WithName("LeaderboardAroundMe")
            .WithSummary("The leaderboard entries around the caller, in rank order (at most 12).")
            .Produces<LeaderboardAnswer>()
            .WithProblems(400, 401, 429, 503);

        v1.MapGet("/health", async (BackendService service, CancellationToken cancellation) =>
            {
                // Reports trouble by throwing, so the ok below is reached only when the check has
                // completed.
                await service.CheckHealthAsync(cancellation);
                return Results.Ok(new HealthAnswer("ok"));
            })
            .WithName("Health")
            .WithSummary("Answers ok while the service can use its database.")
            .Produces<HealthAnswer>()
            .WithProblems(429, 503);

        // Passing the group, not the outer route builder, is what gives these routes the prefix
        // and the refusal filter.
        AnalyticsEndpoints.Map(v1);
    }

    /// <summary>
    /// Adds documentation only, one entry per status; the list on each route has to be kept in line
    /// with what its handler can answer.
    /// </summary>
    private static RouteHandlerBuilder WithProblems(this RouteHandlerBuilder builder, params int[] statuses)
    {
        foreach (var status in statuses) builder.ProducesProblem(status);
        return builder;
    }
}
