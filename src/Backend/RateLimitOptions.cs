namespace Tessera.Backend;

/// <summary>
/// Token buckets of the rate limiter: each allows a burst, then refills at a steady rate. Every request counts
/// against its address; requests with a valid ticket also count against their player, log-ins against a
/// stricter budget of their address.
/// </summary>
public sealed class RateLimitOptions
{
    public int AddressBurst { get; set; } = 600;
    public int AddressPerMinute { get; set; } = 6000;
    public int PlayerBurst { get; set; } = 30;
    public int PlayerPerMinute { get; set; } = 120;
    public int LoginBurst { get; set; } = 20;
    public int LoginPerMinute { get; set; } = 20;
}
