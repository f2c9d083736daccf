using System.Globalization;

namespace Tessera.BackendLoad;

/// <summary>
/// What one load run does: how long, how many concurrent clients, how many players are stored first, and the
/// request rate all clients keep to together (0: each sends its next request as soon as the last is answered).
/// </summary>
public sealed record LoadOptions(int Seconds, int Warmup, int Clients, int Players, int Rate)
{
    public const int MaxSeconds = 120;

    public static LoadOptions Parse(string[] args)
    {
        var options = new LoadOptions(Seconds: 10, Warmup: 2, Clients: 64, Players: 2000, Rate: 0);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            options = args[i] switch
            {
                "--seconds" => options with { Seconds = Math.Clamp(value, 1, MaxSeconds) },
                "--warmup" => options with { Warmup = Math.Clamp(value, 0, 30) },
                "--clients" => options with { Clients = Math.Clamp(value, 1, 1024) },
                "--players" => options with { Players = Math.Clamp(value, 0, 100_000) },
                "--rate" => options with { Rate = Math.Clamp(value, 0, 1_000_000) },
                _ => throw new ArgumentException($"Unknown option {args[i]}; known: --seconds --warmup --clients --players --rate"),
            };
        }
        return options;
    }
}
