using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Engine.Core;
using Tessera.Engine.Drawing;
using Tessera.Engine.Input;
using Tessera.Engine.Ui;
using Tessera.Game.Core;

namespace Tessera.Bench;

/// <summary>
/// One frame of the largest board with every cell filled while the pointer moves on to the next cell each
/// frame: the hover, the cell under the pointer and the draw list as a player sweeping the board sees them.
/// </summary>
[MemoryDiagnoser]
public class PointerOverFullBoardBenchmark
{
    private World _world = null!;
    private readonly DrawList _drawList = new();
    private Vector2[] _centres = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.BootLargestBoard(new BenchWorld.DrawListRenderer(_drawList));
        BenchWorld.FillBoard(_world);
        for (int i = 0; i < 5; i++) _world.Step(1f / 60f);
        var board = _world.Instances.Get<GameBoardMgr>()!;
        _centres = board.GameBoardTilesMatrix.Cast<GameBoardTile>()
            .Select(c => c.GetComponent<RectTransform>()!.screenRect.center).ToArray();
    }

    [Benchmark]
    public int FrameWithPointerMovingOverFullBoard()
    {
        _world.Input.Enqueue(InputEvent.Move(_centres[_next]));
        _next = (_next + 1) % _centres.Length;
        _world.Step(1f / 60f);
        return _drawList.Commands.Count;
    }
}
