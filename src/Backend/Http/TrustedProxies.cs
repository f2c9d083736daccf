using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Tessera.Backend.Http;

/// <summary>
/// Reads the client's address from X-Forwarded-For, but only on connections from the configured proxies (single
/// addresses or networks such as 10.0.0.0/8): a header from anyone else is ignored, so a client cannot pick the
/// address its rate limits are counted under.
/// </summary>
internal static class TrustedProxies
{
    public static ForwardedHeadersOptions Options(IEnumerable<string> proxies)
    {
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            // The one proxy in front of us appends the address it saw; anything further left came from the client.
            ForwardLimit = 1,
        };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var entry in proxies)
        {
            var text = entry.Trim();
            if (IPAddress.TryParse(text, out var address)) options.KnownProxies.Add(address);
            else if (System.Net.IPNetwork.TryParse(text, out var network)) options.KnownIPNetworks.Add(network);
            else throw new BackendStartException($"Backend:TrustedProxies holds \"{text}\", which is neither an address nor a network.");
        }
        return options;
    }
}
