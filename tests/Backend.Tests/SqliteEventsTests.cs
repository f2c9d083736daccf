/*
 * Covers event batches where the test needs to handle the SQLite file itself or call the service
 * without HTTP. One test takes the database away under a running server and puts it back, one
 * turns a database back to schema version 1 and lets a server upgrade it, and one calls
 * BackendService directly. Connections opened here must be closed before files are moved or
 * deleted.
 */
using System.Net;
using Backend.Tests.Support;
using Microsoft.Data.Sqlite;
using Tessera.Backend.Service;
using static Backend.Tests.Support.EventSamples;

namespace Backend.Tests;

/// <summary>Analytics batches where only the SQLite file can take them: a file removed and put back, a file of the first schema, the game's own service in process.</summary>
public sealed class SqliteEventsTests
{
    [Fact]
    public async Task ABatchRefusedWhileTheFileIsMissingIsStoredWhenSentAgainAfterItIsBack()
    {
        await using var server = await TestBackend.StartAsync();
        var player = await server.PlayerAsync("Patient");
        // Lies in the same folder as the database, so putting it back is a plain rename.
        var backup = Path.Combine(server.Folder, "backup.db");
        // Without pooling, disposing a connection really closes its file; a pooled one could hold
        // it open through the delete and move below.
        using (var source = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False"))
        using (var target = new SqliteConnection($"Data Source={backup};Pooling=False"))
        {
            source.Open();
            target.Open();
            // SQLite's own backup also takes in committed pages that are still in the write-ahead
            // log, which a copy of the main file alone would miss.
            source.BackupDatabase(target);
        }
        // The empty suffix is the database itself, the others its write-ahead log and shared
        // memory. A log left behind would not belong to the file put back later. File.Delete does
        // nothing when a file is absent.
        foreach (var file in new[] { "", "-wal", "-shm" }) File.Delete(server.DatabasePath + file);

        var batch = Batch("while-away", EveryKind[1], EveryKind[9]);
        using (var refused = await server.PostEventsAsync(player.Ticket, batch))
            (await Problem.ReadAsync(refused)).ShouldBe(HttpStatusCode.ServiceUnavailable);

        // The server is not restarted, so it has to find the returned file by itself.
        File.Move(backup, server.DatabasePath);
        using (var retried = await server.PostEventsAsync(player.Ticket, batch))
            Assert.Equal("""{"accepted":true,"events":2}""", await retried.Content.ReadAsStringAsync());
        // The same batch once more after it was stored: it must succeed, and the total must stay
        // at two events.
        using (var again = await server.PostEventsAsync(player.Ticket, batch))
            again.EnsureSuccessStatusCode();
        Assert.Equal(2, server.StoredEvents().Count);
    }

    [Fact]
    public async Task ADatabaseOfTheFirstVersionGainsTheEventTablesAndKeepsItsPlayers()
    {
        var folder = Directory.CreateTempSubdirectory("tessera-backend-").FullName;
        try
        {
            TestPlayer player;
            // The server has to be stopped before its tables are dropped below.
            await using (var first = await TestBackend.StartAsync(folder: folder))
                player = await first.PlayerAsync("Veteran", points: 12);
            // What a service of the first schema left: no analytics tables, version 1.
            using (var connection = new SqliteConnection($"Data Source={Path.Combine(folder, "players.db")};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                // user_version is a number SQLite keeps in the file for the application. It goes
                // back to 1 together with the dropped tables, so that version and tables agree
                // when the next server opens the file.
                command.CommandText = "DROP TABLE events; DROP TABLE event_batches; DROP TABLE event_counts; PRAGMA user_version = 1";
                command.ExecuteNonQuery();
            }

            await using var second = await TestBackend.StartAsync(folder: folder);
            var login = await second.LoginAsync(player.DeviceId, player.Secret);
            Assert.Equal((false, "Veteran"), (login.Created, login.DisplayName));
            Assert.Equal(12, (await second.AroundAsync(login.Ticket)).Entries.Single().StatValue);
            // Stores an event to show that the dropped tables are there again and can be written.
            using var events = await second.PostEventsAsync(login.Ticket, Batch("after-upgrade", EveryKind[0]));
            events.EnsureSuccessStatusCode();
            Assert.Single(second.StoredEvents());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task TheServiceInProcessTakesTypedValuesAndRefusesTheSameFaults()
    {
        var folder = Directory.CreateTempSubdirectory("tessera-backend-").FullName;
        try
        {
            // Declared inside the try, so the service is disposed before the finally block deletes
            // its folder.
            using var service = BackendService.OpenSqlite(Path.Combine(folder, "game-backend.db"));
            var login = await service.LoginAsync(new LoginRequest("in-process-device", TestBackend.NewSecret()));
            var finished = new AnalyticsEvent("PlayedAfterGameOver", new Dictionary<string, EventValue> { ["GameLevel"] = EventValue.Of(4) });
            var answer = await service.RecordEventsAsync(login.Ticket, new EventBatchRequest("local-1", [finished]));
            Assert.Equal(new EventBatchAnswer(true, 1), answer);

            // The same event with 4.5 in place of 4: GameLevel takes a whole number, so only the
            // type of the value is wrong.
            var wrongType = new AnalyticsEvent("PlayedAfterGameOver", new Dictionary<string, EventValue> { ["GameLevel"] = EventValue.Of(4.5) });
            var refused = await Assert.ThrowsAsync<BackendRefusedException>(() =>
                service.RecordEventsAsync(login.Ticket, new EventBatchRequest("local-2", [wrongType])));
            // In process a refusal arrives as an exception with a reason, where the HTTP tests see
            // a status code.
            Assert.Equal(BackendRefusal.Invalid, refused.Reason);
            // The event is the valid one from above, so the missing ticket is the only cause of
            // this refusal.
            var unauthenticated = await Assert.ThrowsAsync<BackendRefusedException>(() =>
                service.RecordEventsAsync(null, new EventBatchRequest("local-3", [finished])));
            Assert.Equal(BackendRefusal.Unauthenticated, unauthenticated.Reason);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
