using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Game.Core;
using Tessera.Game.Flow;

namespace Tessera.Bench;

/// <summary>
/// What "Show where it fits" costs on the largest board, every other cell laid so that every empty one is open
/// to a tile: a frame with a tile picked and the hints off, the same frame with the hints shown and nothing
/// changing, a frame in which the tile is turned and the hints worked out again, and the working out alone.
/// </summary>
[MemoryDiagnoser]
public class FitHintsBenchmark
{
    private World _world = null!;
    private readonly DrawList _drawList = new();
    private AvailableTile _button = null!;
    private ArtTile _tile = null!;
    private List<GameBoardTile> _cells = null!;

    [GlobalSetup(Target = nameof(FrameWithATilePickedAndNoHints))]
    public void SetupWithoutHints() => Setup(hints: false);

    [GlobalSetup(Targets = new[] { nameof(FrameWithHintsShown), nameof(FrameThatTurnsTheTileAndWorksOutTheHints), nameof(WorkOutTheHints) })]
    public void SetupWithHints() => Setup(hints: true);

    private void Setup(bool hints)
    {
        _world = BenchWorld.BootLargestBoard(new BenchWorld.DrawListRenderer(_drawList));
        var board = _world.Instances.Get<GameBoardMgr>()!;
        _cells = board.GameBoardTilesMatrix.Cast<GameBoardTile>().ToList();
        // A checkerboard: 60 empty cells, each with laid neighbours, the most the hints can have to judge at once.
        BenchWorld.FillBoard(_world, _cells.Where(c => (c.Row + c.Column) % 2 == 0 && !c.isATilePlacedAtThisPosition).ToArray());
        PlaySettings.Of(_world).ShowWhereItFits = hints;
        var hand = _world.Instances.Get<AvailableTilesMgr>()!;
        _button = hand.CurrentlyAvailableNonBWTilesUI[0];
        // The hand button's own tap: it picks the tile.
        _button.HandleAvailableTileButtonClick();
        _tile = _button.TilePrefab!.GetComponent<ArtTile>()!;
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public int FrameWithATilePickedAndNoHints()
    {
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }

    [Benchmark]
    public int FrameWithHintsShown()
    {
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }

    [Benchmark]
    public int FrameThatTurnsTheTileAndWorksOutTheHints()
    {
        // A second tap on the picked tile turns it, so the hints are worked out again in this frame.
        _button.HandleAvailableTileButtonClick();
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }

    [Benchmark]
    public int WorkOutTheHints()
    {
        var fitted = _world.Instances.Get<TilePlacementMgr>()!.GetTileScaleValueForBaord();
        return PlacementFinder.TurnsThatFit(_tile, _cells, fitted).Sum();
    }
}
