/*
 * Changes display names through HTTP requests and checks the answer, the stored name and who may
 * hold it. What was stored is read back by a fresh login or from the board, not taken from the
 * answer alone. The tests sit in the abstract class and run against both stores through the nested
 * classes. Where a name is refused, the player already has one, so that an unwanted overwrite
 * would show.
 */
using System.Net;
using Backend.Tests.Support;

namespace Backend.Tests;

/// <summary>Setting the display name over HTTP: stored normalised, unique regardless of case, refusals change nothing.</summary>
public abstract class DisplayNameTests(StoreKind store)
{
    public sealed class OnSqlite() : DisplayNameTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : DisplayNameTests(StoreKind.Postgres);

    private const string Path = "/v1/player/display-name";

    [Fact]
    public async Task TheAnswerAndLaterLoginsGiveTheNameAsStored()
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync(null);

        // The name begins with a full-width A and has blanks around and three within. It is stored
        // as "Ada Lee": plain letter, trimmed, one blank.
        using var response = await server.SendAsync(HttpMethod.Put, Path, player.Ticket, new { displayName = "  \uFF21da   Lee " });
        response.EnsureSuccessStatusCode();
        Assert.Equal("""{"displayName":"Ada Lee"}""", await response.Content.ReadAsStringAsync());
        // Logging in again reads the name from the store, so the two checks together tie the
        // answer to what was kept.
        Assert.Equal("Ada Lee", (await server.LoginAsync(player.DeviceId, player.Secret)).DisplayName);
    }

    [Fact]
    public async Task ANameTakenInAnyCaseIsRefusedButItsOwnerMayRecaseIt()
    {
        await using var server = await TestBackend.StartAsync(store);
        var first = await server.PlayerAsync("River Song");
        var second = await server.PlayerAsync("Clara");

        // The spelling differs from "River Song" only in case, so it counts as the same name and
        // gives 409.
        using (var taken = await server.SendAsync(HttpMethod.Put, Path, second.Ticket, new { displayName = "RIVER song" }))
            Assert.Contains("taken", (await Problem.ReadAsync(taken)).ShouldBe(HttpStatusCode.Conflict));
        // The new spelling clashes only with the player's own name, which must not count as taken.
        using (var recased = await server.SendAsync(HttpMethod.Put, Path, first.Ticket, new { displayName = "river SONG" }))
            recased.EnsureSuccessStatusCode();
        // Once its owner moves on, the old name is free.
        using (var moved = await server.SendAsync(HttpMethod.Put, Path, first.Ticket, new { displayName = "Melody" }))
            moved.EnsureSuccessStatusCode();
        // This is the name refused to the same player above. It passes now only because the first
        // player's move to "Melody" released it.
        using (var free = await server.SendAsync(HttpMethod.Put, Path, second.Ticket, new { displayName = "River Song" }))
            free.EnsureSuccessStatusCode();

        Assert.Equal("River Song", (await server.LoginAsync(second.DeviceId, second.Secret)).DisplayName);
        Assert.Equal("Melody", (await server.LoginAsync(first.DeviceId, first.Secret)).DisplayName);
    }

    /// <summary>
    /// The lengths lie just outside the allowed 3 to 25: none, 2 and 26 characters. The other rows
    /// break the rules on characters, and the SQL and markup among them are refused for their
    /// punctuation.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("ab")]
    [InlineData("abcdefghijklmnopqrstuvwxyz")]
    [InlineData("bad\u0000name")]
    [InlineData("\u200Fright to left")]
    [InlineData("party 🎉")]
    [InlineData("'; DELETE FROM players; --")]
    [InlineData("<script>alert(1)</script>")]
    public async Task ABadNameIsRefusedAndTheStoredNameStays(string asked)
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Keeper", points: 12);

        using var response = await server.SendAsync(HttpMethod.Put, Path, player.Ticket, new { displayName = asked });
        (await Problem.ReadAsync(response)).ShouldBe(HttpStatusCode.BadRequest);

        // The points are checked with the name, so a refusal that damaged the player's row in
        // another way would show too.
        var entry = (await server.AroundAsync(player.Ticket)).Entries.Single();
        Assert.Equal(("Keeper", 12), (entry.DisplayName, entry.StatValue));
    }

    [Fact]
    public async Task ANameOfTenThousandCharactersIsRefusedAsTooLarge()
    {
        await using var server = await TestBackend.StartAsync(store);
        var player = await server.PlayerAsync("Keeper");

        // The body alone is over 4096 bytes, so the size limit answers with 413 before the name
        // rules could give their 400.
        using var response = await server.SendAsync(HttpMethod.Put, Path, player.Ticket, new { displayName = new string('n', 10_000) });
        Assert.Contains("4096 bytes", (await Problem.ReadAsync(response)).ShouldBe(HttpStatusCode.RequestEntityTooLarge));
        Assert.Equal("Keeper", (await server.LoginAsync(player.DeviceId, player.Secret)).DisplayName);
    }
}
