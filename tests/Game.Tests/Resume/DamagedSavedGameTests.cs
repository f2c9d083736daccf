/*
 * Puts unusable unfinished-game files before a booting game and checks what it logs, sets aside
 * and writes anew. One sound save is made by really booting and closing a game; the damaged forms
 * are edits or cuts of its text, or content written out by hand. The case name joins the table of
 * expected reasons to the switch that builds the bytes, and the theory writes those bytes before
 * it boots. The last test puts a folder where the file belongs and expects it to stay there, with
 * one error and no save.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Flow.Statistics;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Resume;

/// <summary>
/// Unfinished-game files that cannot be resumed: each is kept aside as it was with a line saying why, a new game
/// is dealt and kept in its place, and the preferences beside it are left whole.
/// </summary>
public sealed class DamagedSavedGameTests
{
    // A game as the game itself keeps it, to damage in the ways a disk, an editor or another version would.
    private static readonly Lazy<string> Kept = new(() =>
    {
        // Closing the host straight after the boot is enough to leave a save. The text is read
        // before the fixture is disposed, since that deletes the folder; being lazy, one boot
        // serves all the cases.
        using var machine = ReStart.AtLevel(0);
        using (machine.Start()) { }
        return File.ReadAllText(machine.UnfinishedGameFile);
    });

    private static byte[] Edited(Action<JsonObject> edit)
    {
        // The kept text is parsed anew on every call, because a JsonObject is changed in place and
        // one case's edit would otherwise show up in the next.
        var root = JsonNode.Parse(Kept.Value)!.AsObject();
        edit(root);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The second value is only a fragment of the log line. The name must have an arm in Damaged,
    /// which throws for a name it does not know. Figures follow from the edits: taking one entry
    /// out of the pool leaves 223 of 224 tiles.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "empty", "is empty" },
        { "truncated", "is not whole JSON text" },
        { "not text", "is not text" },
        { "null", "holds nothing (null), not a saved game" },
        { "a list", "holds a list, not a saved game" },
        { "no format", "is not a saved game: it has no 'format'" },
        { "older", "is from an older version of the game (format 0" },
        { "newer", "is from a newer version of the game (format 2" },
        { "no pool", "has no 'pool'" },
        { "a tile as text", "holds the text \"seven\" as 'tile', not a whole number" },
        { "a tile the deck lacks", "names tile 1000 in the hand, which the deck does not have" },
        { "a tile twice", "twice: on the start cell and in the pool" },
        { "a tile missing", "accounts for 223 of the deck's 224 tiles" },
        { "a level this version lacks", "was played at a level this version does not have" },
        { "another board", "was played on a board of another size" },
        { "the start off its cell", "not on the board's start cell" },
        { "a random source of zeros", "holds a random state of four zeros" },
        { "a turn of five", "holds 5 as 'turns', outside 0 to 3" },
        { "a member twice", "is not whole JSON text" },
        { "nested too deep", "is not whole JSON text" },
    };

    /// <summary>
    /// Most edits leave well-formed JSON, so that the reader gets past parsing and must find the
    /// broken rule itself. "a tile twice" overwrites a pool entry with the start tile's id, so the
    /// number of tiles still adds up and only the repeat is wrong. The doubled member is written as
    /// text because a JsonObject cannot hold one name twice; 5000 nested lists go far beyond the
    /// default depth of 64 in System.Text.Json.
    /// </summary>
    private static byte[] Damaged(string name) => name switch
    {
        "empty" => [],
        "truncated" => Text(Kept.Value[..(Kept.Value.Length / 2)]),
        "not text" => [0x7B, 0xFF, 0xFE, 0x00, 0xC3, 0x28, 0x7D],
        "null" => Text("null"),
        "a list" => Text("[1, 2, 3]"),
        "no format" => Edited(r => r.Remove("format")),
        "older" => Edited(r => r["format"] = 0),
        "newer" => Edited(r => r["format"] = 2),
        "no pool" => Edited(r => r.Remove("pool")),
        "a tile as text" => Edited(r => r["hand"]!["coloured"]![0]!["tile"] = "seven"),
        "a tile the deck lacks" => Edited(r => r["hand"]!["coloured"]![0]!["tile"] = 1000),
        "a tile twice" => Edited(r => r["pool"]!["all"]![0] = r["startTile"]!["tile"]!.GetValue<int>()),
        "a tile missing" => Edited(r => r["pool"]!["all"]!.AsArray().RemoveAt(0)),
        "a level this version lacks" => Edited(r => r["level"]!["id"] = 42),
        "another board" => Edited(r => r["level"]!["rows"] = 4),
        "the start off its cell" => Edited(r => r["startTile"]!["row"] = 0),
        "a random source of zeros" => Edited(r => r["random"] = new JsonArray(0, 0, 0, 0)),
        "a turn of five" => Edited(r => r["hand"]!["wild"]![0]!["turns"] = 5),
        "a member twice" => Text("{\"format\": 1, \"format\": 1}"),
        "nested too deep" => Text(new string('[', 5000) + new string(']', 5000)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFileThatCannotBeResumedIsKeptAsideWithItsReasonAndANewGameIsDealt(string damage, string reason)
    {
        using var machine = ReStart.AtLevel(0);
        var bytes = Damaged(damage);
        // Written before the boot, since the file is looked for when the game starts.
        File.WriteAllBytes(machine.UnfinishedGameFile, bytes);
        // The preferences go into a real file beside the damaged one, so that a wrongly made
        // ".corrupt" copy of them could be seen below. ReStart.Start keeps them in memory, which
        // is why this test boots the host itself.
        var preferencesFile = Path.Combine(machine.Folder, "preferences.json");
        File.WriteAllText(preferencesFile, machine.Preferences.Text);

        using var host = GameHost.BootToGame(new FilePreferencesStorage(preferencesFile), dataFolder: machine.Folder);
        host.Frames(3);

        Assert.False(host.Log.Contains(UnfinishedGame.ResumedLine));
        // Single fails on a second match as well as on none, so the damage must be reported
        // exactly once. The line is held on to, to be the one error allowed at the end.
        var line = Assert.Single(host.Log.Lines, l => l.Text.StartsWith("The unfinished game in 'unfinished-game.json' ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(reason, line.Text, StringComparison.Ordinal);
        Assert.Contains("it is kept aside as", line.Text, StringComparison.Ordinal);
        Assert.EndsWith("and a new game starts.", line.Text, StringComparison.Ordinal);
        // Bytes are compared and not text, because content that is not valid UTF-8 would be
        // altered by decoding and a changed copy could pass.
        Assert.Equal(bytes, File.ReadAllBytes(machine.UnfinishedGameFile + ".corrupt"));

        // A new game, dealt, counted and kept in its place; the preferences untouched but for what the game wrote.
        Assert.NotNull(SavedGameText.Parse(File.ReadAllText(machine.UnfinishedGameFile)).Game);
        // The one start is the newly dealt game; the file set aside adds nothing to the count.
        Assert.Equal(1, host.Get<GameStatistics>().For(0, "").Started);
        Assert.False(File.Exists(preferencesFile + ".corrupt"));
        // Only the keys are compared, as the running game may have written new values under them.
        var before = JsonNode.Parse(machine.Preferences.Text!)!.AsObject().Select(p => p.Key);
        Assert.All(before, key => Assert.True(host.World.Prefs.HasKey(key), key));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error && l != line);
    }

    [Fact]
    public void AFolderInThePlaceOfTheFileIsLeftAloneAndTheGameIsPlayedWithoutKeepingIt()
    {
        using var machine = ReStart.AtLevel(0);
        // A directory under the file's own name makes both reading and writing the save
        // impossible, while the rest of the folder still works.
        Directory.CreateDirectory(machine.UnfinishedGameFile);
        using var host = machine.Start();
        var player = new AutoPlayer(host);
        // A move is made so that there is something to keep; without it, the missing saved line
        // below would prove little.
        Assert.True(player.PlayOneMove());
        player.Settle();
        host.Frames(2);

        // One error for the whole run: the move played after the boot must not add another.
        var line = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("The unfinished game is not read: ", line.Text, StringComparison.Ordinal);
        Assert.Contains("is a directory, not a regular file", line.Text, StringComparison.Ordinal);
        Assert.True(Directory.Exists(machine.UnfinishedGameFile));
        Assert.False(host.Log.Contains(UnfinishedGame.SavedLine));
        Assert.Equal(1, host.Get<GameStatistics>().For(0, "").Started);
    }
}
