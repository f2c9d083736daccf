/*
 * Tests the PostgreSQL store against real databases, each test that needs one taking a fresh
 * database from a shared cluster or from a started TestBackend. Some tests open
 * PostgresPlayerStore directly to get several servers on one database; others start the whole
 * backend to see how it starts or refuses to. The private helpers run plain SQL on their own
 * connections, so a database can be put into a chosen state, or its tables read, without going
 * through the store under test. The database value passed around is an Npgsql connection string.
 */
using Backend.Tests.Support;
using Npgsql;
using Tessera.Backend;
using Tessera.Backend.Store;
using Tessera.Backend.Store.Postgres;
using Tessera.Backend.Testing;

namespace Backend.Tests;

/// <summary>
/// What only the PostgreSQL store has: its schema made and migrated by servers that may start together, refusals
/// at start that say what is wrong without repeating a password, and writes from several servers racing on the same
/// rows, which must leave the counts behind every position exact.
/// </summary>
public sealed class PostgresStoreTests
{
    [Fact]
    public async Task ServersStartingTogetherOnAnEmptyDatabaseMakeOneSchema()
    {
        var database = await (await PostgresCluster.SharedAsync()).CreateDatabaseAsync();
        // Task.WhenAll lets the six openings overlap on an empty database, so they compete to
        // create the schema.
        var stores = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => PostgresPlayerStore.OpenAsync(database)));
        try
        {
            // A list with exactly one element also rules out a second version row left by another
            // server.
            Assert.Equal([PostgresSchema.LatestVersion], await IntsAsync(database, "SELECT version FROM schema_version"));
            var player = await stores[0].FindOrCreateAsync("device", [1], "player", DateTimeOffset.UnixEpoch, default);
            // Another store finds the device created through the first one, though it passes
            // different bytes and another player id. The device alone decides whether a player is
            // created.
            Assert.False((await stores[5].FindOrCreateAsync("device", [2], "other", DateTimeOffset.UnixEpoch, default)).Created);
            Assert.True(player.Created);
        }
        finally
        {
            foreach (var store in stores) store.Dispose();
        }
    }

    [Fact]
    public async Task ADatabaseOfANewerServiceStopsTheStartAndIsLeftAlone()
    {
        var database = await (await PostgresCluster.SharedAsync()).CreateDatabaseAsync();
        // Imitates a database whose version lies above what this service knows; only the version
        // table exists.
        await ExecuteAsync(database, "CREATE TABLE schema_version (version integer NOT NULL); INSERT INTO schema_version VALUES (99)");

        var refused = await Assert.ThrowsAsync<BackendStartException>(() => TestBackend.StartAsync(StoreKind.Postgres, postgres: database));
        Assert.Contains("schema version 99", refused.Message);
        Assert.Equal([99], await IntsAsync(database, "SELECT version FROM schema_version"));
        // No row means no players table, so the start was refused before that part of the schema
        // was created.
        Assert.Empty(await IntsAsync(database, "SELECT 1 FROM pg_tables WHERE tablename = 'players'"));
    }

    [Fact]
    public async Task ADatabaseOfTheFirstVersionGainsTheEventTablesAndKeepsItsPlayers()
    {
        // Declared outside the block because both values are needed after the first server is
        // disposed, and it must be gone before its tables are dropped.
        TestPlayer player;
        string database;
        await using (var first = await TestBackend.StartAsync(StoreKind.Postgres))
        {
            database = first.Postgres!;
            player = await first.PlayerAsync("Veteran", points: 12);
        }
        // What a service of the first schema left: no analytics tables, version 1.
        await ExecuteAsync(database, "DROP TABLE events, event_batches, event_counts; UPDATE schema_version SET version = 1");

        // Passing the connection string makes this server open the existing database, which
        // triggers the migration from version 1.
        await using var second = await TestBackend.StartAsync(StoreKind.Postgres, postgres: database);
        var login = await second.LoginAsync(player.DeviceId, player.Secret);
        Assert.Equal((false, "Veteran", 12), (login.Created, login.DisplayName, (await second.AroundAsync(login.Ticket)).Entries.Single().StatValue));
        // Storing an event proves that the dropped tables are back and usable, which the version
        // number alone would not show.
        using var events = await second.PostEventsAsync(login.Ticket, EventSamples.Batch("after-upgrade", EventSamples.EveryKind[0]));
        events.EnsureSuccessStatusCode();
        Assert.Single(second.StoredEvents());
        Assert.Equal([PostgresSchema.LatestVersion], await IntsAsync(database, "SELECT version FROM schema_version"));
    }

    /// <summary>
    /// The rows fail at different stages: no connection string, a server that does not answer, a
    /// missing host, a keyword Npgsql does not know, and an unsupported store name. Timeout=2 keeps
    /// the unreachable case short.
    /// </summary>
    [Theory]
    [InlineData("PostgreSQL", "", "holds no connection string")]
    [InlineData("PostgreSQL", "Host=127.0.0.1;Port=1;Username=tessera;Password=hunter2-not-for-logs;Timeout=2", "cannot be reached")]
    [InlineData("PostgreSQL", "Port=5432;Password=hunter2-not-for-logs", "names no Host")]
    [InlineData("PostgreSQL", "Host=127.0.0.1;Colour=blue;Password=hunter2-not-for-logs", "cannot be read")]
    [InlineData("Oracle", "", "must be Sqlite or PostgreSQL")]
    public async Task AStoreThatCannotBeOpenedStopsTheStartSayingWhyButNeverThePassword(string store, string connection, string reason)
    {
        var refused = await Assert.ThrowsAsync<BackendStartException>(() => TestBackend.StartAsync(new Dictionary<string, string?>
        {
            ["Backend:Store"] = store,
            ["Backend:Postgres"] = connection,
        }));
        Assert.Contains(reason, refused.Message);
        // ToString includes inner exceptions, so a password repeated by a wrapped Npgsql error
        // would be caught as well.
        Assert.DoesNotContain("hunter2", refused.ToString());
    }

    [Fact]
    public async Task WritesRacingFromTwoServersKeepEveryPositionExact()
    {
        var database = await (await PostgresCluster.SharedAsync()).CreateDatabaseAsync();
        using var one = await PostgresPlayerStore.OpenAsync(database);
        using var two = await PostgresPlayerStore.OpenAsync(database);
        IPlayerStore[] servers = [one, two];
        var now = DateTimeOffset.UnixEpoch;
        var keys = new List<long>();
        // Creation alternates between the servers, and both later write for all the players, so
        // neither can rely on having made a player itself.
        for (var i = 0; i < 120; i++)
            keys.Add((await servers[i % 2].FindOrCreateAsync($"device-{i}", [1], $"player-{i:000}", now, default)).Player.Key);

        // Few values, so most writes meet others on the same counts; every player's games go to both servers at once.
        var random = new Random(77);
        // Points are one of six values from 0 to 25 in steps of 5. The fixed seed gives the same
        // games on each run, though not the same interleaving. ToList matters: the sequence is
        // read several times below, and a lazy one would draw new random numbers each time.
        var games = Enumerable.Range(0, 3000).Select(g => (Key: keys[random.Next(keys.Count)], Id: $"g{g}", Points: random.Next(6) * 5)).ToList();
        // Every third game is sent twice under the same id, so 3,000 games become 4,000 writes.
        // The shuffle spreads the copies, which may reach different servers or overlap.
        var sent = games.Concat(games.Where((_, i) => i % 3 == 0)).OrderBy(_ => random.Next()).ToList();
        // Up to 24 writes finish at once, which a plain List could not take.
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<bool>();
        await Parallel.ForEachAsync(sent.Select((game, i) => (game, i)), new ParallelOptions { MaxDegreeOfParallelism = 24 }, async (item, _) =>
            outcomes.Add(await servers[item.i % 2].RecordPointsAsync(item.game.Key, item.game.Id, item.game.Points, now, default)));

        // One true per game id: the 1,000 repeats must report false, whichever copy arrives first.
        Assert.Equal(games.Count, outcomes.Count(recorded => recorded));
        // The expected result is worked out from the games alone, as each player's highest points.
        var best = games.GroupBy(g => g.Key).ToDictionary(g => g.Key, g => g.Max(x => x.Points));
        // Sorts the stored rows directly, giving a reference order that does not depend on the
        // store's own position arithmetic.
        var order = await LongsAsync(database, "SELECT player_key FROM best_points ORDER BY points DESC, reached");
        Assert.Equal(best.Count, order.Count);
        for (var position = 0; position < order.Count; position++)
        {
            var key = order[position];
            // A window of one holds just the caller, so the single row is the player's own.
            // Alternating the servers checks that both give the same positions.
            var own = (await servers[position % 2].AroundAsync(key, 1, default)).Single();
            Assert.Equal((position, best[key]), ((int)own.Position, own.Points));
        }
        // Compares the kept number of players per points value with a fresh count. FULL JOIN keeps
        // values found on one side only and COALESCE reads the missing side as 0, so a leftover
        // count of 0 is accepted, while a count of 3 against 2 real players returns a row and
        // fails.
        Assert.Empty(await IntsAsync(database, """
            SELECT c.points FROM points_counts c
            FULL JOIN (SELECT points, COUNT(*) AS players FROM best_points GROUP BY points) b ON b.points = c.points
            WHERE COALESCE(c.players, 0) <> COALESCE(b.players, 0)
            """));
    }

    private static async Task ExecuteAsync(string database, string sql)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<List<int>> IntsAsync(string database, string sql) =>
        (await LongsAsync(database, sql)).Select(v => (int)v).ToList();

    /// <summary>
    /// Reads only the first column of each row. Convert.ToInt64 takes both integer and bigint
    /// columns, so IntsAsync can share this reader and narrow the values afterwards.
    /// </summary>
    private static async Task<List<long>> LongsAsync(string database, string sql)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await using var reader = await command.ExecuteReaderAsync();
        var values = new List<long>();
        while (await reader.ReadAsync()) values.Add(Convert.ToInt64(reader.GetValue(0)));
        return values;
    }
}
