/*
 * Logs in through a server started on loopback, with a log-in budget of one, under different
 * X-Forwarded-For values, and reads from the status codes whether the budget belongs to the
 * forwarded client or to the connection. The abstract class holds the tests and the nested classes
 * run them once for each store.
 */
using System.Net;
using System.Net.Http.Json;
using Backend.Tests.Support;
using Tessera.Backend;

namespace Backend.Tests;

/// <summary>
/// Behind a reverse proxy every request comes from the proxy's address; the client's own is believed from
/// X-Forwarded-For only when the proxy is one the settings trust, so the log-in budget counts clients, not the proxy.
/// </summary>
public abstract class ProxyAddressTests(StoreKind store)
{
    public sealed class OnSqlite() : ProxyAddressTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : ProxyAddressTests(StoreKind.Postgres);

    [Theory]
    [InlineData("127.0.0.1", HttpStatusCode.OK)]
    [InlineData("127.0.0.0/8", HttpStatusCode.OK)]
    [InlineData("", HttpStatusCode.TooManyRequests)]
    [InlineData("10.9.8.7", HttpStatusCode.TooManyRequests)]
    public async Task ForwardedAddressesCountApartOnlyFromATrustedProxy(string trusted, HttpStatusCode secondClient)
    {
        // One log-in at once and one more a minute, so a second log-in within the test is refused
        // exactly when it counts against the same address.
        var settings = new Dictionary<string, string?>
        {
            ["Backend:RateLimits:LoginBurst"] = "1",
            ["Backend:RateLimits:LoginPerMinute"] = "1",
        };
        // The empty case leaves the setting out altogether, so no proxy is configured.
        if (trusted != "") settings["Backend:TrustedProxies:0"] = trusted;
        await using var server = await TestBackend.StartOnLoopbackAsync(store, settings);

        Assert.Equal(HttpStatusCode.OK, await LoginFromAsync(server, "203.0.113.5"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await LoginFromAsync(server, "203.0.113.5"));
        Assert.Equal(secondClient, await LoginFromAsync(server, "203.0.113.6"));
    }

    [Fact]
    public async Task AnEntryThatIsNoAddressStopsTheStart()
    {
        // The start itself must throw, and the message must quote the entry so that the setting
        // can be found.
        var refused = await Assert.ThrowsAsync<BackendStartException>(() =>
            TestBackend.StartOnLoopbackAsync(store, new Dictionary<string, string?> { ["Backend:TrustedProxies:0"] = "proxy.example" }));
        Assert.Contains("\"proxy.example\"", refused.Message);
    }

    private static async Task<HttpStatusCode> LoginFromAsync(TestBackend server, string client)
    {
        // The device id is built from the client's address, so two clients never meet on one
        // account.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/login")
        {
            Content = JsonContent.Create(new { deviceId = "device-" + client, secret = TestBackend.NewSecret() }),
        };
        request.Headers.Add("X-Forwarded-For", client);
        using var response = await server.Client.SendAsync(request);
        return response.StatusCode;
    }
}
