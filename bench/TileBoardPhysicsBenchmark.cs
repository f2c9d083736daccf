using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Bench;

/// <summary>
/// One physics step, alone (no Update, no drawing), in the heaviest state the game reaches: the largest
/// board full of tiles but for the two cells the clone deck probes, the main deck present, and the clone deck
/// put away as a biased search leaves it. "Laid" is the step of a search: the clones of the colour the probe
/// finds at an empty cell activated, fitted and laid on it; "Turned" is the step of a retry, those clones turned
/// a quarter on their cell; "Moved" is the stress case, every unused clone (over 200) laid and moved between
/// the two empty cells.
/// </summary>
/// <remarks>
/// No full collection before each iteration: "Laid" measures one step per iteration, and a collection that
/// compacts the whole heap just before it would measure a cold cache the game never has (it steps right after
/// laying the deck).
/// </remarks>
[MemoryDiagnoser]
[GcForce(false)]
public class TileBoardPhysicsBenchmark
{
    private World _world = null!;
    private AvailableTilesMgr _dealer = null!;
    private Transform _bundle = null!;
    private Vector3 _cellA, _cellB, _home;
    private List<ArtTile> _candidates = null!;
    private bool _onA;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.BootLargestBoard();
        var cells = _world.Instances.Get<GameBoardMgr>()!.GameBoardTilesMatrix;
        int rows = cells.GetLength(0), columns = cells.GetLength(1);

        // Two cells away from each other and from the border stay empty for the clone deck to probe.
        var probeA = cells[1, 1];
        var probeB = cells[rows - 2, columns - 2];
        BenchWorld.FillBoard(_world, probeA, probeB);

        _dealer = _world.Instances.Get<AvailableTilesMgr>()!;
        _bundle = _dealer.TilesBundleForFindingBiasedTiles!.transform;
        _cellA = probeA.GetWorldPosition();
        _cellB = probeB.GetWorldPosition();
        _home = _bundle.position;
        PutAway();
        _world.Step(Clock.FixedDeltaTime);

        // The search's own first step: the probe on the cell names the colour whose clones are laid.
        var probeObject = _world.Instances.Get<GameMgr>()!.NeighbouringColorsChecker!;
        var probe = probeObject.GetComponent<NeighboursColorChecker>()!;
        probeObject.transform.position = _cellA;
        probe.ResetAll();
        _world.Step(Clock.FixedDeltaTime);
        probeObject.transform.position = GameMgr.ProbeParkingPosition;
        var wanted = probe.GetThePlaceableColor() ?? throw new InvalidOperationException("The probe met no colour.");
        _candidates = _dealer.AllUnusedTilesForFindingBiasedTiles
            .Where(c => ColorEquality.AreEqual(c.TileInfo.Background.Color, wanted) || ColorEquality.AreEqual(c.TileInfo.Foreground.Color, wanted))
            .ToList();
        _world.Step(Clock.FixedDeltaTime);
        Console.Error.WriteLine($"tile board: {_candidates.Count} of {_dealer.AllUnusedTilesForFindingBiasedTiles.Count} clones are the probe's colour");
        Console.Error.WriteLine($"tile board: {_world.Physics.TriggerCount} boxes taking part, {_world.Physics.PairCount} pairs at rest");
    }

    // As a biased search lays its candidates: each clone fitted to the cells and activated, the deck on the cell.
    private void Lay(Vector3 cell, List<ArtTile> clones)
    {
        var scale = TilePlacementMgr.Required.GetTileScaleValueForBaord();
        foreach (var clone in clones)
        {
            clone.transform.localScale = scale;
            clone.gameObject.SetActive(true);
        }
        _bundle.position = cell;
        _bundle.localRotation = 0f;
    }

    // As a search ends: every clone's contacts forgotten and the clone put away, the deck back home.
    private void PutAway()
    {
        foreach (var child in _bundle.children)
        {
            child.gameObject.GetComponent<ArtTile>()?.ResetTriggers();
            child.gameObject.SetActive(false);
        }
        _bundle.position = _home;
        _bundle.localRotation = 0f;
    }

    private int PhysicsStep()
    {
        _world.Physics.Step();
        return _world.Physics.PairCount;
    }

    [Benchmark]
    public int StepAtRest() => PhysicsStep();

    // One step per iteration leaves too few calls for the runtime to compile the step's code fully before it is
    // measured: a game lays the clone deck hundreds of times, so these layings come first. The runtime starts
    // counting calls only after a pause in compiling, and compiles the hot code fully in the background: hence
    // the pauses between rounds.
    [GlobalSetup(Target = nameof(StepAfterCloneDeckLaid))]
    public void SetupLaidOften()
    {
        Setup();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 200; i++)
            {
                LayOnCell();
                PhysicsStep();
                PutAwayAfterStep();
            }
            Thread.Sleep(300);
        }
    }

    // One step per laying: the laying and the putting away are outside the measured call.
    [IterationSetup(Target = nameof(StepAfterCloneDeckLaid))]
    public void LayOnCell()
    {
        _world.MakeCurrent();
        Lay(_cellA, _candidates);
    }

    [IterationCleanup(Target = nameof(StepAfterCloneDeckLaid))]
    public void PutAwayAfterStep()
    {
        PutAway();
        PhysicsStep();
    }

    [Benchmark]
    public int StepAfterCloneDeckLaid() => PhysicsStep();

    [GlobalSetup(Target = nameof(StepAfterCloneDeckTurned))]
    public void SetupLaid()
    {
        Setup();
        Lay(_cellA, _candidates);
        PhysicsStep();
    }

    [GlobalSetup(Target = nameof(StepAfterCloneDeckMoved))]
    public void SetupAllLaid()
    {
        Setup();
        Lay(_cellA, _dealer.AllUnusedTilesForFindingBiasedTiles);
        _onA = true;
        PhysicsStep();
    }

    [Benchmark]
    public int StepAfterCloneDeckTurned()
    {
        _bundle.localRotation += 90f;
        return PhysicsStep();
    }

    [Benchmark]
    public int StepAfterCloneDeckMoved()
    {
        _onA = !_onA;
        _bundle.position = _onA ? _cellA : _cellB;
        return PhysicsStep();
    }
}
