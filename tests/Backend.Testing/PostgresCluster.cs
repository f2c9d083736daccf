using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Tessera.Backend.Testing;

/// <summary>
/// A throw-away PostgreSQL cluster: <c>initdb</c> into a temporary folder, started on a free loopback port with
/// no password, removed when disposed. PostgreSQL refuses to run as root, so as root the cluster belongs to the
/// system's <c>postgres</c> user. A watchdog process removes it too should this process end without disposing it.
/// When PostgreSQL cannot be found or started, <see cref="PostgresUnavailableException"/> says why.
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    private const string User = "tessera";
    private static readonly TimeSpan CommandLimit = TimeSpan.FromSeconds(60);
    private static readonly Lazy<Task<PostgresCluster>> Shared = new(() => StartSharedAsync());

    private readonly string _binaries;
    private readonly bool _durable;
    private readonly Watchdog _watchdog;
    private readonly bool _kept;
    private string? _cpus;
    private int _disposed;

    private PostgresCluster(string folder, string binaries, int port, bool durable, Watchdog watchdog, bool kept)
    {
        _kept = kept;
        Folder = folder;
        _binaries = binaries;
        Port = port;
        _durable = durable;
        _watchdog = watchdog;
    }

    public string Folder { get; }
    public int Port { get; }
    public string DataFolder => Path.Combine(Folder, "data");
    public string LogFile => Path.Combine(Folder, "server.log");

    /// <summary>The running server's main process (the parent of every connection's process), from its pid file; 0 when stopped.</summary>
    public int ServerProcessId
    {
        get
        {
            var pidFile = Path.Combine(DataFolder, "postmaster.pid");
            try
            {
                return File.Exists(pidFile) && int.TryParse(File.ReadLines(pidFile).First(), out var pid) ? pid : 0;
            }
            catch (IOException)
            {
                return 0;
            }
        }
    }

    /// <summary>
    /// One cluster for the whole test run (fsync off: it is thrown away), made on first use and removed when the
    /// process ends. A failure to start is kept, so every test that needs it fails with the same reason.
    /// </summary>
    public static Task<PostgresCluster> SharedAsync() => Shared.Value;

    /// <summary>
    /// A cluster of the caller's own, for tests that stop and start it. <paramref name="durable"/> keeps fsync on, as
    /// tests that kill processes need for a commit to mean what it says.
    /// </summary>
    public static Task<PostgresCluster> StartAsync(bool durable) => StartAsync(NewFolder(), durable, kept: false);

    /// <summary>
    /// A cluster in a folder kept from run to run (a benchmark's million players): made there when the folder holds
    /// none, else started on what it holds. Disposing stops it and keeps the folder.
    /// </summary>
    public static Task<PostgresCluster> OpenKeptAsync(string folder, bool durable)
    {
        Directory.CreateDirectory(folder);
        return StartAsync(Path.GetFullPath(folder), durable, kept: true);
    }

    private static async Task<PostgresCluster> StartAsync(string folder, bool durable, bool kept)
    {
        var binaries = FindBinaries();
        try
        {
            if (Environment.IsPrivilegedProcess)
            {
                var owner = await ProgramRun.RunAsync(folder, CommandLimit, ["chown", "postgres", folder]);
                if (owner.ExitCode != 0)
                    throw new PostgresUnavailableException($"PostgreSQL cannot start for the tests: as root the cluster must belong to the user postgres, and chown failed: {owner.Output.Trim()}");
            }
            if (!File.Exists(Path.Combine(folder, "data", "PG_VERSION")))
            {
                var made = await ProgramRun.RunAsync(folder, CommandLimit, AsServerUser(Path.Combine(binaries, "initdb"),
                    "-D", Path.Combine(folder, "data"), "-A", "trust", "-U", User, "--no-sync", "-E", "UTF8", "--locale", "C"));
                if (made.ExitCode != 0)
                    throw new PostgresUnavailableException($"PostgreSQL cannot start for the tests: initdb failed: {made.Output.Trim()}");
            }

            // Should this process end without disposing the cluster, the cluster is stopped (and removed) all the same.
            string[] stop = AsServerUser(Path.Combine(binaries, "pg_ctl"), "-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop");
            var watchdog = kept ? Watchdog.Start(0, stop) : Watchdog.Start(0, ["sh", "-c", "\"$@\"; rm -rf \"$0\"", folder, .. stop]);
            var cluster = new PostgresCluster(folder, binaries, FreePort(), durable, watchdog, kept);
            try
            {
                await cluster.StartServerAsync();
                return cluster;
            }
            catch
            {
                await cluster.DisposeAsync();
                throw;
            }
        }
        catch
        {
            if (!kept) TryDelete(folder);
            throw;
        }
    }

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1",
            Port = Port,
            Username = User,
            Database = database,
        }.ConnectionString;

    /// <summary>A new empty database of its own, for one test; its connection string.</summary>
    public async Task<string> CreateDatabaseAsync() => (await DatabaseAsync("t_" + Guid.NewGuid().ToString("N"))).ConnectionString;

    /// <summary>The database of that name (lower-case letters, digits, '_'), made when missing; whether it was made now.</summary>
    public async Task<(string ConnectionString, bool Made)> DatabaseAsync(string name)
    {
        if (name.Length is 0 or > 63 || !name.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
            throw new ArgumentException("A database name here is 1 to 63 lower-case letters, digits or '_'.", nameof(name));
        await using var connection = new NpgsqlConnection(ConnectionString("postgres") + ";Pooling=false");
        await connection.OpenAsync();
        await using (var exists = new NpgsqlCommand("SELECT 1 FROM pg_database WHERE datname = $1", connection))
        {
            exists.Parameters.Add(new NpgsqlParameter { Value = name });
            if (await exists.ExecuteScalarAsync() is not null) return (ConnectionString(name), false);
        }
        // Statements that name a database take no parameters; the name was checked above to be plain letters.
        await using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
        await create.ExecuteNonQueryAsync();
        return (ConnectionString(name), true);
    }

    /// <summary>Stops the server (it refuses connections until <see cref="StartAgainAsync"/>); the data stays.</summary>
    public async Task StopAsync()
    {
        var stopped = await ProgramRun.RunAsync(Folder, CommandLimit,
            AsServerUser(Path.Combine(_binaries, "pg_ctl"), "-D", DataFolder, "-m", "fast", "-w", "stop"));
        if (stopped.ExitCode != 0) throw new InvalidOperationException($"pg_ctl stop failed: {stopped.Output}");
    }

    public Task StartAgainAsync() => StartServerAsync();

    /// <summary>Stops the server and starts it again kept to these processors (a taskset list, "4-9"), for a benchmark.</summary>
    public async Task RestartOnAsync(string cpus)
    {
        await StopAsync();
        _cpus = cpus;
        await StartServerAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        await ProgramRun.RunAsync(Folder, CommandLimit,
            AsServerUser(Path.Combine(_binaries, "pg_ctl"), "-D", DataFolder, "-m", _kept ? "fast" : "immediate", "-w", "stop"));
        if (!_kept) TryDelete(Folder);
        _watchdog.Dispose();
    }

    private async Task StartServerAsync()
    {
        var options = $"-p {Port} -k {Folder} -c listen_addresses=127.0.0.1 -c max_connections=400 -c shared_buffers=64MB";
        if (!_durable) options += " -c fsync=off -c synchronous_commit=off -c full_page_writes=off";
        string[] pgCtl = [Path.Combine(_binaries, "pg_ctl"), "-D", DataFolder, "-l", LogFile, "-w", "-t", "30", "-o", options, "start"];
        // The server and every connection's process inherit the processors pg_ctl was kept to.
        var started = await ProgramRun.RunAsync(Folder, CommandLimit,
            AsServerUser(_cpus is null ? pgCtl : ["taskset", "-c", _cpus, .. pgCtl]));
        if (started.ExitCode == 0) return;
        var log = File.Exists(LogFile) ? await File.ReadAllTextAsync(LogFile) : "";
        throw new PostgresUnavailableException(
            $"PostgreSQL cannot start for the tests: pg_ctl start failed on port {Port}: {started.Output.Trim()} {log.Trim()}");
    }

    /// <summary>
    /// A new temporary folder. As root the cluster belongs to the postgres user, who must reach the folder: /tmp is
    /// open to everyone, a TMPDIR under root's home may not be.
    /// </summary>
    private static string NewFolder()
    {
        if (!Environment.IsPrivilegedProcess || OperatingSystem.IsWindows()) return Directory.CreateTempSubdirectory("tessera-pg-").FullName;
        var folder = Path.Combine("/tmp", "tessera-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return folder;
    }

    private static async Task<PostgresCluster> StartSharedAsync()
    {
        var cluster = await StartAsync(durable: false);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cluster.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return cluster;
    }

    /// <summary>The folder of initdb and pg_ctl: $TESSERA_POSTGRES_BIN, else Debian's newest, else the PATH's.</summary>
    private static string FindBinaries()
    {
        var given = Environment.GetEnvironmentVariable("TESSERA_POSTGRES_BIN");
        if (!string.IsNullOrEmpty(given))
        {
            if (File.Exists(Path.Combine(given, "initdb"))) return given;
            throw new PostgresUnavailableException($"PostgreSQL cannot start for the tests: TESSERA_POSTGRES_BIN is {given}, which holds no initdb.");
        }
        const string debian = "/usr/lib/postgresql";
        if (Directory.Exists(debian))
        {
            var newest = Directory.GetDirectories(debian)
                .Select(d => (Folder: Path.Combine(d, "bin"), Version: int.TryParse(Path.GetFileName(d), out var v) ? v : -1))
                .Where(d => File.Exists(Path.Combine(d.Folder, "initdb")))
                .OrderByDescending(d => d.Version)
                .Select(d => d.Folder)
                .FirstOrDefault();
            if (newest is not null) return newest;
        }
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(folder, "initdb"))) return folder;
        }
        throw new PostgresUnavailableException(
            "PostgreSQL cannot start for the tests: no initdb under /usr/lib/postgresql/*/bin or on PATH; install Debian's postgresql package (scripts/test.sh installs it).");
    }

    private static string[] AsServerUser(params string[] command) =>
        Environment.IsPrivilegedProcess ? ["runuser", "-u", "postgres", "--", .. command] : command;

    private static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
