using System.Globalization;
using System.Text.Json.Nodes;
using Tessera.Game.Platform;
using static Tessera.Game.Platform.StrictJson;

namespace Tessera.Game.Flow.Resume;

/// <summary>
/// The unfinished game's file: a JSON object with its format number and every part of <see cref="SavedGame"/>.
/// Reading refuses, with the reason, text that is not whole, not of this shape or of another format; whether the
/// tiles and cells add up to a game is <see cref="SavedGameCheck"/>'s question.
/// </summary>
public static class SavedGameText
{
    // Far beyond any board or deck the game has; a bigger number is junk, not a game.
    private const int MaxTiles = 1024, MaxSide = 64, MaxCount = 1_000_000;

    public static string Format(SavedGame game)
    {
        JsonArray Ids(IEnumerable<int> ids) => new(ids.Select(id => (JsonNode)id).ToArray());
        JsonArray Buttons(IEnumerable<SavedGame.HandButton> buttons) =>
            new(buttons.Select(b => (JsonNode)new JsonObject { ["tile"] = b.Tile, ["turns"] = b.QuarterTurns }).ToArray());
        var counters = game.Counters;
        var root = new JsonObject
        {
            ["format"] = SavedGame.CurrentFormat,
            ["move"] = game.Move,
            ["level"] = new JsonObject { ["id"] = game.Level.Id, ["rows"] = game.Level.Rows, ["columns"] = game.Level.Columns, ["name"] = game.Level.Name },
            ["startTile"] = new JsonObject { ["tile"] = game.StartTile, ["row"] = game.StartRow, ["column"] = game.StartColumn },
            ["laid"] = new JsonArray(game.Laid.Select(t => (JsonNode)new JsonObject
            {
                ["tile"] = t.Tile, ["row"] = t.Row, ["column"] = t.Column, ["turns"] = t.QuarterTurns,
                ["shapeMatch"] = t.ShapeMatch, ["shapeMatchesBefore"] = t.ShapeMatchesBefore,
                ["closedACell"] = t.ClosedACell, ["tenthMatchAward"] = t.EarnedTheTenthMatchAward,
            }).ToArray()),
            ["hand"] = new JsonObject { ["wild"] = Buttons(game.WildHand), ["coloured"] = Buttons(game.ColouredHand), ["selected"] = game.Selected },
            ["pool"] = new JsonObject { ["all"] = Ids(game.Pool), ["coloured"] = Ids(game.ColouredPool), ["wild"] = Ids(game.WildPool) },
            ["counters"] = new JsonObject
            {
                ["points"] = counters.Points, ["shapeMatchesTowardAward"] = counters.ShapeMatchesTowardAward,
                ["undos"] = counters.Undos, ["swaps"] = counters.Swaps, ["movesSinceSwap"] = counters.MovesSinceSwap,
                ["videosWatched"] = counters.VideosWatched, ["wildTilesPicked"] = counters.WildTilesPicked,
                ["colouredTilesPicked"] = counters.ColouredTilesPicked, ["coinsCounted"] = counters.CoinsCounted,
                // As text: a decimal count of coins keeps its exact cents, which a JSON number need not.
                ["coinsOwed"] = counters.CoinsOwed.ToString(CultureInfo.InvariantCulture),
            },
            ["timer"] = game.TimerSeconds,
            ["random"] = new JsonArray(game.Random.Select(w => (JsonNode)w).ToArray()),
        };
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The game the text holds, or why it holds none (completing "The unfinished game in its file …").</summary>
    public static (SavedGame? Game, string? Refusal) Parse(string text) =>
        Attempt(() => Read(text));

    private static SavedGame Read(string text)
    {
        var root = Object(text, "a saved game");
        if (!root.ContainsKey("format")) throw new Refused("is not a saved game: it has no 'format'");
        int format = Int(root, "format", int.MinValue, int.MaxValue);
        if (format < SavedGame.CurrentFormat) throw new Refused($"is from an older version of the game (format {format}; this one reads {SavedGame.CurrentFormat})");
        if (format > SavedGame.CurrentFormat) throw new Refused($"is from a newer version of the game (format {format}; this one reads {SavedGame.CurrentFormat})");

        var level = Object(root, "level");
        var start = Object(root, "startTile");
        var hand = Object(root, "hand");
        var pool = Object(root, "pool");
        var counters = Object(root, "counters");
        var random = Array(root, "random", 4);
        if (random.Count != 4) throw new Refused($"holds {random.Count} words as 'random', not 4");
        var words = random.Select((w, i) => UInt(w, $"random[{i}]")).ToArray();
        if (!Engine.Core.RandomSource.IsValidState(words)) throw new Refused("holds a random state of four zeros, which no random source has");

        return new SavedGame
        {
            Move = Int(root, "move", 0, int.MaxValue),
            Level = new SavedGame.LevelRecord(Int(level, "id", 0, MaxCount), Int(level, "rows", 1, MaxSide), Int(level, "columns", 1, MaxSide),
                String(level, "name", 200)),
            StartTile = Int(start, "tile", 0, MaxTiles),
            StartRow = Int(start, "row", 0, MaxSide),
            StartColumn = Int(start, "column", 0, MaxSide),
            Laid = Array(root, "laid", MaxTiles).Select((node, i) => Laid(node, i)).ToList(),
            WildHand = Buttons(hand, "wild"),
            ColouredHand = Buttons(hand, "coloured"),
            Selected = Int(hand, "selected", -1, MaxTiles),
            Pool = Ints(pool, "all", MaxTiles, 0, MaxTiles),
            ColouredPool = Ints(pool, "coloured", MaxTiles, 0, MaxTiles),
            WildPool = Ints(pool, "wild", MaxTiles, 0, MaxTiles),
            Counters = new SavedGame.Counts
            {
                Points = Int(counters, "points", 0, MaxTiles),
                ShapeMatchesTowardAward = Int(counters, "shapeMatchesTowardAward", 0, MaxTiles),
                Undos = Int(counters, "undos", 0, int.MaxValue),
                Swaps = Int(counters, "swaps", 0, int.MaxValue),
                MovesSinceSwap = Int(counters, "movesSinceSwap", 0, int.MaxValue),
                VideosWatched = Int(counters, "videosWatched", 0, int.MaxValue),
                WildTilesPicked = Int(counters, "wildTilesPicked", 0, int.MaxValue),
                ColouredTilesPicked = Int(counters, "colouredTilesPicked", 0, int.MaxValue),
                CoinsCounted = Int(counters, "coinsCounted", int.MinValue, int.MaxValue),
                CoinsOwed = Decimal(counters, "coinsOwed", 0m, Economy.CoinMgr.MaxBalance),
            },
            TimerSeconds = Float(root, "timer", 0f, float.MaxValue),
            Random = words,
        };
    }

    private static SavedGame.LaidTile Laid(JsonNode? node, int index)
    {
        var tile = node as JsonObject ?? throw new Refused($"holds a laid tile {index + 1} that is not an object");
        return new SavedGame.LaidTile(Int(tile, "tile", 0, MaxTiles), Int(tile, "row", 0, MaxSide), Int(tile, "column", 0, MaxSide),
            Int(tile, "turns", 0, 3), Bool(tile, "shapeMatch"), Int(tile, "shapeMatchesBefore", 0, MaxTiles), Bool(tile, "closedACell"),
            Bool(tile, "tenthMatchAward"));
    }

    private static List<SavedGame.HandButton> Buttons(JsonObject hand, string name) =>
        Array(hand, name, MaxTiles).Select((node, i) =>
        {
            var button = node as JsonObject ?? throw new Refused($"holds a hand button {i + 1} in '{name}' that is not an object");
            return new SavedGame.HandButton(Int(button, "tile", 0, MaxTiles), Int(button, "turns", 0, 3));
        }).ToList();
}
