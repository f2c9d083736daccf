/*
 * Authenticates a request by its ticket and answers the challenge when that fails.
 * HandleAuthenticateAsync asks BackendService for the player and stores the key as a claim, which
 * PlayerOf parses back and RateLimits uses as a partition key. A refusal is kept in _refusal until
 * HandleChallengeAsync picks 503 or 401 from it.
 */
using System.Globalization;
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;
using Tessera.Backend.Service;

namespace Tessera.Backend.Http;

/// <summary>
/// Reads "Authorization: Bearer &lt;ticket&gt;" and names the ticket's player, so the rate limiter can count per
/// player and the endpoints act on that player alone. A refused ticket is answered with a 401 problem (503 when
/// the database could not be asked).
/// </summary>
internal sealed class TicketAuthenticationHandler(
    IOptionsMonitor<AuthenticationSchemeOptions> options,
    ILoggerFactory logger,
    UrlEncoder encoder,
    BackendService service)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Ticket";
    public const string PlayerClaim = "tessera:player";

    /// <summary>
    /// Handlers are created per request, so this holds one request's refusal and stays null when
    /// the header is absent or the ticket is good.
    /// </summary>
    private BackendRefusedException? _refusal;

    /// <summary>The store key of the request's authenticated player.</summary>
    public static long PlayerOf(ClaimsPrincipal user) =>
        long.Parse(user.FindFirstValue(PlayerClaim) ?? throw new InvalidOperationException("The request has no player."),
            CultureInfo.InvariantCulture);

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        // NoResult, unlike Fail, carries no failure, so the challenge falls back to its default
        // detail.
        if (!Request.Headers.TryGetValue("Authorization", out var header)) return AuthenticateResult.NoResult();
        var value = header.ToString();
        const string bearer = "Bearer ";
        // The scheme matches in any case, so "bearer abc " gives "abc"; another scheme gives null,
        // which is still passed to the service to judge.
        var ticket = value.StartsWith(bearer, StringComparison.OrdinalIgnoreCase) ? value[bearer.Length..].Trim() : null;
        try
        {
            var player = await service.AuthenticateAsync(ticket, Context.RequestAborted).ConfigureAwait(false);
            // Naming an authentication type is what makes IsAuthenticated true for this identity.
            var identity = new ClaimsIdentity([new Claim(PlayerClaim, player.ToString(CultureInfo.InvariantCulture))], SchemeName);
            return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
        }
        catch (BackendRefusedException e)
        {
            // Fail carries only the text, so the exception is kept for its Reason.
            _refusal = e;
            return AuthenticateResult.Fail(e.Detail);
        }
    }

    protected override async Task HandleChallengeAsync(AuthenticationProperties properties)
    {
        // Returns the request's cached result or authenticates now, so it must run before _refusal
        // is read.
        var authenticated = await HandleAuthenticateOnceSafeAsync().ConfigureAwait(false);
        if (_refusal is { Reason: BackendRefusal.Unavailable } unavailable)
        {
            await Problems.WriteAsync(Context, StatusCodes.Status503ServiceUnavailable, "unavailable",
                "The service cannot store or read players now.", unavailable.Detail).ConfigureAwait(false);
            return;
        }
        // Set before the problem is written, since headers cannot change once the body starts.
        Response.Headers.WWWAuthenticate = "Bearer";
        var detail = authenticated.Failure?.Message ?? "A session ticket is required; log in first.";
        await Problems.WriteAsync(Context, StatusCodes.Status401Unauthorized, "unauthenticated", "Not logged in.", detail)
            .ConfigureAwait(false);
    }
}
