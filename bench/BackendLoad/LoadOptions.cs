using System.Globalization;

namespace Tessera.BackendLoad;

/// <summary>
/// What one load run does: how long, how many concurrent clients, how many players are stored first, and the
/// request rate all clients keep to together (0: each sends its next request as soon as the last is answered), and
/// the servers: one on an SQLite file, or one or more on one PostgreSQL database. With processors given, each server
/// and the database keep to processors of their own (the load takes the rest), so what bounds a run can be told.
/// </summary>
public sealed record LoadOptions(int Seconds, int Warmup, int Clients, int Players, int Rate, bool Postgres = false, int Servers = 1,
    int ServerCpus = 0, int DatabaseCpus = 0)
{
    public const int MaxSeconds = 120;

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions(Seconds: 10, Warmup: 2, Clients: 64, Players: 2000, Rate: 0);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--store")
            {
                options = args[i + 1] switch
                {
                    "sqlite" => options with { Postgres = false },
                    "postgres" => options with { Postgres = true },
                    _ => throw new ArgumentException("--store is sqlite or postgres"),
                };
                continue;
            }
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            options = args[i] switch
            {
                "--seconds" => options with { Seconds = Math.Clamp(value, 1, MaxSeconds) },
                "--warmup" => options with { Warmup = Math.Clamp(value, 0, 30) },
                "--clients" => options with { Clients = Math.Clamp(value, 1, 1024) },
                "--players" => options with { Players = Math.Clamp(value, 0, 100_000) },
                "--rate" => options with { Rate = Math.Clamp(value, 0, 1_000_000) },
                "--servers" => options with { Servers = Math.Clamp(value, 1, 8) },
                "--server-cpus" => options with { ServerCpus = Math.Clamp(value, 0, Environment.ProcessorCount) },
                "--database-cpus" => options with { DatabaseCpus = Math.Clamp(value, 0, Environment.ProcessorCount) },
                _ => throw new ArgumentException($"Unknown option {args[i]}; known: --seconds --warmup --clients --players --rate --store --servers --server-cpus --database-cpus"),
            };
        }
        if (options.Servers > 1 && !options.Postgres)
            throw new ArgumentException("Several servers share one PostgreSQL database: add --store postgres.");
        if (options.ServerCpus * options.Servers + options.DatabaseCpus >= Environment.ProcessorCount)
            throw new ArgumentException($"The servers and the database would take every one of the {Environment.ProcessorCount} processors; leave some for the load.");
        return options;
    }

    /// <summary>The processors of server <paramref name="index"/> as a taskset list, or null when not kept to any.</summary>
    public string? ServerCpuList(int index) =>
        ServerCpus == 0 ? null : $"{index * ServerCpus}-{(index + 1) * ServerCpus - 1}";

    public string? DatabaseCpuList =>
        DatabaseCpus == 0 ? null : $"{Servers * ServerCpus}-{Servers * ServerCpus + DatabaseCpus - 1}";

    /// <summary>The processors left for the load itself, when servers or the database keep to some.</summary>
    public IEnumerable<int> LoadCpus =>
        ServerCpus == 0 && DatabaseCpus == 0 ? [] : Enumerable.Range(Servers * ServerCpus + DatabaseCpus, Environment.ProcessorCount - Servers * ServerCpus - DatabaseCpus);
}
