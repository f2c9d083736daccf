/*
 * Fills a database through one server, stops it, starts another on the same folder and PostgreSQL
 * database, and checks that the account, name and ranking are still there. The nested classes run
 * the test for each store.
 */
using Backend.Tests.Support;

namespace Backend.Tests;

/// <summary>A server stopped and started again on the same database finds everything it had.</summary>
public abstract class RestartTests(StoreKind store)
{
    public sealed class OnSqlite() : RestartTests(StoreKind.Sqlite);

    public sealed class OnPostgres() : RestartTests(StoreKind.Postgres);

    [Fact]
    public async Task ARestartedServerKeepsItsPlayers()
    {
        // The test makes the folder and deletes it at the end, because it has to outlive the first
        // server.
        var folder = Directory.CreateTempSubdirectory("tessera-backend-").FullName;
        try
        {
            TestPlayer player;
            string? postgres;
            // The block disposes the first server before the second opens the same database; the
            // player and the connection are carried out of it.
            await using (var first = await TestBackend.StartAsync(store, folder: folder))
            {
                postgres = first.Postgres;
                player = await first.PlayerAsync("Survivor", points: 17);
                await first.PlayerAsync("Second", points: 3);
            }
            await using var second = await TestBackend.StartAsync(store, folder: folder, postgres: postgres);
            var login = await second.LoginAsync(player.DeviceId, player.Secret);
            // Created being false shows that the log-in found the old account and did not make a
            // new one.
            Assert.Equal((false, "Survivor"), (login.Created, login.DisplayName));
            Assert.Equal([17, 3], (await second.AroundAsync(login.Ticket)).Entries.Select(e => e.StatValue));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
