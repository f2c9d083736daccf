/*
 * Boots the game on statistics files it must refuse, and on one it must accept although it holds
 * more than this version knows. The refused texts are mostly cut or altered from one sound sample,
 * and each goes with a fragment of the reason to be logged. The checks then look at the copy set
 * aside, the fresh counts, the rewritten file and the preferences. The accepted file is followed
 * the whole way, from disk into the running game and back to disk.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Flow.Statistics;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Resume;

/// <summary>
/// Statistics files the game cannot use are kept aside as they were with a line saying why, and the statistics
/// start afresh beside whole preferences; a file of this format from a later version reads, and what it holds of
/// levels this version lacks is kept.
/// </summary>
public sealed class DamagedStatisticsTests
{
    /// <summary>
    /// The figures agree with one another, so a case that changes one breaks one rule. The cases
    /// find their place by exact text: change the spacing here and a Replace finds nothing, leaving
    /// a sound file that logs no error and fails the test.
    /// </summary>
    private const string Whole = """
        { "format": 1, "openLevel": null, "levels": [
          { "id": 0, "name": "Easy", "started": 3, "finished": 2, "bestPoints": 5, "bestSeconds": 61.5, "finishSeconds": 150,
            "currentRun": 1, "longestRun": 1, "tilesLaid": 30, "recent": [ { "points": 5, "finished": true } ] } ] }
        """;

    /// <summary>
    /// The cut at 90 characters falls inside the level's object. "a best without a finish" sets
    /// both runs to 0 along with the finishes, so that the best figures are what is left to
    /// complain of. "a level twice" copies the text from the level's opening brace up to the last
    /// four characters, which close the list and the file, and splices it in after the first.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "empty", "", "is empty" },
        { "truncated", Whole[..90], "is not whole JSON text" },
        { "a list", "[]", "holds a list, not statistics" },
        { "no format", """{ "levels": [] }""", "are not statistics: they have no 'format'" },
        { "newer", """{ "format": 2, "openLevel": null, "levels": [] }""", "are from a newer version of the game (format 2" },
        { "no levels", """{ "format": 1, "openLevel": null }""", "has no 'levels'" },
        { "more finished than started", Whole.Replace("\"started\": 3", "\"started\": 1"), "do not add up for level 0 ('Easy'): 2 finished of 1 started" },
        { "a best without a finish", Whole.Replace("\"finished\": 2", "\"finished\": 0").Replace("\"longestRun\": 1", "\"longestRun\": 0").Replace("\"currentRun\": 1", "\"currentRun\": 0"), "its best figures do not match" },
        { "a negative count", Whole.Replace("\"tilesLaid\": 30", "\"tilesLaid\": -4"), "holds -4 as 'tilesLaid'" },
        { "a level twice", Whole.Replace("] } ] }", "] }, " + Whole[(Whole.IndexOf("{ \"id\"", StringComparison.Ordinal))..^4] + " ] }"), "hold level 0 twice" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFileThatCannotBeUsedIsKeptAsideWithItsReasonAndTheStatisticsStartAfresh(string damage, string text, string reason)
    {
        // The name serves only to tell the cases apart in the test results; this check gives the
        // parameter a use.
        Assert.NotEmpty(damage);
        using var machine = ReStart.AtLevel(0);
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(machine.StatisticsFile, bytes);
        var preferencesFile = Path.Combine(machine.Folder, "preferences.json");
        File.WriteAllText(preferencesFile, machine.Preferences.Text);

        using var host = GameHost.BootToGame(new FilePreferencesStorage(preferencesFile), dataFolder: machine.Folder);
        host.Frames(3);

        // No other error is allowed in the run. The folder holds no unfinished game, because
        // AtLevel set the level up in a folder of its own.
        var line = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("The statistics in 'statistics.json' ", line.Text, StringComparison.Ordinal);
        Assert.Contains(reason, line.Text, StringComparison.Ordinal);
        Assert.EndsWith("and they start afresh.", line.Text, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(machine.StatisticsFile + ".corrupt"));
        var easy = host.Get<GameStatistics>().For(0, "");
        // The 1 is the game dealt at this boot. Had anything of a refused file come through, its
        // starts and finishes would show here.
        Assert.Equal((1, 0), (easy.Started, easy.Finished));
        // The file put in place of the refused one must itself be readable, or the next start
        // would set it aside too.
        Assert.NotNull(StatisticsText.Parse(File.ReadAllText(machine.StatisticsFile)).Contents);
        Assert.False(File.Exists(preferencesFile + ".corrupt"));
        Assert.All(JsonNode.Parse(machine.Preferences.Text!)!.AsObject().Select(p => p.Key), key => Assert.True(host.World.Prefs.HasKey(key), key));
    }

    [Fact]
    public void AFileOfThisFormatFromAnotherVersionReadsAndKeepsTheLevelsThisVersionLacks()
    {
        using var machine = ReStart.AtLevel(0);
        // Unknown members are added at two depths, on the root and inside a level, and both must
        // be passed over without an error.
        var later = JsonNode.Parse(Whole)!.AsObject();
        later["writtenBy"] = "a later version";
        var levels = later["levels"]!.AsArray();
        levels[0]!["fastestMove"] = 0.4;
        // The level is copied through its text because a JsonNode can have only one parent; adding
        // the same node to the list again would throw.
        var lost = JsonNode.Parse(levels[0]!.ToJsonString())!.AsObject();
        lost["id"] = 42;
        lost["name"] = "Marathon";
        lost.Remove("fastestMove");
        levels.Add(lost);
        File.WriteAllText(machine.StatisticsFile, later.ToJsonString());

        using var host = machine.Start();
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
        var easy = host.Get<GameStatistics>().For(0, "");
        // Four starts are the file's 3 and the game dealt now. The average comes from the totals:
        // 150 seconds over 2 finishes is 75.
        Assert.Equal((4, 2, 5, 61.5f, 75f, 30L), (easy.Started, easy.Finished, easy.BestPoints!.Value, easy.BestSeconds!.Value, easy.AverageSeconds!.Value, easy.TilesLaid));

        // Read back while the host still runs, so the file already holds the new start. Level 42
        // keeps its figures, and the open level has gone from null to 0, the level now being
        // played.
        var written = StatisticsText.Parse(File.ReadAllText(machine.StatisticsFile)).Contents!;
        var marathon = written.Levels.Single(l => l.LevelId == 42);
        Assert.Equal(("Marathon", 3, 2, 30L), (marathon.Name, marathon.Started, marathon.Finished, marathon.TilesLaid));
        Assert.Equal(0, written.OpenLevel);
    }
}
