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
        _world = BenchWorld.BootLargestLevel();
        var cells = _world.Instances.Get<GameBoardMgr>()!.GameBoardTilesMatrix;
        int rows = cells.GetLength(0), columns = cells.GetLength(1);

        // Two cells away from each other and from the border stay empty for the clone deck to probe.
        var probeA = cells[1, 1];
        var probeB = cells[rows - 2, columns - 2];
        BenchWorld.FillBoard(_world, probeA, probeB);

        // The clones are fitted to the cells when the clone deck is prepared; the deck itself stays unscaled.
        _cloneDeck = _world.Instances.Get<GameMgr>()!.BiasedTileDeckClone!;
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
