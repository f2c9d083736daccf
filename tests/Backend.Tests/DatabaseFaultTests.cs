/*
 * Breaks the SQLite file under the backend in three ways and checks that it refuses clearly, loses
 * nothing and recovers without a restart. The first two tests damage the database of a running
 * server, through a second connection or by deleting its files, and then undo the damage and
 * repeat the write. The last one offers unusable files at the start and expects
 * BackendStartException.
 */
using System.Net;
using Backend.Tests.Support;
using Microsoft.Data.Sqlite;
using Tessera.Backend;

namespace Backend.Tests;

/// <summary>The database file locked by another program, removed while the server runs, or not a database at all.</summary>
public sealed class DatabaseFaultTests
{
    [Fact]
    public async Task WhileAnotherProgramHoldsTheWriteLockWritesAre503ReadsGoOnAndNothingIsLost()
    {
        await using var server = await TestBackend.StartAsync();
        var player = await server.PlayerAsync("Locked Out", points: 21);

        // Without pooling, disposing the connection really closes it; a pooled one could keep the
        // file open after this block.
        using (var other = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False"))
        {
            other.Open();
            // A transaction that is not deferred takes SQLite's write lock as it begins. A
            // deferred one would wait for its first write.
            using var transaction = other.BeginTransaction(deferred: false);
            using (var write = other.CreateCommand())
            {
                write.Transaction = transaction;
                // Each value is set to itself, so this is a real write that changes no data.
                write.CommandText = "UPDATE counters SET value = value";
                write.ExecuteNonQuery();
            }

            using (var update = await server.PostPointsAsync(player.Ticket, 40))
                Assert.Contains("locked", (await Problem.ReadAsync(update)).ShouldBe(HttpStatusCode.ServiceUnavailable));
            // Renaming and logging in a new device are writes too, so they meet the same lock as
            // the score.
            using (var rename = await server.SendAsync(HttpMethod.Put, "/v1/player/display-name", player.Ticket, new { displayName = "Renamed" }))
                (await Problem.ReadAsync(rename)).ShouldBe(HttpStatusCode.ServiceUnavailable);
            using (var login = await server.Client.PostAsync("/v1/login", System.Net.Http.Json.JsonContent.Create(new { deviceId = "new-device", secret = TestBackend.NewSecret() })))
                (await Problem.ReadAsync(login)).ShouldBe(HttpStatusCode.ServiceUnavailable);
            // Write-ahead logging lets readers read beside a writer.
            Assert.Equal(21, (await server.AroundAsync(player.Ticket)).Entries.Single().StatValue);
            Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/v1/health")).StatusCode);
            // The rollback gives up the lock, and the retry below depends on it.
            transaction.Rollback();
        }

        using (var retried = await server.PostPointsAsync(player.Ticket, 40))
            retried.EnsureSuccessStatusCode();
        // The retried 40 has replaced 21, and the refused rename has left no trace in the name.
        var entry = (await server.AroundAsync(player.Ticket)).Entries.Single();
        Assert.Equal(("Locked Out", 40), (entry.DisplayName, entry.StatValue));
    }

    [Fact]
    public async Task ARemovedFileIsRefusedUntilItIsPutBack()
    {
        await using var server = await TestBackend.StartAsync();
        var player = await server.PlayerAsync("Restored", points: 33);
        var backup = Path.Combine(server.Folder, "backup.db");
        // The backup goes through SQLite because recent commits may still sit in the -wal file,
        // where a plain copy of the main file would miss them.
        using (var source = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False"))
        using (var target = new SqliteConnection($"Data Source={backup};Pooling=False"))
        {
            source.Open();
            target.Open();
            source.BackupDatabase(target);
        }

        // The empty suffix is the database itself. The write-ahead files go too, since a leftover
        // one would not belong to the file put back later. File.Delete does not mind a file that
        // is not there.
        foreach (var file in new[] { "", "-wal", "-shm" }) File.Delete(server.DatabasePath + file);

        using (var update = await server.PostPointsAsync(player.Ticket, 50))
            Assert.Contains("missing", (await Problem.ReadAsync(update)).ShouldBe(HttpStatusCode.ServiceUnavailable));
        using (var login = await server.Client.PostAsync("/v1/login", System.Net.Http.Json.JsonContent.Create(new { deviceId = "new-device", secret = TestBackend.NewSecret() })))
            (await Problem.ReadAsync(login)).ShouldBe(HttpStatusCode.ServiceUnavailable);
        // Health stayed 200 while the file was only locked, but a missing file must turn it to
        // 503.
        using (var health = await server.Client.GetAsync("/v1/health"))
            (await Problem.ReadAsync(health)).ShouldBe(HttpStatusCode.ServiceUnavailable);
        // SQLite creates a missing file when a connection opens in its default mode, so the server
        // has to avoid that to pass here.
        Assert.False(File.Exists(server.DatabasePath), "a refused request must not make an empty database in its place");
        Assert.Contains(server.Logs.Lines, l => l.StartsWith("Error") && l.Contains("missing"));

        // The same server and the same ticket are used after the move, so recovery must need
        // neither a restart nor a new login.
        File.Move(backup, server.DatabasePath);
        Assert.Equal(33, (await server.AroundAsync(player.Ticket)).Entries.Single().StatValue);
        using (var update = await server.PostPointsAsync(player.Ticket, 50))
            update.EnsureSuccessStatusCode();
        Assert.Equal(50, (await server.AroundAsync(player.Ticket)).Entries.Single().StatValue);
    }

    [Fact]
    public async Task AFileThatIsNotAPlayerDatabaseStopsTheStartAndIsLeftAlone()
    {
        var folder = Directory.CreateTempSubdirectory("tessera-backend-").FullName;
        try
        {
            // The start is given only the folder, yet its refusal must name this path, so
            // players.db has to be the file name used there.
            var path = Path.Combine(folder, "players.db");
            await File.WriteAllTextAsync(path, "these are somebody's notes, not a database\n");
            var refused = await Assert.ThrowsAsync<BackendStartException>(() => TestBackend.StartAsync(folder: folder));
            Assert.Contains(path, refused.Message);
            // The refused file must keep its exact text; a start that created tables or replaced
            // the file would fail here.
            Assert.Equal("these are somebody's notes, not a database\n", await File.ReadAllTextAsync(path));

            var newer = Path.Combine(folder, "newer.db");
            using (var connection = new SqliteConnection($"Data Source={newer};Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                // SQLite leaves user_version to the application. The backend reads it as its
                // schema version, and 99 is one it must refuse as too new.
                command.CommandText = "PRAGMA user_version = 99";
                command.ExecuteNonQuery();
            }
            var tooNew = await Assert.ThrowsAsync<BackendStartException>(() =>
                TestBackend.StartAsync(new Dictionary<string, string?> { ["Backend:Database"] = newer }, folder));
            Assert.Contains("schema version 99", tooNew.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
