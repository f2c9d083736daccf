using System.Buffers.Text;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tessera.Backend;
using Tessera.Backend.Service;
using Tessera.Backend.Testing;

namespace Backend.Tests.Support;

/// <summary>
/// A real game-backend server on a fresh SQLite file or a fresh PostgreSQL database: the framework's test server by
/// default, or Kestrel on a free loopback port. Settings are the shipped appsettings.json with the test's overrides.
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    private readonly WebApplication _app;
    private bool _ownsFolder;

    private TestBackend(WebApplication app, string folder, string databasePath, ManualClock clock, CapturedLogs logs, HttpClient client,
        string? postgres)
    {
        Postgres = postgres;
        _app = app;
        Folder = folder;
        DatabasePath = databasePath;
        Clock = clock;
        Logs = logs;
        Client = client;
    }

    public string Folder { get; }
    public string DatabasePath { get; }
    public ManualClock Clock { get; }
    public CapturedLogs Logs { get; }
    public HttpClient Client { get; }

    /// <summary>The connection string of the server's PostgreSQL database; null on SQLite.</summary>
    public string? Postgres { get; }

    /// <summary>Where the server's data lives, as its log names it: the SQLite file, or the PostgreSQL database and server.</summary>
    public string Database => Postgres is null
        ? DatabasePath
        : new Npgsql.NpgsqlConnectionStringBuilder(Postgres) is var pg ? $"PostgreSQL {pg.Database} on {pg.Host}:{pg.Port}" : "";

    /// <summary>How many times each update id was recorded, read from the database itself.</summary>
    public Task<List<(string UpdateId, long Count)>> RecordedUpdatesAsync() => Task.FromResult(
        Query("SELECT update_id, COUNT(*) FROM point_updates GROUP BY update_id ORDER BY update_id")
            .Select(row => ((string)row[0], Convert.ToInt64(row[1]))).ToList());

    /// <summary>The rows of a query of the test's own, read from the server's database as it is (SQLite file or PostgreSQL).</summary>
    public List<object[]> Query(string sql)
    {
        using System.Data.Common.DbConnection connection = Postgres is null
            ? new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Mode=ReadOnly;Pooling=False")
            : new Npgsql.NpgsqlConnection(Postgres);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<object[]>();
        while (reader.Read())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }
        return rows;
    }

    public static Task<TestBackend> StartAsync(IDictionary<string, string?>? settings = null, string? folder = null) =>
        StartAsync(kestrel: false, StoreKind.Sqlite, settings, folder, postgres: null);

    /// <summary>
    /// A server on the given store; <paramref name="postgres"/> names an existing PostgreSQL database to use again
    /// (another server's <see cref="Postgres"/>), else each server gets a new one.
    /// </summary>
    public static Task<TestBackend> StartAsync(StoreKind store, IDictionary<string, string?>? settings = null,
        string? folder = null, string? postgres = null) =>
        StartAsync(kestrel: false, store, settings, folder, postgres);

    /// <summary>The server on Kestrel, listening on a loopback port the system picks.</summary>
    public static Task<TestBackend> StartOnLoopbackAsync(IDictionary<string, string?>? settings = null) =>
        StartAsync(kestrel: true, StoreKind.Sqlite, settings, folder: null, postgres: null);

    public static Task<TestBackend> StartOnLoopbackAsync(StoreKind store, IDictionary<string, string?>? settings = null,
        string? postgres = null) =>
        StartAsync(kestrel: true, store, settings, folder: null, postgres);

    private static async Task<TestBackend> StartAsync(bool kestrel, StoreKind store, IDictionary<string, string?>? settings,
        string? folder, string? postgres)
    {
        var ownsFolder = folder is null;
        folder ??= Directory.CreateTempSubdirectory("tessera-backend-").FullName;
        var databasePath = Path.Combine(folder, "players.db");
        var clock = new ManualClock();
        var logs = new CapturedLogs();
        var values = new Dictionary<string, string?>
        {
            ["Backend:Database"] = databasePath,
            ["Backend:DatabaseBusyTimeout"] = "00:00:00.200",
            ["Urls"] = "http://127.0.0.1:0",
            // Tests make many players from one address; the rate-limit tests set their own small budgets.
            ["Backend:RateLimits:AddressBurst"] = "100000",
            ["Backend:RateLimits:LoginBurst"] = "100000",
            ["Backend:RateLimits:PlayerBurst"] = "100000",
        };
        if (store == StoreKind.Postgres)
        {
            postgres ??= await (await PostgresCluster.SharedAsync()).CreateDatabaseAsync();
            values["Backend:Store"] = "PostgreSQL";
            values["Backend:Postgres"] = postgres;
        }
        else
        {
            postgres = null;
        }
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) values[key] = value;

        var app = BackendApp.Build([], builder =>
        {
            if (!kestrel) builder.WebHost.UseTestServer();
            builder.Configuration.AddInMemoryCollection(values);
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Logging.ClearProviders().SetMinimumLevel(LogLevel.Trace).AddProvider(logs);
        });
        await app.StartAsync();
        HttpClient client;
        if (kestrel)
        {
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
            client = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(30) };
        }
        else
        {
            client = app.GetTestClient();
        }
        return new TestBackend(app, folder, databasePath, clock, logs, client, postgres) { _ownsFolder = ownsFolder };
    }

    /// <summary>An install secret as the game makes one: 32 random bytes in base64url.</summary>
    public static string NewSecret() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public async Task<LoginAnswer> LoginAsync(string deviceId, string secret)
    {
        using var response = await Client.PostAsJsonAsync("/v1/login", new { deviceId, secret });
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<LoginAnswer>())!;
    }

    /// <summary>A new player with a display name and, when given, one game's points.</summary>
    public async Task<TestPlayer> PlayerAsync(string? name, int? points = null)
    {
        var player = new TestPlayer("device-" + Guid.NewGuid().ToString("N"), NewSecret(), null!);
        player = player with { Login = await LoginAsync(player.DeviceId, player.Secret) };
        if (name is not null)
        {
            using var named = await SendAsync(HttpMethod.Put, "/v1/player/display-name", player.Ticket, new { displayName = name });
            named.EnsureSuccessStatusCode();
        }
        if (points is { } value)
        {
            using var scored = await PostPointsAsync(player.Ticket, value);
            scored.EnsureSuccessStatusCode();
        }
        return player;
    }

    public Task<HttpResponseMessage> PostPointsAsync(string ticket, int points, string? updateId = null) =>
        SendAsync(HttpMethod.Post, "/v1/player/statistics", ticket, new
        {
            updateId = updateId ?? Guid.NewGuid().ToString("N"),
            statistics = new[] { new { name = StatisticNames.GamePoints, value = points } },
        });

    public async Task<LeaderboardAnswer> AroundAsync(string ticket, int maxResults = 12)
    {
        using var response = await SendAsync(HttpMethod.Get,
            $"/v1/leaderboard/around-me?statistic=Game%20Points&maxResults={maxResults}", ticket);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<LeaderboardAnswer>())!;
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? ticket, object? body = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (ticket is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        if (body is not null) request.Content = JsonContent.Create(body);
        return await Client.SendAsync(request);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (!_ownsFolder) return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
