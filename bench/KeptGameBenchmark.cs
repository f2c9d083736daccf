using BenchmarkDotNet.Attributes;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Flow.Resume;
using Tessera.Game.Platform;
using Tessera.Game.Scenes;
using Tessera.Game.Tests.Hosting;

namespace Tessera.Bench;

/// <summary>
/// What keeping an unfinished game costs at every move, on the largest level half played: taking the game's
/// state and writing it as text, writing that to a real file (temporary file, flush, rename, folder flush), and
/// reading and checking it as the next start does; and the whole save as the game makes it after a move.
/// </summary>
[MemoryDiagnoser]
public class KeptGameBenchmark
{
    private GameHost _host = null!;
    private GameResume _resume = null!;
    private StoredDocument _file = null!;
    private string _folder = "";
    private string _text = "";
    private Dictionary<int, bool> _deck = new();
    private List<GameModeInfo> _levels = new();

    [GlobalSetup]
    public void Setup()
    {
        var storage = new MemoryPreferencesStorage();
        using (var setup = GameHost.Boot(storage))
        {
            setup.Frame();
            setup.Get<GameModeConfig>().ChangeGameConfig(GameData.LevelList()[^1]);
        }
        _host = GameHost.BootToGame(new MemoryPreferencesStorage(storage.Text), seed: 1006);
        var player = new AutoPlayer(_host);
        int cells = _host.Get<GameBoardMgr>().CellCount;
        for (int move = 0; move < 400 && _host.Get<TilePlacementMgr>().GetTotalNumberOfPlacedTiles() < cells / 2; move++)
            if (!player.PlayOneMove()) break;
        player.Settle();
        _resume = _host.Get<GameResume>();
        _text = SavedGameText.Format(_resume.Capture());
        _deck = _host.Game!.AllTheGeneratedTiles.Select(t => t.GetComponent<ArtTile>()!.TileInfo).ToDictionary(i => i.TileID, i => i.isBalckAndWhite);
        _levels = _host.Get<GameModeConfig>().DifferentGameModes;
        _folder = Path.Combine(Path.GetTempPath(), "tessera-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _file = new StoredDocument(new FolderDataFiles(_folder).Open(UnfinishedGame.FileName, "a saved-game file"),
            new Logger(() => 0), "The unfinished game", "a new game starts");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int CaptureAndFormat()
    {
        _host.World.MakeCurrent();
        return SavedGameText.Format(_resume.Capture()).Length;
    }

    [Benchmark]
    public bool WriteToTheFile() => _file.Write(_text);

    /// <summary>A save as the game makes it after a move: the state taken, written as text to its file, the log's line.</summary>
    [Benchmark]
    public void SaveAsAfterAMove()
    {
        _host.World.MakeCurrent();
        _resume.KeepBeforeQuitting();
    }

    [Benchmark]
    public string? ReadAndCheck()
    {
        var (game, refusal) = SavedGameText.Parse(_text);
        return refusal ?? SavedGameCheck.Refusal(game!, _levels, _deck);
    }
}
