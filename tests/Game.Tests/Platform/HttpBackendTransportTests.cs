/*
 * Points an HttpBackendTransport at a ScriptedHttpServer that answers badly or not at all, and
 * checks which BackendErrorKind and which words come out. Most cases go through LoginFails, which
 * makes one login, expects it to fail and hands back the error. No ticket is needed, since the
 * login is the request that obtains one.
 */
using System.Text;
using Tessera.Game.Platform;
using Tessera.Game.Platform.Backend;

namespace Tessera.Game.Tests.Platform;

/// <summary>The HTTP client against what a server can do wrong, on real loopback sockets: every fault is one readable error.</summary>
public class HttpBackendTransportTests
{
    private const string Secret = "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA";

    private static async Task<BackendError> LoginFails(Uri address, TimeSpan? timeout = null)
    {
        // The long default keeps a slow test machine from turning another fault into a timeout;
        // only the timeout test passes a short one.
        using var transport = new HttpBackendTransport(address, timeout: timeout ?? TimeSpan.FromSeconds(30));
        // ThrowsAsync accepts this exact type only, so a raw socket, HTTP or JSON exception that
        // escapes the transport fails the test.
        var refused = await Assert.ThrowsAsync<BackendCallException>(() => transport.LoginAsync("device", Secret));
        // Checked here so that each case that uses this helper also proves its report free of the
        // secret and of line breaks.
        Assert.DoesNotContain(Secret, refused.Error.Report);
        Assert.DoesNotContain('\n', refused.Error.Report);
        return refused.Error;
    }

    [Fact]
    public async Task AServerThatIsDownCannotBeReached()
    {
        var error = await LoginFails(ScriptedHttpServer.ClosedPort());
        Assert.Equal(BackendErrorKind.Unreachable, error.Kind);
        Assert.StartsWith("The login to the game server at http://127.0.0.1:", error.Report);
        Assert.True(error.MeansOffline);
    }

    [Fact]
    public async Task ALoginNamesTheGameAndItsTitleAndCarriesNoTicket()
    {
        // The 503 merely ends the login; what matters is the request head the server has kept by
        // then.
        using var server = ScriptedHttpServer.Answering(503, "application/problem+json", "{\"title\":\"Busy\"}");
        using var transport = new HttpBackendTransport(server.Address, timeout: TimeSpan.FromSeconds(30)) { TitleId = "T35A" };
        await Assert.ThrowsAsync<BackendCallException>(() => transport.LoginAsync("device", Secret));
        Assert.StartsWith("POST /v1/login HTTP/1.1", server.LastHead);
        // In .NET a multiline $ matches only before \n, so the \r that ends an HTTP header line
        // has to be written out.
        Assert.Matches(@"(?m)^User-Agent: Tessera/\d+\.\d+\.\d+ \(T35A\)\r$", server.LastHead);
        Assert.DoesNotContain("Authorization", server.LastHead);
    }

    [Fact]
    public async Task AServerSlowerThanTheTimeoutIsGivenUpOn()
    {
        using var server = new ScriptedHttpServer(answer: null);
        // 300 ms must appear in the report as "0.3 s".
        var error = await LoginFails(server.Address, TimeSpan.FromMilliseconds(300));
        Assert.Equal(BackendErrorKind.Unreachable, error.Kind);
        Assert.EndsWith("got no answer within 0.3 s.", error.Report);
        // One request in all: a login that timed out is not tried again by the transport.
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// The status is 200 in all four cases, so only the body can give the fault away. The array is
    /// valid JSON of the wrong shape, the object lacks its ticket, and the literal null parses
    /// without error but yields nothing.
    /// </summary>
    [Theory]
    [InlineData(200, "text/plain", "not json at all", "it is not the JSON asked for")]
    [InlineData(200, "application/json", "{\"playerId\":\"p\",\"created\":true}", "it lacks the player or the ticket")]
    [InlineData(200, "application/json", "[1,2,3]", "it is not the JSON asked for")]
    [InlineData(200, "application/json", "null", "it is empty")]
    public async Task AnAnswerThatIsNotTheOneAskedForIsAServiceFault(int status, string type, string body, string why)
    {
        using var server = ScriptedHttpServer.Answering(status, type, body);
        var error = await LoginFails(server.Address);
        Assert.Equal(BackendErrorKind.ServiceFault, error.Kind);
        Assert.Equal($"The answer of the game server at {server.Address} to the login could not be read: {why}.", error.Report);
    }

    [Fact]
    public async Task AnAnswerTooLargeOrNotHttpAtAllIsAServiceFault()
    {
        using (var huge = ScriptedHttpServer.Answering(200, "application/json", "{\"playerId\":\"" + new string('x', 200_000) + "\"}"))
            Assert.Equal(BackendErrorKind.ServiceFault, (await LoginFails(huge.Address)).Kind);
        // An SSH greeting stands where the HTTP status line belongs. Something did answer, so the
        // kind is ServiceFault and not Unreachable.
        using var noise = new ScriptedHttpServer(Encoding.ASCII.GetBytes("SSH-2.0-OpenSSH_9.2\r\n\r\n"));
        Assert.Equal(BackendErrorKind.ServiceFault, (await LoginFails(noise.Address)).Kind);
    }

    /// <summary>
    /// The status alone picks the kind, whatever the request: 409 gives NameTaken even for this
    /// login, 400 and 413 share Invalid, and 500 and 503 share ServiceFault.
    /// </summary>
    [Theory]
    [InlineData(400, BackendErrorKind.Invalid)]
    [InlineData(401, BackendErrorKind.Unauthorized)]
    [InlineData(409, BackendErrorKind.NameTaken)]
    [InlineData(413, BackendErrorKind.Invalid)]
    [InlineData(429, BackendErrorKind.TooFrequent)]
    [InlineData(500, BackendErrorKind.ServiceFault)]
    [InlineData(503, BackendErrorKind.ServiceFault)]
    public async Task AnErrorStatusIsRefusedWithTheServersWordsOnOneCleanLine(int status, BackendErrorKind kind)
    {
        // The line break and the escape character are written as JSON escapes and become real
        // characters only when the body is parsed, so cleaning the raw body would miss them.
        var problem = "{\"type\":\"x\",\"title\":\"Refused\",\"status\":" + status + ",\"detail\":\"Because.\\n\\u001b[31mFAKE LOG LINE\"}";
        using var server = ScriptedHttpServer.Answering(status, "application/problem+json", problem);
        var error = await LoginFails(server.Address);
        Assert.Equal(kind, error.Kind);
        Assert.Contains($"({status} ", error.Report);
        // Title and detail are joined as "title: detail", and the line break after "Because." must
        // be gone, as LoginFails has checked.
        Assert.Contains("Refused: Because.", error.Report);
        Assert.DoesNotContain('\u001b', error.Report);
    }
}
