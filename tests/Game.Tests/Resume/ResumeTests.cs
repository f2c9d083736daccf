using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Game.Tests.Resume;

/// <summary>An unfinished game kept after every move and taken up again by the game started anew.</summary>
public sealed class ResumeTests : IDisposable
{
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var folder in _folders)
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AGameInterruptedAfterAFewMovesPlaysOnInANewHostExactlyAsTheOneNeverInterrupted()
    {
        using var played = BootAt(level: 1, seed: 2024, out var prefs);
        var first = new AutoPlayer(played);
        for (int move = 0; move < 6; move++) Assert.True(first.PlayOneMove());
        first.Settle();
        played.Frames(2);

        // The game started again on the same machine: the same preferences and data folder, another process.
        using var resumed = GameHost.BootToGame(new MemoryPreferencesStorage(prefs.Text), seed: 99, dataFolder: CopyOf(played.DataFolder));
        Assert.True(resumed.Log.Contains(UnfinishedGame.ResumedLine));
        Assert.Equal(Without(Kept(played)), Without(Kept(resumed)));

        var goesOn = new AutoPlayer(played);
        var again = new AutoPlayer(resumed);
        for (int move = 0; move < 400 && !played.Game!.GameIsOver; move++)
        {
            bool moved = goesOn.PlayOneMove();
            Assert.Equal(moved, again.PlayOneMove());
            goesOn.Settle();
            again.Settle();
            Assert.Equal(Without(Kept(played)), Without(Kept(resumed)));
            if (!moved) break;
        }
        Assert.True(played.Game!.GameIsOver, "the game never ended");
        Assert.True(resumed.Game!.GameIsOver);
        Assert.Equal(played.Game.Points, resumed.Game.Points);
        Assert.Equal(Board(played), Board(resumed));
    }

    private static SavedGame Kept(GameHost host) => host.Get<GameResume>().Capture();

    // What may differ: the timer ran on in the game never interrupted while the other started.
    private static string Without(SavedGame game) => SavedGameText.Format(game with { TimerSeconds = 0, Move = 0 });

    private static string Board(GameHost host) => string.Join(",", host.Get<GameBoardMgr>().GameBoardTilesMatrix.Cast<GameBoardTile>()
        .Select(c => c.TileOnThisBoardTile is { } t ? $"{t.TileInfo.TileID}@{t.transform.localRotation}" : "-"));

    private GameHost BootAt(int level, ulong seed, out MemoryPreferencesStorage prefs)
    {
        var stored = new MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(stored))
        {
            setup.Frame();
            var config = setup.Get<GameModeConfig>();
            config.ChangeGameConfig(config.DifferentGameModes[level]);
        }
        prefs = new MemoryPreferencesStorage(stored.Text);
        return GameHost.BootToGame(prefs, seed: seed, dataFolder: NewFolder());
    }

    private string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessera-tests", "resume-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        return folder;
    }

    private string CopyOf(string folder)
    {
        var copy = NewFolder();
        foreach (var file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }
}
