/*
 * Turns a SavedGame into compact JSON and back. Both format methods run the game through Write
 * into one buffer per thread, so the span from FormatUtf8 is overwritten by the next save on that
 * thread, while Format copies it into a string. Parse runs Read inside Attempt, where the first
 * part that is missing, of the wrong kind or out of range throws Refused, and the caller gets that
 * reason instead of a game. Write and Read are tied only by their property names, so a change to
 * one needs the same change in the other. The number ranges in Read also matter later:
 * SavedGameCheck relies on them for its lower bounds.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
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

    // Kept across saves, and written without indentation: a game is saved after every move, and a tree of JSON
    // nodes and an indented text for each save were most of what a whole game allocated. The game saves on its
    // one thread.
    [ThreadStatic] private static ArrayBufferWriter<byte>? _buffer;

    /// <summary>
    /// Decoding copies the bytes, so the string stays as it is when a later save reuses the buffer.
    /// </summary>
    public static string Format(SavedGame game) => Encoding.UTF8.GetString(FormatUtf8(game));

    /// <summary>The text as UTF-8 in a buffer of this thread's, good until the next format on it.</summary>
    public static ReadOnlySpan<byte> FormatUtf8(SavedGame game)
    {
        // Starts at 16 KB and grows when a game needs more; the grown array is kept for the saves
        // that follow.
        var buffer = _buffer ??= new ArrayBufferWriter<byte>(16 * 1024);
        // Moves the write position back to zero without clearing the old bytes. Without it the new
        // object would be appended to the last one, and the span would hold two games.
        buffer.ResetWrittenCount();
        // The writer holds bytes back until it is flushed, and disposing it does that. The span
        // must therefore be taken after this block, or the end of the JSON would be missing.
        using (var json = new Utf8JsonWriter(buffer))
        {
            Write(json, game);
        }
        return buffer.WrittenSpan;
    }

    /// <summary>
    /// Checks no ranges: a value outside the limits in Read is written without complaint, and the
    /// file is refused only when it is next read.
    /// </summary>
    private static void Write(Utf8JsonWriter json, SavedGame game)
    {
        void Ids(string name, IReadOnlyList<int> ids)
        {
            json.WriteStartArray(name);
            for (int i = 0; i < ids.Count; i++) json.WriteNumberValue(ids[i]);
            json.WriteEndArray();
        }
        void Buttons(string name, IReadOnlyList<SavedGame.HandButton> buttons)
        {
            json.WriteStartArray(name);
            foreach (var b in buttons)
            {
                json.WriteStartObject();
                json.WriteNumber("tile", b.Tile);
                json.WriteNumber("turns", b.QuarterTurns);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        var counters = game.Counters;
        json.WriteStartObject();
        json.WriteNumber("format", SavedGame.CurrentFormat);
        json.WriteNumber("move", game.Move);
        json.WriteStartObject("level");
        json.WriteNumber("id", game.Level.Id);
        json.WriteNumber("rows", game.Level.Rows);
        json.WriteNumber("columns", game.Level.Columns);
        json.WriteString("name", game.Level.Name);
        json.WriteEndObject();
        json.WriteStartObject("startTile");
        json.WriteNumber("tile", game.StartTile);
        json.WriteNumber("row", game.StartRow);
        json.WriteNumber("column", game.StartColumn);
        json.WriteEndObject();
        json.WriteStartArray("laid");
        foreach (var t in game.Laid)
        {
            json.WriteStartObject();
            json.WriteNumber("tile", t.Tile);
            json.WriteNumber("row", t.Row);
            json.WriteNumber("column", t.Column);
            json.WriteNumber("turns", t.QuarterTurns);
            json.WriteBoolean("shapeMatch", t.ShapeMatch);
            json.WriteNumber("shapeMatchesBefore", t.ShapeMatchesBefore);
            json.WriteBoolean("closedACell", t.ClosedACell);
            json.WriteBoolean("tenthMatchAward", t.EarnedTheTenthMatchAward);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartObject("hand");
        Buttons("wild", game.WildHand);
        Buttons("coloured", game.ColouredHand);
        json.WriteNumber("selected", game.Selected);
        json.WriteEndObject();
        // All three lists are written although the second and third hold only tiles of the first.
        // SavedGameCheck compares them as sets, so their order may differ from that of the whole
        // pool and could not be rebuilt from it.
        json.WriteStartObject("pool");
        Ids("all", game.Pool);
        Ids("coloured", game.ColouredPool);
        Ids("wild", game.WildPool);
        json.WriteEndObject();
        json.WriteStartObject("counters");
        json.WriteNumber("points", counters.Points);
        json.WriteNumber("shapeMatchesTowardAward", counters.ShapeMatchesTowardAward);
        json.WriteNumber("undos", counters.Undos);
        json.WriteNumber("swaps", counters.Swaps);
        json.WriteNumber("movesSinceSwap", counters.MovesSinceSwap);
        json.WriteNumber("videosWatched", counters.VideosWatched);
        json.WriteNumber("wildTilesPicked", counters.WildTilesPicked);
        json.WriteNumber("colouredTilesPicked", counters.ColouredTilesPicked);
        json.WriteNumber("coinsCounted", counters.CoinsCounted);
        // As text: a decimal count of coins keeps its exact cents, which a JSON number need not.
        json.WriteString("coinsOwed", counters.CoinsOwed.ToString(CultureInfo.InvariantCulture));
        json.WriteEndObject();
        // JSON has no NaN or infinity, and the writer throws an ArgumentException for either, so
        // the time must be finite.
        json.WriteNumber("timer", game.TimerSeconds);
        json.WriteStartArray("random");
        for (int i = 0; i < game.Random.Count; i++) json.WriteNumberValue(game.Random[i]);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>The game the text holds, or why it holds none (completing "The unfinished game in its file …").</summary>
    public static (SavedGame? Game, string? Refusal) Parse(string text) =>
        Attempt(() => Read(text));

    /// <summary>
    /// Reports each problem by throwing Refused, so it is to be called through Attempt.
    /// </summary>
    private static SavedGame Read(string text)
    {
        var root = Object(text, "a saved game");
        if (!root.ContainsKey("format")) throw new Refused("is not a saved game: it has no 'format'");
        // The whole int range is let through so that the two comparisons below choose the message:
        // format 0 is called older and format 2 newer, not merely out of range. This comes before
        // the other parts are read, since another format may lack them.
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
        // ToArray converts the words here and now, so a bad one is refused by its index, such as
        // random[2], before the state is judged as a whole.
        var words = random.Select((w, i) => UInt(w, $"random[{i}]")).ToArray();
        if (!Engine.Core.RandomSource.IsValidState(words)) throw new Refused("holds a random state of four zeros, which no random source has");

        // SavedGameCheck tests ids, rows, columns and the selected button only against upper
        // limits, so the minimums here keep negatives from reaching it as indexes. It also divides
        // by the column count, which is why a board side starts at 1. MaxSide is only a coarse
        // limit: row 20 passes here and is refused there on a board of 15 rows. CoinsCounted is
        // the one counter that may be negative.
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

    /// <summary>
    /// The index serves only the message, which counts from one: a bad first element is reported as
    /// laid tile 1. A JSON null arrives as a null node and is refused like a number or an array.
    /// </summary>
    private static SavedGame.LaidTile Laid(JsonNode? node, int index)
    {
        var tile = node as JsonObject ?? throw new Refused($"holds a laid tile {index + 1} that is not an object");
        return new SavedGame.LaidTile(Int(tile, "tile", 0, MaxTiles), Int(tile, "row", 0, MaxSide), Int(tile, "column", 0, MaxSide),
            Int(tile, "turns", 0, 3), Bool(tile, "shapeMatch"), Int(tile, "shapeMatchesBefore", 0, MaxTiles), Bool(tile, "closedACell"),
            Bool(tile, "tenthMatchAward"));
    }

    /// <summary>
    /// ToList runs the conversion at once. Left lazy, a bad button would throw Refused when the
    /// list was first used, outside Attempt, and not become a refusal.
    /// </summary>
    private static List<SavedGame.HandButton> Buttons(JsonObject hand, string name) =>
        Array(hand, name, MaxTiles).Select((node, i) =>
        {
            var button = node as JsonObject ?? throw new Refused($"holds a hand button {i + 1} in '{name}' that is not an object");
            return new SavedGame.HandButton(Int(button, "tile", 0, MaxTiles), Int(button, "turns", 0, 3));
        }).ToList();
}
