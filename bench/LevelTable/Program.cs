/*
 * Runs in three stages: Run reads the options into a level list, plays each combination of level,
 * player and seed in parallel, then reduces the collected counts to one table row per level.
 * Override edits level objects in place, so options must all be read before the first game starts.
 * The games share only the results dictionary and a progress counter, both guarded by one lock.
 * Stuck, Filled and Mean turn a list of counts into a table cell and rely on that list not being
 * empty.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;
using static Tessera.Game.Tests.Hosting.LevelTrial;

namespace Tessera.LevelTable;

/// <summary>
/// Plays seeded games of every level with the careful autoplayer and the greedy player, headless through the real
/// input path, and prints per level what a game took on average: a Markdown table for docs/levels.md. Counts only,
/// never time: the same seeds give the same table on any machine.
/// <code>
/// dotnet run -c Release --project bench/LevelTable -- [--games 100] [--first-seed 1] [--jobs 4] [--level 3=7x9:off] [--only 3,4]
/// </code>
/// <c>--level N=RxC:on|off</c> tries another board or biased dealing for level N without editing the level data;
/// <c>--only</c> plays only the levels named.
/// </summary>
public static class Program
{
    /// <summary>
    /// Bad option values end as one line on the error stream and exit code 2. An exception thrown
    /// inside a game arrives wrapped in an AggregateException, which this filter lets through.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    private static int Run(string[] args)
    {
        int games = 100, jobs = Math.Max(1, Environment.ProcessorCount / 2);
        ulong firstSeed = 1;
        var levels = GameData.LevelList();
        HashSet<int>? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Takes the value after the current option and moves i onto it, so the loop does not
            // read the value as an option. When none is left, i has not moved and the message
            // names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                // At least one game is played, which keeps the averages and the percentage from
                // working on an empty list.
                case "--games": games = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--first-seed": firstSeed = ulong.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--jobs": jobs = Math.Max(1, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--level": Override(levels, Next()); break;
                case "--only": only = Next().Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToHashSet(); break;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}'. Options: --games N, --first-seed S, --jobs J, --level N=RxC:on|off, --only N,M");
                    return 2;
            }
        }

        // Filtering waits until all options are read, because Override finds a level by its
        // position in the full list.
        if (only is not null) levels = levels.Where(l => only.Contains(l.gameModeID)).ToList();
        // Both players get the same seeds, so their columns compare like with like: first seed 1
        // and 100 games give seeds 1 to 100 for each.
        var work = (from level in levels
                    from who in new[] { Players.Careful, Players.Greedy }
                    from g in Enumerable.Range(0, games)
                    select (level, who, seed: firstSeed + (ulong)g)).ToList();
        var results = new Dictionary<(int, Players), List<(ulong Seed, Counts Counts)>>();
        int done = 0;
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, job =>
        {
            var counts = Play(job.level, job.seed, job.who);
            // Games finish in any order, so the lists are unordered; what is printed from them is
            // an average, a count or sorted.
            lock (results)
            {
                var key = (job.level.gameModeID, job.who);
                if (!results.TryGetValue(key, out var list)) results[key] = list = new();
                list.Add((job.seed, counts));
                // Progress goes to the error stream, so redirected output holds only the table and
                // its notes.
                if (++done % 50 == 0) Console.Error.WriteLine($"{done} of {work.Count} games played");
            }
        });

        Console.WriteLine($"Games per level and player: {games}, seeds {firstSeed}–{firstSeed + (ulong)games - 1}. Per game, on average:");
        Console.WriteLine();
        Console.WriteLine("| # | Board | Biased | Wild in hand | Careful: stuck | swaps | undos | wild tiles | Greedy: stuck | board filled | failed placements | swaps | wild tiles |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var level in levels)
        {
            var careful = results[(level.gameModeID, Players.Careful)].Select(r => r.Counts).ToList();
            var greedy = results[(level.gameModeID, Players.Greedy)].Select(r => r.Counts).ToList();
            int wildInHand = level.gameType == GameModeInfo.GameMode.AllNighter ? GameModeConfig.OpeningWildTilesAllNighter : GameModeConfig.OpeningWildTiles;
            // The thirteen cells must stay in step with the header above; number and game type
            // share the first.
            Console.WriteLine(string.Join(" | ",
                $"| {level.gameModeID} {level.gameType}", $"{level.boardSize.X} × {level.boardSize.Y}", level.biasedTiles ? "on" : "off", wildInHand,
                Stuck(careful), Mean(careful, c => c.Swaps), Mean(careful, c => c.Undos), Mean(careful, c => c.WildTiles),
                Stuck(greedy), Filled(greedy, level), Mean(greedy, c => c.FailedPlacements), Mean(greedy, c => c.Swaps), Mean(greedy, c => c.WildTiles)) + " |");
        }
        // Naming the seeds lets a stuck game be replayed with --only, --first-seed and --games 1,
        // plus any --level used.
        var stuck = results.Where(r => r.Key.Item2 == Players.Careful).SelectMany(r => r.Value.Where(g => !g.Counts.Finished).Select(g => $"level {r.Key.Item1} seed {g.Seed}")).ToList();
        if (stuck.Count > 0)
        {
            Console.WriteLine();
            // Sorted as text, so seed 10 comes before seed 2.
            Console.WriteLine("The careful player was stuck at " + string.Join(", ", stuck.Order()) + ".");
        }
        return 0;
    }

    private static string Stuck(List<Counts> games) =>
        $"{games.Count(g => !g.Finished) * 100.0 / games.Count:0} %";

    // How much of the board a player had filled when it finished or got stuck, the start tile not counted.
    private static string Filled(List<Counts> games, GameModeInfo level) =>
        $"{games.Average(g => g.Finished ? 1.0 : g.FilledCells / (level.boardSize.X * level.boardSize.Y - 1)) * 100:0} %";

    private static string Mean(List<Counts> games, Func<Counts, int> of) =>
        games.Average(g => of(g)).ToString("0.0", CultureInfo.InvariantCulture);

    // "3=7x9:off": level 3 played on 7 rows and 9 columns without biased dealing.
    private static void Override(List<GameModeInfo> levels, string text)
    {
        // "3=7x9:off" splits into 3, 7, 9 and off.
        var parts = text.Split('=', 'x', ':');
        if (parts.Length != 4) throw new ArgumentException($"'{text}' is not N=RxC:on|off.");
        int index = int.Parse(parts[0], CultureInfo.InvariantCulture);
        if (index < 0 || index >= levels.Count) throw new ArgumentException($"There is no level {index}; the levels are 0–{levels.Count - 1}.");
        var level = levels[index];
        level.boardSize = new Vector2(float.Parse(parts[1], CultureInfo.InvariantCulture), float.Parse(parts[2], CultureInfo.InvariantCulture));
        if (!GameModeConfig.IsPlayableSize(level.boardSize)) throw new ArgumentException($"No game can be played on a {parts[1]} × {parts[2]} board.");
        level.biasedTiles = parts[3] switch { "on" => true, "off" => false, _ => throw new ArgumentException($"'{parts[3]}' is not on or off.") };
    }
}
