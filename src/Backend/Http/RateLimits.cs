using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Tessera.Backend.Http;

/// <summary>
/// The framework's rate limiter as this service uses it: one chain of token buckets per request (its address, its
/// player when the ticket was good, and a stricter one for log-ins), refused with 429, a Retry-After and a problem.
/// </summary>
internal static class RateLimits
{
    // With sharedLogins the store keeps the log-in budget for every server (SharedLoginLimitFilter), so this server
    // keeps none of its own.
    public static void Configure(RateLimiterOptions options, RateLimitOptions limits, bool sharedLogins = false)
    {
        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(AddressOf(context),
                    _ => Bucket(limits.AddressBurst, limits.AddressPerMinute))),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.User.FindFirst(TicketAuthenticationHandler.PlayerClaim)?.Value is { } player
                    ? RateLimitPartition.GetTokenBucketLimiter(player, _ => Bucket(limits.PlayerBurst, limits.PlayerPerMinute))
                    : RateLimitPartition.GetNoLimiter("")),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                !sharedLogins && context.Request.Path.StartsWithSegments("/v1/login")
                    ? RateLimitPartition.GetTokenBucketLimiter(AddressOf(context), _ => Bucket(limits.LoginBurst, limits.LoginPerMinute))
                    : RateLimitPartition.GetNoLimiter("")));
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = async (context, cancellation) =>
        {
            var retryAfter = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait)
                ? Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds))
                : 1;
            context.HttpContext.Response.Headers.RetryAfter = retryAfter.ToString(CultureInfo.InvariantCulture);
            await Problems.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "too-frequent",
                "Too many requests.", $"Wait {retryAfter} s before the next request.").ConfigureAwait(false);
        };
    }

    private static string AddressOf(HttpContext context) =>
        context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    // The partitioned limiter refills its buckets on its own beat of 100 ms, so a bucket refills at most once a
    // second by whole tokens rather than by one token every few milliseconds.
    private static TokenBucketRateLimiterOptions Bucket(int burst, int perMinute)
    {
        perMinute = Math.Max(1, perMinute);
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, burst),
            TokensPerPeriod = perMinute >= 60 ? perMinute / 60 : 1,
            ReplenishmentPeriod = perMinute >= 60 ? TimeSpan.FromSeconds(1) : TimeSpan.FromMinutes(1) / perMinute,
            QueueLimit = 0,
            AutoReplenishment = false,
        };
    }
}
