using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;
using Tessera.Game;
using Tessera.Game.Core;
using Tessera.Game.Flow;
using Tessera.Game.Scenes;

namespace Tessera.Bench;

/// <summary>
/// A frame holding one physics step in the heaviest state the game reaches: the largest level's board full of
/// tiles but for the cells the clone deck probes, the main deck present, and all 216 clone-deck tiles on one
/// cell. Measured at rest, and right after the clone deck moved to another cell.
/// </summary>
[MemoryDiagnoser]
public class TileBoardPhysicsBenchmark
{
    private World _world = null!;
    private GameObject _cloneDeck = null!;
    private Vector3 _cellA, _cellB;
    private bool _onA;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 7, PreferencesStorage = new MemoryPreferencesStorage() });
        _world.MakeCurrent();
        var largest = GameData.LevelList().OrderBy(l => l.boardSize.X * l.boardSize.Y).Last();
        _world.Prefs.SetString(GameModeConfig.GameConfigKey, largest.ToJson());
        TesseraGame.Boot(_world);
        for (int i = 0; i < 120 && _world.Instances.Get<GameMgr>() is null; i++) _world.Step(1f / 60f);
        for (int i = 0; i < 10; i++) _world.Step(1f / 60f);

        var game = _world.Instances.Get<GameMgr>() ?? throw new InvalidOperationException("The game did not start.");
        var board = _world.Instances.Get<GameBoardMgr>()!;
        var cells = board.GameBoardTilesMatrix;
        int rows = cells.GetLength(0), columns = cells.GetLength(1);
        if (rows * columns != largest.boardSize.X * largest.boardSize.Y) throw new InvalidOperationException("The largest board was not built.");

        // Two cells away from each other and from the border stay empty for the clone deck to probe.
        var probeA = cells[1, 1];
        var probeB = cells[rows - 2, columns - 2];
        float size = board.GetBoardTileSize();
        var deck = game.OriginalTileDeck!.transform.children.Select(c => c.gameObject).ToList();
        int k = 0;
        foreach (var cell in cells)
        {
            if (cell == probeA || cell == probeB || cell.isATilePlacedAtThisPosition) continue;
            var tile = GameObject.Instantiate(deck[k++ * 37 % deck.Count], game.PlacedTilesParent!.transform);
            tile.transform.localScale = new Vector3(size, size, 1f);
            tile.transform.position = cell.GetWorldPosition();
            tile.transform.localRotation = 90f * (k % 4);
            var art = tile.GetComponent<ArtTile>()!;
            art.IsArtTilePlacedOnBoard = true;
            art.UpdateTilePlacedAt(cell);
        }

        _cloneDeck = game.BiasedTileDeckClone!;
        _cloneDeck.transform.localScale = new Vector3(size, size, 1f);
        _cellA = probeA.GetWorldPosition();
        _cellB = probeB.GetWorldPosition();
        _cloneDeck.transform.position = _cellA;
        _onA = true;
        _world.Step(Clock.FixedDeltaTime);
    }

    [Benchmark]
    public int StepAtRest()
    {
        _world.Step(Clock.FixedDeltaTime);
        return _world.Physics.PairCount;
    }

    [Benchmark]
    public int StepAfterCloneDeckMoved()
    {
        _onA = !_onA;
        _cloneDeck.transform.position = _onA ? _cellA : _cellB;
        _world.Step(Clock.FixedDeltaTime);
        return _world.Physics.PairCount;
    }
}
