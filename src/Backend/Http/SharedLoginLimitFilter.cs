using System.Globalization;
using Tessera.Backend.Service;
using Tessera.Backend.Store;

namespace Tessera.Backend.Http;

/// <summary>
/// The log-in budget of a client address across every server of a shared database: each server's own rate limiter
/// already counts the address's log-ins, but behind a proxy that spreads them over N servers it would let N times
/// as many through. Refused like the rate limiter refuses: 429, Retry-After and a problem.
/// </summary>
internal sealed class SharedLoginLimitFilter(BackendServerOptions server, TimeProvider time,
    ILogger<SharedLoginLimitFilter> log, ISharedLoginLimit? limit = null) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        if (limit is null) return await next(context).ConfigureAwait(false);
        var http = context.HttpContext;
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        TimeSpan wait;
        try
        {
            wait = await limit.TryTakeLoginAsync(address, server.RateLimits.LoginBurst, server.RateLimits.LoginPerMinute,
                time.GetUtcNow(), http.RequestAborted).ConfigureAwait(false);
        }
        catch (StoreUnavailableException e)
        {
            log.LogError(e, "The log-in budget could not be read: {Reason}", e.Message);
            throw new BackendRefusedException(BackendRefusal.Unavailable, e.Message, e);
        }
        if (wait <= TimeSpan.Zero) return await next(context).ConfigureAwait(false);

        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return Problems.Result(StatusCodes.Status429TooManyRequests, "too-frequent", "Too many requests.",
            $"Wait {seconds} s before the next request.");
    }
}
