namespace Tessera.Backend;

/// <summary>The server's own settings, bound from the "Backend" configuration section (appsettings.json and overrides).</summary>
public sealed class BackendServerOptions
{
    /// <summary>Which store keeps the players: "Sqlite" (one file, one server) or "PostgreSQL" (any number of servers).</summary>
    public string Store { get; set; } = "Sqlite";

    /// <summary>The PostgreSQL connection string when <see cref="Store"/> is "PostgreSQL" (pool sizes and timeouts go in it too).</summary>
    public string Postgres { get; set; } = "";

    /// <summary>
    /// Addresses of the reverse proxies in front of this server: only their X-Forwarded-For is believed, so the rate
    /// limits count the client's address, not the proxy's. Empty: the header is ignored.
    /// </summary>
    public string[] TrustedProxies { get; set; } = [];

    /// <summary>The SQLite file; relative paths start at the current folder; empty means the user's data folder.</summary>
    public string Database { get; set; } = "";

    /// <summary>How long a request waits for the database while another program holds it locked.</summary>
    public TimeSpan DatabaseBusyTimeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>The largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    /// <summary>The largest analytics event batch accepted, in bytes (a batch is larger than any other request).</summary>
    public int MaxEventBatchBytes { get; set; } = 32768;

    /// <summary>
    /// The key that opens the analytics summary (at least 32 characters). None by default: without one configured the
    /// summary is refused to everyone.
    /// </summary>
    public string OperatorKey { get; set; } = "";

    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>The database path to use: the setting made absolute, or the default in the data folder.</summary>
    public string ResolveDatabasePath()
    {
        if (!string.IsNullOrWhiteSpace(Database)) return Path.GetFullPath(Database);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "tessera-server", "players.db");
    }
}
