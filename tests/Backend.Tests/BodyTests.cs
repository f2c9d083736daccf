/*
 * Sends malformed, mistyped and oversized bodies to the login, display-name and statistics paths
 * and checks the status of each refusal. The cases live in the abstract class and run once per
 * store through its two nested classes. Each case starts its own server with one named player,
 * sends the body under that player's ticket, then reads the board to see that nothing changed.
 */
using System.Net;
using System.Text;
using Backend.Tests.Support;

namespace Backend.Tests;

/// <summary>Bodies that are not JSON, not the expected object, or too large: each refused with its own status.</summary>
public abstract class BodyTests(StoreKind store)
{
    /// <summary>
    /// The test runner skips the abstract base, so a new store needs a nested class like this one
    /// before the inherited tests run on it.
    /// </summary>
    public sealed class OnSqlite() : BodyTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : BodyTests(StoreKind.Postgres);

    [Theory]
    [InlineData("/v1/login", "text/plain", "{}", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("/v1/login", "application/xml", "<login/>", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("/v1/login", "application/json", "not json at all", HttpStatusCode.BadRequest)]
    [InlineData("/v1/login", "application/json", "", HttpStatusCode.BadRequest)]
    [InlineData("/v1/login", "application/json", "null", HttpStatusCode.BadRequest)]
    [InlineData("/v1/login", "application/json", "[1,2,3]", HttpStatusCode.BadRequest)]
    [InlineData("/v1/login", "application/json", "{\"deviceId\":5,\"secret\":\"x\"}", HttpStatusCode.BadRequest)]
    [InlineData("/v1/login", "application/json", "{\"deviceId\":\"a\"", HttpStatusCode.BadRequest)]
    [InlineData("/v1/login", "application/json", "{\"deviceId\":\"a\",\"secret\":\"b\"} trailing", HttpStatusCode.BadRequest)]
    [InlineData("/v1/login", "application/json", "<huge>", HttpStatusCode.RequestEntityTooLarge)]
    [InlineData("/v1/player/display-name", "application/json", "{\"displayName\":[\"Ada\"]}", HttpStatusCode.BadRequest)]
    [InlineData("/v1/player/display-name", "text/html", "<b>Ada</b>", HttpStatusCode.UnsupportedMediaType)]
    [InlineData("/v1/player/statistics", "application/json", "{\"updateId\":\"u\",\"statistics\":{\"name\":\"Game Points\"}}", HttpStatusCode.BadRequest)]
    [InlineData("/v1/player/statistics", "application/json", "<huge>", HttpStatusCode.RequestEntityTooLarge)]
    public async Task BadBodiesAreRefusedWithAProblem(string path, string mediaType, string body, HttpStatusCode status)
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Sender", points: 4);
        // The marker stands for a body of 5015 bytes: 5000 letters and 15 characters of JSON
        // around them. That is over the 4096 bytes these paths take, so size is what refuses it.
        if (body == "<huge>") body = "{\"deviceId\":\"" + new string('x', 5000) + "\"}";

        // The method has to fit the path, or the answer would be about the method and not the
        // body.
        using var request = new HttpRequestMessage(path.EndsWith("display-name") ? HttpMethod.Put : HttpMethod.Post, path)
        {
            Content = new StringContent(body, Encoding.UTF8, mediaType),
        };
        // With a valid ticket, a refusal on the player paths can only come from the body.
        request.Headers.Authorization = new("Bearer", player.Ticket);
        using var response = await server.Client.SendAsync(request);

        (await Problem.ReadAsync(response)).ShouldBe(status);
        // Name and points still as set up show that the refused request wrote neither.
        var entry = (await server.AroundAsync(player.Ticket)).Entries.Single();
        Assert.Equal(("Sender", 4), (entry.DisplayName, entry.StatValue));
    }

    [Fact]
    public async Task UnknownPathsAndMethodsAreProblemsToo()
    {
        await using var server = await TestBackend.StartAsync(store);
        using var missing = await server.Client.GetAsync("/v2/login");
        (await Problem.ReadAsync(missing)).ShouldBe(HttpStatusCode.NotFound);
        // The path exists but does not take DELETE, so 405 is expected here where the unknown path
        // above gives 404.
        using var wrongMethod = await server.Client.DeleteAsync("/v1/login");
        (await Problem.ReadAsync(wrongMethod)).ShouldBe(HttpStatusCode.MethodNotAllowed);
    }
}
